using System.Numerics;

namespace Engine.Nodes;

/// <summary>A clickable rectangle: a click is a press and release over the same button.</summary>
public sealed class Button : Component, IPointerTarget
{
    private readonly List<Action> _handlers = new();

    public bool Interactable { get; set; } = true;
    /// <summary>Scale of the node while pressed, for feedback.</summary>
    public float PressedScale { get; set; } = 0.94f;

    public bool AcceptsPointer => Interactable;

    public void AddListener(Action handler) => _handlers.Add(handler);
    public void RemoveAllListeners() => _handlers.Clear();

    private Vector2 _scaleBeforePress;
    private bool _pressed;

    internal void Press()
    {
        if (_pressed) return;
        _pressed = true;
        _scaleBeforePress = Node.LocalScale;
        Node.LocalScale = _scaleBeforePress * PressedScale;
    }

    internal void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        if (!Node.IsDestroyed) Node.LocalScale = _scaleBeforePress;
    }

    /// <summary>Runs the click handlers as a tap would.</summary>
    public void Click()
    {
        if (!Interactable || IsDestroyed) return;
        foreach (var handler in _handlers.ToArray())
        {
            try { handler(); }
            catch (Exception e) { Log.Error($"Click handler on '{Node.Name}' failed", e); Log.Error(e.ToString()); }
            if (IsDestroyed) break;
        }
    }
}
