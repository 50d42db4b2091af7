using Engine.MonoGame.Text;
using Engine.UI;

namespace Engine.MonoGame;

/// <summary>
/// Text measured by the renderer's own pipeline: the bidi runs it draws in, and the shaped glyphs' advances, so a
/// text field's caret stands where the letters are drawn. Until the fonts are loaded it measures roughly.
/// </summary>
public sealed class RasterizerTextMeasurer(Task<TextRasterizer?> text) : ITextMeasurer
{
    private readonly SimpleTextMeasurer _rough = new();

    public bool Ready => text.IsCompleted;

    public IReadOnlyList<TextCell> Cells(string value, float fontSize, bool bold)
    {
        if (value.Length == 0) return Array.Empty<TextCell>();
        if (!text.IsCompletedSuccessfully || text.Result is not { } rasterizer) return _rough.Cells(value, fontSize, bold);
        var starts = Graphemes.Starts(value);
        var grapheme = new int[value.Length];
        for (var g = 0; g < starts.Count; g++)
        {
            var end = g + 1 < starts.Count ? starts[g + 1] : value.Length;
            for (var i = starts[g]; i < end; i++) grapheme[i] = g;
        }
        var widths = new float[starts.Count];
        var layout = rasterizer.Layout(value, new TextStyle(fontSize, bold, Align: TextAlign.Left));
        foreach (var line in layout.Lines)
            foreach (var glyph in line.Glyphs)
                if (glyph.Cluster >= 0 && glyph.Cluster < value.Length) widths[grapheme[glyph.Cluster]] += glyph.Advance;

        var cells = new List<TextCell>(starts.Count);
        var x = 0f;
        foreach (var run in BidiLayout.GetRuns(value, 0, value.Length))
        {
            var first = grapheme[run.Start];
            var last = grapheme[run.End - 1];
            for (var k = 0; k <= last - first; k++)
            {
                var g = run.IsRtl ? last - k : first + k;
                var end = g + 1 < starts.Count ? starts[g + 1] : value.Length;
                cells.Add(new TextCell(starts[g], end - starts[g], run.IsRtl, x, x + widths[g]));
                x += widths[g];
            }
        }
        return cells;
    }
}
