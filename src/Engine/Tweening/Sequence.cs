/*
 * Lays child tweens out on one timeline as pairs of tween and start time, and plays them by
 * seeking. The append methods move a cursor and stretch _length. Seek turns elapsed time into a
 * loop number and a time inside that loop, finishes and rewinds the loop it leaves, then lets
 * SeekItems start, seek and complete the children. NextEvent reads the same timeline to find the
 * next moment that matters.
 */
using Engine.Nodes;

namespace Engine.Tweening;

/// <summary>Tweens, waits and callbacks played one after another (or together with <see cref="Join"/>), optionally looped.</summary>
public sealed class Sequence : Tween
{
    /// <summary>
    /// Times closer than this count as the same moment, because sums of delays and durations round.
    /// </summary>
    private const double Epsilon = 1e-9;
    private readonly List<(Tween Tween, double At)> _items = new();
    private double _cursor;
    private double _lastStart;
    private double _length;
    private int _iteration = -1;

    public Sequence(Node? owner) : base(owner, null, TweenProperty.Custom, 0f) { }

    public override float Duration => (float)_length;
    internal override double LoopLength => _length;

    public int Count => _items.Count;

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        // The delay is folded into the item's start, so changing it on the child afterwards moves
        // nothing. With the cursor at 2, a delay of 0.5 and a duration of 1, the item starts at
        // 2.5 and the cursor goes to 3.5, while _lastStart stays at 2 for a Join.
        var at = _cursor + tween.Delay;
        _items.Add((tween, at));
        _lastStart = _cursor;
        _cursor = at + tween.TotalDuration;
        _length = Math.Max(_length, _cursor);
        return this;
    }

    /// <summary>Plays the tween together with the one appended last.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        var at = _lastStart + tween.Delay;
        _items.Add((tween, at));
        _cursor = Math.Max(_cursor, at + tween.TotalDuration);
        _length = Math.Max(_length, _cursor);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // _lastStart is left alone, so a Join after a wait still starts with the tween before the
        // wait.
        _cursor += NonNegative(seconds);
        _length = Math.Max(_length, _cursor);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        var marker = new IntervalTween(Owner, 0f);
        marker.OnComplete(callback);
        _items.Add((marker, _cursor));
        _lastStart = _cursor;
        return this;
    }

    private void Adopt(Tween tween)
    {
        if (tween.ParentSequence != null) throw new InvalidOperationException("The tween already belongs to a sequence");
        if (double.IsInfinity(tween.TotalDuration)) throw new InvalidOperationException("An endless tween cannot be part of a sequence");
        // From here the sequence alone drives the tween; its manager must not advance it as well.
        tween.Manager?.Forget(tween);
        tween.ParentSequence = this;
    }

    protected override void Begin() { }
    protected override void Apply(float eased) { }

    /// <summary>Progress over all loops: 1 is the end of the last one (of the first one when looping forever).</summary>
    internal override void ApplyProgress(float t) => Seek(t * (Loops < 0 ? _length : TotalDuration));

    internal override void Seek(double elapsed)
    {
        int iteration;
        double local;
        if (_length <= 0)
        {
            iteration = 0;
            local = 0;
        }
        else if (elapsed >= TotalDuration - Epsilon)
        {
            // The very end belongs to the last loop, not to the start of one beyond: with length 2
            // and 3 loops, 6 seconds gives loop 2 at local time 2.
            iteration = Loops < 0 ? (int)(elapsed / _length) : Loops - 1;
            local = _length;
        }
        else
        {
            iteration = (int)Math.Floor(elapsed / _length + Epsilon);
            local = Math.Max(0, elapsed - iteration * _length);
        }

        if (iteration != _iteration)
        {
            if (_iteration >= 0)
            {
                // Plays out the rest of the loop being left, so its late items and callbacks still
                // run before the rewind.
                SeekItems(_length);
                Rewind();
            }
            _iteration = iteration;
        }
        SeekItems(local);
    }

    private void SeekItems(double local)
    {
        // A callback may kill this sequence, so IsActive is checked again before each item.
        for (var i = 0; i < _items.Count && IsActive; i++)
        {
            var (tween, at) = _items[i];
            if (local < at - Epsilon || tween.IsComplete || tween.IsKilled) continue;
            tween.EnsureStarted();
            // EnsureStarted kills a tween whose owner is destroyed.
            if (tween.IsKilled) continue;
            var e = local - at;
            if (e >= tween.TotalDuration - Epsilon)
            {
                // The end value is set before completing, so completion callbacks see it.
                tween.Seek(tween.TotalDuration);
                tween.Complete();
            }
            else
            {
                tween.Seek(Math.Max(0, e));
            }
        }
    }

    /// <summary>A sequence inside a looped sequence replays its own items too.</summary>
    internal override void ResetForReplay()
    {
        base.ResetForReplay();
        Rewind();
        _iteration = -1;
    }

    private void Rewind()
    {
        // Goes backwards so that the earliest item on a shared property has the last word: after 0
        // to 1 and then 1 to 2, the value returns to 1, then 0. Items stay started, so a replay
        // reuses the start values captured the first time.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var tween = _items[i].Tween;
            if (tween.IsStarted && !tween.IsKilled) tween.ApplyProgress(0f);
            tween.ResetForReplay();
        }
    }

    internal override double NextEvent(double now) => now < StartTime ? StartTime : StartTime + NextEventAfter(now - StartTime);

    /// <summary>The next moment, in time since the start, at which an item starts or ends, nested sequences' items too.</summary>
    private double NextEventAfter(double elapsed)
    {
        if (elapsed >= TotalDuration - Epsilon || _length <= 0) return TotalDuration;
        var iteration = Math.Floor(elapsed / _length + Epsilon);
        var local = elapsed - iteration * _length;
        var next = _length;
        foreach (var (tween, at) in _items)
        {
            if (at > local + Epsilon && at < next) next = at;
            var end = at + tween.TotalDuration;
            if (end > local + Epsilon && end < next) next = end;
            // An inner sequence has steps of its own: one placed at 1 with a callback at 0.5
            // reports 1.5 when local is 1.2.
            if (tween is Sequence inner && local > at - Epsilon && local < end)
            {
                var innerNext = at + inner.NextEventAfter(Math.Max(0, local - at));
                if (innerNext > local + Epsilon && innerNext < next) next = innerNext;
            }
        }
        return iteration * _length + next;
    }
}
