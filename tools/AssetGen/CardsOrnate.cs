/*
 * Paints set 3: a beaded lapis border, corner indices and a niche-shaped centre panel. DrawOrnate
 * lays border and index first, then picks pips, ace or court by rank number. All three share
 * OrnatePanelFrame, which paints the panel's ground for pips and aces but adds only rules and
 * finials for courts, since OrnateCourt has already filled the panel. Courts also get a smaller
 * niche with PersianCrown and CourtTitle. Details that repeat at the other end of the card are
 * drawn for the upper half and turned by Twice.
 */
using SkiaSharp;

namespace AssetGen;

/// Ornamental set: parchment, lapis and gold, niche-shaped frames, girih stars and arabesques.
static partial class Cards
{
    public static readonly SKColor Parchment = Gfx.C(0xf8ecd2);
    public static readonly SKColor Lapis = Gfx.C(0x1f3c8c);
    public static readonly SKColor LapisDeep = Gfx.C(0x122660);
    public static readonly SKColor Turquoise = Gfx.C(0x1c9a92);
    /// <summary>
    /// These two are the suit colours SuitColor returns for set 3; OrnateRed also marks the centre
    /// of the ace's rosettes.
    /// </summary>
    static readonly SKColor OrnateRed = Gfx.C(0xb3162a);
    static readonly SKColor OrnateInk = Gfx.C(0x141a3c);
    static readonly SKColor OldGold = Gfx.C(0xc99a3a);

    /// <summary>
    /// The column is 34 wide around x = 31, so it ends at 48, six short of the panel. Stacked from
    /// the top, the rank covers 14 to 62 and the pip is centred at 80.5.
    /// </summary>
    const float OrnIdxX = 31, OrnIdxTop = 14, OrnIdxH = 48, OrnIdxW = 34, OrnIdxPip = 27, OrnIdxGap = 5;
    /// <summary>
    /// The left and right edges add up to W, and the bottom is always taken as H - PanelTop = 266.
    /// This keeps the panel centred, which the half-turned drawings depend on.
    /// </summary>
    const float PanelL = 54, PanelR = 146, PanelTop = 14, PanelRise = 26;

    // Persian names of the court cards, as presentation forms in visual (left-to-right) order
    static string CourtTitle(int number) => number switch
    {
        11 => "\uFEE9\uFE8E\uFEB7",             // shah
        10 => "\uFBFD\uFE91\u200A\uFBFD\uFE91", // bibi
        _ => "\uFEAF\uFE8E\uFE91\uFEAE\uFEB3",  // sarbaz
    };

    static void DrawOrnate(SKCanvas c, int suit, int number)
    {
        OrnateBorder(c);
        Twice(c, () => OrnateIndex(c, suit, number));
        if (number <= 8) OrnatePips(c, suit, number);
        else if (number == 12) OrnateAce(c, suit);
        else OrnateCourt(c, suit, number);
    }

    static void OrnateBorder(SKCanvas c)
    {
        var band = Body; band.Inflate(-7.5f, -7.5f);
        using (var p = Gfx.Stroke(Lapis, 5f))
        {
            p.Shader = Gfx.Linear(0, 0, W, H, Lapis.Lighter(0.1f), LapisDeep, Lapis);
            c.DrawRoundRect(band, 10, 10, p);
        }
        using (var p = Gfx.Fill(Gold))
        {
            using var bead = Ornament.Bead(1.5f);
            // Stamps one bead per 6.2 units along the band's centre line. The Rotate style turns
            // the beads with the path, so they follow the rounded corners.
            p.PathEffect = SKPathEffect.Create1DPath(bead, 6.2f, 0, SKPath1DPathEffectStyle.Rotate);
            p.Style = SKPaintStyle.Stroke;
            using var path = Gfx.RoundRect(band, 10);
            c.DrawPath(path, p);
        }
        using (var p = Gfx.Stroke(OldGold, 0.9f))
        {
            // The rules sit 3.2 either side of the centre line. The band reaches 2.5 and a rule is
            // 0.9 wide, so a gap of 0.25 remains between them. The second rule starts again from
            // "band", not from the inflated copy.
            var r = band; r.Inflate(3.2f, 3.2f);
            c.DrawRoundRect(r, 13, 13, p);
            r = band; r.Inflate(-3.2f, -3.2f);
            c.DrawRoundRect(r, 7, 7, p);
        }
    }

