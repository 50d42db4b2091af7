namespace Engine.UI;

/// <summary>
/// Makes one line of text fit a width: shrinks it down to a floor size, and past the floor keeps the longest start
/// that fits with an ellipsis at the end of its reading direction (the left end for right-to-left text).
/// </summary>
public static class TextFit
{
    public const string Ellipsis = "…";

    /// <summary>The line's drawn width at the given size.</summary>
    public static float Width(ITextMeasurer measurer, string text, float fontSize, bool bold)
    {
        var width = 0f;
        foreach (var cell in measurer.Cells(text, fontSize, bold)) width = MathF.Max(width, cell.Right);
        return width;
    }

    /// <summary>The text to draw and its size; the text itself at <paramref name="fontSize"/> when it fits.</summary>
    public static (string Text, float FontSize) Fit(ITextMeasurer measurer, string text, float fontSize, bool bold, float width, float minFontSize)
    {
        minFontSize = MathF.Min(minFontSize, fontSize);
        if (text.Length == 0 || !(width > 0)) return (text, fontSize);
        var full = Width(measurer, text, fontSize, bold);
        if (full <= width) return (text, fontSize);

        // Widths grow about in step with the size; hinting may round either way, so step down until it fits.
        var size = MathF.Max(minFontSize, fontSize * width / full);
        while (true)
        {
            if (Width(measurer, text, size, bold) <= width) return (text, size);
            if (size <= minFontSize) break;
            size = MathF.Max(minFontSize, size - 0.5f);
        }

        var starts = Graphemes.Starts(text);
        var ltr = ReadsLeftToRight(text);
        // In a right-to-left paragraph a leading neutral stands at the right end, beside a left-to-right start.
        string Cut(int kept)
        {
            var head = text[..starts[kept]].TrimEnd(' ', '\u200C', '\u200D', '\t');
            return ltr ? Ellipsis + head : head + Ellipsis;
        }
        int lo = 0, hi = starts.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Width(measurer, Cut(mid), minFontSize, bold) <= width) lo = mid;
            else hi = mid - 1;
        }
        return (Cut(lo), minFontSize);
    }

    /// <summary>Whether the text's first strong letter is left-to-right; digits alone read left to right too.</summary>
    public static bool ReadsLeftToRight(string text)
    {
        var digits = false;
        foreach (var c in text)
        {
            if (c is >= '0' and <= '9' or >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9') { digits = true; continue; }
            if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC')
            {
                if (c == '\u060C') continue;
                return false;
            }
            if (char.IsLetter(c)) return true;
        }
        return digits;
    }
}
