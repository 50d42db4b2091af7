/*
 * Draws a fixed set of icons with vector shapes and writes each as a PNG into the ui directory.
 * Generate pairs a file name with a drawing method, gives each icon its own surface and runs them
 * in parallel. The drawing methods only paint on the canvas they receive; the shadow comes from
 * the layer that Generate puts around them. They share read-only colours and a few helpers for
 * fills and rounded outlines, and take suit shapes and some colours from Suits and Cards.
 */
using SkiaSharp;

namespace AssetGen;

/// 96x96 UI icons on a transparent background with a soft baked shadow.
static class Icons
{
    /// <summary>
    /// Many coordinates below are literal pixels for a 96 px square, so changing S alone would move
    /// the shapes based on M and leave the others behind.
    /// </summary>
    const int S = 96;
    const float M = S / 2f;
    static readonly SKColor Gold = Cards.Gold;
    static readonly SKColor Ink = Gfx.C(0xffffff);

    public static void Generate(string outRoot)
    {
        var icons = new (string name, Action<SKCanvas> draw)[]
        {
            ("coin", Coin), ("back", c => Arrow(c, right: true)), ("arrow_left", c => Chevron(c, left: true)),
            ("arrow_right", c => Chevron(c, left: false)), ("play", Play), ("shop", Shop), ("info", Info),
            ("online", Globe), ("cards", CardFan), ("video", Video), ("close", Close), ("trophy", Trophy), ("star", StarIcon),
            ("crown", Crown), ("heart", Heart), ("settings", Gear), ("help", Help),
        };
        // The icons run concurrently, so a drawing method must create its own paints and paths and
        // must not write to static state.
        Parallel.ForEach(icons, icon =>
        {
            using var s = Gfx.Surface(S, S);
            using (var layer = new SKPaint())
            {
                // The filter applies to the finished layer when Restore is called, so overlapping
                // parts cast one common shadow and gaps in the icon stay gaps in its shadow.
                layer.ImageFilter = SKImageFilter.CreateDropShadow(0, 2.5f, 2.6f, 2.6f, SKColors.Black.A(0.5f));
                s.Canvas.SaveLayer(layer);
                icon.draw(s.Canvas);
                s.Canvas.Restore();
            }
            Gfx.Save(s, Path.Combine(outRoot, "ui", icon.name + ".png"));
        });
    }

    static SKPaint White() => Gfx.Fill(Ink);

    /// <summary>
    /// Top and bottom are canvas y positions, not sizes. Pass the span of the whole motif, so that
    /// parts drawn with the same paint share one continuous light-to-dark run.
    /// </summary>
    static SKPaint GoldFill(float top, float bottom)
    {
        var p = Gfx.Fill(Gold);
        p.Shader = Gfx.Linear(0, top, 0, bottom, [Gold.Lighter(0.55f), Gold, Gold.Darker(0.3f)], [0, 0.45f, 1]);
        return p;
    }

    /// <summary>
    /// Rounds corners by growing: the stroke adds `radius` on all sides, so the sharp outline must
    /// be that much smaller than the wanted shape. A left edge at x = 30 with radius 6 ends up at
    /// 24.
    /// </summary>
    static SKPath Rounded(SKPath sharp, float radius)
    {
        using var round = new SKPaint { Style = SKPaintStyle.StrokeAndFill, StrokeWidth = radius * 2, StrokeJoin = SKStrokeJoin.Round, IsAntialias = true };
        var outPath = new SKPath();
        round.GetFillPath(sharp, outPath);
        return outPath.Simplify() ?? outPath;
    }

