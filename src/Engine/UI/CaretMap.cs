namespace Engine.UI;

/// <summary>
/// Caret places of one laid-out line. A caret stands at a logical boundary (a UTF-16 index between graphemes) and
/// shows in a visual slot (0 at the left end of the line to n at the right end). Where a left-to-right run meets a
/// right-to-left one, the slot between them belongs to the edge of the run embedded in the paragraph (the
/// left-to-right one, since paragraphs are right to left), so each slot names one boundary and the arrows walk
/// every slot in turn.
/// </summary>
public sealed class CaretMap
{
    private readonly IReadOnlyList<TextCell> _cells;
    private readonly int[] _slotBoundary;
    private readonly int _textLength;

    public CaretMap(IReadOnlyList<TextCell> cells, int textLength)
    {
        _cells = cells;
        _textLength = textLength;
        _slotBoundary = new int[cells.Count + 1];
        for (var s = 0; s <= cells.Count; s++) _slotBoundary[s] = Boundary(s);
    }

    public int SlotCount => _cells.Count + 1;

    public float Width => _cells.Count == 0 ? 0f : _cells[^1].Right;

    /// <summary>The logical boundary shown at slot <paramref name="slot"/>.</summary>
    public int BoundaryAt(int slot) => _slotBoundary[Math.Clamp(slot, 0, _cells.Count)];

    /// <summary>Where the caret at boundary <paramref name="index"/> shows.</summary>
    public int SlotOf(int index)
    {
        for (var s = 0; s < _slotBoundary.Length; s++)
            if (_slotBoundary[s] == index) return s;
        // Not named by any slot (deeply nested runs): the end edge of the grapheme before it.
        for (var v = 0; v < _cells.Count; v++)
        {
            var c = _cells[v];
            if (c.Start + c.Length == index) return c.Rtl ? v : v + 1;
        }
        return _cells.Count > 0 && _cells[0].Rtl ? _cells.Count : 0;
    }

    /// <summary>The x of slot <paramref name="slot"/> from the line's left end.</summary>
    public float X(int slot)
    {
        if (_cells.Count == 0) return 0f;
        slot = Math.Clamp(slot, 0, _cells.Count);
        return slot == 0 ? _cells[0].Left : _cells[slot - 1].Right;
    }

    /// <summary>The slot nearest to <paramref name="x"/>.</summary>
    public int SlotAt(float x)
    {
        var best = 0;
        for (var s = 1; s <= _cells.Count; s++)
            if (MathF.Abs(X(s) - x) < MathF.Abs(X(best) - x)) best = s;
        return best;
    }

    /// <summary>The boundary one slot to the left (<paramref name="step"/> -1) or right (+1) on screen.</summary>
    public int Move(int index, int step) => BoundaryAt(SlotOf(index) + step);

    private int Boundary(int slot)
    {
        TextCell? left = slot > 0 ? _cells[slot - 1] : null;
        TextCell? right = slot < _cells.Count ? _cells[slot] : null;
        if (left is null && right is null) return 0;
        // The right edge of a left-to-right character is its end; of a right-to-left one, its start.
        int? leftEdge = left is { } l ? (l.Rtl ? l.Start : l.Start + l.Length) : null;
        int? rightEdge = right is { } r ? (r.Rtl ? r.Start + r.Length : r.Start) : null;
        if (leftEdge is null) return rightEdge!.Value;
        if (rightEdge is null) return leftEdge.Value;
        if (left!.Value.Rtl == right!.Value.Rtl) return leftEdge.Value;
        return left.Value.Rtl ? rightEdge.Value : leftEdge.Value;
    }

    public int TextLength => _textLength;
}
