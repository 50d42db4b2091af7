/*
 * Checks the rasterizer against real fonts at two levels: Layout and Measure give line positions
 * and widths, and Rasterize gives the pixels. Expected widths are mostly measured from the font
 * during the test instead of being written down, so the assertions compare one result with
 * another. Pixels are read as four bytes each, red, green, blue, alpha, row by row from the start
 * of the array. Most tests use the shared rasterizer; those for missing fonts build and dispose
 * their own.
 */
using Engine.MonoGame.Text;

namespace Engine.MonoGame.Tests.Text;

public class TextRasterizerTests
{
    private static readonly TextRasterizer Rasterizer = TestFonts.Rasterizer;

    [Theory]
    [InlineData("a b", "a  b")]
    [InlineData("اطلاعات حساب شما ثبت شد", "اطلاعات حساب شما  ثبت شد")]
    public void RepeatedSpacesAreKept(string single, string twice)
    {
        // The width of a lone space is the yardstick: doubling one space must widen the text by
        // that much, within half a pixel.
        float space = Rasterizer.Measure(" ", 32).Width;
        Assert.True(space > 0);
        Assert.Equal(Rasterizer.Measure(single, 32).Width + space, Rasterizer.Measure(twice, 32).Width, 0.5f);
        Assert.True(Rasterizer.Rasterize(twice, 32).Width > Rasterizer.Rasterize(single, 32).Width);
    }

    [Fact]
    public void RasterizesVisibleInkOfSensibleSize()
    {
        const string text = "امتیاز شما در این دست 250 شد"; // 28 characters
        var r = Rasterizer.Rasterize(text, 32, colorRgba: 0xFF0000FF);

        Assert.Equal(r.Width * r.Height * 4, r.Pixels.Length);
        Assert.InRange(r.Width, 250, 700);
        Assert.InRange(r.Height, 48, 80);
        Assert.InRange(r.Baseline, 20, r.Height);
        Assert.True(r.LayoutWidth <= r.Width && r.LayoutHeight <= r.Height);

        int opaque = 0;
        for (int i = 0; i < r.Pixels.Length; i += 4)
        {
            byte red = r.Pixels[i], green = r.Pixels[i + 1], blue = r.Pixels[i + 2], alpha = r.Pixels[i + 3];
            // Premultiplied colour is already scaled by alpha, so red may equal alpha but not
            // exceed it, even on half-covered edge pixels. Green and blue stay 0 because the text
            // colour has none.
            Assert.True(red <= alpha && green == 0 && blue == 0, "premultiplied pure red");
            if (alpha == 255)
                opaque++;
        }
        Assert.True(opaque > 500, $"only {opaque} fully covered pixels");
    }