    static void OrnateIndex(SKCanvas c, int suit, int number)
    {
        var col = SuitColor(3, suit);
        using var rank = RankPath(RankText[number], OrnIdxX, OrnIdxTop + OrnIdxH / 2, OrnIdxH, OrnIdxW);
        using (var p = Gfx.Fill(col)) c.DrawPath(rank, p);
        float size = suit == Suits.Diamonds ? OrnIdxPip + 3 : OrnIdxPip;
        // The base size is used for diamonds as well, so the pip centre and the star below stay at
        // the same height in all suits.
        float py = OrnIdxTop + OrnIdxH + OrnIdxGap + OrnIdxPip / 2;
        using var pip = Suits.Get(suit, OrnIdxX, py, size);
        using (var p = Gfx.Fill(col)) c.DrawPath(pip, p);
        // small gold girih star under the index
        float sy = py + OrnIdxPip / 2 + 14;
        using var star = Backs.Octagram(OrnIdxX, sy, 6.5f);
        using (var p = Gfx.Fill(OldGold)) c.DrawPath(star, p);
        using (var p = Gfx.Fill(Parchment)) c.DrawCircle(OrnIdxX, sy, 2.4f, p);
        using (var p = Gfx.Fill(Lapis)) c.DrawCircle(OrnIdxX, sy, 1.2f, p);
    }

    /// <summary>
    /// The one source of the panel outline: the fill in OrnateCourt and the rules in
    /// OrnatePanelFrame coincide because both take it from here. The caller disposes the path.
    /// </summary>
    static SKPath PanelPath() => Ornament.NichePanel(PanelL, PanelTop, PanelR, H - PanelTop, PanelRise);

