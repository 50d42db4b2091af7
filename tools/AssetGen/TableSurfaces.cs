/*
 * Paints four table surfaces, with SurfaceTable choosing the painter. Each painter covers the
 * whole canvas with an opaque base, then adds texture and vector details. Shade and the loop in
 * Walnut work directly on pixel memory, so they affect only what is already drawn, and moving them
 * past a drawing step changes the picture. Both expect four bytes per pixel in red, green, blue,
 * alpha order and rows of exactly W pixels.
 */
using SkiaSharp;

namespace AssetGen;

/// Tables 4..7: desert sand, royal velvet, walnut, carpet-bordered felt.
static partial class Backgrounds
{
    static void SurfaceTable(SKSurface s, int style)
    {
        switch (style)
        {
            case 4: Sand(s); break;
            case 5: Velvet(s); break;
            case 6: Walnut(s); break;
            // Any style other than 4, 5 or 6 gets the carpet, not an error.
            default: Carpet(s); break;
        }
    }

    /// Play-area oval and the faint suit rosette at the centre, as on the felt tables.
    static void PlayArea(SKCanvas c, SKColor col, float strength, SKColor wash)
    {
        var oval = new SKRect(W / 2f - 430, H / 2f - 215, W / 2f + 430, H / 2f + 215);
        using (var p = Gfx.Stroke(col.A(0.28f * strength), 2.4f)) c.DrawOval(oval, p);
        // The rect shrinks in place, so the second ring and the wash both sit 9 px inside the
        // first ring.
        oval.Inflate(-9, -9);
        using (var p = Gfx.Stroke(col.A(0.13f * strength), 1.2f)) c.DrawOval(oval, p);
        using (var p = Gfx.Fill(wash)) c.DrawOval(oval, p);
        using (var p = Gfx.Stroke(col.A(0.08f * strength), 1.4f))
        {
            for (int k = 0; k < 4; k++)
            {
                // Suits sit a quarter turn apart on a circle of radius 38, starting at the top
                // because of the -90 degree offset: spade above the centre, heart right, club
                // below, diamond left.
                using var suit = Suits.Get(k, W / 2f + 38 * MathF.Cos(k * MathF.PI / 2 - MathF.PI / 2), H / 2f + 38 * MathF.Sin(k * MathF.PI / 2 - MathF.PI / 2), 34);
                c.DrawPath(suit, p);
            }
        }
    }

