using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Engine.MonoGame;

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
