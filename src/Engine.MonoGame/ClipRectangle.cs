using System.Numerics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Engine.MonoGame;

/// <summary>The window pixels a clipping node lets through: the upright bounds of its rectangle on screen.</summary>
public static class ClipRectangle
{
    /// <summary>
    /// Bounds in window pixels of the local rectangle (<paramref name="min"/>, <paramref name="max"/>) under the canvas
    /// transform <paramref name="world"/>, rounded to the nearest pixel edges and cut to <paramref name="within"/>.
    /// </summary>
    public static XnaRectangle For(in Matrix3x2 world, Vector2 min, Vector2 max, in CanvasViewport viewport, XnaRectangle within)
    {
        var a = viewport.CanvasToWindow(Vector2.Transform(min, world));
        var b = viewport.CanvasToWindow(Vector2.Transform(new Vector2(max.X, min.Y), world));
        var c = viewport.CanvasToWindow(Vector2.Transform(max, world));
        var d = viewport.CanvasToWindow(Vector2.Transform(new Vector2(min.X, max.Y), world));
        var left = (int)MathF.Round(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)));
        var right = (int)MathF.Round(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)));
        var top = (int)MathF.Round(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
        var bottom = (int)MathF.Round(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        var x0 = Math.Max(left, within.Left);
        var y0 = Math.Max(top, within.Top);
        var x1 = Math.Min(right, within.Right);
        var y1 = Math.Min(bottom, within.Bottom);
        return x1 <= x0 || y1 <= y0 ? XnaRectangle.Empty : new XnaRectangle(x0, y0, x1 - x0, y1 - y0);
    }
}
