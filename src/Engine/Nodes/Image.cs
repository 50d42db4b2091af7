namespace Engine.Nodes;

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
