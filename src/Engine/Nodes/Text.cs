namespace Engine.Nodes;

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
