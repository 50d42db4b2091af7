/*
 * Draws the card backs and saves one PNG per style in a backs folder. Draw picks a palette, lays
 * the card base, clips to it, fills the inner panel with the style's pattern, and then adds a
 * vignette, Frame, Medallion and a sheen. The pattern methods draw past the panel edges and rely
 * on the clip that Draw has set. Octagram and Cross return new paths which the caller must
 * dispose, and the menu background uses them too.
 */
using SkiaSharp;

namespace AssetGen;

/// Card backs 0..7 (0 is the default).
static partial class Backs
{
    const int W = Cards.W, H = Cards.H;
    static readonly SKColor Gold = Cards.Gold;

    public const int Count = 8;

    public static void Generate(string outRoot)
    {
        Parallel.For(0, Count, i =>
        {
            using var s = Gfx.Surface(W, H);
            Draw(s.Canvas, i);
            Gfx.Save(s, Path.Combine(outRoot, "backs", $"{i}.png"));
        });
    }

    /// <summary>
    /// Save and Restore are nested here: the outer pair clips to the card body, the inner pair to
    /// the rounded panel. A pattern that saves the canvas must restore it, or the later layers are
    /// drawn with the wrong clip.
    /// </summary>
    public static void Draw(SKCanvas c, int style)
    {
        // Style 3 takes the default arm here, in the pattern switch and in Medallion. A new style
        // needs its own arm in the first two, while Medallion passes 4 and above to PatternEmblem.
        var (dark, mid, light, line) = style switch
        {
            0 => (Gfx.C(0x0a1633), Gfx.C(0x16295a), Gfx.C(0x22397a), Gold),
            1 => (Gfx.C(0x3d0711), Gfx.C(0x6e1024), Gfx.C(0x8c1d33), Gfx.C(0xf0c987)),
            2 => (Gfx.C(0x053a26), Gfx.C(0x0b6140), Gfx.C(0x128456), Gfx.C(0xe9cf7a)),
            4 => (Gfx.C(0x05414a), Gfx.C(0x0b7a82), Gfx.C(0x1aa3a6), Gfx.C(0xf4dfa0)),
            5 => (Gfx.C(0x6e2404), Gfx.C(0xbb5208), Gfx.C(0xe58a17), Gfx.C(0xfbe6b0)),
            6 => (Gfx.C(0x33091b), Gfx.C(0x65122f), Gfx.C(0x8a2146), Gfx.C(0xefc27e)),
            7 => (Gfx.C(0x03061a), Gfx.C(0x0c1440), Gfx.C(0x1a2868), Gold),
            _ => (Gfx.C(0x0b0b0d), Gfx.C(0x18181c), Gfx.C(0x26262b), Gold),
        };
        float cx = W / 2f, cy = H / 2f;
        using var body = Cards.DrawBase(c, Gfx.Radial(cx, cy, 190, light, mid, dark), dark.Darker(0.4f));
        c.Save();
        c.ClipPath(body, antialias: true);

        var inner = new SKRect(13, 13, W - 13, H - 13);
        using var innerPath = Gfx.RoundRect(inner, 9);
        c.Save();
        c.ClipPath(innerPath, antialias: true);
        switch (style)
        {
            case 0: Girih(c, inner, line, mid); break;
            case 1: Lattice(c, inner, line, light); break;
            case 2: Harlequin(c, inner, line, mid, light); break;
            case 4: Tiles(c, inner, line, mid, light); break;
            case 5: Paisley(c, inner, line, mid, dark); break;
            case 6: RoseGarden(c, inner, line, mid, light); break;
            case 7: NightSky(c, inner, line, light); break;
            default: Deco(c, inner, line); break;
        }
        // soft vignette over the field keeps the centre glowing
        using (var v = new SKPaint())
        {
            // The clear stops use dark at alpha 0 rather than another colour, so the fade keeps
            // its hue. It begins 0.45 * 170 = 76.5 px from the centre.
            v.Shader = Gfx.Radial(cx, cy, 170, [dark.A(0f), dark.A(0f), dark.A(0.55f)], [0, 0.45f, 1]);
            c.DrawRect(inner, v);
        }
        c.Restore();

        // Drawn after the panel clip is gone because the outer frame line lies 4.5 px outside
        // inner and would be cut off.
        Frame(c, inner, line, dark);
        Medallion(c, style, cx, cy, line, mid, dark);
        // faint sheen across the whole back
        using (var sheen = new SKPaint())
        {
            sheen.Shader = Gfx.Linear(0, 0, W, H, [SKColors.White.A(0.06f), SKColors.White.A(0f), SKColors.White.A(0f), SKColors.White.A(0.03f)], [0, 0.4f, 0.7f, 1]);
            c.DrawRect(0, 0, W, H, sheen);
        }
        c.Restore();
    }

