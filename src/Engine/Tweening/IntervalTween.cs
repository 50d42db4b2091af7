using Engine.Nodes;

namespace Engine.Tweening;

/// <summary>A tween that only waits (sequence intervals) or only calls back (sequence callbacks).</summary>
internal sealed class IntervalTween : Tween
{
    public IntervalTween(Node? owner, float duration) : base(owner, null, TweenProperty.Custom, duration) { }
    protected override void Begin() { }
    protected override void Apply(float eased) { }
}
