using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Engine.MonoGame;

/// <summary>
/// Where one picture went in an atlas: the page, the cell it owns there (its picture plus the repeated-edge border),
/// and the picture's own rectangle inside that cell, in level-0 texels.
/// </summary>
public readonly record struct AtlasSlot(int Page, XnaRectangle Cell, XnaRectangle Entry);

/// <summary>
/// Packs pictures onto square pages in shelves. Every cell starts and ends on a multiple of <see cref="Alignment"/>,
/// so each of the first log2(Alignment) mipmap halvings maps a cell onto whole texels of its own: down to that level a
/// picture's samples never mix with a neighbour's. The picture sits <see cref="Padding"/> texels inside its cell.
/// </summary>
public sealed class AtlasPacker
{
    public const int DefaultPageSize = 2048;
    public const int DefaultPadding = 8;
    public const int DefaultAlignment = 16;
    public const int DefaultMaxPages = 6;

    private readonly List<Page> _pages = new();

    public AtlasPacker(int pageSize = DefaultPageSize, int padding = DefaultPadding, int alignment = DefaultAlignment,
        int maxPages = DefaultMaxPages)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(alignment, 1);
        if ((alignment & (alignment - 1)) != 0) throw new ArgumentException("The alignment must be a power of two", nameof(alignment));
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, alignment);
        PageSize = pageSize;
        Padding = padding;
        Alignment = alignment;
        MaxPages = maxPages;
    }

    public int PageSize { get; }
    public int Padding { get; }
    public int Alignment { get; }
    public int MaxPages { get; }
    public int PageCount => _pages.Count;

    /// <summary>Mip levels (level 0 included) within which cells stay apart: 1 + log2(Alignment).</summary>
    public int SeparateLevels => 1 + System.Numerics.BitOperations.Log2((uint)Alignment);

    public (int Width, int Height) CellSize(int width, int height) => (AlignUp(width + 2 * Padding), AlignUp(height + 2 * Padding));

    /// <summary>Finds room for a <paramref name="width"/>x<paramref name="height"/> picture; false when it fits no page.</summary>
    public bool TryPlace(int width, int height, out AtlasSlot slot)
    {
        slot = default;
        if (width <= 0 || height <= 0) return false;
        var (cw, ch) = CellSize(width, height);
        if (cw > PageSize || ch > PageSize) return false;

        // A shelf of about this height with room left; else a new shelf on a page with room below its last one;
        // else any shelf it fits; else a new page.
        if (!TryShelf(cw, ch, maxWaste: ch / 4, out var page, out var shelf)
            && !TryNewShelf(cw, ch, out page, out shelf)
            && !TryShelf(cw, ch, maxWaste: int.MaxValue, out page, out shelf))
        {
            if (_pages.Count >= MaxPages) return false;
            _pages.Add(new Page());
            page = _pages.Count - 1;
            if (!TryNewShelf(cw, ch, out page, out shelf)) return false;
        }

        var s = _pages[page].Shelves[shelf];
        var cell = new XnaRectangle(s.X, s.Y, cw, ch);
        _pages[page].Shelves[shelf] = s with { X = s.X + cw };
        slot = new AtlasSlot(page, cell, new XnaRectangle(cell.X + Padding, cell.Y + Padding, width, height));
        return true;
    }

    private bool TryShelf(int cw, int ch, int maxWaste, out int page, out int shelf)
    {
        page = shelf = -1;
        var bestWaste = int.MaxValue;
        for (var p = 0; p < _pages.Count; p++)
        {
            var shelves = _pages[p].Shelves;
            for (var i = 0; i < shelves.Count; i++)
            {
                var s = shelves[i];
                var waste = s.Height - ch;
                if (waste < 0 || waste > maxWaste || waste >= bestWaste || s.X + cw > PageSize) continue;
                bestWaste = waste;
                page = p;
                shelf = i;
            }
        }
        return page >= 0;
    }

    private bool TryNewShelf(int cw, int ch, out int page, out int shelf)
    {
        for (var p = 0; p < _pages.Count; p++)
        {
            var pg = _pages[p];
            if (pg.Top + ch > PageSize || cw > PageSize) continue;
            pg.Shelves.Add(new Shelf(pg.Top, ch, 0));
            pg.Top += ch;
            page = p;
            shelf = pg.Shelves.Count - 1;
            return true;
        }
        page = shelf = -1;
        return false;
    }

    private int AlignUp(int value) => (value + Alignment - 1) & ~(Alignment - 1);

    private sealed class Page
    {
        public readonly List<Shelf> Shelves = new();
        public int Top;
    }

    private readonly record struct Shelf(int Y, int Height, int X);
}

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

