/*
 * Stores a colour as four bytes, parsed from hex text or packed into one integer.
 */
namespace Engine;

/// <summary>An sRGB colour with straight (not premultiplied) alpha.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    public float Alpha => A / 255f;

    /// <summary>
    /// Clamping before the cast prevents wraparound: 1.2 scales to 306 and is stored as 255.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255) };

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new Color(P(0), P(2), P(4), s.Length >= 8 ? P(6) : (byte)255);
    }

    /// <summary>
    /// Red takes the top byte and alpha the lowest, so opaque red is 0xFF0000FF.
    /// </summary>
    public uint ToRgba() => (uint)(R << 24 | G << 16 | B << 8 | A);
}