    /// Niche frame around the centre: lapis spandrels with arabesques, gold rules.
    static void OrnatePanelFrame(SKCanvas c, bool filled)
    {
        // With "filled" false this paints the whole ground: spandrels, pale wash and lattice. With
        // true the caller has already painted the panel, so only lines and finials are added, and
        // the inner rule turns from lapis to gold to show on the dark fill.
        var box = new SKRect(PanelL, PanelTop, PanelR, H - PanelTop);
        using var panel = PanelPath();
        if (!filled)
        {
            using var boxPath = new SKPath();
            boxPath.AddRect(box);
            // The rectangle minus the niche leaves the corner areas outside the arches. Op returns
            // null when the operation fails; the empty path then paints nothing, and as a clip it
            // hides the curls too.
            using var spandrels = boxPath.Op(panel, SKPathOp.Difference) ?? new SKPath();
            using (var p = Gfx.Fill(Lapis))
            {
                // Stays at the deep colour from 20% to 80% of the card height, y = 56 to 224, and
                // lightens only towards both ends.
                p.Shader = Gfx.Linear(0, 0, 0, H, [Lapis, LapisDeep, LapisDeep, Lapis], [0, 0.2f, 0.8f, 1]);
                c.DrawPath(spandrels, p);
            }
            c.Save();
            c.ClipPath(spandrels, antialias: true);
            using (var p = Gfx.Fill(Gold.A(0.9f)))
            {
                foreach (var (x, y, rot, mir) in new[]
                         {
                             (PanelL + 3, PanelTop + 13f, -10f, false), (PanelR - 3, PanelTop + 13f, 10f, true),
                         })
                {
                    using var curl = Ornament.Islimi(x, y, 15, rot, mir);
                    c.DrawPath(curl, p);
                    // The partner of each top curl, turned 180 degrees about the card centre: the
                    // one at (57, 27) gives (143, 253). The mirror flag is passed unchanged
                    // because a rotation keeps handedness.
                    using var curl2 = Ornament.Islimi(W - x, H - y, 15, rot + 180, mir);
                    c.DrawPath(curl2, p);
                }
            }
            c.Restore();
            // The wash is translucent, so the card's own gradient still shows through. It precedes
            // the lattice, which would otherwise be dulled.
            using (var p = Gfx.Fill(Gfx.C(0xfffaf0).A(0.55f))) c.DrawPath(panel, p);
            c.Save();
            c.ClipPath(panel, antialias: true);
            using (var p = Gfx.Stroke(OldGold.A(0.16f), 0.8f))
            {
                // The star centres reach 138 above and below the middle and 69 to each side,
                // beyond the panel's half-size of 126 by 46. The grid therefore leaves no bare
                // margin, and the clip cuts the overhang.
                const float step = 23;
                for (int gy = -6; gy <= 6; gy++)
                    for (int gx = -3; gx <= 3; gx++)
                    {
                        using var st = Backs.Octagram(W / 2f + gx * step, H / 2f + gy * step, step * 0.5f);
                        c.DrawPath(st, p);
                    }
            }
            c.Restore();
        }
        using (var p = Gfx.Stroke(OldGold, 1.8f)) c.DrawPath(panel, p);
        using (var p = Gfx.Stroke(Gold.Darker(0.1f), 1.1f)) c.DrawRect(box, p);
        // inner lapis rule following the niche
        using var inner = new SKPath(panel);
        // Separate factors give an even inset: 85 / 92 across and 245 / 252 down each take off 7,
        // or 3.5 per side. A single factor would leave a wider gap along the longer dimension.
        // "inner" is a copy, so the panel outline stays as it was.
        float sx = (PanelR - PanelL - 7) / (PanelR - PanelL), sy = (H - 2 * PanelTop - 7) / (H - 2 * PanelTop);
        inner.Transform(SKMatrix.CreateScale(sx, sy, W / 2f, H / 2f));
        using (var p = Gfx.Stroke((filled ? Gold : Lapis).A(0.75f), 0.8f)) c.DrawPath(inner, p);
        // finials at the arch apexes
        using (var p = Gfx.Fill(Gold))
        {
            foreach (float y in new[] { PanelTop, H - PanelTop })
            {
                // Built afresh for each apex because Offset moves the path itself; reusing one
                // bead would add the second move to the first.
                using var d = Ornament.Bead(3.2f);
                d.Offset(W / 2f, y);
                c.DrawPath(d, p);
            }
        }
    }

    /// Suit pip with a gold cloisonné line inside.
    static void OrnatePip(SKCanvas c, int suit, float cx, float cy, float size, bool flip)
    {
        var col = SuitColor(3, suit);
        using var path = Suits.Get(suit, cx, cy, size, flip);
        using (var p = Gfx.Fill(col))
        {
            // The light end follows the symbol's own top. A flipped pip at cy = 200 with size 26
            // is lightest at 213 and darkest at 187, so it looks like an upright pip turned round.
            float t = flip ? cy + size / 2 : cy - size / 2, b = flip ? cy - size / 2 : cy + size / 2;
            p.Shader = Gfx.Linear(0, t, 0, b, col.Lighter(0.2f), col, col.Darker(0.25f));
            c.DrawPath(path, p);
        }
        // Lifts the inner line off the stem of spades and clubs, in proportion to size: a spade of
        // 26 moves by 1.56. A flipped pip has its stem on top, so the sign reverses.
        float dy = suit switch { Suits.Spades => -0.06f, Suits.Clubs => -0.05f, _ => 0 } * size * (flip ? -1 : 1);
        using var inner = Suits.Get(suit, cx, cy + dy, size * 0.55f, flip);
        // The line thins with the pip but not below 0.8. Size 26 gives 0.91, while the court's
        // size 20 would give 0.7 and is held at the minimum.
        using (var p = Gfx.Stroke(Gold.Lighter(0.15f), Math.Max(0.8f, size * 0.035f))) c.DrawPath(inner, p);
    }

