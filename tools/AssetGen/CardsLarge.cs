/*
 * Draws set 2, whose faces carry a tall corner index readable in a fanned hand. DrawLarge repeats
 * LargeIndex at both corners, then picks pips, LargeAce or LargeCourt by rank number. Pip,
 * SuitPaint, Twice and Headpiece are the helpers the classic set uses too, and RankPath also
 * serves the ornamental index. Centre artwork has to stay clear of the index columns.
 */
using SkiaSharp;

namespace AssetGen;

/// Large-index set: oversized corner rank and suit, pure white body, plain strong colours.
static partial class Cards
{
    // the corner column stays left of x = 50 so it reads in a tightly fanned hand
    const float BigIdxX = 28, BigIdxTop = 10, BigIdxH = 60, BigIdxW = 42, BigIdxPip = 38, BigIdxGap = 7;

    /// Rank outline for a narrow corner: "10" is set as two tightly spaced glyphs so it keeps its height.
    static SKPath RankPath(string t, float cx, float cy, float height, float maxWidth)
    {
        if (t != "10") return Gfx.Text(t, Gfx.Bold, cx, cy, height, maxWidth, 1f);
        // Shares the width out as 30% for "1", 64% for "0" and the rest as gap. At the large set's
        // 42 that is 12.6, 26.88 and 2.52.
        float oneW = maxWidth * 0.30f, zeroW = maxWidth * 0.64f, gap = maxWidth - oneW - zeroW;
        float left = cx - maxWidth / 2;
        // Not disposed here, because this path is returned and the caller owns it; "zero" is only
        // needed until AddPath has copied its contours.
        var one = Gfx.Text("1", Gfx.Bold, left + oneW / 2, cy, height, oneW);
        using var zero = Gfx.Text("0", Gfx.Bold, left + oneW + gap + zeroW / 2, cy, height, zeroW);
        // Gfx.Text centres the ink box; re-centre "1" using its real width
        var b = one.TightBounds;
        // The shift puts the left ink edge of "1" exactly on "left". With left = 7, ink 8 wide
        // moves from the middle of its slot to 7 to 15, so the number starts flush with its
        // column.
        one.Offset(left + b.Width / 2 - b.MidX, 0);
        one.AddPath(zero);
        return one;
    }

    static void LargeIndex(SKCanvas c, int suit, int number)
    {
        var col = SuitColor(2, suit);
        using var rank = RankPath(RankText[number], BigIdxX, BigIdxTop + BigIdxH / 2, BigIdxH, BigIdxW);
        using (var p = Gfx.Fill(col)) c.DrawPath(rank, p);
        float size = suit == Suits.Diamonds ? BigIdxPip + 4 : BigIdxPip;
        // Uses the base size even for diamonds: 10 + 60 + 7 + 19 = 96. A diamond's extra 4 then
        // spreads evenly around the same centre instead of pushing the pip down.
        float py = BigIdxTop + BigIdxH + BigIdxGap + BigIdxPip / 2;
        using var pip = Suits.Get(suit, BigIdxX, py, size);
        using (var p = Gfx.Fill(col)) c.DrawPath(pip, p);
    }

    static void DrawLarge(SKCanvas c, int suit, int number)
    {
        var col = SuitColor(2, suit);
        Twice(c, () => LargeIndex(c, suit, number));

        if (number <= 8)
        {
            float size = suit == Suits.Diamonds ? 31 : 28;
            foreach (var (x, y, flip) in PipSpots(number, 25, 42))
                Pip(c, 2, suit, x, y, size, flip);
        }
        else if (number == 12) LargeAce(c, suit);
        else LargeCourt(c, suit, number);
    }

    static void LargeAce(SKCanvas c, int suit)
    {
        float cx = W / 2f, cy = H / 2f;
        var col = SuitColor(2, suit);
        // The faint disc goes under the rim and symbol, tinting only the ground between them.
        using (var p = Gfx.Fill(col.A(0.07f))) c.DrawCircle(cx, cy, 50, p);
        using (var p = Gfx.Stroke(col, 2.6f)) c.DrawCircle(cx, cy, 50, p);
        using (var p = Gfx.Stroke(col.A(0.5f), 1f)) c.DrawCircle(cx, cy, 45, p);
        float size = suit == Suits.Diamonds ? 74 : 64;
        using var big = Suits.Get(suit, cx, cy, size);
        using (var p = SuitPaint(2, suit, cy - size / 2, cy + size / 2)) c.DrawPath(big, p);
    }

    static void LargeCourt(SKCanvas c, int suit, int number)
    {
        var col = SuitColor(2, suit);
        bool red = Suits.IsRed(suit);
        var deep = red ? Gfx.C(0xb0081a) : Gfx.C(0x16161d);
        // Starts at 60 because the index column runs from 7 to 49; the frame's outer edge is at
        // 58.5.
        var panel = new SKRect(60, 18, 140, 262);
        using var panelPath = Gfx.RoundRect(panel, 10);
        using (var p = Gfx.Fill(deep))
        {
            p.Shader = Gfx.Radial(W / 2f, H / 2f, 150, [deep.Lighter(0.14f), deep, deep.Darker(0.3f)], [0, 0.6f, 1]);
            c.DrawPath(panelPath, p);
        }
        using (var p = Gfx.Stroke(Gold, 3f))
        {
            p.Shader = Gfx.Linear(panel.Left, panel.Top, panel.Right, panel.Bottom, Gold.Lighter(0.35f), Gold.Darker(0.15f), Gold.Lighter(0.2f), Gold.Darker(0.2f));
            c.DrawPath(panelPath, p);
        }
        using (var p = Gfx.Stroke(SKColors.White.A(0.55f), 1f))
        {
            var r = panel; r.Inflate(-5, -5);
            c.DrawRoundRect(r, 7, 7, p);
        }
        string letter = RankText[number];
        Twice(c, () =>
        {
            float cx = W / 2f;
            c.Save();
            // Moves the origin before scaling, so Headpiece grows by 1.45 around (100, 50). The
            // king's base at 9 lands near y = 63, above the letter's top at 77. Stroke widths grow
            // too.
            c.Translate(cx, 50);
            c.Scale(1.45f);
            Headpiece(c, number, 0, 0, deep);
            c.Restore();
            using var t = Gfx.Text(letter, Gfx.Bold, cx, 92, 30);
            using (var p = Gfx.Fill(SKColors.White)) c.DrawPath(t, p);
        });
        float mx = W / 2f, my = H / 2f;
        using (var p = Gfx.Fill(SKColors.White)) c.DrawCircle(mx, my, 27, p);
        using (var p = Gfx.Stroke(Gold, 2.4f)) c.DrawCircle(mx, my, 27, p);
        float s = suit == Suits.Diamonds ? 38 : 33;
        using var sym = Suits.Get(suit, mx, my, s);
        // Filled flat, unlike the ace's shaded symbol.
        using (var p = Gfx.Fill(col)) c.DrawPath(sym, p);
    }
}
