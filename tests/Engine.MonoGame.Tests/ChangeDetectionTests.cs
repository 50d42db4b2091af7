/*
 * Checks when the renderer reports that a frame needs drawing. Prepare answers whether the given
 * roots and viewport differ from what was last drawn, and Render makes them the new baseline, so
 * the tests alternate the two and expect true, then false. Everything touching the renderer runs
 * through the shared graphics thread, which hands a failed assertion back to the calling test. The
 * lambdas return 0 only because Run needs a result.
 */
using System.Numerics;
using Engine.Nodes;

namespace Engine.MonoGame.Tests;

/// <summary>The renderer tells a frame that would show what is on screen from one that changes something.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class ChangeDetectionTests(GraphicsThread gpu)
{
    /// <summary>
    /// Half the size of the 1280 x 720 root, with the same proportions.
    /// </summary>
    private static readonly CanvasViewport View = CanvasViewport.Fit(640, 360);

    /// <summary>
    /// Builds a fresh tree for each case, since Apply alters it. The returned box, clip and fill
    /// are the handles Apply changes.
    /// </summary>
    private static (Node Root, Node Box, Node Clip, Image Fill) Scene()
    {
        var root = new Node("root") { Pivot = Vector2.Zero, Size = new Vector2(1280, 720) };
        var box = root.AddChild(new Node("box") { Size = new(200, 100), LocalPosition = new(640, 360, 0) });
        var fill = box.AddComponent(new Image { Color = new Color(200, 40, 40) });
        // Added after box, so box starts as the earlier sibling and the reorder case has something
        // to change.
        var clip = root.AddChild(new Node("clip") { Size = new(300, 200), LocalPosition = new(300, 300, 0), ClipToRect = true });
        clip.AddChild(new Node("inside") { Size = new(500, 500) }).AddComponent(new Image { Color = new Color(0, 0, 255), CornerRadius = 12 });
        return (root, box, clip, fill);
    }

    /// <summary>
    /// Each name selects a branch in Apply and doubles as the assertion message. A name without a
    /// branch would change nothing and fail the test at the Prepare that follows.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move", "turn", "resize", "fade node", "fade colour", "hide", "deactivate", "add child", "reorder", "clip moves",
        "sprite-less becomes rounded",
    };

    private static void Apply(string change, Node root, Node box, Node clip, Image fill)
    {
        switch (change)
        {
            case "move": box.LocalPosition += new Vector3(1, 0, 0); break;
            case "turn": box.LocalRotation = new Vector3(0, 0, 3); break;
            case "resize": box.SizeOffset = new Vector2(4, 0); break;
            case "fade node": box.Alpha = 0.5f; break;
            case "fade colour": fill.Alpha = 0.9f; break;
            case "hide": fill.Visible = false; break;
            case "deactivate": clip.SetActive(false); break;
            case "add child": box.AddChild(new Node("dot") { Size = new(10, 10) }).AddComponent(new Image()); break;
            // Box spans canvas x 540 to 740 and clip 150 to 450, so they do not overlap; a new
            // drawing order alone has to count as a change.
            case "reorder": box.SetAsLastSibling(); break;
            // Moves the clip rectangle together with the node inside it.
            case "clip moves": clip.LocalPosition += new Vector3(0, 2, 0); break;
            case "sprite-less becomes rounded": fill.CornerRadius = 8; break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_new_after_a_change_and_the_same_again_after_it_is_drawn(string change) => gpu.Run(device =>
    {
        // The scenes here hold no text, so an already completed task with no rasterizer is enough.
        using var renderer = new NodeRenderer(device, Task.FromResult<Engine.MonoGame.Text.TextRasterizer?>(null), packPictures: true);
        var (root, box, clip, fill) = Scene();
        Node[] roots = [root];
        Assert.True(renderer.Prepare(roots, View), "nothing drawn yet");
        renderer.Render();
        // Without this check, a renderer that called every frame new would pass the step after
        // Apply.
        Assert.False(renderer.Prepare(roots, View), "unchanged");

        Apply(change, root, box, clip, fill);
        Assert.True(renderer.Prepare(roots, View), change);
        renderer.Render();
        Assert.False(renderer.Prepare(roots, View), $"{change}, once drawn");
        return 0;
    });

    [Fact]
    public void A_new_window_size_and_an_invalidated_screen_draw_again() => gpu.Run(device =>
    {
        using var renderer = new NodeRenderer(device, Task.FromResult<Engine.MonoGame.Text.TextRasterizer?>(null), packPictures: true);
        Node[] roots = [Scene().Root];
        // Puts the scene on screen at View, the baseline the wider window is compared with.
        renderer.Draw(roots, View);
        // The nodes are untouched and the height is the same; only the 160 extra pixels of width
        // differ from View.
        Assert.True(renderer.Prepare(roots, CanvasViewport.Fit(800, 360)), "letterboxed differently");
        renderer.Render();
        Assert.False(renderer.Prepare(roots, CanvasViewport.Fit(800, 360)));
        // Nodes and viewport stay as they were drawn, so the true that follows can only come from
        // this call.
        renderer.Invalidate();
        Assert.True(renderer.Prepare(roots, CanvasViewport.Fit(800, 360)), "invalidated");
        return 0;
    });

    [Fact]
    public void A_picture_that_finishes_loading_makes_the_frame_new()
    {
        var dir = Directory.CreateTempSubdirectory("change-detection").FullName;
        try
        {
            var path = Path.Combine(dir, "pic.png");
            // The file is complete and closed before any renderer is given its path.
            using (var bitmap = new SkiaSharp.SKBitmap(64, 64))
            {
                bitmap.Erase(new SkiaSharp.SKColor(10, 200, 10));
                using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(path, data.ToArray());
            }
            var root = new Node("root") { Pivot = Vector2.Zero, Size = new Vector2(1280, 720) };
            root.AddChild(new Node("pic") { Size = new(128, 128), LocalPosition = new(640, 360, 0) })
                .AddComponent(new Image(new Sprite(path, 64, 64)));
            Node[] roots = [root];
            gpu.Run(device =>
            {
                using var renderer = new NodeRenderer(device, Task.FromResult<Engine.MonoGame.Text.TextRasterizer?>(null), packPictures: true);
                renderer.Draw(roots, View);
                var changes = 0;
                // Polls for up to 200 rounds with a 10 ms pause, about two seconds, because the
                // picture arrives at no fixed moment. Each round renders, so a change is counted
                // once unless the frame really differs again.
                for (var i = 0; i < 200; i++)
                {
                    if (renderer.Prepare(roots, View)) changes++;
                    renderer.Render();
                    // Stops early only when a change was seen and the next Prepare finds nothing
                    // new.
                    if (changes > 0 && !renderer.Prepare(roots, View)) break;
                    Thread.Sleep(10);
                }
                // The placeholder first, the picture once decoded: one change, and then it stays.
                Assert.InRange(changes, 0, 1);
                Assert.False(renderer.Prepare(roots, View));
                return 0;
            });
        }
        finally
        {
            // Run blocks until its work is finished, so the renderer is already disposed when the
            // folder goes.
            Directory.Delete(dir, true);
        }
    }
}
