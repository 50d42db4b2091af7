/*
 * Checks that a single line of text is made to fit a width by first shrinking the font and then
 * cutting with an ellipsis. The theory calls the fitting function directly with real fonts; the
 * other test drives the component through a runtime whose fonts arrive late.
 */
using System.Numerics;
using Engine.MonoGame.Text;
using Engine.Nodes;
using Engine.UI;

namespace Engine.MonoGame.Tests.Text;

public class FitToWidthTests
{
    private readonly RasterizerTextMeasurer _measurer = new(Task.FromResult<TextRasterizer?>(TestFonts.Rasterizer));

    [Theory]
    [InlineData("", 100f, "")]
    [InlineData("علی", 100f, "علی")]
    // No room even for one letter: the ellipsis alone, never a wider text.
    [InlineData("محمدحسین عبدالرحیم", 12f, "…")]
    // The cut never leaves a space or a non-joiner before the ellipsis.
    [InlineData("علی‌رضا رضاییان‌زاده", 80f, null)]
    [InlineData("Maximilian Alexander", 80f, null)]
    public void A_line_is_shrunk_then_cut_and_always_fits(string text, float width, string? expected)
    {
        // 20 is the wanted size and 14 the smallest allowed.
        var (shown, size) = TextFit.Fit(_measurer, text, 20f, true, width, 14f);
        if (expected != null) Assert.Equal(expected, shown);
        Assert.InRange(size, 14f, 20f);
        // An empty text or a lone ellipsis is not measured, as nothing shorter could be shown.
        if (shown.Length > 1) Assert.True(TextFit.Width(_measurer, shown, size, true) <= width, $"'{shown}' at {size} is wider than {width}");
        var head = shown.Replace(TextFit.Ellipsis, "");
        // What remains must be an unchanged beginning of the input; for a lone ellipsis it is
        // empty, which always matches.
        Assert.StartsWith(head, text, StringComparison.Ordinal);
        if (shown.Contains(TextFit.Ellipsis))
        {
            // Cutting is the last resort, so an ellipsis may appear only at the smallest size.
            Assert.Equal(14f, size);
            Assert.False(head.EndsWith(' ') || head.EndsWith('\u200C'), $"'{shown}' keeps a gap before the ellipsis");
        }
    }

    [Fact]
    public void A_name_measured_roughly_while_the_fonts_load_is_fitted_again_once_they_are_in()
    {
        // Left unfinished, this task keeps the measurer on its rough estimate until SetResult
        // below.
        var fonts = new TaskCompletionSource<TextRasterizer?>();
        var runtime = new Runtime();
        runtime.TextInput.Measurer = new RasterizerTextMeasurer(fonts.Task);
        var node = runtime.AddRoot(new Node("canvas") { Size = new(1280, 720) }).AddChild(new Node("Name") { Size = new Vector2(106, 30) });
        var text = node.AddComponent(new Engine.Nodes.Text("", 20f) { Bold = true });
        var fit = node.AddComponent(new FitToWidth(text));
        const string name = "مهمان 48660";
        fit.Value = name;
        // The component keeps its slack free at the box's end.
        var rough = TextFit.Fit(new SimpleTextMeasurer(), name, 20f, true, 106f - FitToWidth.Slack, 14f);
        var real = TextFit.Fit(_measurer, name, 20f, true, 106f - FitToWidth.Slack, 14f);
        // Guards the test itself: if both measurements gave the same fit, the second fitting could
        // not be seen.
        Assert.NotEqual(rough, real);
        Assert.Equal(rough, (text.Value, text.FontSize));

        fonts.SetResult(TestFonts.Rasterizer);
        // The new fit is expected after one tick, without Value being set again.
        runtime.Tick(1f / 60f);
        Assert.Equal(real, (text.Value, text.FontSize));
        // Value keeps the full name even where the shown text is cut, so a later fit can start
        // from the whole of it.
        Assert.Equal(name, fit.Value);
    }
}
