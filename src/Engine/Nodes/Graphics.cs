using System.Numerics;

namespace Engine.Nodes;

/// <summary>Something drawn in the node's rectangle, with its own colour alpha.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Blocks pointer input over its rectangle even without a handler (panel backgrounds).</summary>
    public bool RaycastTarget { get; set; }

    public float Alpha
    {
        get => Color.Alpha;
        set => Color = Color.WithAlpha(value);
    }
}

/// <summary>A picture stretched over the node's rectangle; without a sprite, a filled rounded rectangle.</summary>
public sealed class Image : Graphic
{
    public Image() { }
    public Image(Sprite? sprite) => Sprite = sprite;

    public Sprite? Sprite { get; set; }
    public bool Visible { get; set; } = true;

    /// <summary>For sprite-less images: corner radius in canvas pixels.</summary>
    public float CornerRadius { get; set; }
    /// <summary>For sprite-less images: bottom colour of a vertical gradient (top is <see cref="Graphic.Color"/>).</summary>
    public Color? GradientBottom { get; set; }
    /// <summary>For sprite-less images: an outline drawn inside the rectangle.</summary>
    public Color? Outline { get; set; }
    public float OutlineWidth { get; set; } = 2f;
    /// <summary>Soft drop shadow under the rectangle, in canvas pixels (0 for none).</summary>
    public float Shadow { get; set; }
    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>Right-to-left text drawn inside the node's rectangle.</summary>
public sealed class Text : Graphic
{
    public Text() { }
    public Text(string value, float fontSize = 28f) { Value = value; FontSize = fontSize; }

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Wrap lines at the rectangle's width.</summary>
    public bool Wrap { get; set; }
    public bool Shadow { get; set; } = true;
}

/// <summary>Something the pointer can press: buttons and drag handlers.</summary>
public interface IPointerTarget
{
    bool AcceptsPointer { get; }
}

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

/// <summary>Receives drags that start on its node: begin, move and end, each with the pointer's canvas position.</summary>
public abstract class DragHandler : Component, IPointerTarget
{
    public virtual bool AcceptsPointer => true;
    public abstract void OnBeginDrag(Vector2 pointer);
    public abstract void OnDrag(Vector2 pointer);
    public abstract void OnEndDrag(Vector2 pointer);
}