    [Fact]
    public void EmptyTextGivesTransparentNonEmptyBitmap()
    {
        var r = Rasterizer.Rasterize("", 20);
        Assert.True(r.Width > 0 && r.Height > 0);
        // Every byte is checked, colour as well as alpha, since premultiplied transparent pixels
        // are all zero.
        Assert.All(r.Pixels, b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(TextEffect.None)]
    [InlineData(TextEffect.Shadow)]
    [InlineData(TextEffect.Outline)]
    public void EffectsFitInsideTheBitmap(TextEffect effect)
    {
        var r = Rasterizer.Rasterize("سکه 250", 32, effect: effect);

        // Nothing may touch the border: it would be clipped ink.
        for (int x = 0; x < r.Width; x++)
        {
            // A pixel's alpha is at (y * Width + x) * 4 + 3. This loop covers the top and bottom
            // rows, the next one the left and right columns.
            Assert.Equal(0, r.Pixels[x * 4 + 3]);
            Assert.Equal(0, r.Pixels[((r.Height - 1) * r.Width + x) * 4 + 3]);
        }
        for (int y = 0; y < r.Height; y++)
        {
            Assert.Equal(0, r.Pixels[y * r.Width * 4 + 3]);
            Assert.Equal(0, r.Pixels[(y * r.Width + r.Width - 1) * 4 + 3]);
        }
    }

    [Theory]
    [InlineData(TextAlign.Left)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.Right)]
    public void LinesStackAndAlignWithinTheWidestLine(TextAlign align)
    {
        var layout = Rasterizer.Layout("سکه\nامتیاز شما 250", new TextStyle(20, Align: align));
        var (shortLine, longLine) = (layout.Lines[0], layout.Lines[1]);

        Assert.Equal(longLine.Width, layout.Width, 0.01f);
        // Size 20 gives a line height of 30, so two lines make 60 and their baselines lie 30
        // apart.
        Assert.Equal(30, layout.LineHeight, 0.01f);
        Assert.Equal(60, layout.Height, 0.01f);
        Assert.Equal(30, longLine.Baseline - shortLine.Baseline, 0.01f);
        float expectedX = align switch
        {
            TextAlign.Left => 0,
            TextAlign.Center => (layout.Width - shortLine.Width) / 2,
            _ => layout.Width - shortLine.Width,
        };
        // The tolerance of just over half a pixel leaves room for a line start rounded to a whole
        // pixel.
        Assert.Equal(expectedX, shortLine.X, 0.51f);
        Assert.Equal(shortLine.X, shortLine.Glyphs.Min(g => g.X), 0.01f);
    }

    [Fact]
    public void WrapsOnSpacesInLogicalOrder()
    {
        const string text = "این یک متن طولانی  برای آزمایش شکستن خطوط در پنل است";
        // Room for exactly the first four words plus one pixel of slack, which forces the first
        // break at the double space.
        float maxWidth = Rasterizer.Measure("این یک متن طولانی", 24).Width + 1;

        var layout = Rasterizer.Layout(text, new TextStyle(24, MaxWidth: maxWidth));
        var lines = layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToList();

        Assert.True(lines.Count >= 3);
        Assert.Equal("این یک متن طولانی", lines[0]);
        // The spaces at a break belong to neither line, so joining the lines with single spaces
        // gives the text back with its double space reduced to one.
        Assert.Equal(text.Replace("  ", " "), string.Join(" ", lines)); // the double space was the break
        Assert.All(layout.Lines, l => Assert.True(l.Width <= maxWidth, $"'{text.Substring(l.Start, l.Length)}' is {l.Width}px"));
        Assert.Equal(layout.Lines.Count * layout.LineHeight, Rasterizer.Measure(text, 24, maxWidth: maxWidth).Height, 0.01f);
    }

    [Fact]
    public void OverlongWordGetsItsOwnLine()
    {
        // The long word is wider than 40 by itself. It is kept whole and overflows, and the words
        // around it go on lines of their own.
        var layout = Rasterizer.Layout("ab Supercalifragilistic cd", new TextStyle(24, MaxWidth: 40));
        Assert.Equal(["ab", "Supercalifragilistic", "cd"], layout.Lines.Select(l => layout.Text.Substring(l.Start, l.Length)));
    }

    [Fact]
    public void MissingFontFilesFallBackWithoutThrowing()
    {
        using var rasterizer = new TextRasterizer("/nonexistent/regular.ttf", "/nonexistent/bold.ttf");
        var r = rasterizer.Rasterize("Hello 250", 24, bold: true);
        Assert.True(r.Width > 0 && r.Height > 0);
    }

    [Fact]
    public void MissingBoldFileUsesRegularFont()
    {
        using var rasterizer = new TextRasterizer(TestFonts.Regular, "/nonexistent/bold.ttf");
        // Bold is asked for but only the regular file exists, so shaping yields the same glyph ids
        // as the plain style does.
        Assert.Equal(
            Rasterizer.Layout("سکه", new TextStyle(24)).Lines[0].Glyphs.Select(g => g.GlyphId),
            rasterizer.Layout("سکه", new TextStyle(24, Bold: true)).Lines[0].Glyphs.Select(g => g.GlyphId));
    }
}