    /// <summary>
    /// Draws three nested outlines with one paint, changing the width between them. The rectangles
    /// are struct copies, so inflating r2 and r3 leaves inner as it was.
    /// </summary>
    static void Frame(SKCanvas c, SKRect inner, SKColor line, SKColor dark)
    {
        using var p = Gfx.Stroke(line, 2.2f);
        p.Shader = Gfx.Linear(0, 0, W, H, line.Lighter(0.35f), line, line.Darker(0.25f), line.Lighter(0.2f));
        c.DrawRoundRect(inner, 9, 9, p);
        var r2 = inner; r2.Inflate(4.5f, 4.5f);
        p.StrokeWidth = 0.9f;
        c.DrawRoundRect(r2, 13, 13, p);
        var r3 = inner; r3.Inflate(-4f, -4f);
        p.StrokeWidth = 0.8f;
        // With a shader set, the paint colour contributes just its alpha, so this line keeps the
        // gradient at 70 percent strength.
        p.Color = line.A(0.7f);
        c.DrawRoundRect(r3, 6, 6, p);
        // corner studs
        using var stud = Gfx.Fill(line);
        foreach (var (x, y) in new[] { (inner.Left, inner.Top), (inner.Right, inner.Top), (inner.Left, inner.Bottom), (inner.Right, inner.Bottom) })
        {
            // Moves the stud 6 px towards the card centre on both axes; the left and top corners
            // add, the right and bottom ones subtract.
            using var d = Gfx.Star(x + (x < W / 2f ? 6 : -6), y + (y < H / 2f ? 6 : -6), 4.5f, 1.6f, 4);
            c.DrawPath(d, stud);
        }
    }

    /// Eight-point star and cross tiling.
    static void Girih(SKCanvas c, SKRect area, SKColor line, SKColor fill)
    {
        const float step = 30f;
        float ox = W / 2f, oy = H / 2f;
        using var starFill = Gfx.Fill(fill.Lighter(0.12f));
        using var crossFill = Gfx.Fill(fill.Darker(0.25f));
        using var stroke = Gfx.Stroke(line.A(0.85f), 1.1f);
        using var dot = Gfx.Fill(line.A(0.9f));
        // The star centres span 120 px either side of the card centre and 180 px above and below
        // it. These counts are fixed, so a larger card would need more.
        for (int gy = -6; gy <= 6; gy++)
            for (int gx = -4; gx <= 4; gx++)
            {
                float x = ox + gx * step, y = oy + gy * step;
                // A radius of half a step, with tips on the axes, makes neighbouring stars touch
                // tip to tip.
                using var star = Octagram(x, y, step * 0.5f);
                c.DrawPath(star, starFill);
                c.DrawPath(star, stroke);
                using var small = Octagram(x, y, step * 0.2f);
                c.DrawPath(small, dot);
                // cross between four stars
                float hx = x + step / 2, hy = y + step / 2;
                // Star centres lie 30 / 1.4142 = 21.2 px from the cell centre along the diagonal
                // and their tips reach 15 px, which leaves 6.2 px: 15 * 0.4142, the arm length.
                using var cross = Cross(hx, hy, step * 0.5f * 0.4142f);
                c.DrawPath(cross, crossFill);
                c.DrawPath(cross, stroke);
            }
    }