    static void OrnatePips(SKCanvas c, int suit, int number)
    {
        // Painted first, since its wash and lattice would otherwise cover the pips.
        OrnatePanelFrame(c, false);
        float size = suit == Suits.Diamonds ? 29 : 26;
        foreach (var (x, y, flip) in PipSpots(number, 23, 60))
            OrnatePip(c, suit, x, y, size, flip);
    }

    static void OrnateAce(SKCanvas c, int suit)
    {
        OrnatePanelFrame(c, false);
        float cx = W / 2f, cy = H / 2f;
        // pendants above and below the medallion, as on a carpet's central medallion
        Twice(c, () =>
        {
            // The pendants and curls are drawn before the star medallion, which then covers them
            // wherever they overlap.
            using var curlP = Gfx.Fill(OldGold);
            using var l = Ornament.Islimi(cx - 5, cy - 52, 25, 15, true);
            using var r = Ornament.Islimi(cx + 5, cy - 52, 25, -15, false);
            c.DrawPath(l, curlP);
            c.DrawPath(r, curlP);
            using var pend = new SKPath();
            // A teardrop from y = 96 up to 48, built from two mirrored curves; its gradient uses
            // the same two heights.
            pend.MoveTo(cx, cy - 44);
            pend.CubicTo(cx + 14, cy - 56, cx + 9, cy - 76, cx, cy - 92);
            pend.CubicTo(cx - 9, cy - 76, cx - 14, cy - 56, cx, cy - 44);
            pend.Close();
            using (var p = Gfx.Fill(Lapis))
            {
                p.Shader = Gfx.Linear(0, cy - 92, 0, cy - 44, Lapis.Lighter(0.15f), LapisDeep);
                c.DrawPath(pend, p);
            }
            using (var p = Gfx.Stroke(Gold, 1.4f)) c.DrawPath(pend, p);
            using var ro = Ornament.Rosette(cx, cy - 66, 7, 6);
            using (var p = Gfx.Fill(Gold)) c.DrawPath(ro, p);
            using (var p = Gfx.Fill(OrnateRed)) c.DrawCircle(cx, cy - 66, 1.8f, p);
            using var fin = Ornament.Bead(3.6f);
            // The bead is shaped around the origin, so it is moved to its place 7 above the
            // pendant's tip.
            fin.Offset(cx, cy - 99);
            using (var p = Gfx.Fill(Gold)) c.DrawPath(fin, p);
        });
        // girih star medallion
        using var star = Backs.Octagram(cx, cy, 47);
        Gfx.Shadow(c, star, 0, 1.5f, 2.5f, SKColors.Black.A(0.3f));
        using (var p = Gfx.Fill(Lapis))
        {
            p.Shader = Gfx.Radial(cx, cy - 10, 60, Lapis.Lighter(0.15f), Lapis, LapisDeep);
            c.DrawPath(star, p);
        }
        using (var p = Gfx.Stroke(Gold, 2f)) c.DrawPath(star, p);
        using (var p = Gfx.Fill(Gold))
        {
            for (int k = 0; k < 8; k++)
            {
                // Starts half a step round, at 22.5 degrees, and converts to radians: the first
                // dot lands near (134.2, 154.2). At radius 37 the dots keep clear of the parchment
                // disc of radius 30 drawn next.
                float a = (k * 45 + 22.5f) * MathF.PI / 180;
                c.DrawCircle(cx + 37 * MathF.Cos(a), cy + 37 * MathF.Sin(a), 2.2f, p);
            }
        }
        using (var p = Gfx.Fill(Parchment))
        {
            p.Shader = Gfx.Radial(cx, cy - 6, 34, Gfx.C(0xfffbf1), Parchment);
            c.DrawCircle(cx, cy, 30, p);
        }
        using (var p = Gfx.Stroke(Gold, 2f)) c.DrawCircle(cx, cy, 30, p);
        using (var p = Gfx.Stroke(Lapis.A(0.6f), 0.8f)) c.DrawCircle(cx, cy, 26.5f, p);
        OrnatePip(c, suit, cx, cy, suit == Suits.Diamonds ? 44 : 38, false);
    }

