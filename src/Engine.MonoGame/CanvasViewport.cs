using System.Numerics;

namespace Engine.MonoGame;

/// <summary>
/// Where the design canvas sits in the window: scaled to fit with its aspect kept, centred, black bars around it.
/// Window pixels count from the top-left; canvas pixels from the bottom-left.
/// </summary>
public readonly record struct CanvasViewport(int WindowWidth, int WindowHeight, float Scale, int OffsetX, int OffsetY)
{
    public const float CanvasWidth = Runtime.DesignWidth;
    public const float CanvasHeight = Runtime.DesignHeight;

    public static CanvasViewport Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        // Whole-pixel offsets keep 1:1 drawn text on the pixel grid.
        var ox = (int)MathF.Floor((w - CanvasWidth * scale) / 2f);
        var oy = (int)MathF.Floor((h - CanvasHeight * scale) / 2f);
        return new CanvasViewport(w, h, scale, ox, oy);
    }

    /// <summary>Size of the canvas in window pixels.</summary>
    public int PixelWidth => (int)MathF.Round(CanvasWidth * Scale);
    public int PixelHeight => (int)MathF.Round(CanvasHeight * Scale);

    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - OffsetX) / Scale, CanvasHeight - (window.Y - OffsetY) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(OffsetX + canvas.X * Scale, OffsetY + (CanvasHeight - canvas.Y) * Scale);
}
