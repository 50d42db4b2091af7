/*
 * Draws six round 128 px badges and saves them as PNG files in a hokm folder. Draw calls Medallion
 * for the rimmed disc and sizes its symbol from the inner radius that comes back. Kinds 0 to 3 get
 * a large suit symbol and return early; the others get four faint suits and an arrow from Arrow,
 * pointing up for kind 4 and down otherwise.
 */
using SkiaSharp;

namespace AssetGen;

/// Trump badges: 0..3 the suits, 4 high no-trump, 5 low no-trump.
static class Badges
{
    const int S = 128;
    static readonly SKColor Gold = Cards.Gold;

    public static void Generate(string outRoot)
    {
        Parallel.For(0, 6, i =>
        {
            using var s = Gfx.Surface(S, S);
            Draw(s.Canvas, i);
            Gfx.Save(s, Path.Combine(outRoot, "hokm", $"{i}.png"));
        });
    }

    /// Gold-rimmed disc; returns the inner radius.
    public static float Medallion(SKCanvas c, float cx, float cy, float r, SKColor inner, SKColor innerEdge, SKColor rim)
    {
        using var disc = Gfx.Circle(cx, cy, r);
        Gfx.Shadow(c, disc, 0, 2, 2.6f, SKColors.Black.A(0.5f));
        using (var p = Gfx.Fill(rim))
        {
            p.Shader = Gfx.Linear(cx - r, cy - r, cx + r, cy + r, [rim.Lighter(0.55f), rim, rim.Darker(0.3f), rim.Lighter(0.15f)], [0, 0.35f, 0.75f, 1]);
            c.DrawPath(disc, p);
        }
        // The face takes 84 percent of the radius: r = 55 gives 46.2, leaving a rim 8.8 px wide
        // with the beads centred at 50.6.
        float ri = r * 0.84f;
        // Centred 0.6 px outside the face at 1.2 px wide, this line ends exactly at ri, so the
        // face painted later does not hide it.
        using (var p = Gfx.Stroke(rim.Darker(0.45f), 1.2f)) c.DrawCircle(cx, cy, ri + 0.6f, p);
        // beaded ring on the rim
        using (var bead = Gfx.Fill(rim.Lighter(0.5f)))
        using (var beadShade = Gfx.Fill(rim.Darker(0.35f).A(0.6f)))
        {
            int n = 28;
            float rb = (r + ri) / 2;
            for (int k = 0; k < n; k++)
            {
                float a = k * MathF.PI * 2 / n;
                float x = cx + rb * MathF.Cos(a), y = cy + rb * MathF.Sin(a);
                // The slightly larger dark dot goes down and to the right before the bead, so a
                // thin shaded edge is left showing.
                c.DrawCircle(x + 0.4f, y + 0.5f, r * 0.035f, beadShade);
                c.DrawCircle(x, y, r * 0.032f, bead);
            }
        }
        using (var p = Gfx.Fill(inner))
        {
            p.Shader = Gfx.Radial(cx - ri * 0.25f, cy - ri * 0.35f, ri * 1.5f, inner.Lighter(0.25f), inner, innerEdge);
            c.DrawCircle(cx, cy, ri, p);
        }
        // inner shadow from the rim
        using (var p = Gfx.Stroke(SKColors.Black.A(0.28f), 3f))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f);
            c.Save();
            using var clip = Gfx.Circle(cx, cy, ri);
            c.ClipPath(clip, antialias: true);
            // Moving the ring down 1.5 px brings its upper part 2 px inside the face and pushes
            // its lower part out, so the clipped shadow falls mainly at the top.
            c.DrawCircle(cx, cy + 1.5f, ri + 1, p);
            c.Restore();
        }
        return ri;
    }

    public static void Draw(SKCanvas c, int kind)
    {
        // The disc sits 2 px above the middle, spanning 7 to 117, which leaves 11 px below it for
        // the shadow.
        float cx = S / 2f, cy = 62, r = 55;
        if (kind < 4)
        {
            float ri = Medallion(c, cx, cy, r, Gfx.C(0xfffaf0), Gfx.C(0xe9dcc0), Gold);
            var col = Cards.SuitColor(0, kind);
            // Diamonds get a larger factor, about 64 px against 55 for the other suits at ri =
            // 46.2.
            float size = kind == Suits.Diamonds ? ri * 1.38f : ri * 1.2f;
            using var sym = Suits.Get(kind, cx, cy + 1, size);
            Gfx.Shadow(c, sym, 0, 1.5f, 1.8f, SKColors.Black.A(0.35f));
            using (var p = Gfx.Fill(col))
            {
                p.Shader = Gfx.Linear(0, cy - size / 2, 0, cy + size / 2, col.Lighter(0.25f), col, col.Darker(0.3f));
                c.DrawPath(sym, p);
            }
            using (var hi = Gfx.Fill(SKColors.White.A(0.22f)))
            {
                c.Save();
                c.ClipPath(sym, antialias: true);
                // The glint lies up and to the left of the centre; the clip stops it spilling
                // where the symbol is narrower than the oval.
                c.DrawOval(cx - size * 0.17f, cy - size * 0.2f, size * 0.16f, size * 0.09f, hi);
                c.Restore();
            }
            return;
        }

        bool high = kind == 4;
        var inner = high ? Gfx.C(0x0f6b57) : Gfx.C(0x4a1f6b);
        var edge = high ? Gfx.C(0x063327) : Gfx.C(0x200a33);
        float rIn = Medallion(c, cx, cy, r, inner, edge, high ? Gold : Gfx.C(0xc9ccd6));
        // four small suits around: no suit rules
        using (var ghost = Gfx.Fill(SKColors.White.A(0.22f)))
            for (int k = 0; k < 4; k++)
            {
                // Starting at 225 degrees with y downwards, k = 0 to 3 runs clockwise from upper
                // left to lower left.
                float a = (225 + k * 90) * MathF.PI / 180;
                using var g = Suits.Get(k, cx + rIn * 0.66f * MathF.Cos(a), cy + rIn * 0.66f * MathF.Sin(a), 14);
                c.DrawPath(g, ghost);
            }
        using var arrow = Arrow(cx, cy, rIn * 1.15f, high);
        Gfx.Shadow(c, arrow, 0, 2, 2f, SKColors.Black.A(0.5f));
        var ac = high ? Gold : Gfx.C(0xeef0f7);
        using (var p = Gfx.Fill(ac))
        {
            p.Shader = Gfx.Linear(0, cy - rIn, 0, cy + rIn, ac.Lighter(0.5f), ac, ac.Darker(0.3f));
            c.DrawPath(arrow, p);
        }
        using (var p = Gfx.Stroke(ac.Darker(0.5f), 1.2f)) c.DrawPath(arrow, p);
    }

    /// Bold arrow with rounded corners, up or down, `len` px long.
    static SKPath Arrow(float cx, float cy, float len, bool up)
    {
        // The outline is centred on (cx, cy), reaching h above and below, so the later half turn
        // keeps it in place.
        float h = len / 2, headW = len * 0.42f, headH = len * 0.46f, shaft = len * 0.14f;
        using var p = new SKPath();
        p.MoveTo(cx, cy - h);
        p.LineTo(cx + headW, cy - h + headH);
        p.LineTo(cx + shaft, cy - h + headH);
        p.LineTo(cx + shaft, cy + h);
        p.LineTo(cx - shaft, cy + h);
        p.LineTo(cx - shaft, cy - h + headH);
        p.LineTo(cx - headW, cy - h + headH);
        p.Close();
        // A 5 px stroke with round joins softens the corners and also adds about 2.5 px all round,
        // so the result is slightly longer than len.
        using var round = new SKPaint { Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 5, StrokeJoin = SKStrokeJoin.Round, IsAntialias = true };
        var all = new SKPath();
        round.GetFillPath(p, all);
        // Merges the fill and stroke outlines into one contour; otherwise Draw's edge line would
        // also trace the inner ones. Simplify can return null, and then the unmerged path is kept.
        all = all.Simplify() ?? all;
        // Turning the path rather than the canvas leaves Draw's gradient alone, so a down arrow is
        // still lit from above.
        if (!up) all.Transform(SKMatrix.CreateRotationDegrees(180, cx, cy));
        return all;
    }
}