    static void Coin(SKCanvas c)
    {
        float r = 38, cy = M - 1;
        var dark = Gfx.C(0xb07a1c);
        // coin edge (thickness)
        using (var p = Gfx.Fill(dark.Darker(0.15f))) c.DrawCircle(M, cy + 3, r, p);
        using (var p = Gfx.Fill(Gold))
        {
            p.Shader = Gfx.Linear(M - r, cy - r, M + r, cy + r, [Gfx.C(0xfff0b8), Gold, Gfx.C(0xd39a2c), Gfx.C(0xf3cd6a)], [0, 0.4f, 0.8f, 1]);
            c.DrawCircle(M, cy, r, p);
        }
        // This line covers radii 31 to 33, and the inner disc of radius 31 drawn next meets its
        // inner edge.
        using (var p = Gfx.Stroke(dark, 2f)) c.DrawCircle(M, cy, r - 6, p);
        using (var p = Gfx.Fill(Gold))
        {
            p.Shader = Gfx.Linear(M, cy - r, M, cy + r, Gfx.C(0xf6c955), Gfx.C(0xe0a93a));
            c.DrawCircle(M, cy, r - 7, p);
        }
        using var star = Gfx.SoftStar(M, cy + 1, 21, 9, 5, 2.2f);
        using (var p = Gfx.Fill(dark.A(0.9f)))
        {
            // The dark copy lies 1.2 px lower, so a thin rim shows under the bright star and makes
            // it look raised.
            c.Save(); c.Translate(0, 1.2f); c.DrawPath(star, p); c.Restore();
        }
        using (var p = GoldFill(cy - 20, cy + 20))
        {
            p.Shader = Gfx.Linear(0, cy - 20, 0, cy + 20, Gfx.C(0xfff6d0), Gfx.C(0xf2c453));
            c.DrawPath(star, p);
        }
        // shine
        using (var p = Gfx.Fill(SKColors.White.A(0.55f)))
        {
            using var shine = new SKPath();
            // Angles run clockwise from the right, so 200 to 260 degrees is the upper left, on a
            // radius of 33.
            shine.AddArc(new SKRect(M - r + 5, cy - r + 5, M + r - 5, cy + r - 5), 200, 60);
            using var st = Gfx.Stroke(SKColors.White.A(0.6f), 3f);
            c.DrawPath(shine, st);
        }
        using (var sp = Gfx.Fill(SKColors.White))
        using (var spark = Gfx.Star(M + 25, cy - 25, 9, 1.8f, 4)) c.DrawPath(spark, sp);
    }

    static void Arrow(SKCanvas c, bool right)
    {
        using var p = new SKPath();
        // right-pointing arrow
        p.MoveTo(78, M);
        p.LineTo(52, 22);
        p.LineTo(52, 37);
        p.LineTo(18, 37);
        p.LineTo(18, 59);
        p.LineTo(52, 59);
        p.LineTo(52, 74);
        p.Close();
        using var r = Rounded(p, 4);
        // Mirrors about the centre, which takes the tip from x = 78 to 18; the corners are already
        // rounded and stay so.
        if (!right) r.Transform(SKMatrix.CreateScale(-1, 1, M, M));
        using var w = White();
        c.DrawPath(r, w);
    }

    static void Chevron(SKCanvas c, bool left)
    {
        using var p = Gfx.Stroke(Ink, 13f);
        using var path = new SKPath();
        // The sign flips the x offsets: left gives x = 60, 34, 60 and right gives 36, 62, 36, with
        // the middle point as the tip.
        float d = left ? 1 : -1;
        path.MoveTo(M + 12 * d, 20);
        path.LineTo(M - 14 * d, M);
        path.LineTo(M + 12 * d, 76);
        c.DrawPath(path, p);
    }

    static void Play(SKCanvas c)
    {
        using var p = new SKPath();
        // Placed by balance and not by its box: the mean of the corner x values is (30 + 76 + 30)
        // / 3 = 45.3, near the centre, while the box centre is at 53.
        p.MoveTo(30, 20); p.LineTo(76, M); p.LineTo(30, 76); p.Close();
        using var r = Rounded(p, 6);
        using var w = White();
        c.DrawPath(r, w);
    }

