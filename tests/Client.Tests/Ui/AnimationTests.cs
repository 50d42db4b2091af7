/*
 * Steps animations, sounds and toasts through simulated time and checks their values at chosen
 * moments. The animation tests get a bare runtime with one root from Scene, start an animation on
 * a node, then move time on with Tick or Advance, so results do not depend on the real clock. The
 * pitch test uses a card table and its recorded audio instead. Y grows upward, so a negative Y
 * lies below the screen.
 */
using System.Numerics;
using Animation;
using Client.Tests.Table;
using Engine;
using Engine.Nodes;

namespace Client.Tests.Ui;

public class AnimationTests
{
    private static (Runtime Runtime, Node Root) Scene()
    {
        var runtime = new Runtime();
        // Tests compare world positions with the local ones they set directly under this root, so
        // it must add no offset of its own.
        var root = runtime.AddRoot(new Node("Root") { Pivot = Vector2.Zero });
        return (runtime, root);
    }

    [Fact]
    public void A_panel_opens_from_below_the_screen_overshoots_and_settles_once()
    {
        var (runtime, root) = Scene();
        var panel = root.AddChild(new Node("Panel") { LocalPosition = new Vector3(640, 360, 0), Size = new Vector2(600, 400) });
        var completed = 0;
        Animations.StartPanelAnimation(panel, () => completed++);
        // The panel stays hidden until the first tick, so it is not seen standing at its target
        // before the opening begins.
        Assert.False(panel.ActiveSelf);

        runtime.Tick(1f / 60f);
        Assert.True(panel.ActiveSelf);
        Assert.InRange(panel.WorldPosition.Y, -400f, -300f);

        var maxY = float.MinValue;
        // With the tick above this makes 59 ticks, about 0.983 seconds: late enough to have caught
        // the overshoot, yet before the callback. The 0.1 seconds that follow carry the opening
        // past its end.
        for (var i = 0; i < 58; i++)
        {
            runtime.Tick(1f / 60f);
            maxY = Math.Max(maxY, panel.WorldPosition.Y);
        }
        Assert.True(maxY > 360f, "the opening passes its target before settling");
        Assert.Equal(0, completed);
        runtime.Advance(0.1);
        Assert.Equal(new Vector3(640, 360, 0), panel.WorldPosition, new Vector3Comparer());
        Assert.Equal(1, completed);
        // Two idle seconds more would expose a callback that is raised again.
        runtime.Advance(2);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_panel_closes_below_the_screen_and_stays_until_its_callback_removes_it(bool withCallback)
    {
        var (runtime, root) = Scene();
        var panel = root.AddChild(new Node("Panel") { LocalPosition = new Vector3(640, 360, 0), Size = new Vector2(600, 400) });
        // The animation does not remove the panel itself; the callback does. With null the panel
        // stays active at its end position below the screen.
        Animations.EndPanelAnimation(panel, withCallback ? panel.Destroy : null);
        runtime.Advance(0.3);
        Assert.True(panel.WorldPosition.Y > 360f, "the closing first pulls up slightly");
        // 0.3 + 0.75 = 1.05 seconds in all, by which time the closing has ended and the callback
        // has run.
        runtime.Advance(0.75);
        Assert.Equal(withCallback, panel.IsDestroyed);
        if (!withCallback)
        {
            Assert.True(panel.ActiveSelf);
            Assert.Equal(-400f, panel.WorldPosition.Y, 2);
        }
    }

    [Fact]
    public void Typewriter_text_shows_one_more_character_every_time_over_length_seconds()
    {
        var (runtime, root) = Scene();
        var text = root.AddChild(new Node("T")).AddComponent(new Text("old"));
        Animations.TextAnimation(text, "سلام", 2f);
        // The old text is cleared by the call itself, before any time passes.
        Assert.Equal("", text.Value);
        var seen = new List<string>();
        // Four letters over 2 seconds give one letter each 0.5 seconds. Sampling at 0.49 and again
        // at 0.50 of each step catches a letter that comes early as well as one that comes late.
        for (var i = 0; i < 4; i++)
        {
            runtime.Advance(0.49);
            seen.Add(text.Value);
            runtime.Advance(0.01);
            seen.Add(text.Value);
        }
        Assert.Equal(new[] { "", "س", "س", "سل", "سل", "سلا", "سلا", "سلام" }, seen);
    }

    [Fact]
    public void Flashing_and_pulsing_play_out_and_back_and_leave_things_as_they_were()
    {
        var (runtime, root) = Scene();
        var image = root.AddChild(new Node("I")).AddComponent(new Image { Alpha = 0.8f });
        var box = root.AddChild(new Node("B") { LocalScale = new Vector2(2f) });
        Animations.FadeLoopAnimation(image, 0.25f, 2, 0.2f);
        Animations.LoopScale(box, 1, 1.5f, 0.5f);
        // After a quarter second the image has reached its faded 0.2, while the box is past
        // halfway from 2 to its peak of 2 × 1.5 = 3. At one second both are back at their starting
        // values.
        runtime.Advance(0.25);
        Assert.Equal(0.2f, image.Alpha, 2);
        Assert.InRange(box.LocalScale.X, 2.5f, 3.01f);
        runtime.Advance(0.75);
        Assert.Equal(0.8f, image.Alpha, 2);
        Assert.Equal(new Vector2(2f), box.LocalScale);
    }

    [Fact]
    public void Change_y_delta_grows_the_rectangle_at_once_and_folds_back()
    {
        var (runtime, root) = Scene();
        // The width is expected to read 100 throughout although SizeOffset.X starts at 20; the
        // height goes from 50 to 50 + 30 = 80 and back.
        var box = root.AddChild(new Node("B") { Size = new Vector2(100, 50), SizeOffset = new Vector2(20, 0) });
        Animations.ChangeYDelta(box, 30f, 0.4f);
        Assert.Equal(new Vector2(100, 80), box.RectSize);
        runtime.Advance(0.4);
        Assert.Equal(new Vector2(100, 50), box.RectSize);
    }

    [Fact]
    public void Fade_in_raises_complete_once_per_graphic_and_move_in_starts_beyond_the_edge()
    {
        var (runtime, root) = Scene();
        var group = root.AddChild(new Node("G") { LocalPosition = new Vector3(300, 300, 0), Size = new Vector2(200, 100) });
        for (var i = 0; i < 3; i++) group.AddChild(new Node($"I{i}")).AddComponent(new Image());
        var fade = group.AddComponent(new FadeAnimaton(StartOn.Custom, 0.1f, 0.3f, 0.5f));
        var completes = 0;
        // The event is raised for each image and not for the group, so three images give three
        // calls; a listener that wants one ending has to count.
        fade.OnComplete += () => completes++;
        var move = group.AddComponent(new MoveIn(MoveIn.Arrow.right, 0f, 0.5f, StartOn.Custom));
        fade.PlayAnimation();
        move.PlayAnimation();
        runtime.Tick(0.001f);
        // The start lies the group's own width of 200 beyond the design width, so no part of it
        // shows at first. The tiny tick applies that start with almost no movement.
        Assert.Equal(Runtime.DesignWidth + 200f, group.WorldPosition.X, 1);
        Assert.Equal(300f, group.WorldPosition.Y);
        runtime.Advance(1);
        Assert.Equal(3, completes);
        Assert.Equal(300f, group.WorldPosition.X, 2);
        Assert.Equal(Vector2.One, group.Children[0].LocalScale);
    }

    [Fact]
    public void Spinning_turns_at_speed_times_50_degrees_a_second()
    {
        var (runtime, root) = Scene();
        var node = root.AddChild(new Node("S"));
        node.AddComponent(new RotateAnimation(2f));
        // Speed 2 gives 2 × 50 = 100 degrees a second, so half a second turns the node by 50.
        runtime.Advance(0.5);
        Assert.Equal(50f, node.LocalRotation.Z, 1);
    }
}

public class SoundAndToastTests
{
    [Fact]
    public void Click_and_card_pitches_stay_in_their_ranges_and_vary()
    {
        using var table = new CardTable();
        var sound = (SoundManager)table.Services.GetService(typeof(SoundManager))!;
        for (var i = 0; i < 200; i++) { sound.ButtonClick(); sound.PlayCardSound(); }
        var clicks = table.Audio.Played.Where(p => p.Name == "Button").Select(p => p.Pitch).ToList();
        var cards = table.Audio.Played.Where(p => p.Name == "Card").Select(p => p.Pitch).ToList();
        Assert.All(clicks, p => Assert.InRange(p, 0.7f, 1.6f));
        Assert.All(cards, p => Assert.InRange(p, 0.8f, 1.2f));
        // More than 100 different values in 200 clicks rules out a fixed pitch or a short list of
        // them.
        Assert.True(clicks.Distinct().Count() > 100);
        // An unknown name must neither throw nor be recorded: the total stays at 200 clicks + 200
        // cards = 400.
        sound.PlaySound("NoSuchSound", 1f);
        Assert.Equal(400, table.Audio.Played.Count);
    }

