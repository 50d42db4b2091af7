/*
 * Checks clipping in two ways: by drawing node trees into an off-screen target and reading single
 * pixels back, and by calling the rectangle calculation directly. The canvas is 1280 x 720 with y
 * pointing up, while the 640 x 360 window has y pointing down, so canvas (x, y) lands on window (x
 * / 2, 360 - y / 2).
 */
using System.Numerics;
using Engine.Nodes;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Engine.MonoGame.Tests;

/// <summary>A clipping node cuts its subtree at its rectangle on screen; what is drawn after it is not cut.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class ClipDrawingTests(GraphicsThread gpu)
{
    private const int Width = 640, Height = 360; // the canvas at half scale

    [Fact]
    public void Children_are_cut_at_the_clip_rectangle_and_later_siblings_are_not()
    {
        // A 200 x 100 clip centred on (640, 360) holding a red square twice its size; a blue square beside it after.
        var clip = new Node("clip") { Size = new(200, 100), LocalPosition = new(640, 360, 0), ClipToRect = true };
        clip.AddChild(new Node("red") { Size = new(400, 200) }).AddComponent(new Image { Color = new Color(255, 0, 0) });
        // Centred on canvas x 720, this clip spans 670 to 770, window x 335 to 385. It is also
        // taller than its parent, so the parent has to cut it on three sides.
        var nested = clip.AddChild(new Node("nested") { Size = new(100, 400), LocalPosition = new(80, 0, 0), ClipToRect = true });
        nested.AddChild(new Node("green") { Size = new(300, 600) }).AddComponent(new Image { Color = new Color(0, 255, 0) });
        // Covers window x 25 to 175 and y 185 to 335, wholly outside the first clip; it would
        // vanish if that clip were still in force.
        var after = new Node("blue") { Size = new(300, 300), LocalPosition = new(200, 200, 0) };
        after.AddComponent(new Image { Color = new Color(0, 0, 255) });

        var pixels = Render([clip, after]);

        // Window pixels: the clip spans x 270..370, y 155..205 at half scale.
        Assert.Equal(new XnaColor(255, 0, 0), At(pixels, 280, 180));
        Assert.Equal(XnaColor.Black, At(pixels, 260, 180));
        Assert.Equal(XnaColor.Black, At(pixels, 320, 150));
        Assert.Equal(XnaColor.Black, At(pixels, 320, 210));
        // The nested clip (x 345..395) is cut again by its parent's right edge at 370.
        Assert.Equal(new XnaColor(0, 255, 0), At(pixels, 360, 160));
        // Lies within the nested clip's own width but past the parent's edge at 370, so black here
        // shows that the two clips are intersected.
        Assert.Equal(XnaColor.Black, At(pixels, 380, 180));
        Assert.Equal(new XnaColor(0, 0, 255), At(pixels, 100, 260));
        Assert.Equal(new XnaColor(0, 0, 255), At(pixels, 30, 330));
    }

    /// <summary>
    /// At 45 degrees the half extent is (100 + 50) * 0.7071 = 106.07 canvas units, or 53.03 pixels.
    /// Around the centre (320, 180) that gives x 266.97 to 373.03, and rounding each edge to the
    /// nearest pixel gives 267 and a width of 106.
    /// </summary>
    [Theory]
    [InlineData(0f, 270, 155, 100, 50)]
    [InlineData(90f, 295, 130, 50, 100)]
    [InlineData(45f, 267, 127, 106, 106)]
    public void The_clip_is_the_upright_bounds_of_the_turned_rectangle(float degrees, int x, int y, int w, int h)
    {
        var world = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(640, 360);
        var viewport = CanvasViewport.Fit(Width, Height);

        var clip = ClipRectangle.For(world, new Vector2(-100, -50), new Vector2(100, 50), viewport, new XnaRectangle(0, 0, Width, Height));

        Assert.Equal(new XnaRectangle(x, y, w, h), clip);
    }

    [Fact]
    public void A_clip_wholly_outside_its_parents_clip_is_empty()
    {
        var viewport = CanvasViewport.Fit(Width, Height);
        // The node covers window x 50 to 75 and the parent clip starts at 300.
        var clip = ClipRectangle.For(Matrix3x2.CreateTranslation(100, 100), Vector2.Zero, new Vector2(50, 50), viewport,
            new XnaRectangle(300, 0, 100, 100));

        // MonoGame's IsEmpty is true only when position and size are all zero, so a zero-width
        // rectangle elsewhere would fail.
        Assert.True(clip.IsEmpty);
    }

    /// <summary>
    /// Pixels are stored row by row from the top; an x of 640 or more would silently read from the
    /// next row.
    /// </summary>
    private static XnaColor At(XnaColor[] pixels, int x, int y) => pixels[y * Width + x];

    private XnaColor[] Render(Node[] roots) => gpu.Run(device =>
    {
        using var renderer = new NodeRenderer(device, Task.FromResult<Engine.MonoGame.Text.TextRasterizer?>(null), packPictures: true);
        // DepthFormat.None leaves the target without a stencil buffer, so clipping has to work
        // without one.
        using var target = new RenderTarget2D(device, Width, Height, false, SurfaceFormat.Color, DepthFormat.None);
        device.SetRenderTarget(target);
        renderer.Draw(roots, CanvasViewport.Fit(Width, Height));
        // Unbinds the target before it is read, and leaves the shared device on its back buffer
        // for later tests.
        device.SetRenderTarget(null);
        var pixels = new XnaColor[Width * Height];
        target.GetData(pixels);
        return pixels;
    });
}
