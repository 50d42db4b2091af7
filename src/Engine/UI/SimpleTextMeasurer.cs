namespace Engine.UI;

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
