using Engine.Nodes;

namespace Engine.UI;

/// <summary>
/// Keeps a one-line <see cref="Text"/> inside its node's width: set <see cref="Value"/> (the whole text) and the
/// text draws it shrunk, down to <see cref="MinScale"/> of its normal size, and cut with an ellipsis past that.
/// Fits again when the value, the width or the runtime's measurer changes, and once the measurer's fonts are in.
/// </summary>
public sealed class FitToWidth(Text text) : Component
{
    private readonly float _normalSize = text.FontSize;
    private string _value = text.Value;
    private (string Value, float Width, ITextMeasurer? Measurer, bool Ready) _fitted;

    /// <summary>Width kept free at the box's end.</summary>
    public const float Slack = 1f;

    public Text Text => text;

    /// <summary>The size the text draws at when it fits.</summary>
    public float NormalSize => _normalSize;

    /// <summary>The floor, as a share of the normal size.</summary>
    public float MinScale { get; init; } = 0.7f;

    /// <summary>The whole text; <see cref="Text"/> holds what is drawn.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _value = value ?? "";
            Refit();
        }
    }

    protected override void Awake() => Refit();

    protected internal override void Update(float dt) => Refit();

    private void Refit()
    {
        if (Node == null) return;
        var measurer = Node.Runtime?.TextInput.Measurer;
        var key = (_value, text.Node.RectSize.X, measurer, measurer?.Ready ?? false);
        if (key == _fitted) return;
        _fitted = key;
        if (measurer == null)
        {
            (text.Value, text.FontSize) = (_value, _normalSize);
            return;
        }
        // A pixel to spare: a window drawing the canvas smaller rounds the glyphs' advances its own way.
        (text.Value, text.FontSize) = TextFit.Fit(measurer, _value, _normalSize, text.Bold, text.Node.RectSize.X - Slack, _normalSize * MinScale);
    }
}