    static void Shop(SKCanvas c)
    {
        using var bag = new SKPath();
        bag.MoveTo(22, 34); bag.LineTo(74, 34); bag.LineTo(79, 80); bag.LineTo(17, 80); bag.Close();
        using var body = Rounded(bag, 5);
        using var w = White();
        // handle
        using (var h = Gfx.Stroke(Ink, 6f))
        {
            // Draws the upper half of the oval, ending at y = 30. The body comes afterwards and,
            // grown by 5 px to y = 29, hides the ends of the handle.
            c.DrawArc(new SKRect(34, 14, 62, 46), 180, 180, false, h);
        }
        c.DrawPath(body, w);
        // suit motif on the bag
        using var heart = Suits.Get(Suits.Hearts, M, 58, 22);
        using var gold = Gfx.Fill(Gold.Darker(0.05f));
        c.DrawPath(heart, gold);
    }

    static void Info(SKCanvas c)
    {
        using var ring = Gfx.Stroke(Ink, 7f);
        c.DrawCircle(M, M, 34, ring);
        using var w = White();
        c.DrawCircle(M, 30, 5.5f, w);
        // The corner radius is half the 10 px width, which turns the bar into a pill.
        c.DrawRoundRect(new SKRect(M - 5, 40, M + 5, 70), 5, 5, w);
    }

