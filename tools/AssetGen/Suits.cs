/*
 * Builds each suit outline once, when the class is first used, and hands out transformed copies of
 * it. The Build methods trace in unit coordinates with y pointing down, so a tip at y = -0.5 is
 * the top. Spade and club add the same kind of stem and are merged into one outline, so a stroked
 * suit shows no inner lines.
 */
using SkiaSharp;

namespace AssetGen;

/// The four suit symbols as vector outlines, 1 unit tall and centred on the origin.
/// Suit numbers: 0 spades, 1 hearts, 2 clubs, 3 diamonds.
static class Suits
{
    public const int Spades = 0, Hearts = 1, Clubs = 2, Diamonds = 3;

    /// <summary>
    /// Indexed by suit number, so the order must match the constants above.
    /// </summary>
    static readonly SKPath[] Paths = [BuildSpade(), BuildHeart(), BuildClub(), BuildDiamond()];

    public static bool IsRed(int suit) => suit is Hearts or Diamonds;

    /// Width of the symbol relative to its height.
    public static float Aspect(int suit) => Paths[suit].TightBounds.Width;

    /// A copy of the outline scaled to `size` px tall, centred on (cx, cy), optionally turned upside down.
    public static SKPath Get(int suit, float cx, float cy, float size, bool flip = false)
    {
        // Transform changes a path in place, so the shared outline is copied first; the caller
        // owns the copy and disposes it.
        var p = new SKPath(Paths[suit]);
        var m = SKMatrix.CreateScale(size, size);
        // The turn comes before the move so that it pivots on the symbol's own centre. A flipped
        // spade of size 34 at (100, 50) takes its tip from (0, -0.5) to (0, -17), then (0, 17),
        // then (100, 67).
        if (flip) m = m.PostConcat(SKMatrix.CreateRotationDegrees(180));
        m = m.PostConcat(SKMatrix.CreateTranslation(cx, cy));
        p.Transform(m);
        return p;
    }

    static SKPath BuildHeart()
    {
        var p = new SKPath();
        p.MoveTo(0, 0.5f);
        p.CubicTo(-0.10f, 0.34f, -0.52f, 0.10f, -0.52f, -0.17f);
        p.CubicTo(-0.52f, -0.37f, -0.38f, -0.50f, -0.245f, -0.50f);
        p.CubicTo(-0.12f, -0.50f, -0.03f, -0.42f, 0f, -0.30f);
        p.CubicTo(0.03f, -0.42f, 0.12f, -0.50f, 0.245f, -0.50f);
        p.CubicTo(0.38f, -0.50f, 0.52f, -0.37f, 0.52f, -0.17f);
        p.CubicTo(0.52f, 0.10f, 0.10f, 0.34f, 0, 0.5f);
        p.Close();
        return p;
    }

    static SKPath BuildSpade()
    {
        var body = new SKPath();
        body.MoveTo(0, -0.5f);
        body.CubicTo(0.10f, -0.33f, 0.50f, -0.14f, 0.50f, 0.11f);
        body.CubicTo(0.50f, 0.28f, 0.37f, 0.37f, 0.25f, 0.37f);
        body.CubicTo(0.14f, 0.37f, 0.06f, 0.31f, 0.02f, 0.22f);
        body.LineTo(-0.02f, 0.22f);
        body.CubicTo(-0.06f, 0.31f, -0.14f, 0.37f, -0.25f, 0.37f);
        body.CubicTo(-0.37f, 0.37f, -0.50f, 0.28f, -0.50f, 0.11f);
        body.CubicTo(-0.50f, -0.14f, -0.10f, -0.33f, 0, -0.5f);
        body.Close();
        // The stem starts at 0.15, above the body's lower notch at 0.22, so the two overlap and
        // join.
        var stem = Stem(0.15f);
        return Gfx.Union(body, stem);
    }

    static SKPath Stem(float top)
    {
        var s = new SKPath();
        s.MoveTo(-0.035f, top);
        s.LineTo(0.035f, top);
        s.CubicTo(0.04f, 0.33f, 0.10f, 0.45f, 0.21f, 0.5f);
        s.LineTo(-0.21f, 0.5f);
        s.CubicTo(-0.10f, 0.45f, -0.04f, 0.33f, -0.035f, top);
        s.Close();
        return s;
    }

    static SKPath BuildClub()
    {
        const float r = 0.215f;
        var p = Gfx.Circle(0, -0.285f, r);
        p = Gfx.Union(p, Gfx.Circle(-0.265f, 0.085f, r));
        p = Gfx.Union(p, Gfx.Circle(0.265f, 0.085f, r));
        // The circles don't touch: the centres of the top and a side one are about 0.455 apart,
        // but two radii make 0.43. This piece reaches into all three and bridges the gaps.
        var mid = new SKPath();
        mid.MoveTo(0, -0.18f);
        mid.CubicTo(0.05f, -0.02f, 0.10f, 0.04f, 0.16f, 0.08f);
        mid.CubicTo(0.07f, 0.12f, 0.04f, 0.16f, 0, 0.22f);
        mid.CubicTo(-0.04f, 0.16f, -0.07f, 0.12f, -0.16f, 0.08f);
        mid.CubicTo(-0.10f, 0.04f, -0.05f, -0.02f, 0, -0.18f);
        mid.Close();
        p = Gfx.Union(p, mid);
        p = Gfx.Union(p, Stem(0.05f));
        return p;
    }

    static SKPath BuildDiamond()
    {
        var p = new SKPath();
        p.MoveTo(0, -0.5f);
        p.CubicTo(0.11f, -0.33f, 0.25f, -0.16f, 0.40f, 0);
        p.CubicTo(0.25f, 0.16f, 0.11f, 0.33f, 0, 0.5f);
        p.CubicTo(-0.11f, 0.33f, -0.25f, 0.16f, -0.40f, 0);
        p.CubicTo(-0.25f, -0.16f, -0.11f, -0.33f, 0, -0.5f);
        p.Close();
        return p;
    }
}
