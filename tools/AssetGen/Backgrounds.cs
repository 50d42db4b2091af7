/*
 * Renders the 1280x720 table surfaces and the menu picture and saves them as PNG files in a
 * backgrounds folder. Generate runs the images in parallel, giving each its own surface, and sends
 * styles 0 to 3 to Table, 4 to 7 to SurfaceTable and the extra last index to Menu. Table works in
 * layers: gradient, Grain on the raw pixels, ring and rosette, then WoodFrame for style 3. The
 * pixel passes scale or overwrite what is already on the surface, so the layer order matters.
 */
using SkiaSharp;

namespace AssetGen;

/// Table surfaces 0..7 and the menu background, 1280x720.
static partial class Backgrounds
{
    const int W = 1280, H = 720;
    static readonly SKColor Gold = Cards.Gold;

    public const int Count = 8;

    public static void Generate(string outRoot)
    {
        // The upper bound is exclusive, so Count + 1 yields 0 to 8, and index 8, equal to Count,
        // becomes menu.png.
        Parallel.For(0, Count + 1, i =>
        {
            using var s = Gfx.Surface(W, H);
            if (i >= Count) Menu(s);
            else if (i < 4) Table(s, i);
            else SurfaceTable(s, i);
            Gfx.Save(s, Path.Combine(outRoot, "backgrounds", i < Count ? $"{i}.png" : "menu.png"));
        });
    }

    static void Table(SKSurface s, int style)
    {
        var c = s.Canvas;
        var felt = style switch
        {
            0 => Gfx.C(0x0f5132),
            1 => Gfx.C(0x164a7e),
            2 => Gfx.C(0x6a1427),
            _ => Gfx.C(0x0e4a4f),
        };
        // Style 3 leaves a 44 px border unpainted for WoodFrame, whose bevel divides by the same
        // 44, so change both together.
        var field = style == 3 ? new SKRect(44, 44, W - 44, H - 44) : new SKRect(0, 0, W, H);
        using (var p = new SKPaint { IsDither = true })
        {
            p.Shader = Gfx.Radial(W / 2f, H * 0.42f, 820, [felt.Lighter(0.16f), felt, felt.Darker(0.45f), felt.Darker(0.62f)], [0, 0.38f, 0.8f, 1]);
            c.DrawRect(field, p);
        }
        // Grain rescales whatever it finds, so it has to run before the thin gold lines are drawn
        // or they would be speckled too.
        Grain(s, field, 1000u + (uint)style, 0.05f, 3.2f);

        // play-area ring
        var oval = new SKRect(W / 2f - 430, H / 2f - 215, W / 2f + 430, H / 2f + 215);
        using (var p = Gfx.Stroke(Gold.A(0.28f), 2.4f)) c.DrawOval(oval, p);
        oval.Inflate(-9, -9);
        using (var p = Gfx.Stroke(Gold.A(0.13f), 1.2f)) c.DrawOval(oval, p);
        using (var p = Gfx.Fill(SKColors.White.A(0.025f))) c.DrawOval(oval, p);
        // faint centre rosette
        using (var p = Gfx.Stroke(Gold.A(0.08f), 1.4f))
        {
            for (int k = 0; k < 4; k++)
            {
                // The angle starts at -90 degrees and y grows downwards, so k = 0 to 3 lands 38 px
                // above, right of, below and left of the centre.
                using var suit = Suits.Get(k, W / 2f + 38 * MathF.Cos(k * MathF.PI / 2 - MathF.PI / 2), H / 2f + 38 * MathF.Sin(k * MathF.PI / 2 - MathF.PI / 2), 34);
                c.DrawPath(suit, p);
            }
        }
        if (style == 3) WoodFrame(s, field);
    }

