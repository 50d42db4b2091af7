/*
 * Checks that mixed Persian and Latin text is ordered and joined correctly once shaped. Glyphs
 * lays out a single line, and each glyph carries a Cluster, the index in the source string it came
 * from, and an X on screen. The ordering tests pick glyphs by cluster and compare their X
 * positions, so logical order goes in and visual order is asserted. The joining tests call
 * ShapeRun directly and compare glyph ids instead.
 */
using Engine.MonoGame.Text;

namespace Engine.MonoGame.Tests.Text;

public class TextShapingTests
{
    private static readonly TextRasterizer Rasterizer = TestFonts.Rasterizer;

    /// <summary>
    /// Single throws if the text breaks into several lines, so callers pass text without line
    /// breaks; no maximum width is set.
    /// </summary>
    private static IReadOnlyList<PositionedGlyph> Glyphs(string text)
        => Rasterizer.Layout(text, new TextStyle(32)).Lines.Single().Glyphs;

    /// <summary>Horizontal extent of the glyphs whose cluster lies in [from, to).</summary>
    private static (float Left, float Right) Extent(IReadOnlyList<PositionedGlyph> glyphs, int from, int to)
    {
        // The range is in string indices, with the end excluded. Its glyphs may come in any order,
        // hence the Min and Max.
        var part = glyphs.Where(g => g.Cluster >= from && g.Cluster < to).ToList();
        Assert.NotEmpty(part);
        return (part.Min(g => g.X), part.Max(g => g.X + g.Advance));
    }

    /// <summary>
    /// Works only for a character that yields exactly one glyph; Single throws otherwise.
    /// </summary>
    private static float XOf(IReadOnlyList<PositionedGlyph> glyphs, int cluster) => glyphs.Single(g => g.Cluster == cluster).X;

    [Fact]
    public void NumberBeforePersianWordReadsLeftToRightOnItsRight()
    {
        var glyphs = Glyphs("250سکه");

        Assert.True(XOf(glyphs, 0) < XOf(glyphs, 1) && XOf(glyphs, 1) < XOf(glyphs, 2), "digits must read 2, 5, 0");
        // Clusters 0 to 2 are the digits and 3 to 5 the letters. The 0.01 absorbs float rounding
        // where the two extents touch.
        Assert.True(Extent(glyphs, 0, 3).Left >= Extent(glyphs, 3, 6).Right - 0.01f, "number must sit right of the word");
    }

    [Fact]
    public void ParenthesesAreMirroredAndNumberSitsBetweenWords()
    {
        const string text = "انجام(2 بار رایگان)";
        var glyphs = Glyphs(text);
        // Shaped as a left-to-right run, the parentheses keep their unmirrored glyphs, which serve
        // as the reference for the swap below.
        var ltrParens = Rasterizer.ShapeRun("()", 0, 2, new BidiRun(0, 2, false), 32, false);
        ushort openGlyph = ltrParens[0].GlyphId, closeGlyph = ltrParens[1].GlyphId;

        // Indices in the text: the first word is 0 to 4, '(' is 5, the digit 6, a space 7, the
        // second word 8 to 10.
        var two = Extent(glyphs, 6, 7);
        Assert.True(two.Left >= Extent(glyphs, 8, 11).Right - 0.01f, "2 must be right of بار");
        Assert.True(two.Right <= Extent(glyphs, 0, 5).Left + 0.01f, "2 must be left of انجام");

        // Logical '(' follows انجام on its left and is drawn as ')'; the final ')' is leftmost and drawn as '('.
        var open = glyphs.Single(g => g.Cluster == 5);
        var close = glyphs.Single(g => g.Cluster == text.Length - 1);
        Assert.Equal(closeGlyph, open.GlyphId);
        Assert.Equal(openGlyph, close.GlyphId);
        Assert.True(open.X > two.Left && open.X < Extent(glyphs, 0, 5).Left);
        Assert.Equal(glyphs.Min(g => g.X), close.X);
    }

    [Fact]
    public void LatinNameKeepsReadingOrderBetweenPersianWords()
    {
        var glyphs = Glyphs("سلام Ali خوش آمدی");

        Assert.True(XOf(glyphs, 5) < XOf(glyphs, 6) && XOf(glyphs, 6) < XOf(glyphs, 7), "A, l, i left to right");
        var ali = Extent(glyphs, 5, 8);
        Assert.True(ali.Right <= Extent(glyphs, 0, 4).Left + 0.01f, "Ali left of سلام");
        Assert.True(ali.Left >= Extent(glyphs, 9, 17).Right - 0.01f, "Ali right of خوش آمدی");
    }

    [Fact]
    public void ArabicLettersJoinInsideAWord()
    {
        const string word = "سکه";
        var joined = Rasterizer.ShapeRun(word, 0, 3, new BidiRun(0, 3, true), 32, false);
        // Each letter is shaped as a one-character string, so it has no neighbours to join with
        // and takes its isolated form.
        var isolated = Enumerable.Range(0, 3)
            .Select(i => Rasterizer.ShapeRun(word[i].ToString(), 0, 1, new BidiRun(0, 1, true), 32, false).Single().GlyphId)
            .ToArray();

        // RTL output is visual: last letter first.
        var joinedLogical = joined.OrderBy(g => g.Cluster).Select(g => g.GlyphId).ToArray();
        Assert.Equal(3, joinedLogical.Length);
        for (int i = 0; i < 3; i++)
            Assert.NotEqual(isolated[i], joinedLogical[i]);
    }

    [Fact]
    public void RunShapedInsideItsLineUsesNeighboursAsJoiningContext()
    {
        const string word = "سکه";
        var alone = Rasterizer.ShapeRun("ک", 0, 1, new BidiRun(0, 1, true), 32, false).Single();
        // The whole word is passed as the line but the run covers only index 1, so the neighbours
        // can influence the letter without being emitted.
        var inContext = Rasterizer.ShapeRun(word, 0, 3, new BidiRun(1, 1, true), 32, false).Single();
        var medial = Rasterizer.ShapeRun(word, 0, 3, new BidiRun(0, 3, true), 32, false).Single(g => g.Cluster == 1);

        Assert.Equal(1, inContext.Cluster);
        Assert.NotEqual(alone.GlyphId, inContext.GlyphId);
        Assert.Equal(medial.GlyphId, inContext.GlyphId);
    }
}
