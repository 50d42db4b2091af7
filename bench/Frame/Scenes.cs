/*
 * Builds the node trees that the benchmark and demo windows show. Table and Demo add their root to
 * the runtime themselves and return it, while Empty only creates a node and leaves adding it to
 * the caller. CardFaces supplies the card pictures to both, and the bare MonoGame window takes its
 * file list from it too, so host and baseline draw the same images. Table keeps moving and depends
 * only on its seed and the files found; Demo changes only when its button is clicked.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Nodes;
using Engine.Tweening;

namespace Frame;

/// <summary>The scenes the benchmark and the demo draw.</summary>
internal static class Scenes
{
    /// <summary>
    /// With the pivot at zero, children are placed from the bottom left corner, y growing upwards.
    /// </summary>
    public static Node Empty() => new("empty") { Pivot = Vector2.Zero, Size = new Vector2(Runtime.DesignWidth, Runtime.DesignHeight) };

    public static List<Sprite> CardFaces(AssetStore assets)
    {
        var dir = assets.PathOf(Path.Combine("images", "cards", "0"));
        var files = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.png") : [];
        // With no card folder, or an empty one, any PNG under the asset root serves as a face.
        // Callers take an index modulo the count, so at least one picture has to be found.
        if (files.Length == 0) files = Directory.GetFiles(assets.Root, "*.png", SearchOption.AllDirectories);
        // GetFiles promises no order. Sorting gives a file the same index on each machine; the
        // comparison is ordinal, so 10.png comes before 2.png.
        Array.Sort(files, StringComparer.Ordinal);
        var sprites = new List<Sprite>();
        foreach (var f in files) sprites.Add(assets.LoadSprite(Path.GetRelativePath(assets.Root, f)));
        return sprites;
    }

    /// <summary>The full-screen picture under the benchmark's table.</summary>
    public const string BackgroundPath = "images/backgrounds/0.png";

    /// <summary>A table picture with 52 cards that keep flying and turning, and a few Persian labels.</summary>
    public static Node Table(Runtime runtime, AssetStore assets, int seed = 7)
    {
        var root = Empty();
        root.Name = "table";
        runtime.AddRoot(root);
        var felt = root.AddChild(new Node("felt") { Pivot = Vector2.Zero, Size = root.Size });
        felt.AddComponent(new Image(assets.LoadSprite(BackgroundPath)));

        var faces = CardFaces(assets);
        // A given seed yields the same spots, angles and durations on each call. The order of the
        // draws below is part of that: one more or one fewer changes all cards after it.
        var random = new Random(seed);
        for (var i = 0; i < 52; i++)
        {
            var card = root.AddChild(new Node($"card{i}") { Size = new Vector2(100, 140) });
            card.LocalPosition = RandomSpot(random);
            card.LocalRotation = new Vector3(0, 0, random.Next(-30, 30));
            card.AddComponent(new Image(faces[i % faces.Count]));
            // From 0.8 to just under 1.8 for each leg, drawn per card, so the cards do not reach
            // their targets together.
            var duration = 0.8f + (float)random.NextDouble();
            // Append starts a new leg and Join runs the turn alongside the move before it, so one
            // loop is two legs of moving and turning. The loop count of -1 repeats without end and
            // keeps the scene from settling.
            card.Sequence()
                .Append(card.MoveTo(RandomSpot(random), duration))
                .Join(card.RotateTo(new Vector3(0, 0, random.Next(-180, 180)), duration))
                .Append(card.MoveTo(RandomSpot(random), duration))
                .Join(card.RotateTo(new Vector3(0, 0, random.Next(-180, 180)), duration))
                .SetLoops(-1);
        }

        AddLabel(root, "۲۵۰ سکه", new Vector3(1180, 680, 0), 30, bold: true);
        AddLabel(root, "حکم: دل", new Vector3(100, 680, 0), 28, bold: false);
        AddLabel(root, "نوبت شماست", new Vector3(640, 40, 0), 26, bold: true);
        AddLabel(root, "امتیاز ما ۳ - حریف ۵", new Vector3(640, 690, 0), 22, bold: false);
        return root;
    }

    /// <summary>
    /// Next leaves out its upper bound, so x is 80 to 1199 and y is 90 to 629.
    /// </summary>
    private static Vector3 RandomSpot(Random random) => new(random.Next(80, 1200), random.Next(90, 630), 0);

    /// <summary>
    /// The box is 1.6 times the font size high, so size 30 gives 48. The Text is returned rather
    /// than its node, which stays reachable through it, as Demo shows when it resizes a label.
    /// </summary>
    public static Text AddLabel(Node parent, string value, Vector3 at, float size, bool bold, TextAlign align = TextAlign.Center,
        float width = 360)
    {
        var node = parent.AddChild(new Node("label") { Size = new Vector2(width, size * 1.6f), LocalPosition = at });
        return node.AddComponent(new Text(value, size) { Bold = bold, Align = align });
    }

    /// <summary>A still picture for eyeballing: cards at several sizes and angles, panels and text.</summary>
    public static Node Demo(Runtime runtime, AssetStore assets)
    {
        var root = Empty();
        root.Name = "demo";
        runtime.AddRoot(root);
        var felt = root.AddChild(new Node("felt") { Pivot = Vector2.Zero, Size = root.Size });
        felt.AddComponent(new Image { Color = Color.Hex("#2f7a4a"), GradientBottom = Color.Hex("#184a2b") });

        var faces = CardFaces(assets);
        // A fanned hand at the size the game shows cards, near the bottom.
        for (var i = 0; i < 7; i++)
        {
            // The pivot is the middle of the bottom edge, so a card leans about its foot, as in a
            // held hand.
            var card = root.AddChild(new Node($"hand{i}") { Size = new Vector2(100, 140), Pivot = new Vector2(0.5f, 0f) });
            // Cards stand 60 apart and overlap, being 100 wide. The middle one is highest: i = 3
            // gives 40 + 0 + 18 = 58, i = 0 and i = 6 give 40 - 18 + 18 = 40. The rotation below
            // runs from 18 through 0 to -18.
            card.LocalPosition = new Vector3(460 + i * 60, 40 + MathF.Abs(i - 3) * -6 + 18, 0);
            card.LocalRotation = new Vector3(0, 0, (3 - i) * 6f);
            card.AddComponent(new Image(faces[(i * 5) % faces.Count]));
        }
        // Full size, half size, quarter size and a tilted (flipping) card.
        float[] widths = [200, 100, 50];
        // Top left pivots at one height of 560 line up the cards' tops. The step of 220 leaves a
        // gap of 20 beside the widest card; heights come to 280, 140 and 70.
        for (var i = 0; i < widths.Length; i++)
        {
            var w = widths[i];
            var card = root.AddChild(new Node($"size{i}") { Size = new Vector2(w, w * 1.4f), Pivot = new Vector2(0f, 1f) });
            card.LocalPosition = new Vector3(40 + i * 220, 560, 0);
            card.AddComponent(new Image(faces[12 % faces.Count]));
        }
        var tilted = root.AddChild(new Node("tilted") { Size = new Vector2(100, 140), LocalPosition = new Vector3(760, 490, 0) });
        tilted.LocalRotation = new Vector3(0, 60, 10);
        tilted.AddComponent(new Image(faces[25 % faces.Count]));

        var missing = root.AddChild(new Node("missing") { Size = new Vector2(100, 140), LocalPosition = new Vector3(900, 490, 0) });
        // If no such file exists, the rest of the scene is built only because LoadSprite returns
        // instead of throwing.
        missing.AddComponent(new Image(assets.LoadSprite("images/no-such-picture.png")));

        // A panel with gradient, outline and shadow, holding text.
        var panel = root.AddChild(new Node("panel") { Size = new Vector2(300, 160), LocalPosition = new Vector3(1100, 470, 0) });
        panel.AddComponent(new Image
        {
            Color = Color.Hex("#fff6e0"), GradientBottom = Color.Hex("#e8c98a"), CornerRadius = 18, Outline = Color.Hex("#8a5a1c"),
            OutlineWidth = 3, Shadow = 12,
        });
        var title = AddLabel(panel, "250سکه", new Vector3(0, 40, 0), 34, bold: true, width: 280);
        title.Color = Color.Hex("#5a3210");
        title.Shadow = false;
        var body = AddLabel(panel, "برای شروع بازی روی دکمه بزنید و منتظر بمانید", new Vector3(0, -30, 0), 20, bold: false,
            width: 260);
        body.Color = Color.Hex("#3a2a10");
        body.Wrap = true;
        body.Align = TextAlign.Right;
        // AddLabel made the box 20 x 1.6 = 32 high, enough for one line; wrapped text needs the
        // taller one.
        body.Node.Size = new Vector2(260, 70);
        body.Shadow = false;

        // A plain rounded button and a half-transparent dim strip.
        var button = root.AddChild(new Node("button") { Size = new Vector2(220, 64), LocalPosition = new Vector3(1100, 300, 0) });
        button.AddComponent(new Image { Color = Color.Hex("#d23c3c"), CornerRadius = 32, Shadow = 6 });
        var caption = AddLabel(button, "بازی جدید", Vector3.Zero, 28, bold: true, width: 220);
        var clicks = 0;
        // The listener captures the counter, which therefore lives as long as the button. It is
        // raised before formatting, so the first click shows 1.
        button.AddComponent(new Button()).AddListener(() => caption.Value = $"کلیک {++clicks}");
        // A top left pivot at y 720 hangs the strip from the upper edge. Children are placed from
        // that pivot, so the label's y of -20 is the middle of the 40 high strip.
        var strip = root.AddChild(new Node("strip") { Size = new Vector2(1280, 40), Pivot = new Vector2(0, 1), LocalPosition = new Vector3(0, 720, 0) });
        strip.AddComponent(new Image { Color = new Color(0, 0, 0, 110) });
        AddLabel(strip, "Round 3 • امتیاز ۱۲", new Vector3(640, -20, 0), 20, bold: false, width: 600);
        return root;
    }
}