/// <summary>
/// Atlas pages on the GPU: each a mipmapped 2048x2048 texture holding many pictures, so SpriteBatch draws consecutive
/// pictures of one page in a single call. Levels up to <see cref="AtlasPacker.SeparateLevels"/> come from each cell's
/// own chain; the smaller ones, where cells merge anyway, are averaged from a CPU copy of the last separate level.
/// </summary>
internal sealed class PictureAtlas : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly List<Page> _pages = new();

    public PictureAtlas(GraphicsDevice device, AtlasPacker? packer = null)
    {
        _device = device;
        Packer = packer ?? new AtlasPacker();
    }

    public AtlasPacker Packer { get; }
    public int PageCount => _pages.Count;

    /// <summary>Cell levels for a picture, ready for <see cref="TryAdd"/>; null when it could never fit a page.</summary>
    public byte[][]? BuildCell(DecodedImage image)
    {
        var (cw, ch) = Packer.CellSize(image.Width, image.Height);
        if (cw > Packer.PageSize || ch > Packer.PageSize) return null;
        return AtlasCell.Build(image.Levels[0], image.Width, image.Height, cw, ch, Packer.Padding, Packer.SeparateLevels);
    }

    /// <summary>Places and uploads a picture's cell; false when every page is full.</summary>
    public bool TryAdd(byte[][] cell, int width, int height, out Texture2D texture, out XnaRectangle source)
    {
        texture = null!;
        source = default;
        if (!Packer.TryPlace(width, height, out var slot)) return false;
        while (_pages.Count <= slot.Page) _pages.Add(new Page(_device, Packer));
        var page = _pages[slot.Page];
        for (var level = 0; level < cell.Length; level++)
        {
            var rect = new XnaRectangle(slot.Cell.X >> level, slot.Cell.Y >> level, slot.Cell.Width >> level, slot.Cell.Height >> level);
            page.Texture.SetData(level, rect, cell[level], 0, cell[level].Length);
        }
        page.CopyIntoTail(cell[^1], slot.Cell, cell.Length - 1);
        texture = page.Texture;
        source = slot.Entry;
        return true;
    }

    /// <summary>Brings the small mip levels of pages that changed up to date; call once after a round of adds.</summary>
    public void Flush()
    {
        foreach (var page in _pages) page.UploadTail();
    }

    public void Dispose()
    {
        foreach (var page in _pages) page.Texture.Dispose();
        _pages.Clear();
    }

    private sealed class Page
    {
        private readonly int _tailLevel;
        private readonly int _tailSide;
        private readonly byte[] _tail;
        private bool _tailDirty;

        public Page(GraphicsDevice device, AtlasPacker packer)
        {
            Texture = new Texture2D(device, packer.PageSize, packer.PageSize, true, SurfaceFormat.Color);
            _tailLevel = packer.SeparateLevels - 1;
            _tailSide = Math.Max(1, packer.PageSize >> _tailLevel);
            _tail = new byte[_tailSide * _tailSide * 4];
        }

        public Texture2D Texture { get; }

        public void CopyIntoTail(byte[] levelPixels, XnaRectangle cell, int level)
        {
            var x = cell.X >> level;
            var y = cell.Y >> level;
            var w = cell.Width >> level;
            var h = cell.Height >> level;
            for (var row = 0; row < h; row++)
                Buffer.BlockCopy(levelPixels, row * w * 4, _tail, ((y + row) * _tailSide + x) * 4, w * 4);
            _tailDirty = true;
        }

        public void UploadTail()
        {
            if (!_tailDirty) return;
            _tailDirty = false;
            var chain = ImageDecoder.BuildMipChain(_tail, _tailSide, _tailSide);
            for (var i = 1; i < chain.Length && _tailLevel + i < Texture.LevelCount; i++)
                Texture.SetData(_tailLevel + i, null, chain[i], 0, chain[i].Length);
        }
    }
}
