/*
 * Wraps SkiaSharp for the generators: surfaces and PNG output, colour arithmetic, paints,
 * gradients, blurred shadows and path building, plus a repeatable random source. The usual path is
 * Surface, then drawing with paints and paths made here, then Save. Surfaces, paints, shaders and
 * new paths belong to the caller, who disposes them. The two typefaces are the static state of
 * Gfx, and LoadFonts has to run before text is built from them; Rng keeps its state per instance.
 */
using SkiaSharp;

namespace AssetGen;

/// Small drawing helpers shared by every generator.
static class Gfx
{
    public static SKTypeface Bold { get; private set; } = SKTypeface.Default;
    public static SKTypeface Regular { get; private set; } = SKTypeface.Default;

    /// <summary>
    /// Until this has run, Bold and Regular hold the platform default typeface, so text drawn
    /// earlier gets other glyph shapes without an error.
    /// </summary>
    public static void LoadFonts(string fontDir)
    {
        Bold = SKTypeface.FromFile(Path.Combine(fontDir, "Vazirmatn-Bold.ttf"))
               ?? throw new FileNotFoundException("Vazirmatn-Bold.ttf not found in " + fontDir);
        Regular = SKTypeface.FromFile(Path.Combine(fontDir, "Vazirmatn-Regular.ttf"))
                  ?? throw new FileNotFoundException("Vazirmatn-Regular.ttf not found in " + fontDir);
    }