    static void OrnateCourt(SKCanvas c, int suit, int number)
    {
        bool red = Suits.IsRed(suit);
        using var panel = PanelPath();
        // The shadow comes before the panel fill, so only the part outside the niche stays
        // visible.
        Gfx.Shadow(c, panel, 0, 1.5f, 2f, SKColors.Black.A(0.25f));
        using (var p = Gfx.Fill(Lapis))
        {
            p.Shader = Gfx.Radial(W / 2f, H / 2f, 150, [Lapis.Lighter(0.12f), Lapis, LapisDeep], [0, 0.5f, 1]);
            c.DrawPath(panel, p);
        }
        // faint girih lattice on the lapis
        c.Save();
        // Repeats the grid of OrnatePanelFrame in a stronger gold, since that method skips its own
        // lattice when told the panel is filled.
        c.ClipPath(panel, antialias: true);
        using (var p = Gfx.Stroke(Gold.A(0.28f), 0.8f))
        {
            const float step = 23;
            for (int gy = -6; gy <= 6; gy++)
                for (int gx = -3; gx <= 3; gx++)
                {
                    float x = W / 2f + gx * step, y = H / 2f + gy * step;
                    using var st = Backs.Octagram(x, y, step * 0.5f);
                    c.DrawPath(st, p);
                }
        }
        c.Restore();
        // Passing true keeps the pale wash and spandrels off the lapis. The call follows the
        // Restore so that rules and finials lying across the panel edge are not clipped.
        OrnatePanelFrame(c, true);

        var nicheTop = red ? Gfx.C(0xc8443a) : Turquoise.Lighter(0.1f);
        var nicheBottom = red ? Gfx.C(0x7e1420) : Gfx.C(0x0d5e5a);
        Twice(c, () =>
        {
            // The inner niche spans 67 to 133 and 27 to 104, well inside one half of the card, so
            // its turned copy does not meet it.
            using var niche = Ornament.NichePanel(67, 27, 133, 104, 20, false);
            using (var p = Gfx.Fill(nicheTop))
            {
                p.Shader = Gfx.Linear(0, 27, 0, 104, nicheTop, nicheBottom);
                c.DrawPath(niche, p);
            }
            // tiny floral scatter in the niche
            using (var p = Gfx.Fill(SKColors.White.A(0.16f)))
            {
                // Scattered before the crown and title, which are meant to lie on top.
                foreach (var (x, y) in new[] { (76f, 50f), (124f, 50f), (74f, 74f), (126f, 74f), (100f, 36f) })
                {
                    using var ro = Ornament.Rosette(x, y, 3.6f, 5);
                    c.DrawPath(ro, p);
                }
            }
            using (var p = Gfx.Stroke(Gold, 1.6f)) c.DrawPath(niche, p);
            PersianCrown(c, number, W / 2f, 62, red);
            // The title's glyphs are already joined forms in left-to-right order, so they can be
            // drawn one after another. Text in normal logical order would come out reversed unless
            // something shaped it first.
            using var title = Gfx.Text(CourtTitle(number), Gfx.Bold, W / 2f, 94, number == 11 ? 11 : 10, 48);
            using (var p = Gfx.Fill(Gold.Lighter(0.35f))) c.DrawPath(title, p);
            // small suit mark between niche and medallion
            using var m = Suits.Get(suit, W / 2f, 110, 9);
            using (var p = Gfx.Fill(Gold)) c.DrawPath(m, p);
        });

        float mx = W / 2f, my = H / 2f;
        using var star = Backs.Octagram(mx, my, 24);
        using (var p = Gfx.Fill(Gold))
        {
            p.Shader = Gfx.Linear(mx, my - 24, mx, my + 24, Gold.Lighter(0.35f), Gold, Gold.Darker(0.25f));
            c.DrawPath(star, p);
        }
        using (var p = Gfx.Fill(Parchment)) c.DrawCircle(mx, my, 16.5f, p);
        using (var p = Gfx.Stroke(Gold.Darker(0.3f), 1f)) c.DrawCircle(mx, my, 16.5f, p);
        OrnatePip(c, suit, mx, my, suit == Suits.Diamonds ? 23 : 20, false);
    }

