using Engine.Nodes;

namespace Engine.Tweening;

/// <summary>Delayed calls on the game clock, run in order of their due time (ties in order of scheduling).</summary>
public sealed class Scheduler
{
    private readonly PriorityQueue<DelayedCall, (double, long)> _queue = new();
    private readonly Func<double> _now;
    private long _order;

    public Scheduler(Func<double> now) => _now = now;

    public int PendingCount => _queue.Count;

    public DelayedCall Delay(double seconds, Action action, Node? owner = null)
    {
        // Not a number counts as no delay: Math.Max passes NaN through, and a NaN due time would stop the queue.
        var call = new DelayedCall(_now() + (seconds > 0 ? seconds : 0), _order++, action, owner);
        _queue.Enqueue(call, (call.Due, call.Order));
        return call;
    }

    /// <summary>The due time of the earliest live call, or +infinity.</summary>
    public double NextDue
    {
        get
        {
            while (_queue.TryPeek(out var call, out _) && call.IsCancelled) _queue.Dequeue();
            return _queue.TryPeek(out var next, out _) ? next.Due : double.PositiveInfinity;
        }
    }

    /// <summary>Runs every call due at or before <paramref name="now"/>.</summary>
    internal void RunDue(double now)
    {
        while (_queue.TryPeek(out var call, out _) && call.Due <= now)
        {
            _queue.Dequeue();
            // A call made for a node while it was being destroyed (from OnDestroy, say) missed the cancel sweep.
            if (call.Owner is { IsDestroyed: true }) call.Cancel();
            if (call.IsCancelled) continue;
            call.HasRun = true;
            try { call.Action(); }
            catch (Exception e) { Log.Error("A delayed call failed", e); Log.Error(e.ToString()); }
        }
    }

    /// <summary>Cancels every call that belongs to the node.</summary>
    public void Cancel(Node owner)
    {
        foreach (var (call, _) in _queue.UnorderedItems)
            if (call.Owner == owner) call.Cancel();
    }

    public void CancelAll()
    {
        foreach (var (call, _) in _queue.UnorderedItems) call.Cancel();
        _queue.Clear();
    }
}