    public static SKSurface Surface(int w, int h)
    {
        var s = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))
                ?? throw new InvalidOperationException("cannot create surface");
        // Starts from full transparency, so whatever a generator leaves undrawn stays see-through
        // in the PNG.
        s.Canvas.Clear(new SKColor(0, 0, 0, 0));
        return s;
    }

    public static void Save(SKSurface surface, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var pm = surface.PeekPixels() ?? throw new InvalidOperationException("no pixels");
        // Tries all row filters at zlib level 9, trading encoding time for smaller files; the
        // pixels stay lossless.
        using var data = pm.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
                         ?? throw new InvalidOperationException("png encode failed");
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }

    /// <summary>
    /// A value up to 0xFFFFFF is taken as RGB and made opaque, so 0x00FFFFFF becomes solid white;
    /// zero alpha can't be expressed here, use A for that.
    /// </summary>
    public static SKColor C(uint argbOrRgb)
    {
        if (argbOrRgb <= 0xFFFFFF) argbOrRgb |= 0xFF000000;
        return new SKColor(argbOrRgb);
    }

    /// <summary>
    /// Replaces the alpha instead of multiplying it: 0.5 gives 128 whatever c had before.
    /// </summary>
    public static SKColor A(this SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255));

    /// <summary>
    /// Interpolates all four channels, alpha included: t = 0 gives a, t = 1 gives b, and values
    /// outside that range extrapolate until the byte clamp stops them.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        byte L(byte x, byte y) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new SKColor(L(a.Red, b.Red), L(a.Green, b.Green), L(a.Blue, b.Blue), L(a.Alpha, b.Alpha));
    }

    /// <summary>
    /// White takes over the alpha of c, so the mix changes the colour and leaves transparency
    /// alone.
    /// </summary>
    public static SKColor Lighter(this SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    public static SKColor Darker(this SKColor c, float t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps lengthen an open line by w / 2 at both ends; allow for that when placing end
    /// points.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKShader Linear(float x0, float y0, float x1, float y1, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, SKShaderTileMode.Clamp);

    /// <summary>
    /// Needs one stop per colour, in ascending order from 0 to 1; beyond the ends the outer colours
    /// continue.
    /// </summary>
    public static SKShader Linear(float x0, float y0, float x1, float y1, SKColor[] colors, float[] stops) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, stops, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float r, params SKColor[] colors) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float r, SKColor[] colors, float[] stops) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, stops, SKShaderTileMode.Clamp);

    /// Soft shadow under the given path (drawn with a blur mask).
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float sigma, SKColor color)
    {
        using var p = Fill(color);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        // Save and Restore confine the offset to this shape. Call it before drawing the shape
        // itself, or the blur lands on top.
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    public static void Glow(SKCanvas c, SKPath path, float sigma, SKColor color) => Shadow(c, path, 0, 0, sigma, color);

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    /// Outline of a string in the given typeface, normalised so the glyphs' ink box
    /// is scaled to `height` px tall and centred on (cx, cy). Width is squeezed to maxWidth if needed.
    public static SKPath Text(string s, SKTypeface tf, float cx, float cy, float height, float maxWidth = float.MaxValue, float squeeze = 1f)
    {
        // The size 200 only sets the precision of the outline, since the path is rescaled below.
        using var font = new SKFont(tf, 200) { Edging = SKFontEdging.Antialias, Subpixel = true };
        var path = font.GetTextPath(s, new SKPoint(0, 0));
        var b = path.TightBounds;
        // The text needs visible ink, because its height is the divisor. An ink box of 100x50 at
        // height 25 gives k = 0.5 and width 50; with maxWidth 40, kx drops to 0.4 while the height
        // stays 25.
        float k = height / b.Height;
        float kx = k * squeeze;
        if (b.Width * kx > maxWidth) kx = maxWidth / b.Width;
        // The order matters: the ink centre moves to the origin first, so scaling doesn't shift
        // it, and only then goes to (cx, cy).
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY);
        m = m.PostConcat(SKMatrix.CreateScale(kx, k));
        m = m.PostConcat(SKMatrix.CreateTranslation(cx, cy));
        path.Transform(m);
        return path;
    }

    /// Regular star polygon (points up) centred on (cx, cy).
    public static SKPath Star(float cx, float cy, float rOuter, float rInner, int points, float rotDeg = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? rOuter : rInner;
            // Outer and inner corners alternate every 180 / points degrees, 36 for five points. As
            // y grows downwards, -90 puts the first corner at the top.
            float a = (rotDeg + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// Star with rounded points, built by stroking a star polygon with a round join.
    public static SKPath SoftStar(float cx, float cy, float rOuter, float rInner, int points, float round)
    {
        // The stroke adds `round` on the outside, so the polygon is shrunk first: for rOuter 21
        // and round 2.2 its tips sit at 19.02 and end up at 21.22.
        using var star = Star(cx, cy, rOuter - round * 0.9f, rInner - round * 0.3f, points);
        using var sp = new SKPaint { Style = SKPaintStyle.StrokeAndFill, StrokeWidth = round * 2, StrokeJoin = SKStrokeJoin.Round, IsAntialias = true };
        var outPath = new SKPath();
        sp.GetFillPath(star, outPath);
        // Merges the overlapping fill and stroke contours into one outline, so a later stroke
        // doesn't trace inner edges.
        return outPath.Simplify() ?? outPath;
    }

    /// <summary>
    /// If the path operation fails, the result is `a` itself and not a new path, which matters for
    /// disposal.
    /// </summary>
    public static SKPath Union(SKPath a, SKPath b) => a.Op(b, SKPathOp.Union) ?? a;
    public static SKPath Diff(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? a;
}

/// Seeded generator (SplitMix64) so every run draws identical noise.
sealed class Rng(ulong seed)
{
    ulong _s = seed;

    public ulong Next()
    {
        // The state advances by a fixed step and the lines below only scramble a copy. Results
        // depend on seed and call order, so an extra call shifts all later values; unsynchronised,
        // an instance should stay on one thread.
        ulong z = _s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// Keeps the top 53 bits, as many as a double holds exactly, giving 0 inclusive to 1 exclusive.
    /// </summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));
    /// <summary>
    /// The cast to float can round a value just below 1 up to 1, so b itself is possible.
    /// </summary>
    public float Range(float a, float b) => a + (float)NextDouble() * (b - a);
    /// <summary>
    /// Gives 0 to n - 1; n must be positive.
    /// </summary>
    public int Int(int n) => (int)(Next() % (ulong)n);
    public float Signed() => (float)(NextDouble() * 2 - 1);
}
