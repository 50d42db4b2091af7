namespace Engine.MonoGame.Text;

/// <summary>Everything that decides how a string looks; also the cache key.</summary>
public readonly record struct TextStyle(
    float SizePx,
    bool Bold = false,
    uint ColorRgba = TextStyle.White,
    TextAlign Align = TextAlign.Right,
    float MaxWidth = 0,
    TextEffect Effect = TextEffect.None)
{
    public const uint White = 0xFFFFFFFF;
}
