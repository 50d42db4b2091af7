using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine.MonoGame;

/// <summary>A decoded picture: premultiplied RGBA rows for each mipmap level, largest first.</summary>
public sealed class DecodedImage(int width, int height, byte[][] levels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[][] Levels { get; } = levels;
}