    /// King: stepped crenellations with crescent and orb; queen: petal diadem with a veil;
    /// jack: turban with a jewelled plume. Centred on (cx, cy), about 46 px wide.
    static void PersianCrown(SKCanvas c, int number, float cx, float cy, bool red)
    {
        // The gems contrast with the niche behind them: blue on the red one, red on the turquoise
        // one.
        var gem = red ? Gfx.C(0x1f5fbf) : Gfx.C(0xc0182c);
        var gem2 = Gfx.C(0x1a9e6a);
        using var gold = Gfx.Fill(Gold);
        gold.Shader = Gfx.Linear(0, cy - 22, 0, cy + 14, Gold.Lighter(0.5f), Gold, Gold.Darker(0.3f));
        using var edge = Gfx.Stroke(Gold.Darker(0.55f), 0.8f);
        using var gemP = Gfx.Fill(gem);
        using var gem2P = Gfx.Fill(gem2);
        using var pearl = Gfx.Fill(Gfx.C(0xfff8e8));
        if (number == 11)
        {
            // pearl pendants hanging from the ends of the diadem
            using (var str = Gfx.Stroke(Gold.Darker(0.2f), 0.8f))
                foreach (int sd in new[] { -1, 1 })
                {
                    // "sd" is -1 or 1 and mirrors the pendant. Its string begins at cy + 10, above
                    // the crown's base at cy + 13, so the crown drawn afterwards hides the upper
                    // end.
                    c.DrawLine(cx + sd * 17, cy + 10, cx + sd * 19, cy + 21, str);
                    // The pearls shift outward by 0.6 per 3.6 of drop, which keeps them on the
                    // slanted string.
                    for (int k = 0; k < 3; k++) c.DrawCircle(cx + sd * (17.6f + k * 0.6f), cy + 13 + k * 3.6f, 1.5f, pearl);
                    c.DrawCircle(cx + sd * 19.3f, cy + 24, 2.2f, gem2P);
                }
            using var crown = new SKPath();
            crown.MoveTo(cx - 19, cy + 13);
            crown.LineTo(cx - 19, cy);
            // three stepped merlons
            for (int k = -1; k <= 1; k++)
            {
                // Left edge of a merlon. Three of them, 12.6 wide, run without a gap from -18.9 to
                // 18.9, just within the crown's sides at ±19. Each rises in steps of 5 to a height
                // of 10 and comes down symmetrically.
                float x0 = cx + k * 12.6f - 6.3f;
                crown.LineTo(x0, cy - 0f);
                crown.LineTo(x0 + 1.6f, cy);
                crown.LineTo(x0 + 1.6f, cy - 5);
                crown.LineTo(x0 + 3.4f, cy - 5);
                crown.LineTo(x0 + 3.4f, cy - 10);
                crown.LineTo(x0 + 9.2f, cy - 10);
                crown.LineTo(x0 + 9.2f, cy - 5);
                crown.LineTo(x0 + 11f, cy - 5);
                crown.LineTo(x0 + 11f, cy);
                crown.LineTo(x0 + 12.6f, cy);
            }
            crown.LineTo(cx + 19, cy);
            crown.LineTo(cx + 19, cy + 13);
            crown.Close();
            c.DrawPath(crown, gold);
            c.DrawPath(crown, edge);
            // crescent holding the orb
            using var moon = Gfx.Circle(cx, cy - 15, 6.5f);
            using var bite = Gfx.Circle(cx, cy - 18.5f, 5.6f);
            // The second circle is smaller and 3.5 higher, so it removes the top of the first and
            // leaves a crescent with its horns up, about 4.4 thick at the bottom. A failed
            // operation gives an empty path and no crescent.
            using var crescent = moon.Op(bite, SKPathOp.Difference) ?? new SKPath();
            c.DrawPath(crescent, gold);
            c.DrawPath(crescent, edge);
            using var orb = Gfx.Circle(cx, cy - 22, 4.6f);
            // The light spot is set up and to the left of the orb's centre, which makes it read as
            // a sphere.
            using (var p = Gfx.Fill(gem)) { p.Shader = Gfx.Radial(cx - 1.5f, cy - 23.5f, 6, gem.Lighter(0.5f), gem, gem.Darker(0.3f)); c.DrawPath(orb, p); }
            c.DrawPath(orb, edge);
            // jewelled band
            using (var band = Gfx.Fill(Gold.Darker(0.15f))) c.DrawRect(cx - 19, cy + 4, 38, 6, band);
            // The middle stone is the large gem, ±2 are green, and ±1 and ±3 are pearls; in C# a
            // negative odd number has remainder -1, so the test works on both sides.
            for (int k = -3; k <= 3; k++)
                c.DrawCircle(cx + k * 5.4f, cy + 7, k == 0 ? 2.4f : 1.5f, k == 0 ? gemP : k % 2 == 0 ? gem2P : pearl);
            using (var p = Gfx.Fill(gem)) c.DrawCircle(cx, cy - 5, 1.8f, p);
        }
        else if (number == 10)
        {
            // strings of pearls falling from the diadem
            foreach (int sd in new[] { -1, 1 })
                for (int k = 0; k < 6; k++)
                {
                    // Dividing by 5f runs t from 0 to exactly 1 over six beads; integer division
                    // would stack the first five at the top.
                    float t = k / 5f;
                    // The sine bows the string outward: the offset is 18 at the top, about 23.9 at
                    // the fifth bead, and 22.9 at the last, which is the larger gem.
                    float x = cx + sd * (18 + 6 * MathF.Sin(t * 2.2f)), y = cy + 8 + t * 22;
                    c.DrawCircle(x, y, k == 5 ? 2.2f : 1.5f, k == 5 ? gemP : pearl);
                }
            using var diadem = new SKPath();
            diadem.MoveTo(cx - 18, cy + 10);
            // Petal heights from left to right. Two loops read them with k from 0 to 4, so the
            // array needs five entries.
            float[] hs = [7, 11, 17, 11, 7];
            for (int k = 0; k < 5; k++)
            {
                // Five petals of 7.2 fill the 36 wide diadem. Each is a pair of mirrored curves
                // meeting at the tip above xm.
                float x0 = cx - 18 + k * 7.2f, x1 = x0 + 7.2f, xm = (x0 + x1) / 2;
                diadem.LineTo(x0, cy + 3);
                diadem.CubicTo(x0, cy - hs[k] * 0.5f, xm - 1, cy - hs[k] * 0.8f, xm, cy - hs[k]);
                diadem.CubicTo(xm + 1, cy - hs[k] * 0.8f, x1, cy - hs[k] * 0.5f, x1, cy + 3);
            }
            diadem.LineTo(cx + 18, cy + 10);
            diadem.Close();
            c.DrawPath(diadem, gold);
            c.DrawPath(diadem, edge);
            for (int k = 0; k < 5; k++)
            {
                float xm = cx - 18 + k * 7.2f + 3.6f;
                // A quarter of the petal's height raises the stone, so the middle one sits at cy -
                // 3.25 and the outer ones at cy - 0.75.
                c.DrawCircle(xm, cy + 1 - hs[k] * 0.25f, k == 2 ? 2.6f : 1.4f, k == 2 ? gemP : pearl);
            }
            using (var band = Gfx.Fill(Gold.Darker(0.15f))) c.DrawRect(cx - 18, cy + 5, 36, 5, band);
            for (int k = -4; k <= 4; k++) c.DrawCircle(cx + k * 4.2f, cy + 7.5f, 1.2f, pearl);
            // teardrop pendant
            using var drop = new SKPath();
            // Hangs from cy + 10, the lower edge of the band.
            drop.MoveTo(cx, cy + 10);
            drop.CubicTo(cx + 3.5f, cy + 14, cx + 3.5f, cy + 18, cx, cy + 18);
            drop.CubicTo(cx - 3.5f, cy + 18, cx - 3.5f, cy + 14, cx, cy + 10);
            drop.Close();
            c.DrawPath(drop, gemP);
            c.DrawPath(drop, edge);
        }
        else
        {
            // turban: wrapped dome with diagonal folds
            var cloth = red ? Gfx.C(0xf6ecd8) : Gfx.C(0xf3e3c3);
            using var t = new SKPath();
            t.MoveTo(cx - 21, cy + 10);
            t.CubicTo(cx - 25, cy - 8, cx - 12, cy - 20, cx, cy - 20);
            t.CubicTo(cx + 12, cy - 20, cx + 25, cy - 8, cx + 21, cy + 10);
            t.CubicTo(cx + 10, cy + 14, cx - 10, cy + 14, cx - 21, cy + 10);
            t.Close();
            using (var p = Gfx.Fill(cloth))
            {
                p.Shader = Gfx.Linear(0, cy - 20, 0, cy + 12, cloth.Lighter(0.3f), cloth, cloth.Darker(0.18f));
                c.DrawPath(t, p);
            }
            c.Save();
            // The folds run from -26 to 26, past the sides of the dome, and the clip cuts them so
            // that they seem to wrap round it.
            c.ClipPath(t, antialias: true);
            using (var f = Gfx.Stroke(cloth.Darker(0.3f), 1.1f))
            {
                for (int k = -3; k <= 3; k++)
                {
                    using var fold = new SKPath();
                    // Seven folds, 6 apart, each climbing 28 from left to right.
                    fold.MoveTo(cx - 26, cy + 4 + k * 6);
                    fold.CubicTo(cx - 8, cy - 4 + k * 6, cx + 8, cy - 14 + k * 6, cx + 26, cy - 24 + k * 6);
                    c.DrawPath(fold, f);
                }
            }
            c.Restore();
            // Outlined after the clip is lifted, so the stroke keeps its full width and covers the
            // cut ends of the folds.
            using (var p = Gfx.Stroke(cloth.Darker(0.45f), 0.8f)) c.DrawPath(t, p);
            // plume
            using var plume = new SKPath();
            // The plume rises from cy - 10 to cy - 34. In the court's niche, with cy = 62, its tip
            // is at 28, just under the niche's top at 27.
            plume.MoveTo(cx - 1, cy - 10);
            plume.CubicTo(cx - 6, cy - 22, cx + 2, cy - 32, cx + 10, cy - 34);
            plume.CubicTo(cx + 6, cy - 28, cx + 5, cy - 20, cx + 2, cy - 10);
            plume.Close();
            using (var p = Gfx.Fill(Gfx.C(0xf4f0ea))) c.DrawPath(plume, p);
            using (var p = Gfx.Stroke(Gfx.C(0x9c948a), 0.7f)) c.DrawPath(plume, p);
            // jewelled brooch
            using var brooch = new SKPath();
            // Covers cy - 11 to cy + 1 and is drawn after the plume to hide its base.
            brooch.AddOval(new SKRect(cx - 5, cy - 11, cx + 5, cy + 1));
            c.DrawPath(brooch, gold);
            c.DrawPath(brooch, edge);
            c.DrawCircle(cx, cy - 5, 2.6f, gemP);
            for (int k = 0; k < 3; k++) c.DrawCircle(cx - 2.4f + k * 2.4f, cy + 3.4f, 1.1f, pearl);
        }
    }
}