    /// {8/2} star: two overlapping squares, outer radius r.
    public static SKPath Octagram(float cx, float cy, float r)
    {
        var p = new SKPath();
        // The ratio is cos 45 / cos 22.5, the distance at which the edges of the two squares
        // cross. For r = 15 it gives about 11.5.
        float ri = r * 0.7654f; // inner vertices for a regular {8/2} star
        // Sixteen points 22.5 degrees apart alternate between r and ri. Point 0 is at angle 0, so
        // the outer tips fall on the axes and the diagonals.
        for (int i = 0; i < 16; i++)
        {
            float rad = i % 2 == 0 ? r : ri;
            float a = (i * 22.5f) * MathF.PI / 180f;
            var pt = new SKPoint(cx + rad * MathF.Cos(a), cy + rad * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Builds an upright twelve-corner plus sign and turns it by 45 degrees, so its arms point
    /// along the diagonals, towards the stars around it. The arm value is the distance from the
    /// centre to the end of an arm.
    /// </summary>
    public static SKPath Cross(float cx, float cy, float arm)
    {
        var p = new SKPath();
        float a = arm, b = arm * 0.55f;
        p.MoveTo(cx - b, cy - a); p.LineTo(cx + b, cy - a); p.LineTo(cx + b, cy - b); p.LineTo(cx + a, cy - b);
        p.LineTo(cx + a, cy + b); p.LineTo(cx + b, cy + b); p.LineTo(cx + b, cy + a); p.LineTo(cx - b, cy + a);
        p.LineTo(cx - b, cy + b); p.LineTo(cx - a, cy + b); p.LineTo(cx - a, cy - b); p.LineTo(cx - b, cy - b);
        p.Close();
        p.Transform(SKMatrix.CreateRotationDegrees(45, cx, cy));
        return p;
    }

    /// <summary>
    /// Weaves two sets of 45 degree lines, each a thick line with a thin one on its axis, then
    /// marks the crossings with knots and the cells with small flowers.
    /// </summary>
    static void Lattice(SKCanvas c, SKRect area, SKColor line, SKColor light)
    {
        const float step = 22f;
        float cx = W / 2f, cy = H / 2f;
        using var thick = Gfx.Stroke(line.A(0.55f), 2.6f);
        using var thin = Gfx.Stroke(light.Lighter(0.2f).A(0.9f), 0.8f);
        // Both line sets are spaced 22 px apart along x and run 300 px above and below the centre,
        // well past the panel, so the clip trims them.
        for (int k = -20; k <= 20; k++)
        {
            float d = k * step;
            c.DrawLine(cx + d - 300, cy - 300, cx + d + 300, cy + 300, thick);
            c.DrawLine(cx + d + 300, cy - 300, cx + d - 300, cy + 300, thick);
            c.DrawLine(cx + d - 300, cy - 300, cx + d + 300, cy + 300, thin);
            c.DrawLine(cx + d + 300, cy - 300, cx + d - 300, cy + 300, thin);
        }
        using var knot = Gfx.Fill(line);
        using var knotEdge = Gfx.Stroke(light.Darker(0.5f), 0.8f);
        using var petal = Gfx.Fill(line.A(0.35f));
        for (int i = -16; i <= 16; i++)
            for (int j = -16; j <= 16; j++)
            {
                // Crossings fall on a half-step grid where i + j is even: (1, 1) is 11 px right
                // and down and lies on two lines, while (1, 0) is a cell centre.
                if (((i + j) & 1) != 0) continue;
                float x = cx + i * step / 2, y = cy + j * step / 2;
                // Skips knots more than 10 px off the card; that margin keeps the ones that still
                // show partly at the edge.
                if (x < -10 || x > W + 10 || y < -10 || y > H + 10) continue;
                c.DrawCircle(x, y, 2.6f, knot);
                c.DrawCircle(x, y, 2.6f, knotEdge);
                // quatrefoil in each cell centre
                float mx = x + step / 2, my = y;
                for (int q = 0; q < 4; q++)
                {
                    float a = q * MathF.PI / 2;
                    c.DrawCircle(mx + 2.6f * MathF.Cos(a), my + 2.6f * MathF.Sin(a), 2f, petal);
                }
            }
    }

    static void Harlequin(SKCanvas c, SKRect area, SKColor line, SKColor mid, SKColor light)
    {
        const float dw = 24f, dh = 34f;
        float cx = W / 2f, cy = H / 2f;
        using var a = Gfx.Fill(light);
        using var b = Gfx.Fill(mid.Darker(0.2f));
        using var edge = Gfx.Stroke(line.A(0.8f), 0.9f);
        using var hi = Gfx.Fill(SKColors.White.A(0.07f));
        for (int j = -10; j <= 10; j++)
            for (int i = -8; i <= 8; i++)
            {
                // Rows are half a diamond apart and odd rows shift by 12 px, so the diamonds
                // interlock without gaps. The bit test also works for negative rows, since -1 & 1
                // is 1.
                float x = cx + i * dw + ((j & 1) != 0 ? dw / 2 : 0), y = cy + j * dh / 2;
                using var d = new SKPath();
                d.MoveTo(x, y - dh / 2); d.LineTo(x + dw / 2, y); d.LineTo(x, y + dh / 2); d.LineTo(x - dw / 2, y); d.Close();
                // Gives diagonal bands: (0, 0), (0, 1) and (1, 2) are light and step down to the
                // right, while (-1, 1) is dark. The shift rounds down, so -1 >> 1 is -1 and the
                // bands carry on above the centre; j / 2 would break them.
                bool light1 = ((i + (j >> 1)) & 1) == 0;
                c.DrawPath(d, light1 ? a : b);
                using var top = new SKPath();
                top.MoveTo(x, y - dh / 2); top.LineTo(x + dw / 2, y); top.LineTo(x - dw / 2, y); top.Close();
                c.DrawPath(top, hi);
                // The outline goes on after the highlight so that the white tint does not lie over
                // it.
                c.DrawPath(d, edge);
            }
        using var dot = Gfx.Fill(line);
        for (int j = -10; j <= 10; j++)
            for (int i = -8; i <= 8; i++)
            {
                // The right-hand corner of a diamond is where four of them meet. A second pass
                // puts the dots there because diamonds drawn later would cover them.
                float x = cx + i * dw + ((j & 1) != 0 ? dw / 2 : 0) + dw / 2, y = cy + j * dh / 2;
                c.DrawCircle(x, y, 1.6f, dot);
            }
    }

    /// <summary>
    /// Layers rays, inset rings and quarter-circle corner fans, with nothing but line for colour,
    /// so the card base shows through.
    /// </summary>
    static void Deco(SKCanvas c, SKRect area, SKColor line)
    {
        float cx = W / 2f, cy = H / 2f;
        using var ray = Gfx.Stroke(line.A(0.28f), 1f);
        // One ray every 5 degrees, starting 40 px out, just clear of the 36 px medallion that is
        // drawn later.
        for (int k = 0; k < 72; k++)
        {
            float ang = k * MathF.PI * 2 / 72;
            c.DrawLine(cx + 40 * MathF.Cos(ang), cy + 40 * MathF.Sin(ang), cx + 260 * MathF.Cos(ang), cy + 260 * MathF.Sin(ang), ray);
        }
        using var ring = Gfx.Stroke(line.A(0.55f), 1f);
        for (int k = 1; k <= 6; k++)
        {
            var r = area; r.Inflate(-k * 9, -k * 9);
            // The paint is reused across rings, so odd ones must clear the dash set by the even
            // one before. The rings sit 9 to 54 px inside the panel.
            if (k % 2 == 0) ring.PathEffect = SKPathEffect.CreateDash([2f, 3f], 0); else ring.PathEffect = null;
            c.DrawRoundRect(r, 8, 8, ring);
        }
        // corner fans
        using var fan = Gfx.Stroke(line.A(0.8f), 1.1f);
        // Angles grow clockwise from the x axis because y points down, so each start value opens
        // its 90 degree fan into the panel: 0 at top left, 90 at top right.
        foreach (var (x, y, start) in new[] { (area.Left, area.Top, 0f), (area.Right, area.Top, 90f), (area.Right, area.Bottom, 180f), (area.Left, area.Bottom, 270f) })
        {
            for (int k = 1; k <= 4; k++)
            {
                float r = 8 + k * 7;
                c.DrawArc(new SKRect(x - r, y - r, x + r, y + r), start, 90, false, fan);
            }
            for (int k = 0; k <= 6; k++)
            {
                // Seven spokes, 15 degrees apart, include both ends of the quarter and stop at 36
                // px, the radius of the largest arc.
                float ang = (start + k * 15) * MathF.PI / 180;
                c.DrawLine(x + 8 * MathF.Cos(ang), y + 8 * MathF.Sin(ang), x + 36 * MathF.Cos(ang), y + 36 * MathF.Sin(ang), fan);
            }
        }
    }

    /// <summary>
    /// Draws a shadowed, rimmed disc over the pattern and an emblem chosen by style. The disc
    /// radius is fixed at 36, and the emblems drawn here stay within 26 px or so of the centre.
    /// </summary>
    static void Medallion(SKCanvas c, int style, float cx, float cy, SKColor line, SKColor mid, SKColor dark)
    {
        float r = 36;
        using var disc = Gfx.Circle(cx, cy, r);
        Gfx.Shadow(c, disc, 0, 2, 4, SKColors.Black.A(0.5f));
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = Gfx.Radial(cx, cy - 8, r * 1.3f, mid.Lighter(0.15f), mid, dark);
            c.DrawPath(disc, p);
        }
        using (var p = Gfx.Stroke(line, 2.4f))
        {
            p.Shader = Gfx.Linear(cx - r, cy - r, cx + r, cy + r, line.Lighter(0.4f), line, line.Darker(0.3f));
            c.DrawPath(disc, p);
            p.StrokeWidth = 0.9f;
            c.DrawCircle(cx, cy, r - 4.5f, p);
        }
        using var gold = Gfx.Fill(line);
        // The gradient is tied to the disc, not to the shape being filled, so separate gold parts
        // of an emblem share the same light from top to bottom.
        gold.Shader = Gfx.Linear(cx, cy - r, cx, cy + r, line.Lighter(0.45f), line, line.Darker(0.3f));
        switch (style)
        {
            case 0:
                {
                    // Later shapes cover earlier ones: gold star, dark star, then a small gold
                    // star, which reads as an outlined ring.
                    using var s = Octagram(cx, cy, 25);
                    c.DrawPath(s, gold);
                    using var s2 = Octagram(cx, cy, 15);
                    using var inner = Gfx.Fill(dark);
                    c.DrawPath(s2, inner);
                    using var s3 = Gfx.Star(cx, cy, 9, 3.5f, 8);
                    c.DrawPath(s3, gold);
                    break;
                }
            case 1:
                {
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4;
                        using var petal = new SKPath();
                        petal.AddOval(new SKRect(-4.5f, -13, 4.5f, 13));
                        // The order matters: the oval is lifted by 12 so that it spans from 25 px
                        // above the origin to 1 px below, turned about the origin, then moved to
                        // the centre. CreateRotation takes radians, unlike CreateRotationDegrees.
                        petal.Transform(SKMatrix.CreateTranslation(0, -12).PostConcat(SKMatrix.CreateRotation(a)).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
                        c.DrawPath(petal, gold);
                    }
                    using var center = Gfx.Fill(dark);
                    c.DrawCircle(cx, cy, 6, center);
                    c.DrawCircle(cx, cy, 3, gold);
                    break;
                }
            case 2:
                {
                    using var d = Suits.Get(Suits.Diamonds, cx, cy, 44);
                    c.DrawPath(d, gold);
                    using var d2 = Suits.Get(Suits.Diamonds, cx, cy, 26);
                    using var inner = Gfx.Fill(mid);
                    c.DrawPath(d2, inner);
                    using var d3 = Suits.Get(Suits.Diamonds, cx, cy, 12);
                    c.DrawPath(d3, gold);
                    break;
                }
            case >= 4:
                PatternEmblem(c, style, cx, cy, line, mid, dark);
                break;
            default:
                {
                    using var st = Gfx.Star(cx, cy, 26, 8, 4);
                    c.DrawPath(st, gold);
                    using var st2 = Gfx.Star(cx, cy, 18, 6, 4, -45);
                    using var half = Gfx.Fill(line.A(0.6f));
                    c.DrawPath(st2, half);
                    using var center = Gfx.Fill(dark);
                    c.DrawCircle(cx, cy, 4, center);
                    break;
                }
        }
    }
}
