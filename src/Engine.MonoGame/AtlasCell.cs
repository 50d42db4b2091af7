using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Engine.MonoGame;

/// <summary>Builds the texels of one atlas cell: the picture with its edge texels repeated out to the cell's border.</summary>
public static class AtlasCell
{
    /// <summary>
    /// The cell's first <paramref name="levels"/> mipmap levels, largest first. Where the padding is still a whole
    /// number of texels, a level is that level of the picture's own mipmap chain with each border texel copying the
    /// nearest picture texel, so it samples exactly as the picture's own clamped texture would; further levels average
    /// 2x2 blocks of the one before. Cell sides must be multiples of 2^(levels - 1).
    /// </summary>
    public static byte[][] Build(byte[] pixels, int width, int height, int cellWidth, int cellHeight, int padding, int levels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levels, 1);
        var step = 1 << (levels - 1);
        if (cellWidth % step != 0 || cellHeight % step != 0)
            throw new ArgumentException($"A {cellWidth}x{cellHeight} cell does not halve {levels - 1} times");
        if (width + 2 * padding > cellWidth || height + 2 * padding > cellHeight)
            throw new ArgumentException($"A {width}x{height} picture with {padding} around does not fit a {cellWidth}x{cellHeight} cell");

        var chain = new byte[levels][];
        var own = pixels;
        int w = width, h = height;
        for (var k = 0; k < levels; k++)
        {
            if (k > 0 && own != null)
            {
                own = w > 1 || h > 1 ? ImageDecoder.Halve(own, w, h) : null;
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }
            var pad = padding >> k;
            chain[k] = own != null && pad << k == padding
                ? Extend(own, w, h, cellWidth >> k, cellHeight >> k, pad)
                : ImageDecoder.Halve(chain[k - 1], cellWidth >> (k - 1), cellHeight >> (k - 1));
        }
        return chain;
    }

    /// <summary>Places a picture <paramref name="padding"/> texels into a cell, repeating its edge texels outwards.</summary>
    private static byte[] Extend(byte[] pixels, int width, int height, int cellWidth, int cellHeight, int padding)
    {
        var cell = new byte[cellWidth * cellHeight * 4];
        var rowBytes = width * 4;
        var right = cellWidth - padding - width;
        for (var y = 0; y < cellHeight; y++)
        {
            var src = Math.Clamp(y - padding, 0, height - 1) * rowBytes;
            var dst = y * cellWidth * 4;
            Buffer.BlockCopy(pixels, src, cell, dst + padding * 4, rowBytes);
            Repeat(cell, dst, padding, pixels, src);
            Repeat(cell, dst + (padding + width) * 4, right, pixels, src + rowBytes - 4);
        }
        return cell;
    }

    private static void Repeat(byte[] dst, int at, int count, byte[] src, int texel)
    {
        for (var i = 0; i < count; i++)
            Buffer.BlockCopy(src, texel, dst, at + i * 4, 4);
    }
}