    /// Multiplies the pixels of `area` by a per-pixel factor.
    static void Shade(SKSurface s, SKRect area, Func<int, int, float> factor)
    {
        // PeekPixels gives null when the surface's memory can't be read directly; that stops the
        // run instead of leaving the table without texture.
        using var pm = s.PeekPixels() ?? throw new InvalidOperationException();
        var px = pm.GetPixelSpan<byte>();
        // Right and bottom are exclusive, and the area must lie inside the surface because nothing
        // here clips it.
        int x0 = (int)area.Left, x1 = (int)area.Right, y0 = (int)area.Top, y1 = (int)area.Bottom;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float f = factor(x, y);
                int i = (y * W + x) * 4;
                // Only the three colour bytes change, alpha stays. The clamp keeps bright pixels
                // from wrapping round in the byte cast: 200 * 1.5 = 300 becomes 255.
                for (int ch = 0; ch < 3; ch++)
                    px[i + ch] = (byte)Math.Clamp(MathF.Round(px[i + ch] * f), 0, 255);
            }
    }

    // ---------------------------------------------------------------- royal velvet

    static void Velvet(SKSurface s)
    {
        var c = s.Canvas;
        var plum = Gfx.C(0x4b1c70);
        using (var p = new SKPaint { IsDither = true })
        {
            p.Shader = Gfx.Radial(W / 2f, H * 0.42f, 820, [plum.Lighter(0.2f), plum, plum.Darker(0.45f), plum.Darker(0.65f)], [0, 0.38f, 0.8f, 1]);
            c.DrawRect(0, 0, W, H, p);
        }
        // crushed pile: broad soft folds of light, stronger towards the edges
        Shade(s, new SKRect(0, 0, W, H), (x, y) =>
        {
            // Both run from -1 to 1 across the canvas, so the fold strength below goes from 0.35
            // around the centre to 0.9 at the middle of a side and 1 in the corners.
            float dx = (x - W / 2f) / (W / 2f), dy = (y - H / 2f) / (H / 2f);
            float edge = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) * 0.9f, 0.35f, 1f);
            // The x coordinate is itself pushed about by a second noise, which bends the folds so
            // they don't follow the noise grid.
            float n = Noise.Fbm(x / 260f + Noise.Value(y / 310f, x / 310f, 77) * 0.9f, y / 170f, 71u, 4);
            // Peaks at 1 where the noise crosses zero and reaches -1 at a noise value of 0.625
            // either way; the clamp below stops it there.
            float ridge = 1 - MathF.Abs(n) * 3.2f;          // bright creases where the pile folds over
            float broad = Noise.Fbm(x / 520f, y / 380f, 73u, 2);
            return 1 + (Math.Clamp(ridge, -1, 1) * 0.11f + broad * 0.12f) * edge;
        });
        Grain(s, new SKRect(0, 0, W, H), 1004u, 0.03f, 2.6f);
        // tone-on-tone damask, fading out towards the middle of the table
        c.SaveLayer();
        // The damask goes into a layer of its own so that the mask further down can fade it
        // without touching the velvet beneath.
        using (var p = Gfx.Fill(Gfx.C(0xd8b8ff).A(0.07f)))
        {
            const float sx = 150, sy = 120;
            // Rows and columns start one cell before the canvas so that motifs cut by the left and
            // top edges are still drawn.
            for (int j = -1; j <= 7; j++)
                for (int i = -1; i <= 9; i++)
                {
                    // Odd rows shift by half a cell, 75 px. The bit test also holds for row -1,
                    // where j % 2 == 1 would not.
                    float x = i * sx + ((j & 1) != 0 ? sx / 2 : 0), y = j * sy;
                    using var ro = Ornament.Rosette(x, y, 26, 8, 0.34f, 22.5f);
                    c.DrawPath(ro, p);
                    using var st = Backs.Octagram(x, y, 11);
                    c.DrawPath(st, p);
                    foreach (int sd in new[] { -1, 1 })
                    {
                        // A mirrored pair, 38 px to each side and 54 px below the rosette, fills
                        // the space between this row and the next.
                        using var b = Ornament.Boteh(x + sd * 38, y + sy / 2 - 6, 34, sd * 20, sd < 0);
                        c.DrawPath(b, p);
                    }
                }
        }
        // DstIn keeps the layer only as far as the mask is opaque: nothing at the centre, 15% at
        // 315 px and all of it from 630 px outwards. Only the mask's alpha counts, not its colour.
        using (var mask = new SKPaint { BlendMode = SKBlendMode.DstIn })
        {
            mask.Shader = Gfx.Radial(W / 2f, H / 2f, 700, [SKColors.Black.A(0f), SKColors.Black.A(0.15f), SKColors.Black], [0, 0.45f, 0.9f]);
            c.DrawRect(0, 0, W, H, mask);
        }
        // Merges the faded layer into the table; the play area and braid come after it so that
        // they keep their full strength.
        c.Restore();
        PlayArea(c, Gold, 1.1f, SKColors.White.A(0.025f));
        // gold braid a little inside the edge, with knots at the corners
        var braid = new SKRect(26, 26, W - 26, H - 26);
        using (var p = Gfx.Stroke(Gold.A(0.55f), 1.2f))
        {
            // SKRect is a struct, so this is a copy and braid keeps its size for the twist and the
            // corner knots.
            var r = braid; r.Inflate(5, 5);
            c.DrawRect(r, p);
            r = braid; r.Inflate(-5, -5);
            c.DrawRect(r, p);
        }
        using (var p = Gfx.Fill(Gold.A(0.75f)))
        {
            using var twist = new SKPath();
            twist.AddOval(new SKRect(-3.4f, -1.5f, 3.4f, 1.5f));
            twist.Transform(SKMatrix.CreateRotationDegrees(-40));
            p.Style = SKPaintStyle.Stroke;
            // Stamps the tilted oval every 4.6 px along the rectangle, turning it with the
            // direction of the line, so the row of strokes looks like twisted cord on all four
            // sides.
            p.PathEffect = SKPathEffect.Create1DPath(twist, 4.6f, 0, SKPath1DPathEffectStyle.Rotate);
            c.DrawRect(braid, p);
        }
        // The knots come after the braid so that they cover its corners, where the stamped pattern
        // changes direction.
        foreach (var (x, y) in new[] { (braid.Left, braid.Top), (braid.Right, braid.Top), (braid.Left, braid.Bottom), (braid.Right, braid.Bottom) })
        {
            using var ro = Ornament.Rosette(x, y, 13, 8, 0.38f, 22.5f);
            using (var sh = Gfx.Fill(SKColors.Black.A(0.35f))) { sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2); c.DrawPath(ro, sh); }
            using (var p = Gfx.Fill(Gold)) { p.Shader = Gfx.Radial(x, y - 4, 16, Gold.Lighter(0.4f), Gold.Darker(0.2f)); c.DrawPath(ro, p); }
            using (var p = Gfx.Fill(plum.Darker(0.3f))) c.DrawCircle(x, y, 4, p);
            using (var p = Gfx.Fill(Gold.Lighter(0.3f))) c.DrawCircle(x, y, 2, p);
        }
    }

    // ---------------------------------------------------------------- carpet border

    const float CarpetBand = 72;
    static readonly SKColor Madder = Gfx.C(0x8c1d22);
    static readonly SKColor Indigo = Gfx.C(0x1c2a5e);
    static readonly SKColor Ivory = Gfx.C(0xeee0bf);
    static readonly SKColor Saffron = Gfx.C(0xd6a03e);
    static readonly SKColor Jade = Gfx.C(0x3d6c4c);

    static void Carpet(SKSurface s)
    {
        var c = s.Canvas;
        var felt = Gfx.C(0x1a2a4a);
        // The felt inside the border. The same rect limits the grain, keeps the wool texture off
        // the felt and clips the inner shadow, so the three always meet at one edge.
        var field = new SKRect(CarpetBand, CarpetBand, W - CarpetBand, H - CarpetBand);
        using (var p = new SKPaint { IsDither = true })
        {
            p.Shader = Gfx.Radial(W / 2f, H * 0.44f, 700, [felt.Lighter(0.16f), felt, felt.Darker(0.4f), felt.Darker(0.55f)], [0, 0.4f, 0.85f, 1]);
            c.DrawRect(0, 0, W, H, p);
        }
        Grain(s, field, 1005u, 0.05f, 3.0f);
        PlayArea(c, Saffron, 1.1f, SKColors.White.A(0.02f));

        // border stripes, outside in
        void Band(float inset, float width, SKColor col)
        {
            using var p = Gfx.Stroke(col, width);
            p.StrokeCap = SKStrokeCap.Butt;
            p.StrokeJoin = SKStrokeJoin.Miter;
            // Stripes lie edge to edge on whole pixels; without smoothing, the felt can't show
            // through as a thin line between them.
            p.IsAntialias = false;
            // A stroke is centred on its line, so moving it in by half its width makes it cover
            // exactly inset to inset + width. Band(5, 12) is drawn at 11 and fills 5 to 17.
            float m = inset + width / 2;
            c.DrawRect(m, m, W - 2 * m, H - 2 * m, p);
        }
        // Each inset is the sum of the widths before it, and the last stripe ends at 69 + 3 = 72,
        // which is CarpetBand. Changing one width means moving the stripes after it, and the motif
        // positions in DrawSide.
        Band(0, 5, Indigo.Darker(0.3f));
        Band(5, 12, Ivory);
        Band(17, 2, Madder.Darker(0.2f));
        Band(19, 34, Madder);
        Band(53, 2, Ivory);
        Band(55, 11, Indigo);
        Band(66, 3, Saffron);
        Band(69, 3, Madder.Darker(0.3f));

        // motifs, drawn once per side in local coordinates: u along the side, v in from the edge
        DrawSide(c, W, 0, SKMatrix.Identity);
        // Half a turn about the canvas centre puts the local top edge on the bottom one, with u
        // running right to left.
        DrawSide(c, W, 1, SKMatrix.CreateRotationDegrees(180, W / 2f, H / 2f));
        // The turn maps (u, v) to (-v, u) and the move makes that (W - v, u), the right edge from
        // the top down.
        DrawSide(c, H, 2, SKMatrix.CreateRotationDegrees(90).PostConcat(SKMatrix.CreateTranslation(W, 0)));
        // Here (u, v) ends at (v, H - u), the left edge from the bottom up. The two upright sides
        // pass H as their length.
        DrawSide(c, H, 3, SKMatrix.CreateRotationDegrees(-90).PostConcat(SKMatrix.CreateTranslation(0, H)));
        foreach (var (x, y) in new[] { (36f, 36f), (W - 36f, 36f), (36f, H - 36f), (W - 36f, H - 36f) })
            CornerPiece(c, x, y);

        // wool pile: knot-sized speckle and slow colour drift, border only
        Shade(s, new SKRect(0, 0, W, H), (x, y) =>
        {
            // Tests the pixel's centre; a factor of 1 leaves the felt as it is. The pass runs
            // after the motifs so that they take on the wool texture too.
            if (field.Contains(x + 0.5f, y + 0.5f)) return 1f;
            // Integer division gives each block of 3 by 2 pixels one shared value, which makes a
            // visible knot.
            float knot = Noise.Lattice(x / 3, y / 2, 5151u) * 0.05f;
            float drift = Noise.Fbm(x / 120f, y / 120f, 5152u, 2) * 0.06f;
            return 1 + knot + drift;
        });
        // the felt sits a little below the carpet
        c.Save();
        c.ClipRect(field);
        using (var p = Gfx.Stroke(SKColors.Black.A(0.55f), 14f))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7);
            // The line runs 5 px outside the felt and is 14 px wide, so only 2 px of it plus the
            // blur fall inside the clip, as a soft shadow cast by the border.
            var r = field; r.Inflate(5, 5);
            c.DrawRect(r, p);
        }
        c.Restore();
    }

    static void DrawSide(SKCanvas c, float length, int side, SKMatrix m)
    {
        c.Save();
        c.Concat(in m);
        float start = CarpetBand, end = length - CarpetBand;
        // Takes the whole number of repeats nearest to 74 px each, then stretches the step so they
        // fit exactly: a 1000 px span gives 14 repeats of about 71.4 px. The span must be over 37
        // px, or n is 0 and the division below fails.
        int n = (int)MathF.Round((end - start) / 74f);
        float step = (end - start) / n;
        float vMid = 36;
        // meandering vine between the medallions
        using (var vine = Gfx.Stroke(Saffron, 2f))
        {
            using var path = new SKPath();
            for (int k = 0; k <= 160 * n; k++)
            {
                float u = start + k * (end - start) / (160 * n);
                // One full wave per step, so the vine crosses the middle line exactly at each
                // medallion and at each halfway point, where the palmettes sit.
                float v = vMid + 10 * MathF.Sin((u - start) / step * MathF.PI * 2);
                if (k == 0) path.MoveTo(u, v); else path.LineTo(u, v);
            }
            c.DrawPath(path, vine);
        }
        using var leaf = Gfx.Fill(Jade.Lighter(0.1f));
        using var ivory = Gfx.Fill(Ivory);
        using var indigo = Gfx.Fill(Indigo);
        using var saffron = Gfx.Fill(Saffron);
        using var madder = Gfx.Fill(Madder.Darker(0.25f));
        using var ivoryLine = Gfx.Stroke(Ivory, 1.4f);
        for (int k = 0; k < n; k++)
        {
            float u = start + (k + 0.5f) * step;
            // medallion: indigo eight-point star with an ivory rim and a saffron rosette
            using var star = Backs.Octagram(u, vMid, 15);
            c.DrawPath(star, indigo);
            c.DrawPath(star, ivoryLine);
            using var ro = Ornament.Rosette(u, vMid, 9, 8, 0.4f, 22.5f);
            c.DrawPath(ro, saffron);
            c.DrawCircle(u, vMid, 3, madder);
            // small palmettes and leaves on the vine halfway between medallions
            float uh = u + step / 2;
            // After the last medallion the halfway point falls on the end of the side, where the
            // corner piece takes over, so no palmette is drawn there.
            if (uh < end - 4)
            {
                using var pal = Ornament.Rosette(uh, vMid, 7, 5, 0.45f, 0);
                c.DrawPath(pal, ivory);
                c.DrawCircle(uh, vMid, 2.2f, madder);
                foreach (int sgn in new[] { -1, 1 })
                {
                    // The two leaves are the same shape turned 180 degrees apart, following the
                    // slant of the vine.
                    using var lf = Backs.LeafPath(uh + sgn * 9, vMid + sgn * 2, 10, sgn > 0 ? -30 : 150);
                    c.DrawPath(lf, leaf);
                }
            }
            // outer guard: little alternating rosettes; inner guard: ivory dots
            for (int q = 0; q < 4; q++)
            {
                // Four motifs per step, each centred in its quarter: a 72 px step puts them at 9,
                // 27, 45 and 63. With an even count the two colours keep alternating from one step
                // to the next.
                float gu = start + k * step + (q + 0.5f) * step / 4;
                using var gr = Ornament.Rosette(gu, 11, 4.2f, 4, 0.55f, 45);
                using var gp = Gfx.Fill(q % 2 == 0 ? Madder : Indigo);
                c.DrawPath(gr, gp);
                using var d = Ornament.Bead(2.6f);
                // 60.5 is the middle of the indigo stripe from 55 to 66, as 11 above is of the
                // ivory one from 5 to 17.
                d.Offset(gu, 60.5f);
                c.DrawPath(d, ivory);
            }
        }
        c.Restore();
    }

    static void CornerPiece(SKCanvas c, float x, float y)
    {
        // The 34 px square centred 36 px in from both edges spans 19 to 53, exactly the width of
        // the wide madder stripe, so it closes that stripe's corner.
        using (var p = Gfx.Fill(Indigo)) c.DrawRect(x - 17, y - 17, 34, 34, p);
        using (var p = Gfx.Stroke(Ivory, 1.4f)) c.DrawRect(x - 15, y - 15, 30, 30, p);
        using var star = Backs.Octagram(x, y, 13);
        using (var p = Gfx.Fill(Madder)) c.DrawPath(star, p);
        using (var p = Gfx.Stroke(Saffron, 1.2f)) c.DrawPath(star, p);
        using var ro = Ornament.Rosette(x, y, 8, 8, 0.4f, 22.5f);
        using (var p = Gfx.Fill(Ivory)) c.DrawPath(ro, p);
        using (var p = Gfx.Fill(Indigo)) c.DrawCircle(x, y, 2.6f, p);
    }

    // ---------------------------------------------------------------- desert sand

    static void Sand(SKSurface s)
    {
        var c = s.Canvas;
        var sand = Gfx.C(0xc99a5c);
        using (var p = new SKPaint { IsDither = true })
        {
            p.Shader = Gfx.Radial(W / 2f, H * 0.42f, 820, [sand.Lighter(0.14f), sand, sand.Darker(0.32f), sand.Darker(0.5f)], [0, 0.4f, 0.82f, 1]);
            c.DrawRect(0, 0, W, H, p);
        }
        // wind ripples: sharp crests, soft troughs, fading out over the play area
        Shade(s, new SKRect(0, 0, W, H), (x, y) =>
        {
            float dx = (x - W / 2f) / 520f, dy = (y - H / 2f) / 270f;
            // Zero inside 0.55 of the oval's radius. The next line eases it from 0.25 to 1, so
            // ripples in the play area keep a quarter of their strength.
            float calm = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) - 0.55f, 0, 1);
            calm = 0.25f + 0.75f * calm * calm * (3 - 2 * calm);
            float warp = Noise.Fbm(x / 300f, y / 220f, 661u, 3) * 14f + Noise.Fbm(x / 60f, y / 60f, 663u, 2) * 1.2f;
            // 0.16 radians per pixel makes a ripple about 39 px high; the small x term tilts the
            // crests and the warp makes them wander.
            float phase = y * 0.16f + x * 0.035f + warp;
            float frac = phase / (2 * MathF.PI);
            // Subtracting the floor leaves 0 up to 1 for negative phases as well, which the warp
            // can produce near the top left.
            frac -= MathF.Floor(frac);
            // At 0.6 through the cycle the height is 0.8 and still rising; at 0.9 it has dropped
            // to 0.4.
            float ripple = frac < 0.75f ? frac / 0.75f : (1 - frac) / 0.25f; // long windward slope, short steep lee
            ripple = ripple * ripple * (3 - 2 * ripple);
            float dune = Noise.Fbm(x / 460f, y / 320f, 662u, 3) * 0.10f;
            // Rounding snaps the noise to whole steps of 0.011, giving separate specks instead of
            // a smooth blur.
            float grain = MathF.Round(Noise.Value(x / 1.8f, y / 1.8f, 664u) * 1.2f) * 0.011f; // fine isotropic grain
            // Taking 0.5 off the ripple lets it lighten and darken equally, by 6% at most, so the
            // sand keeps its overall tone.
            return 1 + (ripple - 0.5f) * 0.12f * calm + dune + grain;
        });
        PlayArea(c, Gfx.C(0x5a3414), 1.2f, SKColors.White.A(0.035f));
        using (var p = new SKPaint { IsDither = true })
        {
            p.Shader = Gfx.Radial(W / 2f, H / 2f, 780, [SKColors.Black.A(0f), SKColors.Black.A(0f), SKColors.Black.A(0.25f)], [0, 0.6f, 1]);
            c.DrawRect(0, 0, W, H, p);
        }
    }

    // ---------------------------------------------------------------- walnut

    static void Walnut(SKSurface s)
    {
        var c = s.Canvas;
        const int board = 144;
        var dark = Gfx.C(0x2a170b);
        var light = Gfx.C(0x64411f);
        var rng = new Rng(4242);
        // Whole boards only; any rows of pixels left over at the bottom are added to the last
        // board by the Math.Min below.
        int rows = H / board;
        var tone = new float[rows];
        for (int r = 0; r < rows; r++) tone[r] = rng.Range(-0.07f, 0.07f);
        // This loop sets every pixel outright, alpha included, so walnut needs no base gradient
        // but must run before any drawing on the canvas.
        using (var pm = s.PeekPixels() ?? throw new InvalidOperationException())
        {
            var px = pm.GetPixelSpan<byte>();
            for (int y = 0; y < H; y++)
            {
                int row = Math.Min(y / board, rows - 1);
                // A seed per board, together with the 57 px shift in v, breaks the grain at each
                // seam as between separate planks.
                uint seed = (uint)row * 13u + 900u;
                for (int x = 0; x < W; x++)
                {
                    float u = x, v = y - row * board + row * 57f;
                    // flat-sawn figure: warped growth rings, thin dark latewood lines, open pores
                    float warp = Noise.Fbm(u / 380f, v / 40f, seed, 3) * 7f + MathF.Sin(u / 210f + row) * 2.5f;
                    float ph = v * 0.23f + warp * 2.0f;
                    // The sixth power narrows the wave to thin lines: halfway up it gives only
                    // about 0.016, at the crest 1.
                    float late = MathF.Pow(0.5f + 0.5f * MathF.Sin(ph), 6f);
                    float broad = 0.5f + 0.5f * MathF.Sin(ph * 0.5f + 1.3f);
                    // Only positive noise counts, so pores can darken but never lighten. Sampling
                    // much more coarsely along u than v stretches them along the board.
                    float pores = MathF.Max(0, Noise.Value(u / 5f, v / 0.9f, seed + 3)) * 0.16f;
                    float figure = Noise.Fbm(u / 90f, v / 30f, seed + 5, 2) * 0.08f;
                    // The place between dark (0) and light (1); a latewood line alone takes off
                    // 0.34.
                    float t = 0.50f + broad * 0.16f - late * 0.34f - pores + figure + tone[row];
                    // quieter grain where the cards are played
                    float dx = (x - W / 2f) / 520f, dy = (y - H / 2f) / 290f;
                    float calm = 0.45f * MathF.Exp(-(dx * dx + dy * dy) * 1.6f);
                    // Pulls the tone towards 0.45, by 45% at the centre and less further out: 0.8
                    // at the centre becomes about 0.64.
                    t += (0.45f - t) * calm;
                    var col = Gfx.Mix(dark, light, Math.Clamp(t, 0, 1));
                    int i = (y * W + x) * 4;
                    px[i] = col.Red; px[i + 1] = col.Green; px[i + 2] = col.Blue; px[i + 3] = 255;
                }
            }
        }
        // seams between boards
        using (var p = Gfx.Stroke(SKColors.Black.A(0.55f), 1.6f))
            for (int r = 1; r < rows; r++) c.DrawLine(0, r * board, W, r * board, p);
        // A faint light line just under each dark seam makes the board's edge look bevelled.
        using (var p = Gfx.Stroke(SKColors.White.A(0.06f), 1f))
            for (int r = 1; r < rows; r++) c.DrawLine(0, r * board + 1.5f, W, r * board + 1.5f, p);
        // polish: warm light in the middle, darker edges
        using (var p = new SKPaint { IsDither = true })
        {
            p.Shader = Gfx.Radial(W / 2f, H * 0.42f, 820, [Gfx.C(0xffd9a0).A(0.16f), Gfx.C(0xffd9a0).A(0.04f), SKColors.Black.A(0.35f), SKColors.Black.A(0.6f)], [0, 0.38f, 0.82f, 1]);
            c.DrawRect(0, 0, W, H, p);
        }
        // maple inlay around the play area
        var oval = new SKRect(W / 2f - 430, H / 2f - 215, W / 2f + 430, H / 2f + 215);
        // Walnut draws its own rings instead of calling PlayArea, with the same oval and rosette
        // positions but no wash; a change of size there has to be repeated here.
        using (var p = Gfx.Stroke(Gfx.C(0xd9b27a).A(0.5f), 3.2f)) c.DrawOval(oval, p);
        using (var p = Gfx.Stroke(SKColors.Black.A(0.35f), 1f)) { var r = oval; r.Inflate(2.2f, 2.2f); c.DrawOval(r, p); }
        oval.Inflate(-9, -9);
        using (var p = Gfx.Stroke(Gold.A(0.3f), 1.2f)) c.DrawOval(oval, p);
        using (var p = Gfx.Stroke(Gfx.C(0xd9b27a).A(0.1f), 1.4f))
        {
            for (int k = 0; k < 4; k++)
            {
                using var suit = Suits.Get(k, W / 2f + 38 * MathF.Cos(k * MathF.PI / 2 - MathF.PI / 2), H / 2f + 38 * MathF.Sin(k * MathF.PI / 2 - MathF.PI / 2), 34);
                c.DrawPath(suit, p);
            }
        }
    }
}
