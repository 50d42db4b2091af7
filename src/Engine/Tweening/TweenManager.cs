/*
 * Keeps a list of tweens in which Manager == this marks a live entry. Add stamps the time, stops
 * the tween being replaced and appends the new one. Forget only clears the mark, so the entry
 * stays listed until the sweep at the end of Update, or KillAll, removes it; readers of the list
 * therefore test the mark first. The loops that kill or evaluate go by index because a foreach
 * would throw if the list grew under it.
 */
using Engine.Nodes;

namespace Engine.Tweening;

/// <summary>
/// Runs the tweens of one game clock. A new tween of a property stops the older one of the same target and property,
/// so the latest order wins; killing a node stops all of its tweens.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _active = new();
    private readonly Func<double> _now;

    public TweenManager(Func<double> now) => _now = now;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _active) if (t.Manager == this) n++;
            return n;
        }
    }

    public T Add<T>(T tween) where T : Tween
    {
        tween.CreatedAt = _now();
        // Custom tweens and those without a target replace nothing, so several can run at once.
        // The search comes before the new tween is marked and appended, so it does not stop
        // itself.
        if (tween.Target != null && tween.Property != TweenProperty.Custom)
        {
            for (var i = 0; i < _active.Count; i++)
            {
                var other = _active[i];
                if (other.Manager == this && ReferenceEquals(other.Target, tween.Target) && other.Property == tween.Property)
                    other.Kill();
            }
        }
        tween.Manager = this;
        _active.Add(tween);
        return tween;
    }

    public Sequence Sequence(Node? owner = null) => Add(new Sequence(owner));

    public ValueTween<float> To(Func<float> get, Action<float> set, float end, float duration, Node? owner = null) =>
        Add(new ValueTween<float>(owner, null, TweenProperty.Custom, get, set, end, duration, (a, b, t) => a + (b - a) * t));

    internal void Forget(Tween tween)
    {
        if (tween.Manager == this) tween.Manager = null;
    }

    public void Kill(Node owner)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Manager == this && t.Owner == owner) t.Kill();
        }
    }

    /// <summary>
    /// Matches the owner, not the target, so Alpha stops the node's own fade and those of its
    /// graphics.
    /// </summary>
    public void Kill(Node owner, TweenProperty property)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Manager == this && t.Owner == owner && t.Property == property) t.Kill();
        }
    }

    public void KillAll()
    {
        for (var i = 0; i < _active.Count; i++)
            if (_active[i].Manager == this) _active[i].Kill();
        _active.Clear();
    }

    public bool IsTweening(Node owner)
    {
        foreach (var t in _active) if (t.Manager == this && t.Owner == owner) return true;
        return false;
    }

    internal double NextEvent(double now)
    {
        // Stays at infinity when no tween is live.
        var next = double.PositiveInfinity;
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Manager != this) continue;
            var e = t.NextEvent(now);
            if (e < next) next = e;
        }
        return next;
    }

    internal void Update(double now)
    {
        // Tweens added by callbacks during this pass are evaluated in the same pass.
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Manager == this) t.Evaluate(now);
        }
        // Slides live tweens down in order: with live A, dead B, live C, C moves to index 1 and
        // one entry is cut from index 2. kept never passes i, so no unread entry is overwritten.
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
            if (_active[i].Manager == this) _active[kept++] = _active[i];
        _active.RemoveRange(kept, _active.Count - kept);
    }
}
