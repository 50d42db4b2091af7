namespace Engine.MonoGame.Text;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Extra ink drawn under the glyphs so text stays readable over images.</summary>
public enum TextEffect
{
    None,
    Shadow,
    Outline,
}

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

/// <summary>A shaped glyph. X/Y are the pen position in layout pixels (Y is the baseline); Cluster indexes the source text.</summary>
public readonly record struct PositionedGlyph(ushort GlyphId, float X, float Y, float Advance, int Cluster, bool IsRtl);

/// <summary>A laid-out line. Glyph positions already include the alignment offset X.</summary>
public sealed record LayoutLine(int Start, int Length, float X, float Baseline, float Width, IReadOnlyList<PositionedGlyph> Glyphs);

/// <summary>Shaped text in layout coordinates: (0,0) is the top-left of the line boxes.</summary>
public sealed record TextLayout(string Text, TextStyle Style, float Width, float Height, float LineHeight, IReadOnlyList<LayoutLine> Lines);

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
