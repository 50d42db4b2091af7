/*
 * Captures the start in Begin and writes an interpolated value on each Apply.
 */
using Engine.Nodes;

namespace Engine.Tweening;

/// <summary>A tween between a captured start value and a fixed end value through getter and setter functions.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _end;
    private readonly Func<T, T, float, T> _lerp;
    private T _start = default!;

    public ValueTween(Node? owner, object? target, TweenProperty property, Func<T> get, Action<T> set, T end,
        float duration, Func<T, T, float, T> lerp) : base(owner, target, property, duration)
    {
        _get = get;
        _set = set;
        _end = end;
        _lerp = lerp;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>
    /// Read here and not in the constructor, so the tween starts from the value at this moment;
    /// until then StartValue is the type's default.
    /// </summary>
    protected override void Begin() => _start = _get();

    protected override void Apply(float eased)
    {
        if (Owner is { IsDestroyed: true }) return;
        // Works from the stored start, not the current value: with the float Lerp, 10 to 20 at
        // 0.25 gives 12.5.
        _set(_lerp(_start, _end, eased));
    }
}
