/*
 * Runs tweens on a runtime whose time the tests move themselves, and checks where values land,
 * when callbacks fire and what is still active afterwards. The constructor builds a root with one
 * child node, and xUnit makes a new instance for each test case, so no clock or tween carries
 * over. A test starts tweens on the node, moves time on with Tick or Advance, then reads the
 * node's properties or the lists that its callbacks filled.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Tweening;

namespace Engine.Tests;

public class TweenTests
{
    private readonly Runtime _rt = new();
    private readonly Node _node;

    public TweenTests()
    {
        var root = _rt.AddRoot(new Node("root"));
        _node = root.AddChild(new Node("n"));
    }

    /// <summary>
    /// Different ways for a tween's end to meet a tick. With 0.1 a 0.5 s tween ends on the fifth
    /// tick, with 0.037 it ends inside the fourteenth (0.481 to 0.518), and with 1 the whole tween
    /// passes in one tick.
    /// </summary>
    public static TheoryData<float> Steps() => new() { 1f / 60f, 0.037f, 0.1f, 0.5f, 1f };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_move_follows_its_curve_and_lands_on_the_target_exactly_at_its_end(float step)
    {
        var target = new Vector3(100, -40, 0);
        var completedAt = new List<double>();
        _node.MoveTo(target, 0.5f).SetEase(Ease.Linear).OnComplete(() => completedAt.Add(_rt.Now));

        while (_rt.Now < 1.0)
        {
            _rt.Tick(step);
            // The cap holds the expected value at the target once the tween is over. Five steps of
            // 0.037 give 0.185 s, so t is 0.37 and x should be 37.
            var t = (float)Math.Min(1.0, _rt.Now / 0.5);
            Approx.Equal(target * t, _node.WorldPosition);
        }

        Assert.Equal(target, _node.WorldPosition);
        var at = Assert.Single(completedAt);
        // The callback must see the tween's own end time, not the end of the tick. A step of 1
        // goes straight from 0 to 1, yet Now has to read 0.5 inside OnComplete.
        Assert.Equal(0.5, at, 9);
    }

    [Fact]
    public void A_delayed_tween_starts_from_where_the_node_is_when_the_delay_ends()
    {
        var startedAt = new List<double>();
        var completedAt = new List<double>();
        _node.LocalMoveTo(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.25f)
            .OnStart(() => startedAt.Add(_rt.Now)).OnComplete(() => completedAt.Add(_rt.Now));

        _rt.Advance(0.1);
        // Moved during the delay, so a start value captured when the tween was created (0) would
        // give a different half-way point from one read when the delay ends (-10).
        _node.LocalPosition = new Vector3(-10, 0, 0);
        _rt.Advance(0.1);
        Assert.Equal(-10f, _node.LocalPosition.X);
        Assert.Empty(startedAt);

        _rt.Advance(0.3); // 0.5 s: half-way from -10 to 10
        // The delay runs out inside the jump from 0.2 to 0.5, and OnStart still has to report
        // 0.25.
        Assert.Equal(0.25, Assert.Single(startedAt), 9);
        Assert.Equal(0f, _node.LocalPosition.X, 3);

        _rt.Advance(0.5);
        Assert.Equal(0.75, Assert.Single(completedAt), 9);
        Assert.Equal(10f, _node.LocalPosition.X);
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_looped_tween_replays_from_its_start_and_completes_once_after_the_last_loop(float step)
    {
        var completedAt = new List<double>();
        _node.LocalMoveTo(new Vector3(10, 0, 0), 0.3f).SetEase(Ease.Linear).SetLoops(3)
            .OnComplete(() => completedAt.Add(_rt.Now));

        while (_rt.Now < 1.5)
        {
            _rt.Tick(step);
            // Stops just short of 0.9, because after the last loop the value rests at 10 while the
            // modulo below would wrap to 0.
            if (_rt.Now < 0.9 - 1e-6)
            {
                var expected = (float)(_rt.Now % 0.3 / 0.3 * 10);
                // Near a loop boundary, rounding in Now decides whether the remainder is almost 0
                // or almost a full loop, so those moments are skipped. At 0.5 s the remainder is
                // 0.2 and the expected x is 6.67.
                if (Math.Abs(expected - 10) > 0.01 && expected > 0.01) Assert.Equal(expected, _node.LocalPosition.X, 2);
            }
        }

        Assert.Equal(0.9, Assert.Single(completedAt), 6);
        Assert.Equal(10f, _node.LocalPosition.X);
    }

    [Fact]
    public void A_new_tween_of_the_same_property_stops_the_old_one()
    {
        var events = new List<string>();
        _node.MoveTo(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear)
            .OnKill(() => events.Add("old killed")).OnComplete(() => events.Add("old completed"));
        _node.ScaleTo(2f, 1f).OnComplete(() => events.Add("scale completed"));
        _rt.Advance(0.5);

        _node.MoveTo(new Vector3(0, 100, 0), 1f).SetEase(Ease.Linear).OnComplete(() => events.Add("new completed"));
        // No time has passed since the new MoveTo, so the old tween must be killed during that
        // call, and without completing.
        Assert.Equal(["old killed"], events);

        _rt.Advance(0.5);
        Approx.Equal(new Vector3(25, 50, 0), _node.WorldPosition); // half-way from (50, 0), where the old one left it
        _rt.Advance(1);
        // The scale tween started at 0 and ends at 1.0, while the new move started at 0.5 and ends
        // at 1.5.
        Assert.Equal(["old killed", "scale completed", "new completed"], events);
        Assert.Equal(new Vector3(0, 100, 0), _node.WorldPosition);
        Assert.Equal(new Vector2(2), _node.LocalScale);
    }

    [Fact]
    public void The_same_property_on_another_node_or_graphic_is_left_running()
    {
        var other = _node.Parent!.AddChild(new Node("other"));
        var image = _node.AddComponent(new Image());
        var done = new List<string>();
        // Three fades with different targets: the node, an image on that same node, and a sibling
        // node. None may replace another.
        _node.FadeTo(0f, 1f).OnComplete(() => done.Add("node fade"));
        image.FadeTo(0f, 1f).OnComplete(() => done.Add("image fade"));
        other.FadeTo(0f, 1f).OnComplete(() => done.Add("other fade"));

        _rt.Advance(1.1);

        Assert.Equal(["node fade", "image fade", "other fade"], done);
        Assert.Equal(0f, _node.Alpha);
        Assert.Equal(0f, image.Alpha);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    public void Kill_with_complete_jumps_to_the_end_and_completes_once(float delay)
    {
        var events = new List<string>();
        var tween = _node.LocalMoveTo(new Vector3(10, 0, 0), 1f).SetDelay(delay).SetLoops(2)
            .OnKill(() => events.Add("kill")).OnComplete(() => events.Add("complete"));
        // At 0.3 s the undelayed case is inside its first loop, while the 0.4 s case has not
        // started yet. Both must still jump to 10.
        _rt.Advance(0.3);

        tween.Kill(complete: true);
        tween.Kill(complete: true);
        // Outlasts the longest schedule, 0.4 s of delay plus two loops of 1 s, so a second
        // completion would show up in the list.
        _rt.Advance(3);

        // A kill that completes raises OnComplete only; OnKill stays silent.
        Assert.Equal(["complete"], events);
        Assert.Equal(10f, _node.LocalPosition.X);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, _rt.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_without_complete_leaves_the_value_where_it_is()
    {
        var events = new List<string>();
        var tween = _node.LocalMoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear)
            .OnKill(() => events.Add("kill")).OnComplete(() => events.Add("complete"));
        _rt.Advance(0.5);

        tween.Kill();
        tween.Kill();
        _rt.Advance(1);

        Assert.Equal(["kill"], events);
        Assert.Equal(5f, _node.LocalPosition.X, 3);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void Destroying_a_node_stops_its_tweens_sequences_and_delayed_calls_for_good()
    {
        var child = _node.AddChild(new Node("child"));
        var ran = new List<string>();
        _node.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => ran.Add("move"));
        child.FadeTo(0f, 1f).OnComplete(() => ran.Add("child fade"));
        _node.DelayCall(0.5, () => ran.Add("delayed call"));
        child.DelayCall(0.2, () => ran.Add("child delayed call"));
        _node.Sequence().AppendInterval(0.3f).AppendCallback(() => ran.Add("sequence callback"));
        // The earliest callback is due at 0.2 s, so at 0.1 s none has run and any entry in the
        // list must come from after the destroy.
        _rt.Advance(0.1);

        _node.Destroy();
        _rt.Advance(2);

        Assert.Empty(ran);
        Assert.Equal(0, _rt.Tweens.ActiveCount);
        // Infinity is the expected value once no delayed call is waiting.
        Assert.Equal(double.PositiveInfinity, _rt.Scheduler.NextDue);
    }

    [Fact]
    public void A_delayed_call_made_while_the_node_is_being_destroyed_never_runs()
    {
        var ran = new List<string>();
        // Calls are scheduled from two points of the teardown, a component's OnDestroy and the
        // node's Destroyed event, and neither may outlive the node.
        _node.AddComponent(new OnDestroyHook(n => n.DelayCall(0.1, () => ran.Add("late call"))));
        _node.Destroyed += n => n.DelayCall(0.1, () => ran.Add("destroyed-event call"));

        _node.Destroy();
        _rt.Advance(1);

        Assert.Empty(ran);
    }

    private sealed class OnDestroyHook(Action<Node> hook) : Component
    {
        protected override void OnDestroy() => hook(Node);
    }

    [Theory]
    [InlineData(350f, 10f, 0f, 0f)]
    [InlineData(10f, 350f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 45f)]
    [InlineData(330f, 30f, 0f, 0f)]
    [InlineData(350f, 10f, 30f, 0f)]
    [InlineData(-90f, 180f, 0f, 225f)]
    public void Rotation_turns_the_short_way_round(float from, float to, float parentTurn, float expectedMiddle)
    {
        // The parent turns first, because turning it later would also change the world angle set
        // on the next line.
        _node.Parent!.LocalRotation = new Vector3(0, 0, parentTurn);
        _node.WorldRotation = new Vector3(0, 0, from);
        _node.RotateTo(new Vector3(0, 0, to), 1f).SetEase(Ease.Linear);

        var path = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            _rt.Tick(1f / 60f);
            path.Add(_node.WorldRotation.Z);
        }

        // Index 29 is the value after 30 of 60 ticks, half a second in. From -90 to 180 the short
        // way is 90 degrees backwards, from 270 to 180, with 225 in the middle.
        Assert.Equal(expectedMiddle, path[29], 2);
        Assert.Equal(Node.NormalizeAngle(to), _node.WorldRotation.Z, 3);
        // Folds the difference into -180 to 180 before taking its size. From 350 to 10, -340 + 540
        // = 200, and 200 - 180 = 20 degrees.
        var shortWay = Math.Abs(((to - from) % 360 + 540) % 360 - 180);
        for (var i = 1; i < path.Count; i++)
        {
            var stepTurn = Math.Abs(((path[i] - path[i - 1]) % 360 + 540) % 360 - 180);
            // Allows one and a half times an even share per tick. For a 20 degree turn that is 0.5
            // degrees, while the long way round would need about 5.7.
            Assert.True(stepTurn < shortWay / 60 * 1.5 + 1e-3, $"step {i} turned {stepTurn} degrees");
        }
    }
}
