/*
 * Pairs an uploaded texture with the size and placement numbers of the bitmap it was made from,
 * copying each number so that the entry keeps no reference to the pixel array, which the collector
 * can then take back.
 */
namespace Engine.MonoGame.Text;

/// <summary>A cached, uploaded string: the texture plus the placement data of its bitmap.</summary>
public sealed class CachedText<TTexture>
{
    internal CachedText(TTexture texture, RasterizedText source)
    {
        Texture = texture;
        Width = source.Width;
        Height = source.Height;
        OriginX = source.OriginX;
        OriginY = source.OriginY;
        Baseline = source.Baseline;
        LayoutWidth = source.LayoutWidth;
        LayoutHeight = source.LayoutHeight;
    }

    public TTexture Texture { get; }
    public int Width { get; }
    public int Height { get; }
    public float OriginX { get; }
    public float OriginY { get; }
    public float Baseline { get; }
    public float LayoutWidth { get; }
    public float LayoutHeight { get; }
}
