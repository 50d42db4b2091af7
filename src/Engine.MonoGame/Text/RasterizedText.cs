namespace Engine.MonoGame.Text;

/// <summary>
/// An RGBA8888 premultiplied, row-major bitmap. The layout box (Measure's size) starts at
/// (OriginX, OriginY) inside it; the padding around it holds overhanging ink, shadow and outline.
/// </summary>
public sealed class RasterizedText
{
    public RasterizedText(int width, int height, byte[] pixels, float originX, float originY, float baseline, float layoutWidth, float layoutHeight)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        OriginX = originX;
        OriginY = originY;
        Baseline = baseline;
        LayoutWidth = layoutWidth;
        LayoutHeight = layoutHeight;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Where the layout box's top-left lies in the bitmap.</summary>
    public float OriginX { get; }
    public float OriginY { get; }

    /// <summary>First line's baseline, in bitmap pixels from the top.</summary>
    public float Baseline { get; }

    public float LayoutWidth { get; }
    public float LayoutHeight { get; }
}
