using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine.MonoGame;

/// <summary>
/// How one filled rounded rectangle looks in window pixels; also its texture cache key. A plain fill is drawn in
/// white and tinted when drawn, so fades and colour changes reuse the same texture.
/// </summary>
public readonly record struct RoundedRectKey(
    int Width,
    int Height,
    int Radius,
    uint Top,
    uint Bottom,
    uint Outline,
    int OutlineWidth,
    int Shadow)
{
    public const uint White = 0xFFFFFFFF;
    /// <summary>Largest side drawn at full resolution; bigger rectangles are stretched from this.</summary>
    public const int MaxSide = 2048;

    /// <summary>Builds the key for a rectangle of <paramref name="size"/> canvas pixels shown at <paramref name="scale"/> window pixels each.</summary>
    public static RoundedRectKey For(Vector2 size, float scale, float cornerRadius, Color top, Color? bottom, Color? outline,
        float outlineWidth, float shadow)
    {
        var w = Math.Clamp((int)MathF.Round(size.X * scale), 1, MaxSide);
        var h = Math.Clamp((int)MathF.Round(size.Y * scale), 1, MaxSide);
        var r = Math.Clamp((int)MathF.Round(cornerRadius * scale), 0, Math.Min(w, h) / 2);
        var s = Math.Clamp((int)MathF.Round(shadow * scale), 0, 256);
        var plain = (bottom == null || bottom.Value == top) && outline == null;
        if (plain) return new RoundedRectKey(w, h, r, White, White, 0, 0, s);
        var ow = outline == null ? 0 : Math.Clamp((int)MathF.Round(outlineWidth * scale), 1, Math.Min(w, h) / 2 + 1);
        return new RoundedRectKey(w, h, r, top.ToRgba(), (bottom ?? top).ToRgba(), outline?.ToRgba() ?? 0, ow, s);
    }

    /// <summary>True when the texture is white and takes its colour from the tint.</summary>
    public bool IsTinted => Top == White && Bottom == White && OutlineWidth == 0;

    /// <summary>Room around the rectangle for the blurred shadow, in pixels on each side.</summary>
    public int Padding => Shadow == 0 ? 0 : (int)MathF.Ceiling(Shadow * 1.6f);

    public int TextureWidth => Width + 2 * Padding;
    public int TextureHeight => Height + 2 * Padding;
    public long Bytes => (long)TextureWidth * TextureHeight * 4;
}
