/*
 * Checks tween sequences: how appended, joined and nested items are laid out in time, how loops
 * replay them, and how a sequence ends. Each test builds a sequence on _node, moves the runtime
 * forward, and compares recorded callback times and node values with moments worked out by hand.
 * Callbacks read Now, so they show the exact moment inside a frame even when one frame spans
 * several items.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Tweening;

namespace Engine.Tests;

public class SequenceTests
{
    private readonly Runtime _rt = new();
    /// <summary>
    /// A child of a root that no test moves, so its world and local positions can be read
    /// interchangeably here.
    /// </summary>
    private readonly Node _node;

    public SequenceTests()
    {
        var root = _rt.AddRoot(new Node("root"));
        _node = root.AddChild(new Node("n"));
    }

    /// <summary>
    /// The 5-second step is longer than any sequence it is used with, so the whole sequence plays
    /// inside one frame.
    /// </summary>
    public static TheoryData<float> Steps() => new() { 1f / 60f, 0.037f, 0.3f, 5f };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Up_wait_down_then_callback_runs_each_part_at_its_moment(float step)
    {
        var log = new List<(string What, double At)>();
        _node.Sequence()
            .Append(_node.MoveYTo(100f, 0.5f).OnComplete(() => log.Add(("up", _rt.Now))))
            .AppendInterval(1f)
            .Append(_node.MoveYTo(0f, 0.5f).OnStart(() => log.Add(("down starts", _rt.Now))))
            .AppendCallback(() => log.Add(("callback", _rt.Now)))
            .OnComplete(() => log.Add(("sequence", _rt.Now)));

        var seenWhileWaiting = new List<float>();
        while (_rt.Now < 3)
        {
            _rt.Tick(step);
            if (_rt.Now is >= 0.5 and <= 1.5) seenWhileWaiting.Add(_node.WorldPosition.Y);
        }

        Assert.Equal(["up", "down starts", "callback", "sequence"], log.Select(e => e.What));
        // The parts end at 0.5, 1.5 and 2.0. The callback takes no time, so it shares 2.0 with the
        // sequence's completion and only the order tells them apart.
        Assert.Equal([0.5, 1.5, 2.0, 2.0], log.Select(e => Math.Round(e.At, 9)));
        Assert.All(seenWhileWaiting, y => Assert.Equal(100f, y));
        Assert.Equal(0f, _node.WorldPosition.Y);
    }

    [Fact]
    public void Join_plays_with_the_last_appended_and_the_next_append_waits_for_the_longer()
    {
        var starts = new List<(string What, double At)>();
        var sequence = _node.Sequence()
            .Append(_node.MoveXTo(10f, 0.5f).OnStart(() => starts.Add(("move", _rt.Now))))
            .Join(_node.ScaleTo(2f, 1f).OnStart(() => starts.Add(("scale", _rt.Now))))
            .Join(_node.FadeTo(0f, 0.2f).SetDelay(0.1f).OnStart(() => starts.Add(("fade", _rt.Now))))
            .Append(_node.MoveYTo(10f, 0.5f).OnStart(() => starts.Add(("after", _rt.Now))));

        // The joined group lasts as long as its longest member, max(0.5, 1, 0.1 + 0.2) = 1, and
        // the last move adds 0.5.
        Assert.Equal(1.5f, sequence.Duration, 6);
        _rt.Advance(2);

        // What starts at once is seen on the first frame; later starts fall on their own moments.
        Assert.Equal(["move", "scale", "fade", "after"], starts.Select(s => s.What));
        Assert.All(starts.Take(2), s => Assert.InRange(s.At, 0, 1f / 60f));
        // OnStart waits for the item's own delay, so the fade starts 0.1 into the group.
        Assert.Equal(0.1, starts[2].At, 6);
        Assert.Equal(1.0, starts[3].At, 6);
        Assert.Equal(new Vector3(10, 10, 0), _node.WorldPosition);
        Assert.Equal(new Vector2(2), _node.LocalScale);
        Assert.Equal(0f, _node.Alpha);
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_looped_pulse_replays_from_the_start_and_completes_once(float step)
    {
        var completed = new List<double>();
        var peaks = 0;
        _node.Sequence()
            .Append(_node.ScaleTo(1.2f, 0.2f).SetEase(Ease.Linear).OnComplete(() => peaks++))
            .Append(_node.ScaleTo(1f, 0.2f).SetEase(Ease.Linear))
            .SetLoops(2)
            .OnComplete(() => completed.Add(_rt.Now));

        var seen = new List<(double At, float Scale)>();
        while (_rt.Now < 2)
        {
            _rt.Tick(step);
            seen.Add((_rt.Now, _node.LocalScale.X));
        }

        // Two loops of 0.4 each. The sequence completes once, at 0.8, while the first item's
        // OnComplete runs in both loops.
        Assert.Equal(0.8, Assert.Single(completed), 6);
        Assert.Equal(2, peaks);
        Assert.Equal(Vector2.One, _node.LocalScale);
        foreach (var (at, scale) in seen.Where(s => s.At < 0.8))
        {
            // Folds the time into one loop. At 0.3 the pulse is shrinking: (0.4 - 0.3) / 0.2 =
            // 0.5, so the scale is 1.1; at 0.5 the phase is 0.1 and the scale is again 1.1.
            var phase = at % 0.4;
            var expected = 1f + 0.2f * (float)(phase < 0.2 ? phase / 0.2 : (0.4 - phase) / 0.2);
            Assert.Equal(expected, scale, 3);
        }
    }

    [Fact]
    public void Each_loop_restarts_from_the_first_item_and_runs_its_callbacks_again()
    {
        var callbacks = new List<double>();
        _node.Sequence()
            .Append(_node.LocalMoveTo(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(_node.LocalMoveTo(new Vector3(20, 0, 0), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => callbacks.Add(_rt.Now))
            .SetLoops(3);

        // A loop lasts 1 second, so this is 0.25 into the second one, halfway from 0 to 10. A
        // replay starting from the previous end at 20 would not give 5.
        _rt.Advance(1.25);
        Assert.Equal(5f, _node.LocalPosition.X, 3);
        // Now 1.75, halfway through the second move of the same loop, from 10 to 20.
        _rt.Advance(0.5);
        Assert.Equal(15f, _node.LocalPosition.X, 3);
        _rt.Advance(2);

        Assert.Equal([1.0, 2.0, 3.0], callbacks.Select(c => Math.Round(c, 9)));
        Assert.Equal(20f, _node.LocalPosition.X);
    }

    [Fact]
    public void A_sequence_inside_a_looped_sequence_replays_every_loop()
    {
        var inner = _rt.Tweens.Sequence(_node)
            .Append(_node.LocalMoveTo(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => { });
        var innerEnds = 0;
        // Set on the inner sequence itself, so it must fire once for each outer loop, not once
        // overall.
        inner.OnComplete(() => innerEnds++);
        _node.Sequence().Append(inner).Append(_node.ScaleTo(2f, 0.5f)).SetLoops(2);

        // The outer loop is 0.5 + 0.5 long, so 1.25 lies halfway through the inner move on its
        // second play.
        _rt.Advance(1.25);
        Assert.Equal(5f, _node.LocalPosition.X, 3);
        _rt.Advance(1);

        Assert.Equal(2, innerEnds);
        Assert.Equal(10f, _node.LocalPosition.X);
    }

    [Theory]
    [InlineData(0.037f)]
    [InlineData(0.25f)]
    public void Callbacks_inside_a_nested_sequence_run_at_their_own_moments(float frame)
    {
        var fired = new List<double>();
        // One inner loop is 0.5 long with callbacks at 0.1 and 0.4. After the outer wait of 0.2
        // they land at 0.3 and 0.6, then at 0.8 and 1.1.
        var inner = _rt.Tweens.Sequence(_node)
            .AppendInterval(0.1f).AppendCallback(() => fired.Add(_rt.Now))
            .AppendInterval(0.3f).AppendCallback(() => fired.Add(_rt.Now))
            .AppendInterval(0.1f);
        inner.SetLoops(2);
        _node.Sequence().AppendInterval(0.2f).Append(inner).SetLoops(2);

        _rt.Advance(3, frame);

        // Outer loop: 0.2 wait, then the inner sequence twice (0.5 each); loops are 1.2 long.
        Assert.Equal([0.3, 0.6, 0.8, 1.1, 1.5, 1.8, 2.0, 2.3], fired.Select(f => Math.Round(f, 6)));
    }

    /// <summary>
    /// With loops of 0.5, the cases stop in the only loop, in the first of two, in the second of
    /// two and in the last of three.
    /// </summary>
    [Theory]
    [InlineData(1, 0.2)]
    [InlineData(2, 0.2)]
    [InlineData(2, 0.7)]
    [InlineData(3, 1.3)]
    public void Kill_with_complete_leaves_a_looped_sequence_at_its_very_end(int loops, double killAt)
    {
        var completed = 0;
        var sequence = _node.Sequence()
            .Append(_node.LocalMoveTo(new Vector3(10, 0, 0), 0.25f))
            .Append(_node.LocalMoveTo(new Vector3(20, 0, 0), 0.25f))
            .SetLoops(loops)
            .OnComplete(() => completed++);
        _rt.Advance(killAt);

        // Must jump to the end of the last loop, x = 20, whichever item was playing. The time
        // advanced afterwards shows that completion does not fire again.
        sequence.Kill(complete: true);
        _rt.Advance(2);

        Assert.Equal(1, completed);
        Assert.Equal(20f, _node.LocalPosition.X);
    }

    /// <summary>
    /// In the last case the frame is longer than the whole text, so all twelve callbacks fall
    /// within one tick and must still report separate times.
    /// </summary>
    [Theory]
    [InlineData(5, 1.0f, 1f / 60f)]
    [InlineData(7, 1.4f, 1f / 60f)]
    [InlineData(12, 0.3f, 1f / 60f)]
    [InlineData(12, 0.3f, 1f)]
    public void Typewriter_callbacks_fire_one_step_apart(int letters, float time, float frame)
    {
        var fired = new List<(int Index, double At)>();
        var sequence = _node.Sequence();
        var step = time / letters;
        for (var k = 1; k <= letters; k++)
        {
            // A for loop has one shared variable, so without this copy the callbacks would all
            // report its final value, letters + 1.
            var index = k;
            sequence.AppendInterval(step).AppendCallback(() => fired.Add((index, _rt.Now)));
        }

        _rt.Advance(time + 0.5, frame);

        Assert.Equal(Enumerable.Range(1, letters), fired.Select(f => f.Index));
        // Multiplies the same rounded float step the sequence was given, so the comparison does
        // not pick up the rounding of time / letters.
        foreach (var (index, at) in fired) Assert.Equal(index * (double)step, at, 6);
    }

    [Fact]
    public void A_callback_that_destroys_the_owner_ends_the_sequence_quietly()
    {
        var after = new List<string>();
        // The owner goes away at 0.5 from inside the sequence's own callback. The next item must
        // not start, and the end counts as a kill, not as a completion.
        _node.Sequence()
            .Append(_node.MoveYTo(100f, 0.5f))
            .AppendCallback(_node.Destroy)
            .Append(_node.ScaleTo(3f, 0.5f).OnStart(() => after.Add("next item")))
            .OnComplete(() => after.Add("complete"))
            .OnKill(() => after.Add("kill"));

        _rt.Advance(2);

        Assert.True(_node.IsDestroyed);
        Assert.Equal(["kill"], after);
        Assert.Equal(Vector2.One, _node.LocalScale);
    }

    [Fact]
    public void Items_cannot_be_shared_or_endless()
    {
        // The first sequence takes this tween over, so a second one must refuse it. An endless
        // item is refused as well, since it has no end for a sequence to continue from.
        var tween = _node.ScaleTo(2f, 1f);
        _node.Sequence().Append(tween);

        Assert.Throws<InvalidOperationException>(() => _node.Sequence().Append(tween));
        Assert.Throws<InvalidOperationException>(() => _node.Sequence().Append(_node.FadeTo(0f, 1f).SetLoops(-1)));
    }
}
