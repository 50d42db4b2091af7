/*
 * Drives a Runtime by hand with Advance and Tick while LogCapture records errors, so time passes
 * without waiting. The tests cover tweens started at uneven moments, a delayed call that throws,
 * and times that are NaN. Callbacks append to local lists, and the assertions compare their order
 * and times with what was scheduled.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Tweening;

namespace Engine.Tests;

/// <summary>Clock behaviour that is only visible in the log.</summary>
[Collection(GlobalStateCollection.Name)]
public class ClockLogTests
{
    [Fact]
    public void Tweens_made_at_any_moment_end_on_time_without_a_runaway_frame()
    {
        using var log = new LogCapture();
        var rt = new Runtime();
        var root = rt.AddRoot(new Node("root"));
        var completions = new List<(double Due, double At)>();
        for (var i = 0; i < 200; i++)
        {
            var node = root.AddChild(new Node($"n{i}"));
            // The uneven step spreads the starts across frames. The last is at 0.0123 * 199 = 2.45
            // s and its sequence ends 0.25 s later, well inside the 4 s advanced.
            rt.Scheduler.Delay(0.0123 * i, () =>
            {
                var due = rt.Now + 0.2f;
                var sequenceDue = rt.Now + 0.1f + 0.15f;
                node.LocalMoveTo(new Vector3(1, 0, 0), 0.2f).OnComplete(() => completions.Add((due, rt.Now)));
                node.Sequence().Append(node.ScaleTo(2f, 0.1f)).Append(node.FadeTo(0f, 0.15f))
                    .OnComplete(() => completions.Add((sequenceDue, rt.Now)));
            });
        }
        rt.Advance(4);

        Assert.Empty(log.Errors);
        // 200 nodes with two completions each: one for the move, one for the sequence.
        Assert.Equal(400, completions.Count);
        Assert.All(completions, c => Assert.Equal(c.Due, c.At, 9));
    }

    [Fact]
    public void A_failing_delayed_call_is_logged_and_the_others_still_run()
    {
        using var log = new LogCapture();
        var rt = new Runtime();
        var ran = new List<int>();
        rt.Scheduler.Delay(0.1, () => ran.Add(1));
        // Sits between two working calls with the same due time, so the 3 in the result proves the
        // loop went on after the exception.
        rt.Scheduler.Delay(0.1, () => throw new InvalidOperationException("boom"));
        rt.Scheduler.Delay(0.1, () => ran.Add(3));

        rt.Tick(0.2f);

        Assert.Equal([1, 3], ran);
        Assert.Contains(log.Errors, l => l.Contains("boom"));
    }

    [Fact]
    public void A_time_that_is_not_a_number_counts_as_zero_and_stops_nothing_else()
    {
        using var log = new LogCapture();
        var rt = new Runtime();
        var node = rt.AddRoot(new Node("n"));
        var ran = new List<string>();
        rt.Scheduler.Delay(double.NaN, () => ran.Add("nan delay"));
        rt.Scheduler.Delay(0.5, () => ran.Add("later"));
        node.LocalMoveTo(new Vector3(10, 0, 0), float.NaN).OnComplete(() => ran.Add("nan move"));
        node.ScaleTo(2f, 0.2f).SetDelay(float.NaN).OnComplete(() => ran.Add("nan delayed scale"));
        node.Sequence().AppendInterval(float.NaN).AppendCallback(() => ran.Add("after nan interval"));

        rt.Advance(1);

        // The three NaN times count as 0 and finish first, in the order they were created. The
        // scale still takes its 0.2 s, and the plain delay fires at 0.5 s.
        Assert.Equal(["nan delay", "nan move", "after nan interval", "nan delayed scale", "later"], ran);
        Assert.Equal(new Vector3(10, 0, 0), node.LocalPosition);
        Assert.Equal(new Vector2(2), node.LocalScale);
        Assert.Empty(log.Errors);
    }
}
