/*
 * Checks the runtime's scheduler against its clock: delayed calls run in due order, and Now inside
 * a call reads the due time rather than the end of the frame. Tests queue calls with Delay or
 * DelayCall, move time with Tick or Advance, and compare what ran and when. Several repeat with
 * different frame lengths, because the outcome must not depend on them.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Tweening;

namespace Engine.Tests;

public class SchedulerTests
{
    private readonly Runtime _rt = new();

    /// <summary>
    /// From ordinary frames up to one of 3 seconds, which is longer than the longest delay below
    /// and so forces every call into a single tick.
    /// </summary>
    public static TheoryData<float> Steps() => new() { 1f / 60f, 0.037f, 0.25f, 0.5f, 3f };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Calls_run_on_the_first_tick_that_reaches_them_in_due_order(float step)
    {
        // Unsorted, with a zero and with 1.0 twice (indexes 0 and 4), so the order for equal due
        // times is tested as well.
        double[] delays = [1.0, 0.1, 0.25, 0.5, 1.0, 2.5, 0.0, 1.7];
        var ran = new List<(int Index, double At)>();
        for (var i = 0; i < delays.Length; i++)
        {
            var index = i;
            _rt.Scheduler.Delay(delays[i], () => ran.Add((index, _rt.Now)));
        }

        while (_rt.Now < 3)
        {
            _rt.Tick(step);
            // Recomputed after each tick. With a step of 0.25 the first tick reaches 0.0, 0.1 and
            // 0.25, which gives the indexes 6, 1, 2.
            var expected = Enumerable.Range(0, delays.Length).Where(i => delays[i] <= _rt.Now)
                .OrderBy(i => delays[i]).ThenBy(i => i).ToArray();
            Assert.Equal(expected, ran.Select(r => r.Index));
        }
        foreach (var (index, at) in ran) Assert.Equal(delays[index], at, 9);
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_call_scheduled_from_a_call_runs_at_the_exact_sum_of_the_delays(float step)
    {
        var ran = new List<double>();
        void Chain(int left)
        {
            ran.Add(_rt.Now);
            // The new delay counts from the running call's own moment. Chain(4) therefore runs
            // five times, at 0.5 to 2.5, even when one 3-second tick covers them all.
            if (left > 0) _rt.Scheduler.Delay(0.5, () => Chain(left - 1));
        }
        _rt.Scheduler.Delay(0.5, () => Chain(4));

        _rt.Advance(3, step);

        Assert.Equal([0.5, 1.0, 1.5, 2.0, 2.5], ran.Select(r => Math.Round(r, 12)));
    }

    [Fact]
    public void A_delayed_call_and_a_tween_it_starts_keep_one_timeline()
    {
        var node = _rt.AddRoot(new Node("n"));
        double? arrived = null;
        node.DelayCall(0.25, () => node.MoveTo(new Vector3(10, 0, 0), 0.25f)
            .OnComplete(() => node.DelayCall(0.1, () => arrived = _rt.Now)));

        // Frames of 0.3 match none of the moments: the tween starts at 0.25, ends at 0.5, and the
        // last call falls at 0.6.
        _rt.Advance(1, 0.3f);

        Assert.Equal(0.6, arrived!.Value, 6);
        Assert.Equal(new Vector3(10, 0, 0), node.WorldPosition);
    }

    [Fact]
    public void Calls_due_together_run_in_the_order_they_were_made()
    {
        var ran = new List<string>();
        _rt.Tick(0.2f);
        _rt.Scheduler.Delay(0.3, () =>
        {
            ran.Add("a");
            // Due at the same moment as "b" and "c" but made later, so it goes behind them, still
            // within this tick.
            _rt.Scheduler.Delay(0, () => ran.Add("made by a, due now"));
        });
        _rt.Scheduler.Delay(0.3, () => ran.Add("b"));
        _rt.Scheduler.Delay(0.3, () => ran.Add("c"));

        _rt.Tick(1f);

        Assert.Equal(["a", "b", "c", "made by a, due now"], ran);
    }

    [Fact]
    public void A_cancelled_call_never_runs_and_the_rest_are_untouched()
    {
        var ran = new List<string>();
        var node = _rt.AddRoot(new Node("n"));
        var first = _rt.Scheduler.Delay(0.5, () => ran.Add("first"));
        var second = _rt.Scheduler.Delay(0.5, () => ran.Add("second"));
        node.DelayCall(0.5, () => ran.Add("node's"));
        // Due at 0.2, so it withdraws the first call before its moment at 0.5. The line below
        // cancels by owner and affects only the node's call.
        _rt.Scheduler.Delay(0.2, () => first.Cancel());
        _rt.Scheduler.Cancel(node);

        _rt.Advance(1);
        // Cancelling after the call has run must leave HasRun true.
        second.Cancel();

        Assert.Equal(["second"], ran);
        Assert.True(first.IsCancelled);
        Assert.False(first.HasRun);
        Assert.True(second.HasRun);
        Assert.Equal(0, _rt.Scheduler.PendingCount);
    }

    [Fact]
    public void A_tiny_delay_runs_on_the_next_tick_not_at_once()
    {
        var ran = 0;
        _rt.Scheduler.Delay(1e-9, () => ran++);
        Assert.Equal(0, ran);

        _rt.Tick(1f / 60f);
        Assert.Equal(1, ran);
        _rt.Tick(1f / 60f);
        Assert.Equal(1, ran);
    }

    [Theory]
    [InlineData(2.0, 1f / 60f)]
    [InlineData(1.0, 0.1f)]
    [InlineData(0.7, 0.037f)]
    [InlineData(10.0, 1f / 30f)]
    public void Advance_reaches_the_end_time_and_runs_what_is_due_then(double seconds, float step)
    {
        var ran = false;
        _rt.Scheduler.Delay(seconds, () => ran = true);

        _rt.Advance(seconds, step);

        Assert.True(ran);
        // Many float steps must add up to the requested time without drift, or a call due exactly
        // at the end could be missed.
        Assert.Equal(seconds, _rt.Now, 9);
    }
}
