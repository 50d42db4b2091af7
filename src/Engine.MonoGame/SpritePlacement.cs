using System.Numerics;

namespace Engine.MonoGame;

/// <summary>
/// A texture's placement in window pixels as SpriteBatch takes it: the top-left texel lands on
/// <see cref="Position"/>, the texture turns by <see cref="Rotation"/> radians (clockwise on screen) and is scaled
/// per texel by <see cref="Scale"/>; <see cref="FlipVertically"/> for mirrored transforms.
/// </summary>
public readonly record struct SpritePlacement(Vector2 Position, float Rotation, Vector2 Scale, bool FlipVertically)
{
    /// <summary>
    /// Places a <paramref name="texWidth"/>x<paramref name="texHeight"/> texture over the local rectangle
    /// (<paramref name="left"/>, <paramref name="bottom"/>)-(<paramref name="right"/>, <paramref name="top"/>) of a node
    /// whose canvas transform is <paramref name="world"/>. Shear (a non-uniform scale under a turned parent) is dropped.
    /// </summary>
    public static SpritePlacement Place(in Matrix3x2 world, float left, float bottom, float right, float top,
        int texWidth, int texHeight, in CanvasViewport viewport)
    {
        var s = viewport.Scale;
        // Window-space images of the local +x axis and of the local downward axis (texture v), y flipped.
        var ex = new Vector2(world.M11, -world.M12) * s;
        var ev = new Vector2(-world.M21, world.M22) * s;
        var lengthX = ex.Length();
        if (lengthX < 1e-6f || texWidth <= 0 || texHeight <= 0) return default;
        var rotation = MathF.Atan2(ex.Y, ex.X);
        var across = new Vector2(-ex.Y, ex.X) / lengthX;
        var down = Vector2.Dot(ev, across);
        var scaleX = lengthX * (right - left) / texWidth;
        var scaleY = down * (top - bottom) / texHeight;
        var flip = scaleY < 0;
        var corner = Vector2.Transform(new Vector2(left, flip ? bottom : top), world);
        return new SpritePlacement(viewport.CanvasToWindow(corner), rotation, new Vector2(scaleX, MathF.Abs(scaleY)), flip);
    }

    public bool IsEmpty => Scale.X <= 0 || Scale.Y <= 0;

    /// <summary>Unturned and drawn texel for pixel: worth snapping to whole pixels.</summary>
    public bool IsPixelAligned =>
        MathF.Abs(Rotation) < 1e-4f && MathF.Abs(Scale.X - 1f) < 1e-3f && MathF.Abs(Scale.Y - 1f) < 1e-3f;

    public SpritePlacement Snapped() => this with { Position = new Vector2(MathF.Round(Position.X), MathF.Round(Position.Y)) };
}
