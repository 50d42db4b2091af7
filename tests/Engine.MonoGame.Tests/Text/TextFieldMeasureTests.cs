using Engine.MonoGame.Text;
using Engine.UI;

namespace Engine.MonoGame.Tests.Text;

/// <summary>The renderer's own measure: carets stand where the letters are drawn and walk the line as it shows.</summary>
public class TextFieldMeasureTests
{
    private readonly RasterizerTextMeasurer _measurer = new(Task.FromResult<TextRasterizer?>(TestFonts.Rasterizer));

    // The boundary at each slot, left to right on screen.
    [Theory]
    [InlineData("سلام", new[] { 4, 3, 2, 1, 0 })]
    [InlineData("abc", new[] { 0, 1, 2, 3 })]
    [InlineData("سلام abc", new[] { 5, 6, 7, 8, 4, 3, 2, 1, 0 })]
    [InlineData("قیمت 25", new[] { 5, 6, 7, 4, 3, 2, 1, 0 })]
    [InlineData("a😀b", new[] { 0, 1, 3, 4 })]
    public void Every_boundary_has_one_slot_in_screen_order(string text, int[] boundaries)
    {
        var cells = _measurer.Cells(text, 26f, false);
        var map = new CaretMap(cells, text.Length);

        Assert.Equal(boundaries, Enumerable.Range(0, map.SlotCount).Select(map.BoundaryAt).ToArray());
        // The headless measure walks the same way.
        var rough = new CaretMap(new SimpleTextMeasurer().Cells(text, 26f, false), text.Length);
        Assert.Equal(boundaries, Enumerable.Range(0, rough.SlotCount).Select(rough.BoundaryAt).ToArray());
    }

    [Fact]
    public void The_cells_span_the_width_the_renderer_lays_out()
    {
        const string text = "نام کاربری Ali";
        var cells = _measurer.Cells(text, 26f, false);
        var layout = TestFonts.Rasterizer.Layout(text, new TextStyle(26f, Align: TextAlign.Left));

        Assert.Equal(layout.Width, cells[^1].Right, 1f);
        for (var i = 1; i < cells.Count; i++) Assert.Equal(cells[i - 1].Right, cells[i].Left, 0.01f);
        Assert.All(cells.Where(c => text[c.Start] != ' '), c => Assert.True(c.Right > c.Left));
    }
}
