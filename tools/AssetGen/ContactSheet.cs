using SkiaSharp;

namespace AssetGen;

/// Overview sheets of the generated images, for eyeballing only (never committed).
static class ContactSheet
{
    public static void Write(string images, string outDir)
    {
        Directory.CreateDirectory(outDir);
        foreach (var dir in Directory.GetDirectories(images, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var files = Directory.GetFiles(dir, "*.png").Order(StringComparer.Ordinal).ToArray();
            if (files.Length == 0) continue;
            var imgs = files.Select(f => SKImage.FromEncodedData(f)).ToArray();
            int cw = imgs.Max(i => i.Width), ch = imgs.Max(i => i.Height);
            float scale = cw > 640 ? 0.5f : 1f;
            int tw = (int)(cw * scale), th = (int)(ch * scale);
            int cols = Math.Min(imgs.Length, Math.Max(1, 1400 / (tw + 8)));
            if (imgs.Length == 52) cols = 13;
            int rows = (imgs.Length + cols - 1) / cols;
            using var s = Gfx.Surface(cols * (tw + 8) + 8, rows * (th + 8) + 8);
            s.Canvas.Clear(new SKColor(0x0f, 0x51, 0x32));
            for (int k = 0; k < imgs.Length; k++)
            {
                float x = 8 + (k % cols) * (tw + 8), y = 8 + (k / cols) * (th + 8);
                s.Canvas.DrawImage(imgs[k], new SKRect(x, y, x + tw, y + th), new SKSamplingOptions(SKCubicResampler.Mitchell));
            }
            string name = Path.GetRelativePath(images, dir).Replace('/', '_');
            Gfx.Save(s, Path.Combine(outDir, name + ".png"));
            foreach (var i in imgs) i.Dispose();
        }
    }
}
