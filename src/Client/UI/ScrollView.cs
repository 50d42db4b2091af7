using System.Numerics;
using Engine.Nodes;

namespace Client.UI;

/// <summary>
/// A vertical list that the player drags or turns the mouse wheel over to scroll. Its content is laid out in a grid
/// from the top and cut at the list's rectangle; items wholly outside it are hidden.
/// </summary>
public sealed class ScrollView : DragHandler, IScrollHandler
{
    /// <summary>Canvas pixels one wheel notch scrolls.</summary>
    public const float WheelStep = 90f;

    public Node content = null!;
    private float _scroll;
    private float _startScroll;
    private float _startPointer;
    private float _contentHeight;

    public float Scroll => _scroll;
    public float MaxScroll => MathF.Max(0f, _contentHeight - Node.Height);

    protected override void Awake() => Node.ClipToRect = true;

    /// <summary>Puts the items in rows of <paramref name="columns"/>, right to left, the first row at the top.</summary>
    public void Layout(IReadOnlyList<Node> items, int columns, Vector2 cell, float spacing)
    {
        var rows = (items.Count + columns - 1) / columns;
        _contentHeight = rows * cell.Y + Math.Max(0, rows - 1) * spacing + spacing;
        var rowWidth = columns * cell.X + (columns - 1) * spacing;
        for (var i = 0; i < items.Count; i++)
        {
            var row = i / columns;
            var column = i % columns;
            var x = rowWidth / 2f - cell.X / 2f - column * (cell.X + spacing);
            var y = -spacing / 2f - cell.Y / 2f - row * (cell.Y + spacing);
            items[i].LocalPosition = new Vector3(x, y, 0);
        }
        SetScroll(_scroll);
    }

    public override void OnBeginDrag(Vector2 pointer)
    {
        _startScroll = _scroll;
        _startPointer = pointer.Y;
    }

    public override void OnDrag(Vector2 pointer) => SetScroll(_startScroll + pointer.Y - _startPointer);

    public override void OnEndDrag(Vector2 pointer) => OnDrag(pointer);

    public void OnScroll(Vector2 pointer, float notches) => SetScroll(_scroll - notches * WheelStep);

    public void SetScroll(float value)
    {
        _scroll = Math.Clamp(value, 0f, MaxScroll);
        // The content's origin is the viewport's top edge; scrolling moves it up.
        content.LocalPosition = new Vector3(0, Node.Height / 2f + _scroll, 0);
        var half = Node.Height / 2f;
        foreach (var item in content.Children)
        {
            var y = item.LocalPosition.Y + content.LocalPosition.Y;
            var visible = y - item.Height / 2f < half && y + item.Height / 2f > -half;
            item.Alpha = visible ? 1f : 0f;
        }
    }
}
