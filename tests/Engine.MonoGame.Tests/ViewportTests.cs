using System.Numerics;
using Engine.MonoGame;

namespace Engine.MonoGame.Tests;

public class ViewportTests
{
    // Window size, a window point (top-left origin), the canvas point it lands on (bottom-left origin).
    public static TheoryData<int, int, float, float, float, float> Points => new()
    {
        { 1280, 720, 0, 0, 0, 720 },
        { 1280, 720, 1280, 720, 1280, 0 },
        { 1280, 720, 100, 620, 100, 100 },
        // Twice the size: same canvas points at double the pixels.
        { 2560, 1440, 200, 1240, 100, 100 },
        // Wider window: bars left and right (scale 1, offset 160).
        { 1600, 720, 160, 0, 0, 720 },
        { 1600, 720, 800, 360, 640, 360 },
        // Taller window: bars above and below (scale 0.5, offset 100).
        { 640, 560, 0, 100, 0, 720 },
        { 640, 560, 640, 460, 1280, 0 },
        // A point in a bar maps outside the canvas.
        { 1600, 720, 80, 360, -80, 360 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WindowPointsLandOnTheLetterboxedCanvas(int w, int h, float wx, float wy, float cx, float cy)
    {
        var viewport = CanvasViewport.Fit(w, h);

        var canvas = viewport.WindowToCanvas(new Vector2(wx, wy));

        Assert.Equal(cx, canvas.X, 3);
        Assert.Equal(cy, canvas.Y, 3);
        var back = viewport.CanvasToWindow(canvas);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1200, 0, 60, 1920, 1080)]
    [InlineData(1001, 720, 0, 78, 1001, 563)]
    [InlineData(1, 0, 0, 0, 1, 1)]
    public void TheCanvasKeepsItsAspectCentredOnWholePixels(int w, int h, int ox, int oy, int pw, int ph)
    {
        var viewport = CanvasViewport.Fit(w, h);

        Assert.Equal((ox, oy, pw, ph), (viewport.OffsetX, viewport.OffsetY, viewport.PixelWidth, viewport.PixelHeight));
    }
}
