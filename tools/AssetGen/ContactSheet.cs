/*
 * Tiles the PNGs of each directory below an image root into one sheet per directory, then draws a
 * last sheet of overlapping card hands. Write walks the tree and calls Fans once at the end, so
 * the images must already be on disk. Both get their surfaces and PNG output from Gfx, and Fans
 * reads the cards directory by itself.
 */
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
            // Fits as many cells as 1400 px allow, each with an 8 px gap, but at least one and no
            // more than there are images: a 100 px tile gives 1400 / 108 = 12.
            int cols = Math.Min(imgs.Length, Math.Max(1, 1400 / (tw + 8)));
            if (imgs.Length == 52) cols = 13;
            int rows = (imgs.Length + cols - 1) / cols;
            using var s = Gfx.Surface(cols * (tw + 8) + 8, rows * (th + 8) + 8);
            s.Canvas.Clear(new SKColor(0x0f, 0x51, 0x32));
            for (int k = 0; k < imgs.Length; k++)
            {
                float x = 8 + (k % cols) * (tw + 8), y = 8 + (k / cols) * (th + 8);
                // The target is the whole cell, sized by the widest and tallest image, so a
                // smaller image is stretched to fill it.
                s.Canvas.DrawImage(imgs[k], new SKRect(x, y, x + tw, y + th), new SKSamplingOptions(SKCubicResampler.Mitchell));
            }
            string name = Path.GetRelativePath(images, dir).Replace('/', '_');
            Gfx.Save(s, Path.Combine(outDir, name + ".png"));
            foreach (var i in imgs) i.Dispose();
        }
        Fans(images, outDir);
    }

    /// Each face set as a hand would show it: 100x140 cards overlapping every 48 px.
    static void Fans(string images, string outDir)
    {
        // Keeps directories with integer names; ordinal order puts 10 before 2.
        var sets = Directory.GetDirectories(Path.Combine(images, "cards"))
            .Where(d => int.TryParse(Path.GetFileName(d), out _)).Order(StringComparer.Ordinal).ToArray();
        int[] hand = [12, 11, 10, 8, 29, 24, 22, 21, 46, 40, 38, 51, 49, 47];
        const int cw = 100, ch = 140, step = 48;
        // Margins, 13 steps and one uncovered card: 16 + 48 * 13 + 100 = 740.
        int width = 16 + step * (hand.Length - 1) + cw, rowH = ch + 16;
        using var s = Gfx.Surface(width, rowH * sets.Length + 8);
        s.Canvas.Clear(new SKColor(0x0f, 0x51, 0x32));
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        for (int r = 0; r < sets.Length; r++)
            for (int k = 0; k < hand.Length; k++)
            {
                using var img = SKImage.FromEncodedData(Path.Combine(sets[r], $"{hand[k]:00}.png"));
                float x = 8 + k * step, y = 8 + r * rowH;
                s.Canvas.DrawImage(img, new SKRect(x, y, x + cw, y + ch), sampling);
            }
        Gfx.Save(s, Path.Combine(outDir, "fans.png"));
    }
}
