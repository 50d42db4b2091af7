using Engine.Nodes;

namespace Engine.Tweening;

/// <summary>
/// A value animation with an absolute start time on the game clock: it starts <see cref="Delay"/> seconds after it
/// was made, runs <see cref="Duration"/> seconds per loop and completes after its last loop.
/// </summary>
public abstract class Tween
{
    internal TweenManager? Manager;
    internal Sequence? ParentSequence;

    protected Tween(Node? owner, object? target, TweenProperty property, float duration)
    {
        Owner = owner;
        Target = target;
        Property = property;
        Duration = NonNegative(duration);
    }

    /// <summary>The node the tween belongs to: destroying or killing it ends the tween.</summary>
    public Node? Owner { get; }
    internal object? Target { get; }
    internal TweenProperty Property { get; }

    public double CreatedAt { get; internal set; }
    public float Delay { get; private set; }
    public virtual float Duration { get; protected set; }
    public Ease Ease { get; private set; } = Easing.Default;
    /// <summary>Number of plays; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public bool IsStarted { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    public double StartTime => CreatedAt + Delay;

    /// <summary>Total running time after the delay, or +infinity when looping forever.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : LoopLength * Loops;

    /// <summary>One loop's length at full precision (a sequence's is a sum that a float would round).</summary>
    internal virtual double LoopLength => Duration;

    private Action? _onStart;
    private Action? _onComplete;
    private Action? _onKill;

    public Tween SetDelay(float seconds) { Delay = NonNegative(seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetLoops(int loops) { Loops = loops == 0 ? 1 : loops; return this; }
    public Tween OnStart(Action action) { _onStart += action; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    /// <summary>Runs when the tween is stopped before completing.</summary>
    public Tween OnKill(Action action) { _onKill += action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            EnsureStarted();
            ApplyProgress(1f);
            Complete();
            return;
        }
        IsKilled = true;
        Manager?.Forget(this);
        Invoke(_onKill, "kill");
    }

    /// <summary>A time span clamped at zero; not a number counts as zero (Math.Max would pass it through).</summary>
    internal static float NonNegative(float seconds) => seconds > 0f ? seconds : 0f;

    /// <summary>Captures the start value; runs when the tween first reaches its start time.</summary>
    protected abstract void Begin();

    /// <summary>Sets the animated value at eased progress <paramref name="eased"/> (0 start, 1 end).</summary>
    protected abstract void Apply(float eased);

    internal void EnsureStarted()
    {
        if (IsStarted) return;
        IsStarted = true;
        if (Owner is { IsDestroyed: true }) { IsKilled = true; return; }
        Begin();
        Invoke(_onStart, "start");
    }

    internal virtual void ApplyProgress(float t) => Apply(Easing.Apply(Ease, t));

    /// <summary>Evaluates the tween at local time <paramref name="elapsed"/> since its start (one loop's progress).</summary>
    internal virtual void Seek(double elapsed)
    {
        if (Duration <= 0f) { ApplyProgress(1f); return; }
        var loop = elapsed % Duration;
        // Land exactly on the end at the end of every full loop rather than wrapping back to the start.
        if (loop == 0 && elapsed > 0) loop = Duration;
        ApplyProgress((float)(loop / Duration));
    }

    /// <summary>Advances a top-level tween to <paramref name="now"/>; returns false once it is finished.</summary>
    internal bool Evaluate(double now)
    {
        if (!IsActive) return false;
        if (Owner is { IsDestroyed: true }) { Kill(); return false; }
        if (now < StartTime) return true;
        EnsureStarted();
        if (!IsActive) return false;
        var elapsed = now - StartTime;
        // Compare with the end moment itself, as NextEvent reports it: now - start can round to a hair under the
        // duration when the clock sits exactly on the end, and the runtime would then spin on that moment.
        if (now >= StartTime + TotalDuration)
        {
            Seek(TotalDuration);
            Complete();
            return false;
        }
        Seek(elapsed);
        return IsActive;
    }

    /// <summary>The next moment after <paramref name="now"/> at which something happens (start, inner step, end).</summary>
    internal virtual double NextEvent(double now)
    {
        if (now < StartTime) return StartTime;
        return StartTime + TotalDuration;
    }

    internal void Complete()
    {
        if (!IsActive) return;
        IsComplete = true;
        Manager?.Forget(this);
        Invoke(_onComplete, "complete");
    }

    internal virtual void ResetForReplay()
    {
        IsComplete = false;
    }

    private void Invoke(Action? action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"Tween {what} callback failed", e); Log.Error(e.ToString()); }
    }
}
