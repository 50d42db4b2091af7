using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Engine.MonoGame;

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
