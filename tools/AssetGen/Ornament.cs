using SkiaSharp;

namespace AssetGen;

/// Persian decorative motifs shared by the ornamental cards, backs and tables.
static class Ornament
{
    /// Double-ended niche: a rectangle whose top and bottom are pointed arches.
    /// `rise` is the height of each arch above its springing line.
    public static SKPath NichePanel(float left, float top, float right, float bottom, float rise, bool bothEnds = true)
    {
        float cx = (left + right) / 2;
        var p = new SKPath();
        p.MoveTo(left, top + rise);
        ArchTo(p, left, top + rise, cx, top, true);
        ArchTo(p, cx, top, right, top + rise, false);
        if (bothEnds)
        {
            p.LineTo(right, bottom - rise);
            ArchTo(p, right, bottom - rise, cx, bottom, true);
            ArchTo(p, cx, bottom, left, bottom - rise, false);
        }
        else
        {
            p.LineTo(right, bottom);
            p.LineTo(left, bottom);
        }
        p.Close();
        return p;
    }

    // half of a Persian pointed arch: vertical tangent at the springing point, a crisp point at the apex
    static void ArchTo(SKPath p, float x0, float y0, float x1, float y1, bool fromSpring)
    {
        float dy = y1 - y0;
        if (fromSpring)
            p.CubicTo(x0, y0 + dy * 0.55f, x1 - (x1 - x0) * 0.45f, y1 - dy * 0.12f, x1, y1);
        else
            p.CubicTo(x0 + (x1 - x0) * 0.45f, y0 + dy * 0.12f, x1, y1 - dy * 0.55f, x1, y1);
    }

    /// Paisley (boteh), `size` px tall, centred on (cx, cy), its tip hooked over to the right.
    public static SKPath Boteh(float cx, float cy, float size, float rotDeg = 0, bool mirror = false)
    {
        var p = new SKPath();
        p.MoveTo(0.34f, -0.42f);
        p.CubicTo(0.15f, -0.57f, -0.33f, -0.42f, -0.33f, 0.10f);
        p.CubicTo(-0.33f, 0.36f, -0.15f, 0.50f, 0.03f, 0.50f);
        p.CubicTo(0.22f, 0.50f, 0.34f, 0.34f, 0.33f, 0.16f);
        p.CubicTo(0.32f, -0.02f, 0.13f, -0.10f, 0.13f, -0.24f);
        p.CubicTo(0.13f, -0.34f, 0.23f, -0.40f, 0.34f, -0.42f);
        p.Close();
        var m = SKMatrix.CreateScale(mirror ? -size : size, size);
        m = m.PostConcat(SKMatrix.CreateRotationDegrees(rotDeg));
        m = m.PostConcat(SKMatrix.CreateTranslation(cx, cy));
        p.Transform(m);
        return p;
    }

    /// Rosette of `petals` almond petals around a centre.
    public static SKPath Rosette(float cx, float cy, float r, int petals, float width = 0.36f, float rotDeg = 0)
    {
        var p = new SKPath();
        for (int k = 0; k < petals; k++)
        {
            using var petal = new SKPath();
            petal.MoveTo(0, 0);
            petal.CubicTo(r * width, -r * 0.35f, r * width, -r * 0.75f, 0, -r);
            petal.CubicTo(-r * width, -r * 0.75f, -r * width, -r * 0.35f, 0, 0);
            petal.Close();
            petal.Transform(SKMatrix.CreateRotationDegrees(rotDeg + k * 360f / petals).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
            p.AddPath(petal);
        }
        return p;
    }

    /// Arabesque tendril (islimi): a stem that rolls into a spiral, with a split leaf on the way.
    /// Drawn in a unit box, then scaled by `size` and placed at (x, y) rotated by rotDeg.
    public static SKPath Islimi(float x, float y, float size, float rotDeg, bool mirror = false)
    {
        var p = new SKPath();
        // stem (filled, tapering) from the root at (0,0) curling clockwise
        p.MoveTo(0, 0.04f);
        p.CubicTo(0.30f, 0.06f, 0.62f, -0.10f, 0.70f, -0.40f);
        p.CubicTo(0.76f, -0.66f, 0.58f, -0.82f, 0.40f, -0.76f);
        p.CubicTo(0.28f, -0.72f, 0.26f, -0.56f, 0.36f, -0.52f);
        p.CubicTo(0.30f, -0.60f, 0.36f, -0.70f, 0.44f, -0.70f);
        p.CubicTo(0.58f, -0.70f, 0.66f, -0.56f, 0.62f, -0.40f);
        p.CubicTo(0.54f, -0.14f, 0.28f, -0.02f, 0, -0.04f);
        p.Close();
        // split leaf (half palmette) sprouting from the stem
        using var leaf = new SKPath();
        leaf.MoveTo(0.30f, -0.04f);
        leaf.CubicTo(0.30f, -0.22f, 0.14f, -0.36f, -0.02f, -0.40f);
        leaf.CubicTo(0.06f, -0.30f, 0.10f, -0.20f, 0.18f, -0.10f);
        leaf.Close();
        p.AddPath(leaf);
        using var leaf2 = new SKPath();
        leaf2.MoveTo(0.46f, 0.01f);
        leaf2.CubicTo(0.60f, 0.10f, 0.76f, 0.10f, 0.90f, 0.02f);
        leaf2.CubicTo(0.78f, 0.00f, 0.66f, -0.04f, 0.56f, -0.08f);
        leaf2.Close();
        p.AddPath(leaf2);
        var m = SKMatrix.CreateScale(mirror ? -size : size, size);
        m = m.PostConcat(SKMatrix.CreateRotationDegrees(rotDeg));
        m = m.PostConcat(SKMatrix.CreateTranslation(x, y));
        p.Transform(m);
        return p;
    }

    /// Twelve-point star rosette used on medallions.
    public static SKPath Star12(float cx, float cy, float r) => Gfx.Star(cx, cy, r, r * 0.78f, 12);

    /// Small diamond used as a repeat along bands.
    public static SKPath Bead(float size)
    {
        var p = new SKPath();
        p.MoveTo(0, -size); p.LineTo(size * 0.7f, 0); p.LineTo(0, size); p.LineTo(-size * 0.7f, 0); p.Close();
        return p;
    }
}