    [Fact]
    public void Toasts_rise_to_100_stay_a_second_leave_and_are_removed_after_two_seconds()
    {
        var runtime = new Runtime();
        var root = runtime.AddRoot(new Node("Root") { Pivot = Vector2.Zero });
        var factory = new ToastFactory();
        var toasts = Enumerable.Range(0, 3).Select(i => factory.Create($"پیام {i}", root)).ToList();
        // A tick of zero length puts the toasts at their starting place, their height plus 50
        // below the screen's bottom, without moving them on.
        runtime.Tick(0f);
        var h = toasts[0].Node.Height;
        Assert.All(toasts, t => Assert.Equal(-(h + 50), t.Node.WorldPosition.Y, 2));
        runtime.Advance(0.5);
        Assert.All(toasts, t => Assert.Equal(100f, t.Node.WorldPosition.Y, 2));
        runtime.Advance(1.0);
        Assert.All(toasts, t => Assert.Equal(100f, t.Node.WorldPosition.Y, 2));
        // 0.5 + 1.0 + 0.49 = 1.99 seconds, just before removal; the next 0.02 crosses the
        // two-second mark.
        runtime.Advance(0.49);
        Assert.All(toasts, t => Assert.False(t.Node.IsDestroyed));
        runtime.Advance(0.02);
        Assert.All(toasts, t => Assert.True(t.Node.IsDestroyed));
    }
}
