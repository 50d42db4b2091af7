/*
 * Draws one emblem per tier and saves it as a numbered picture in the menu folder. Draw works from
 * back to front: panel, rays, glow, sparkles, medallion, three fanned cards, then a ribbon whose
 * star count rises with the tier. All of that is clipped to the rounded panel, and the border is
 * stroked after the clip is lifted. The tier number picks the colours and the hand, so both tables
 * need an entry for each.
 */
using SkiaSharp;

namespace AssetGen;

/// Match-level emblems for the offline carousel: 0 bronze, 1 silver, 2 gold, 3 ruby.
static class Tiers
{
    const int W = 320, H = 200;

    static readonly (uint metal, uint bg)[] Colors =
    [
        (0xcd7f32, 0x3a1f0c),
        (0xc9d1dc, 0x1c2433),
        (0xe8b84a, 0x3a2a06),
        (0xe0245e, 0x3a0618),
    ];

    // (suit, number) of the three fanned cards, left to right
    static readonly (int s, int n)[][] Hands =
    [
        [(2, 3), (3, 4), (1, 5)],
        [(0, 6), (1, 7), (2, 8)],
        [(3, 9), (2, 10), (1, 11)],
        [(1, 12), (0, 12), (3, 12)],
    ];

    public static void Generate(string outRoot)
    {
        // The tiers can run in parallel because each draws on its own surface and writes its own
        // file, and the tables are only read.
        Parallel.For(0, 4, i =>
        {
            using var s = Gfx.Surface(W, H);
            Draw(s.Canvas, i);
            Gfx.Save(s, Path.Combine(outRoot, "menu", $"{i}.png"));
        });
    }

    static void Draw(SKCanvas c, int tier)
    {
        var metal = Gfx.C(Colors[tier].metal);
        var bg = Gfx.C(Colors[tier].bg);
        var panel = new SKRect(2, 2, W - 2, H - 2);
        using var panelPath = Gfx.RoundRect(panel, 18);
        // Cast before the clip is set, so that the shadow can show outside the panel.
        Gfx.Shadow(c, panelPath, 0, 0.8f, 1f, SKColors.Black.A(0.5f));
        using (var p = new SKPaint { IsAntialias = true, IsDither = true })
        {
            p.Shader = Gfx.Radial(W / 2f, H * 0.45f, 230, bg.Lighter(0.22f), bg, bg.Darker(0.55f));
            c.DrawPath(panelPath, p);
        }
        c.Save();
        c.ClipPath(panelPath, antialias: true);
        float cx = W / 2f, cy = 90;
        // light rays
        using (var ray = Gfx.Fill(metal.A(0.07f)))
        {
            for (int k = 0; k < 16; k++)
            {
                // Rays start 22.5 degrees apart and each is a quarter of that wide. Their 400 px
                // length goes well past the farthest corner, about 194 px away, and the clip trims
                // them.
                float a0 = k * MathF.PI * 2 / 16, a1 = a0 + MathF.PI / 32;
                using var tri = new SKPath();
                tri.MoveTo(cx, cy);
                tri.LineTo(cx + 400 * MathF.Cos(a0), cy + 400 * MathF.Sin(a0));
                tri.LineTo(cx + 400 * MathF.Cos(a1), cy + 400 * MathF.Sin(a1));
                tri.Close();
                c.DrawPath(tri, ray);
            }
        }
        using (var glow = new SKPaint())
        {
            glow.Shader = Gfx.Radial(cx, cy, 120, metal.A(0.55f), metal.A(0.18f), metal.A(0f));
            c.DrawCircle(cx, cy, 120, glow);
        }
        // sparkles
        var rng = new Rng(77u + (ulong)tier);
        using (var sp = Gfx.Fill(SKColors.White))
            for (int k = 0; k < 14; k++)
            {
                float x = rng.Range(14, W - 14), y = rng.Range(12, H - 12), r = rng.Range(1.5f, 5f);
                // Sparkles that would land behind the medallion are dropped, so fewer than 14 may
                // show. The skip comes before the opacity is drawn from rng, so moving it changes
                // the sparkles that follow.
                if (MathF.Abs(x - cx) < 80 && MathF.Abs(y - cy) < 80) continue;
                sp.Color = SKColors.White.A(rng.Range(0.25f, 0.7f));
                using var st = Gfx.Star(x, y, r * 1.6f, r * 0.35f, 4);
                c.DrawPath(st, sp);
            }

        Badges.Medallion(c, cx, cy, 72, metal.Darker(0.35f), metal.Darker(0.7f), metal);

        // fanned cards over the medallion
        var hand = Hands[tier];
        float scale = 0.33f;
        for (int k = 0; k < 3; k++)
        {
            float ang = (k - 1) * 24f;
            c.Save();
            // Read from the last call back: the card is scaled, set with its bottom edge centred
            // 20 px above the origin, turned, and moved to the pivot 82 px below the medallion's
            // centre. The shared pivot is what opens the fan, at -24, 0 and 24 degrees.
            c.Translate(cx, cy + 82);
            c.RotateDegrees(ang);
            c.Translate(-Cards.W * scale / 2, -Cards.H * scale - 20);
            c.Scale(scale);
            using (var sh = Gfx.RoundRect(Cards.Body, Cards.Radius))
                Gfx.Shadow(c, sh, -6, 6, 8, SKColors.Black.A(0.45f));
            // Cards are drawn left to right, so each overlaps the one before it.
            Cards.DrawFace(c, 0, hand[k].s, hand[k].n);
            c.Restore();
        }

        // ribbon with tier stars
        float ry = 168;
        using (var rib = new SKPath())
        {
            rib.MoveTo(cx - 78, ry - 14);
            rib.LineTo(cx + 78, ry - 14);
            rib.LineTo(cx + 90, ry);
            rib.LineTo(cx + 78, ry + 14);
            rib.LineTo(cx - 78, ry + 14);
            rib.LineTo(cx - 90, ry);
            rib.Close();
            Gfx.Shadow(c, rib, 0, 2, 2.5f, SKColors.Black.A(0.5f));
            using var p = Gfx.Fill(metal);
            p.Shader = Gfx.Linear(0, ry - 14, 0, ry + 14, metal.Lighter(0.4f), metal, metal.Darker(0.3f));
            c.DrawPath(rib, p);
            using var e = Gfx.Stroke(metal.Darker(0.5f), 1.2f);
            c.DrawPath(rib, e);
        }
        int stars = tier + 1;
        for (int k = 0; k < stars; k++)
        {
            // Centres the row for any count: two stars sit at -13 and 13, three at -26, 0 and 26.
            float x = cx + (k - (stars - 1) / 2f) * 26;
            using var st = Gfx.SoftStar(x, ry + 1, 11, 4.6f, 5, 1.2f);
            using var p = Gfx.Fill(SKColors.White);
            p.Shader = Gfx.Linear(0, ry - 11, 0, ry + 11, SKColors.White, Gfx.C(0xfff0c0));
            using var d = Gfx.Fill(metal.Darker(0.55f));
            // The dark copy, 1.2 px lower, goes first and shows as a thin edge below the bright
            // star.
            c.Save(); c.Translate(0, 1.2f); c.DrawPath(st, d); c.Restore();
            c.DrawPath(st, p);
        }
        c.Restore();
        using (var p = Gfx.Stroke(metal.A(0.85f), 2f))
        {
            // Moved in by half the 2 px stroke so that its outer edge meets the panel's; the
            // radius drops from 18 to 17 to keep the corners parallel.
            var r = panel; r.Inflate(-1, -1);
            c.DrawRoundRect(r, 17, 17, p);
        }
    }
}