    static void Gear(SKCanvas c)
    {
        using var w = White();
        using var teeth = new SKPath();
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4;
            float cx = M + (float)Math.Cos(a) * 31, cy = M + (float)Math.Sin(a) * 31;
            c.Save();
            // Turns each tooth about its own centre, so its 18 px side points outwards. It spans
            // radii 22 to 40, and the disc of radius 29 drawn later covers the inner end.
            c.RotateDegrees((float)(a * 180 / Math.PI), cx, cy);
            c.DrawRoundRect(new SKRect(cx - 9, cy - 8, cx + 9, cy + 8), 3, 3, w);
            c.Restore();
        }
        c.DrawCircle(M, M, 29, w);
        using var hole = Gfx.Fill(SKColors.Transparent);
        // Clear erases what is already in the layer, so the hole has to come last. It is really
        // transparent, and the shadow is computed from the ring with its hole.
        hole.BlendMode = SKBlendMode.Clear;
        c.DrawCircle(M, M, 11, hole);
    }

    static void Help(SKCanvas c)
    {
        using var ring = Gfx.Stroke(Ink, 7f);
        c.DrawCircle(M, M, 34, ring);
        using var hook = Gfx.Stroke(Ink, 8.5f);
        hook.StrokeCap = SKStrokeCap.Round;
        using var path = new SKPath();
        // The arc starts at the left and sweeps 250 degrees over the top to 80 degrees, just right
        // of the bottom; LineTo continues the same contour down to the stem.
        path.AddArc(new SKRect(M - 13, 23, M + 13, 49), 190, 250);
        path.LineTo(M, 57);
        c.DrawPath(path, hook);
        using var w = White();
        c.DrawCircle(M, 69, 5.5f, w);
    }

    static void Globe(SKCanvas c)
    {
        float r = 34;
        using var s = Gfx.Stroke(Ink, 5.5f);
        c.DrawCircle(M, M, r, s);
        s.StrokeWidth = 4.5f;
        c.DrawOval(M, M, r * 0.45f, r, s);
        c.DrawLine(M, M - r, M, M + r, s);
        c.DrawLine(M - r, M, M + r, M, s);
        // The circle is drawn before the clip, which would otherwise cut off the outer half of its
        // line.
        c.Save();
        using var clip = Gfx.Circle(M, M, r);
        c.ClipPath(clip, antialias: true);
        // Two wide ovals centred outside the circle supply the parallels: only the arcs near y =
        // 31 and y = 65 fall inside the clip.
        c.DrawOval(M, M - r * 1.25f, r * 1.2f, r * 0.75f, s);
        c.DrawOval(M, M + r * 1.25f, r * 1.2f, r * 0.75f, s);
        c.Restore();
    }

    static void CardFan(SKCanvas c)
    {
        var rect = new SKRect(-18, -26, 18, 26);
        (float ang, int suit)[] cards = [(-22, Suits.Spades), (0, Suits.Diamonds), (22, Suits.Hearts)];
        // Later cards cover earlier ones, so the array order is the stacking order, left to right.
        foreach (var (ang, suit) in cards)
        {
            c.Save();
            // Moves to the shared pivot, turns, then goes up 28 px to the card centre. The cards
            // thus fan out around a point 2 px below their bottom edge; the middle one spans y =
            // 20 to 72.
            c.Translate(M, 74);
            c.RotateDegrees(ang);
            c.Translate(0, -28);
            using var body = Gfx.RoundRect(rect, 5);
            // A shadow per card is needed besides the one of the layer, which can't separate cards
            // lying on each other.
            Gfx.Shadow(c, body, -1, 1, 2, SKColors.Black.A(0.35f));
            using (var p = Gfx.Fill(Cards.Cream)) c.DrawPath(body, p);
            using (var p = Gfx.Stroke(Gfx.C(0xbdb4a0), 1.2f)) c.DrawPath(body, p);
            using var pip = Suits.Get(suit, 0, -6, 20);
            using (var p = Gfx.Fill(Cards.SuitColor(0, suit))) c.DrawPath(pip, p);
            c.Restore();
        }
    }

    static void Video(SKCanvas c)
    {
        var body = new SKRect(12, 28, 64, 70);
        using var bodyPath = Gfx.RoundRect(body, 9);
        using var tri = new SKPath();
        tri.MoveTo(33, 38); tri.LineTo(49, M + 1); tri.LineTo(33, 60); tri.Close();
        using var triR = Rounded(tri, 2);
        // Cuts the triangle out of the body instead of painting it, so the background shows
        // through.
        using var cutBody = Gfx.Diff(bodyPath, triR);
        using var lens = new SKPath();
        lens.MoveTo(68, 43); lens.LineTo(84, 32); lens.LineTo(84, 66); lens.LineTo(68, 55); lens.Close();
        // Rounding by 3 moves the left edge from x = 68 to 65, leaving 1 px between lens and body.
        using var lensR = Rounded(lens, 3);
        using var w = White();
        c.DrawPath(cutBody, w);
        c.DrawPath(lensR, w);
    }

    static void Close(SKCanvas c)
    {
        using var p = Gfx.Stroke(Ink, 12f);
        // The round caps add 6 px, so the cross fills 20 to 76 in both directions.
        c.DrawLine(26, 26, 70, 70, p);
        c.DrawLine(70, 26, 26, 70, p);
    }

    static void Trophy(SKCanvas c)
    {
        using var gold = GoldFill(14, 84);
        using var edge = Gfx.Stroke(Gold.Darker(0.45f), 1.4f);
        // handles
        using (var h = Gfx.Stroke(Gold.Darker(0.1f), 6f))
        {
            // Left half of one oval and right half of the other. Their centres lie at x = 25 and
            // 71, the rim corners of the cup, and the cup is drawn afterwards to cover any
            // overlap.
            c.DrawArc(new SKRect(12, 20, 38, 50), 90, 180, false, h);
            c.DrawArc(new SKRect(58, 20, 84, 50), 270, 180, false, h);
        }
        using var cup = new SKPath();
        cup.MoveTo(25, 16); cup.LineTo(71, 16);
        cup.CubicTo(71, 44, 62, 56, 48, 58);
        cup.CubicTo(34, 56, 25, 44, 25, 16);
        cup.Close();
        c.DrawPath(cup, gold);
        c.DrawPath(cup, edge);
        using var stem = new SKPath();
        // The stem starts 1 px above the lowest point of the cup and ends 1 px inside the base, so
        // no seam shows.
        stem.MoveTo(43, 57); stem.LineTo(53, 57); stem.LineTo(55, 70); stem.LineTo(41, 70); stem.Close();
        c.DrawPath(stem, gold);
        var baseR = new SKRect(30, 69, 66, 82);
        c.DrawRoundRect(baseR, 3, 3, gold);
        c.DrawRoundRect(baseR, 3, 3, edge);
        using var st = Gfx.SoftStar(M, 33, 10, 4.2f, 5, 1f);
        using var w = Gfx.Fill(SKColors.White.A(0.9f));
        c.DrawPath(st, w);
        using var shine = Gfx.Stroke(SKColors.White.A(0.5f), 2.5f);
        c.DrawLine(31, 21, 33, 38, shine);
    }

    static void StarIcon(SKCanvas c)
    {
        // A five-pointed star reaches 42 px up but only about 34 px down, so the 3 px shift puts
        // it at y = 9 to 85, roughly centred.
        using var st = Gfx.SoftStar(M, M + 3, 42, 18, 5, 4f);
        using var gold = GoldFill(8, 88);
        c.DrawPath(st, gold);
        using var edge = Gfx.Stroke(Gold.Darker(0.4f), 1.5f);
        c.DrawPath(st, edge);
        // Two thirds of the outer star in both radii, so the highlight keeps its proportions.
        using var inner = Gfx.SoftStar(M, M + 3, 28, 12, 5, 3f);
        using var hi = Gfx.Fill(SKColors.White.A(0.25f));
        c.DrawPath(inner, hi);
    }

    static void Crown(SKCanvas c)
    {
        using var gold = GoldFill(16, 80);
        using var edge = Gfx.Stroke(Gold.Darker(0.45f), 1.5f);
        using var body = new SKPath();
        body.MoveTo(18, 64); body.LineTo(12, 30); body.LineTo(32, 48); body.LineTo(48, 20);
        body.LineTo(64, 48); body.LineTo(84, 30); body.LineTo(78, 64); body.Close();
        c.DrawPath(body, gold);
        c.DrawPath(body, edge);
        // Drawn after the body and starting 2 px above its lower edge at y = 64, which hides that
        // edge.
        var band = new SKRect(17, 62, 79, 76);
        c.DrawRoundRect(band, 3, 3, gold);
        c.DrawRoundRect(band, 3, 3, edge);
        // These points repeat the three spike tips of the body; move them together.
        foreach (var (x, y) in new[] { (12f, 30f), (48f, 20f), (84f, 30f) })
        {
            c.DrawCircle(x, y, 5.5f, gold);
            c.DrawCircle(x, y, 5.5f, edge);
        }
        using var ruby = Gfx.Fill(Gfx.C(0xc0392b));
        using var white = Gfx.Fill(SKColors.White.A(0.85f));
        c.DrawCircle(48, 69, 4f, ruby);
        c.DrawCircle(32, 69, 3f, white);
        c.DrawCircle(64, 69, 3f, white);
    }

    static void Heart(SKCanvas c)
    {
        var red = Gfx.C(0xe0413a);
        using var heart = Suits.Get(Suits.Hearts, M, M + 2, 74);
        using var fill = Gfx.Fill(red);
        // The gradient uses canvas positions, centred on y = 50 like the heart, so both must move
        // together.
        fill.Shader = Gfx.Linear(0, 14, 0, 86, [red.Lighter(0.45f), red, red.Darker(0.3f)], [0, 0.45f, 1]);
        c.DrawPath(heart, fill);
        using var edge = Gfx.Stroke(red.Darker(0.45f), 1.5f);
        c.DrawPath(heart, edge);
        using var shine = Gfx.Stroke(SKColors.White.A(0.55f), 4f);
        shine.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(30, 34, 36, 27, shine);
    }
}
