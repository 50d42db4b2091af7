namespace Engine.UI;

/// <summary>One character as the player sees it (a grapheme: a letter with its marks, an emoji), placed on its line.</summary>
/// <param name="Start">Its first UTF-16 index in the text.</param>
/// <param name="Length">Its UTF-16 length.</param>
/// <param name="Rtl">Whether it sits in a right-to-left run.</param>
/// <param name="Left">Its left edge, from the line's left end, in canvas pixels.</param>
/// <param name="Right">Its right edge.</param>
public readonly record struct TextCell(int Start, int Length, bool Rtl, float Left, float Right);

/// <summary>Lays out one line of text as a right-to-left paragraph, the way the renderer draws it.</summary>
public interface ITextMeasurer
{
    /// <summary>The line's characters in visual order, left to right.</summary>
    IReadOnlyList<TextCell> Cells(string text, float fontSize, bool bold);
}

/// <summary>
/// A measurer without fonts (headless runs): every character half the font size wide, right-to-left letters in
/// right-to-left runs, Latin letters and digits in left-to-right runs, other characters joining the runs around them
/// when both sides are left-to-right and the paragraph's direction otherwise.
/// </summary>
public sealed class SimpleTextMeasurer : ITextMeasurer
{
    public IReadOnlyList<TextCell> Cells(string text, float fontSize, bool bold)
    {
        var starts = Graphemes.Starts(text);
        var n = starts.Count;
        var kind = new int[n]; // 1 right-to-left, 2 left-to-right, 0 neutral
        for (var i = 0; i < n; i++) kind[i] = Classify(text, starts[i]);
        var rtl = new bool[n];
        for (var i = 0; i < n; i++)
        {
            if (kind[i] != 0) { rtl[i] = kind[i] == 1; continue; }
            var before = i - 1;
            while (before >= 0 && kind[before] == 0) before--;
            var after = i + 1;
            while (after < n && kind[after] == 0) after++;
            rtl[i] = !(before >= 0 && kind[before] == 2 && after < n && kind[after] == 2);
        }
        // Levels are only 1 and 2: the visual order is the run list reversed, right-to-left runs reversed inside.
        var order = new List<int>(n);
        var runs = new List<(int From, int To)>();
        for (var i = 0; i < n;)
        {
            var j = i;
            while (j < n && rtl[j] == rtl[i]) j++;
            runs.Add((i, j));
            i = j;
        }
        for (var r = runs.Count - 1; r >= 0; r--)
        {
            var (from, to) = runs[r];
            if (rtl[from]) for (var i = to - 1; i >= from; i--) order.Add(i);
            else for (var i = from; i < to; i++) order.Add(i);
        }
        var advance = fontSize * 0.5f;
        var cells = new TextCell[n];
        for (var v = 0; v < n; v++)
        {
            var g = order[v];
            var end = g + 1 < n ? starts[g + 1] : text.Length;
            cells[v] = new TextCell(starts[g], end - starts[g], rtl[g], v * advance, (v + 1) * advance);
        }
        return cells;
    }

    private static int Classify(string text, int at)
    {
        var c = text[at];
        if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC')
            return c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9' ? 2 : c == '\u060C' ? 0 : 1;
        return char.IsLetterOrDigit(c) ? 2 : 0;
    }
}

/// <summary>Grapheme boundaries: where a caret may stand.</summary>
public static class Graphemes
{
    /// <summary>The UTF-16 index where each grapheme starts, in order.</summary>
    public static IReadOnlyList<int> Starts(string text) =>
        text.Length == 0 ? Array.Empty<int>() : System.Globalization.StringInfo.ParseCombiningCharacters(text);
}
