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
