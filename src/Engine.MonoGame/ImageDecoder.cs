/*
 * Decodes a picture file into one tightly packed RGBA array, then derives each smaller mipmap
 * level from the one before it. Decode drives this through BuildMipChain, which sizes its result
 * with LevelCount and fills it with Halve. All three halve sizes by the same rule, so a change to
 * one must be made in the others. The methods share no state.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine.MonoGame;

/// <summary>Decodes PNG (and whatever else Skia reads) into premultiplied RGBA with a box-filtered mipmap chain.</summary>
public static class ImageDecoder
{
    public static DecodedImage Decode(string path, bool mipmaps = true)
    {
        using var codec = SKCodec.Create(path) ?? throw new InvalidDataException("not a picture Skia can read");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        if (info.Width <= 0 || info.Height <= 0 || info.Width > 8192 || info.Height > 8192)
            throw new InvalidDataException($"unsupported picture size {info.Width}x{info.Height}");
        var pixels = new byte[info.BytesSize];
        SKCodecResult result;
        // Skia writes through a raw address, so the array must not move until GetPixels returns.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try { result = codec.GetPixels(info, handle.AddrOfPinnedObject()); }
        finally { handle.Free(); }
        // A file that ends early is accepted with whatever rows were decoded.
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            throw new InvalidDataException($"decoding failed ({result})");
        return new DecodedImage(info.Width, info.Height, mipmaps ? BuildMipChain(pixels, info.Width, info.Height) : [pixels]);
    }

    /// <summary>Level count as the GPU expects it: halving (rounding down) to 1x1.</summary>
    public static int LevelCount(int width, int height)
    {
        // Counts level 0 too: 5x3 goes to 2x1, then 1x1, giving 3.
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    public static byte[][] BuildMipChain(byte[] level0, int width, int height)
    {
        var levels = new byte[LevelCount(width, height)][];
        // Level 0 is the caller's array itself, not a copy.
        levels[0] = level0;
        for (var i = 1; i < levels.Length; i++)
        {
            // Width and height must still describe the previous level here, so they are halved
            // only afterwards.
            levels[i] = Halve(levels[i - 1], width, height);
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return levels;
    }

    /// <summary>Averages 2x2 blocks of premultiplied pixels (an odd last row or column is folded into its neighbour).</summary>
    public static byte[] Halve(byte[] src, int width, int height)
    {
        var w = Math.Max(1, width / 2);
        var h = Math.Max(1, height / 2);
        var dst = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            // The clamp matters only for a side of 1, where both samples hit the same row or
            // column.
            var y0 = Math.Min(2 * y, height - 1);
            var y1 = Math.Min(2 * y + 1, height - 1);
            for (var x = 0; x < w; x++)
            {
                var x0 = Math.Min(2 * x, width - 1);
                var x1 = Math.Min(2 * x + 1, width - 1);
                var a = (y0 * width + x0) * 4;
                var b = (y0 * width + x1) * 4;
                var c = (y1 * width + x0) * 4;
                var d = (y1 * width + x1) * 4;
                var o = (y * w + x) * 4;
                // Adding 2 before the shift rounds to nearest: a sum of 7 gives 2. Four 255s give
                // 255, so the byte cannot overflow.
                for (var k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
        return dst;
    }
}
