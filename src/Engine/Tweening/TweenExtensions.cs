/*
 * Builds tweens that animate one property of a node or graphic and hands them to the TweenManager
 * of the node's runtime. Each one pairs a getter, read when the tween begins, with a setter and an
 * interpolation function. The node is passed as owner, which is what KillTweens matches, while
 * target and TweenProperty together decide which running tween a new one replaces. Delayed calls
 * go to the runtime's scheduler instead.
 */
using System.Numerics;
using Engine.Nodes;

namespace Engine.Tweening;

/// <summary>Tweens and delayed calls owned by a node: they end when the node is destroyed.</summary>
public static class TweenExtensions
{
    private static TweenManager Tweens(Node node) => node.RequireRuntime().Tweens;

    /// <summary>Moves the node's world position to <paramref name="target"/> (z is kept 0).</summary>
    public static Tween MoveTo(this Node node, Vector3 target, float duration) =>
        Tweens(node).Add(new ValueTween<Vector3>(node, node, TweenProperty.Position,
            () => node.WorldPosition, v => node.WorldPosition = v, target with { Z = 0 }, duration, Vector3.Lerp));

    /// <summary>
    /// The setter rereads the world position and changes X alone, so this can run beside MoveYTo:
    /// the two carry different properties and neither stops the other.
    /// </summary>
    public static Tween MoveXTo(this Node node, float x, float duration) =>
        Tweens(node).Add(new ValueTween<float>(node, node, TweenProperty.PositionX,
            () => node.WorldPosition.X, v => node.WorldPosition = node.WorldPosition with { X = v }, x, duration, Lerp));

    public static Tween MoveYTo(this Node node, float y, float duration) =>
        Tweens(node).Add(new ValueTween<float>(node, node, TweenProperty.PositionY,
            () => node.WorldPosition.Y, v => node.WorldPosition = node.WorldPosition with { Y = v }, y, duration, Lerp));

    public static Tween LocalMoveTo(this Node node, Vector3 target, float duration) =>
        Tweens(node).Add(new ValueTween<Vector3>(node, node, TweenProperty.LocalPosition,
            () => node.LocalPosition, v => node.LocalPosition = v, target, duration, Vector3.Lerp));

    /// <summary>Turns the node's world Euler angles to <paramref name="target"/> the short way round.</summary>
    public static Tween RotateTo(this Node node, Vector3 target, float duration) =>
        Tweens(node).Add(new ValueTween<Vector3>(node, node, TweenProperty.Rotation,
            () => node.WorldRotation, v => node.WorldRotation = v, target, duration, LerpAngles));

    public static Tween LocalRotateTo(this Node node, Vector3 target, float duration) =>
        Tweens(node).Add(new ValueTween<Vector3>(node, node, TweenProperty.LocalRotation,
            () => node.LocalRotation, v => node.LocalRotation = v, target, duration, LerpAngles));

    public static Tween ScaleTo(this Node node, Vector2 target, float duration) =>
        Tweens(node).Add(new ValueTween<Vector2>(node, node, TweenProperty.Scale,
            () => node.LocalScale, v => node.LocalScale = v, target, duration, Vector2.Lerp));

    public static Tween ScaleTo(this Node node, float target, float duration) => node.ScaleTo(new Vector2(target), duration);

    public static Tween SizeOffsetTo(this Node node, Vector2 target, float duration) =>
        Tweens(node).Add(new ValueTween<Vector2>(node, node, TweenProperty.SizeOffset,
            () => node.SizeOffset, v => node.SizeOffset = v, target, duration, Vector2.Lerp));

    /// <summary>Fades the opacity of the node's whole subtree.</summary>
    public static Tween FadeTo(this Node node, float alpha, float duration) =>
        Tweens(node).Add(new ValueTween<float>(node, node, TweenProperty.Alpha,
            () => node.Alpha, v => node.Alpha = v, alpha, duration, Lerp));

    /// <summary>Fades one picture's or text's colour alpha.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens(graphic.Node).Add(new ValueTween<float>(graphic.Node, graphic, TweenProperty.Alpha,
            () => graphic.Alpha, v => graphic.Alpha = v, alpha, duration, Lerp));

    public static DelayedCall DelayCall(this Node node, double seconds, Action action) =>
        node.RequireRuntime().Scheduler.Delay(seconds, action, node);

    public static Sequence Sequence(this Node node) => Tweens(node).Sequence(node);

    /// <summary>
    /// Does nothing when the node has no runtime. Matching is by owner, so fades started on the
    /// node's graphics stop too, while calls from DelayCall sit in the scheduler and are not
    /// reached.
    /// </summary>
    public static void KillTweens(this Node node) => node.Runtime?.Tweens.Kill(node);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Adds the short turn to the start instead of heading for b itself, so the final value can
    /// leave the 0 to 360 range: from 350 to 10 it ends at 370, the same direction as 10.
    /// </summary>
    private static Vector3 LerpAngles(Vector3 a, Vector3 b, float t) =>
        new(a.X + ShortDelta(a.X, b.X) * t, a.Y + ShortDelta(a.Y, b.Y) * t, a.Z + ShortDelta(a.Z, b.Z) * t);

    private static float ShortDelta(float from, float to)
    {
        // The remainder keeps the sign of the difference and lies between -360 and 360, so one
        // correction is enough. From 350 to 10 gives -340, then 20; from 10 to 350 gives 340, then
        // -20. A half turn stays at 180 or -180.
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
