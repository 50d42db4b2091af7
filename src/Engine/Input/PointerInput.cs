using System.Numerics;
using Engine.Nodes;

namespace Engine.Input;

/// <summary>
/// Turns pointer presses, moves and releases (canvas coordinates, y up) into clicks and drags on the topmost
/// active button, drag handler or input-blocking graphic under the pointer.
/// </summary>
public sealed class PointerInput
{
    /// <summary>Movement in canvas pixels before a press on a drag handler becomes a drag.</summary>
    public const float DragThreshold = 4f;

    private readonly Runtime _runtime;
    private Button? _pressedButton;
    private DragHandler? _dragTarget;
    private bool _dragging;
    private bool _pressedDragHandler;
    private Vector2 _downAt;

    internal PointerInput(Runtime runtime) => _runtime = runtime;

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }

    public void Down(Vector2 position)
    {
        Position = position;
        IsDown = true;
        _downAt = position;
        _dragging = false;
        _pressedButton = null;
        _dragTarget = null;
        _pressedDragHandler = false;
        switch (HitTest(position))
        {
            case Button b when b.Interactable:
                _pressedButton = b;
                b.Press();
                // A button inside a scrolling list: moving far enough turns the press into the list's drag.
                _dragTarget = AncestorDragHandler(b.Node);
                break;
            case DragHandler d:
                _dragTarget = d;
                _pressedDragHandler = true;
                break;
        }
    }

    public void Move(Vector2 position)
    {
        Position = position;
        if (!IsDown || _dragTarget == null) return;
        if (_dragTarget.IsDestroyed) { _dragTarget = null; return; }
        if (!_dragging)
        {
            if (Vector2.Distance(position, _downAt) < DragThreshold) return;
            _dragging = true;
            _pressedButton?.Release();
            _pressedButton = null;
            Guard(() => _dragTarget.OnBeginDrag(_downAt));
        }
        if (_dragTarget is { IsDestroyed: false } target) Guard(() => target.OnDrag(position));
    }

    public void Up(Vector2 position)
    {
        Position = position;
        if (!IsDown) return;
        IsDown = false;
        if (_pressedButton != null)
        {
            var button = _pressedButton;
            _pressedButton = null;
            button.Release();
            if (!button.IsDestroyed && button.Node.ActiveInHierarchy && HitTest(position) == button) button.Click();
        }
        if (_dragTarget != null)
        {
            var target = _dragTarget;
            _dragTarget = null;
            if (_dragging && !target.IsDestroyed) Guard(() => target.OnEndDrag(position));
            else if (_pressedDragHandler && !target.IsDestroyed) Guard(() => target.OnClick(position));
        }
        _dragging = false;
    }

    /// <summary>
    /// Turns the mouse wheel by <paramref name="notches"/> (positive away from the player) over the pointer: the
    /// nearest scroll handler at or above the target under the pointer receives it.
    /// </summary>
    public void Wheel(float notches)
    {
        if (notches == 0f) return;
        for (var n = HitNodeAt(Position); n != null; n = n.Parent)
        {
            if (n.GetComponent<IScrollHandler>() is not { } handler) continue;
            Guard(() => handler.OnScroll(Position, notches));
            return;
        }
    }

    private static DragHandler? AncestorDragHandler(Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            var handler = n.GetComponent<DragHandler>();
            if (handler is { AcceptsPointer: true }) return handler;
        }
        return null;
    }

    /// <summary>The pointer target under the point, or null; an input-blocking graphic returns null too.</summary>
    public Component? HitTest(Vector2 position)
    {
        var roots = _runtime.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var (hit, blocker) = HitNode(roots[i], position);
            if (hit != null) return hit;
            if (blocker != null) return null;
        }
        return null;
    }

    private Node? HitNodeAt(Vector2 position)
    {
        var roots = _runtime.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var (hit, blocker) = HitNode(roots[i], position);
            if (hit != null) return hit.Node;
            if (blocker != null) return blocker;
        }
        return null;
    }

    /// <summary>The topmost target under the point, or else the input-blocking node that stops the search.</summary>
    private static (Component? Hit, Node? Blocker) HitNode(Node node, Vector2 position)
    {
        if (!node.ActiveSelf || node.IsDestroyed || node.Alpha <= 0f) return (null, null);
        if (node.ClipToRect && !node.Contains(position)) return (null, null);
        for (var i = node.Children.Count - 1; i >= 0; i--)
        {
            var r = HitNode(node.Children[i], position);
            if (r.Hit != null || r.Blocker != null) return r;
        }
        Component? target = null;
        var blocks = false;
        foreach (var c in node.Components)
        {
            if (c is IPointerTarget p)
            {
                if (p.AcceptsPointer) { target = c; break; }
                blocks = true;
            }
            if (c is Graphic { RaycastTarget: true }) blocks = true;
        }
        if ((target != null || blocks) && node.Contains(position)) return (target, target == null ? node : null);
        return (null, null);
    }

    private static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error("Pointer handler failed", e); Log.Error(e.ToString()); }
    }
}
