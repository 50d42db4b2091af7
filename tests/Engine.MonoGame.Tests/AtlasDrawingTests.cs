/*
 * Checks that packing pictures onto atlas pages does not change what reaches the screen. Each test
 * writes small PNG files into a temporary folder, wraps them in sprites and passes them to Render,
 * which draws on the graphics thread into an offscreen target and returns the pixels with the
 * number of atlas pages. The tests then compare a packed run with an unpacked one, look for
 * colours of neighbouring pictures, or look for the grey placeholder. Render forgets earlier
 * uploads first, so the same sprites can go through several renderers.
 */
using System.Numerics;
using Engine.MonoGame;
using Engine.Nodes;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Engine.MonoGame.Tests;

/// <summary>Draws through the real renderer into an offscreen target, with pictures packed onto atlas pages and without.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class AtlasDrawingTests(GraphicsThread gpu) : IDisposable
{
    private const int TargetWidth = 640, TargetHeight = 360; // the 1280x720 canvas at half scale
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own folder and file
    /// names such as "red.png" can repeat without clashing.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("atlas-tests").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, float, float, float, float> Placements => new()
    {
        // name, node width in canvas pixels (height 1.5x), z rotation, y tilt, x scale. Smaller than an eighth, the
        // border is less than a whole texel and the packed picture is only kept apart from its neighbours.
        { "texel for texel", 128, 0, 0, 1 },
        { "half size", 64, 0, 0, 1 },
        { "an eighth", 16, 0, 0, 1 },
        { "enlarged", 400, 0, 0, 1 },
        { "turned", 96, 33, 0, 1 },
        { "small and turned", 24, -70, 0, 1 },
        { "tilted", 100, 10, 60, 1 },
        { "mirrored", 80, 20, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void APackedPictureDrawsLikeItsOwnTexture(string name, float width, float rotation, float tilt, float scaleX)
    {
        // The noise picture is loaded between two saturated solid ones, so a sample that strays
        // over its border on the page shifts the colour clearly.
        var neighbours = new[] { Solid("left", 64, 96, SKColors.Lime), Solid("right", 64, 96, SKColors.Blue) };
        var picture = Noise("noise", 64, 96);

        var packed = Render(packPictures: true, name, [neighbours[0], picture, neighbours[1]], picture, width, rotation, tilt, scaleX);
        var own = Render(packPictures: false, name, [neighbours[0], picture, neighbours[1]], picture, width, rotation, tilt, scaleX);

        Assert.Equal(1, packed.Pages);
        Assert.Equal(0, own.Pages);
        var worst = 0;
        for (var i = 0; i < packed.Pixels.Length; i++)
        {
            var (a, b) = (packed.Pixels[i], own.Pixels[i]);
            // Keeps the largest difference found in any one channel, alpha included, so a single
            // bad pixel fails the test instead of being averaged away.
            worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A))));
        }
        Assert.True(worst <= 2, $"{name}: packed and unpacked differ by up to {worst}/255");
        // Two blank black frames would also match perfectly; this proves that something was drawn.
        Assert.Contains(packed.Pixels, p => p != XnaColor.Black);
    }

    [Theory]
    // Node widths from half the picture's size down to a thirty-second.
    [InlineData(64f, 0f)]
    [InlineData(32f, 0f)]
    [InlineData(16f, 45f)]
    [InlineData(8f, 0f)]
    [InlineData(4f, 10f)]
    public void NeighboursOnThePageNeverBleedIn(float width, float rotation)
    {
        // Red between green and blue on one shelf.
        var green = Solid("green", 64, 96, SKColors.Lime);
        var red = Solid("red", 64, 96, SKColors.Red);
        var blue = Solid("blue", 64, 96, SKColors.Blue);

        var drawn = Render(packPictures: true, "bleed", [green, red, blue], red, width, rotation, 0, 1);

        Assert.Equal(1, drawn.Pages);
        // The check below would pass on an empty frame, so some red must be present first. At
        // width 4 the node covers only about 2 by 3 target pixels.
        Assert.Contains(drawn.Pixels, p => p.R > 0);
        Assert.All(drawn.Pixels, p => Assert.True(p.G == 0 && p.B == 0, $"{p} at {width}: a neighbour's colour"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("undecodable")]
    public void APictureThatCannotBeShownDrawsTheGreyPlaceholderAndIsReportedOnce(string kind)
    {
        var path = Path.Combine(_dir, kind + ".png");
        // The missing sprite is flagged as such and has no file behind it; the other has a file,
        // so its failure only appears when the contents are decoded.
        var sprite = kind == "missing"
            ? new Sprite(path, 64, 64) { IsMissing = true }
            : new Sprite(path, 64, 96);
        // A PNG signature and header followed by nothing a decoder can use.
        if (kind != "missing") File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, .. new byte[40]]);
        // The sink may be called from another thread, so the list is locked both when adding and
        // when reading.
        var lines = new List<string>();
        using var sink = Engine.Log.AddSink(line => { lock (lines) lines.Add(line); });

        // The sprite is drawn once in the loading frame and three more times after it, so a report
        // made on each draw would give four lines instead of one.
        var drawn = Render(packPictures: true, kind, [Solid("beside", 64, 96, SKColors.Red), sprite], sprite, 128, 0, 0, 1, frames: 3);

        // Row 180, column 320, which is index 115520. The node is 128 canvas pixels wide, or 64 by
        // 96 on the target, so it covers this pixel.
        var centre = drawn.Pixels[TargetHeight / 2 * TargetWidth + TargetWidth / 2];
        Assert.Equal(new XnaColor(128, 128, 128), centre);
        lock (lines) Assert.Single(lines, line => line.Contains(kind + ".png"));
    }

    private (XnaColor[] Pixels, int Pages) Render(bool packPictures, string name, Sprite[] loaded, Sprite shown, float width,
        float rotation, float tilt, float scaleX, int frames = 1)
    {
        // The handle belongs to whichever renderer drew the sprite last, and that one is disposed
        // at the end of its run. Clearing it makes the new renderer load the picture again, with
        // its own packing setting.
        foreach (var sprite in loaded) sprite.BackendHandle = null;
        return gpu.Run(device =>
        {
            using var renderer = new NodeRenderer(device, Task.FromResult<Engine.MonoGame.Text.TextRasterizer?>(null), packPictures);
            using var target = new RenderTarget2D(device, TargetWidth, TargetHeight, false, SurfaceFormat.Color, DepthFormat.None);
            var viewport = CanvasViewport.Fit(TargetWidth, TargetHeight);
            device.SetRenderTarget(target);
            // Load every picture in one frame, so they share a page in this order; then draw only the one looked at.
            var all = new Node("all");
            foreach (var sprite in loaded) all.AddChild(new Node(sprite.ToString()) { Size = new Vector2(64, 96) }).AddComponent(new Image(sprite));
            renderer.Draw([all], viewport);

            // The fractional position puts the node at about (320.15, 180.1) on the target, off
            // the pixel grid, so even the unscaled case samples between texels.
            var node = new Node(name)
            {
                Size = new Vector2(width, width * 1.5f),
                LocalPosition = new Vector3(640.3f, 360.2f, 0),
                LocalRotation = new Vector3(0, tilt, rotation),
                LocalScale = new Vector2(scaleX, 1),
            };
            node.AddComponent(new Image(shown));
            for (var i = 0; i < frames; i++) renderer.Draw([node], viewport);
            // The target is unbound before it is read back. Pixels and page count are both taken
            // here, before the using declarations dispose of the target and the renderer.
            device.SetRenderTarget(null);
            var pixels = new XnaColor[TargetWidth * TargetHeight];
            target.GetData(pixels);
            return (pixels, renderer.AtlasPageCount);
        });
    }

    private Sprite Solid(string name, int w, int h, SKColor color) => Write(name, w, h, (_, _) => color);

    /// <summary>Texels unlike their neighbours, opaque in the middle and see-through towards the edges.</summary>
    private Sprite Noise(string name, int w, int h)
    {
        // The fixed seed, together with Write asking for texels row by row, gives the same picture
        // on every run.
        var random = new Random(5);
        return Write(name, w, h, (x, y) =>
        {
            // Distance in texels to the nearest edge: the outermost ring gets alpha 60, the next
            // 100, and from the fifth texel inwards the value is capped at 255.
            var edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
            var alpha = (byte)Math.Min(255, 60 + edge * 40);
            return new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), alpha);
        });
    }

    private Sprite Write(string name, int w, int h, Func<int, int, SKColor> texel)
    {
        // Unpremultiplied, so the colours given for see-through texels are stored as they are and
        // not scaled by alpha.
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            bitmap.SetPixel(x, y, texel(x, y));
        var path = Path.Combine(_dir, name + ".png");
        // The braces close the file before the sprite is returned, so a renderer opens a complete
        // PNG.
        using (var file = File.Create(path)) bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
        return new Sprite(path, w, h);
    }
}