    /// Adds felt texture: soft mottling plus fine fibres, written straight into the pixels.
    static void Grain(SKSurface s, SKRect area, uint seed, float mottle, float fibre)
    {
        using var pm = s.PeekPixels() ?? throw new InvalidOperationException();
        var px = pm.GetPixelSpan<byte>();
        int x0 = (int)area.Left, x1 = (int)area.Right, y0 = (int)area.Top, y1 = (int)area.Bottom;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float m = Noise.Fbm(x / 90f, y / 90f, seed, 3) * mottle;
                // short directional fibres: stretched noise, quantised so it stays cheap to compress
                float f = Noise.Value(x / 1.6f, y / 5f, seed + 7) * fibre;
                float g = MathF.Round(f);
                // Assumes packed rows of W four-byte pixels, so the surface must be exactly W
                // wide. Pixel (2, 1) starts at byte (1280 + 2) * 4 = 5128.
                int i = (y * W + x) * 4;
                for (int ch = 0; ch < 3; ch++)
                {
                    // Mottle scales and fibre adds: a channel of 80 with m = 0.02 and g = 1 gives
                    // 82.6, stored as 83. The clamp keeps the byte cast in range, and alpha is
                    // left alone.
                    float v = px[i + ch] * (1 + m) + g;
                    px[i + ch] = (byte)Math.Clamp(MathF.Round(v), 0, 255);
                }
            }
    }

    /// <summary>
    /// Fills the border around field with wood pixel by pixel, then draws seams, shadow and inlays
    /// on top. The pixel pass must come first because it replaces colours outright.
    /// </summary>
    static void WoodFrame(SKSurface s, SKRect field)
    {
        var c = s.Canvas;
        using (var pm = s.PeekPixels() ?? throw new InvalidOperationException())
        {
            var px = pm.GetPixelSpan<byte>();
            var light = Gfx.C(0x8a5a32);
            var dark = Gfx.C(0x4a2a14);
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    // Testing the pixel centre gives exactly 44 columns on the left: 43.5 is
                    // outside a field starting at 44, and 44.5 is inside.
                    if (field.Contains(x + 0.5f, y + 0.5f)) continue;
                    // which board: top/bottom run along x, sides along y (mitred at the corners)
                    float dx = Math.Min(x, W - 1 - x), dy = Math.Min(y, H - 1 - y);
                    // The nearer edge picks the board. At (100, 10) dy is 10 and dx is 100, so the
                    // pixel belongs to the top board; a tie goes to a side board.
                    bool horizontal = dy < dx;
                    float u = horizontal ? x : y, v = horizontal ? y : x;
                    uint seed = horizontal ? 31u : 47u;
                    float warp = Noise.Fbm(u / 160f, v / 18f, seed, 3) * 5f;
                    // u runs along the board and v across it. The sine repeats about every 11 px
                    // of v, so a 44 px board shows roughly four rings, bent by warp.
                    float ring = 0.5f + 0.5f * MathF.Sin(v * 0.55f + warp * 2.2f + u * 0.004f);
                    float fine = Noise.Value(u / 3f, v / 0.8f, seed + 3) * 0.06f;
                    float t = Math.Clamp(ring * 0.55f + 0.2f + fine, 0, 1);
                    // bevel: lighter towards the outer edge, darker on the inner lip
                    float depth = Math.Min(dx, dy) / 44f;
                    // Falls from 1.12 at the outer edge to about 0.85 at the innermost pixel,
                    // where depth is 43/44.
                    float shade = 1.12f - 0.28f * depth;
                    int i = (y * W + x) * 4;
                    var col = Gfx.Mix(dark, light, t);
                    px[i] = (byte)Math.Clamp(col.Red * shade, 0, 255);
                    px[i + 1] = (byte)Math.Clamp(col.Green * shade, 0, 255);
                    px[i + 2] = (byte)Math.Clamp(col.Blue * shade, 0, 255);
                    // The felt gradient stopped at the field, so alpha has to be set here to make
                    // the border opaque.
                    px[i + 3] = 255;
                }
        }
        // mitre seams, inner shadow on the felt, gold inlay
        using (var p = Gfx.Stroke(SKColors.Black.A(0.35f), 1.2f))
        {
            c.DrawLine(0, 0, field.Left, field.Top, p);
            c.DrawLine(W, 0, field.Right, field.Top, p);
            c.DrawLine(0, H, field.Left, field.Bottom, p);
            c.DrawLine(W, H, field.Right, field.Bottom, p);
        }
        c.Save();
        c.ClipRect(field);
        // The stroke is centred 5 px outside the field and is 14 px wide, so just 2 px plus the
        // blur reach the felt; the clip keeps the rest off the wood.
        using (var p = Gfx.Stroke(SKColors.Black.A(0.6f), 14f))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            var r = field; r.Inflate(5, 5);
            c.DrawRect(r, p);
        }
        c.Restore();
        using (var p = Gfx.Stroke(Gold.A(0.85f), 2f))
        {
            var r = field; r.Inflate(-1, -1);
            c.DrawRect(r, p);
        }
        using (var p = Gfx.Stroke(Gold.A(0.5f), 1f))
        {
            // This line sits 14 px out on the wood, so it depends on the clip having been
            // restored.
            var r = field; r.Inflate(14, 14);
            c.DrawRect(r, p);
        }
        using (var p = Gfx.Stroke(SKColors.White.A(0.12f), 2f)) c.DrawRect(1, 1, W - 2, H - 2, p);
    }

    static void Menu(SKSurface s)
    {
        var c = s.Canvas;
        using (var p = new SKPaint { IsDither = true })
        {
            p.Shader = Gfx.Linear(0, 0, W, H, [Gfx.C(0x0b1838), Gfx.C(0x1a1f52), Gfx.C(0x36195a), Gfx.C(0x220c3a)], [0, 0.4f, 0.8f, 1]);
            c.DrawRect(0, 0, W, H, p);
        }
        using (var p = new SKPaint { IsDither = true })
        {
            p.Shader = Gfx.Radial(W / 2f, H * 0.4f, 620, Gfx.C(0x4a5bd6).A(0.25f), Gfx.C(0x4a5bd6).A(0f));
            c.DrawRect(0, 0, W, H, p);
        }
        // faint eight-point star and cross tiling
        using (var line = Gfx.Stroke(Gold.A(0.07f), 1.2f))
        {
            const float step = 76;
            // Both loops count from the canvas centre and start beyond the edges, so a star sits
            // at the exact centre and no border is left bare.
            for (float y = H / 2f - 6 * step; y < H + step; y += step)
                for (float x = W / 2f - 10 * step; x < W + step; x += step)
                {
                    using var star = Backs.Octagram(x, y, step * 0.5f);
                    c.DrawPath(star, line);
                    // With stars of radius 38 the arm is about 15.7 px, the gap left on the
                    // diagonal between star tip and cell centre; Girih uses the same ratio.
                    using var cross = Backs.Cross(x + step / 2, y + step / 2, step * 0.5f * 0.4142f);
                    c.DrawPath(cross, line);
                }
        }
        // scattered suit shapes
        var rng = new Rng(2024);
        for (int k = 0; k < 26; k++)
        {
            float x = rng.Range(0, W), y = rng.Range(0, H), size = rng.Range(36, 130);
            int suit = rng.Int(4);
            float ang = rng.Range(-35, 35), alpha = rng.Range(0.03f, 0.07f);
            using var shape = Suits.Get(suit, 0, 0, size);
            // The shape is built at the origin so that it turns about that point first and moves
            // to (x, y) afterwards.
            shape.Transform(SKMatrix.CreateRotationDegrees(ang).PostConcat(SKMatrix.CreateTranslation(x, y)));
            using var p = Gfx.Fill((k % 3 == 0 ? Gold : SKColors.White).A(alpha));
            if (k % 4 == 0) p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawPath(shape, p);
        }
        using (var p = new SKPaint { IsDither = true })
        {
            // Clear out to 0.55 * 780 = 429 px, then darkening; the corners, about 734 px away,
            // reach a black alpha near 0.48.
            p.Shader = Gfx.Radial(W / 2f, H / 2f, 780, [SKColors.Black.A(0f), SKColors.Black.A(0f), SKColors.Black.A(0.55f)], [0, 0.55f, 1]);
            c.DrawRect(0, 0, W, H, p);
        }
    }
}
