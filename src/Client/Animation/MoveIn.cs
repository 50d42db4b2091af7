/*
 * Plays a slide-in: after a very short delay PlayAnimation notes where the node stands, moves it
 * just past the edge chosen by arrow, and tweens it back, raising OnComplete on arrival.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Tweening;

namespace Animation;

/// <summary>Slides its object in from one screen edge to where it was laid out.</summary>
public sealed class MoveIn : BaseAnimation
{
    public enum Arrow { left = 0, right = 1, top = 2, down = 3 }

    public Arrow arrow;
    public float delay;
    public float time;
    public Vector3 transformPosition;

    public MoveIn() { }

    public MoveIn(Arrow arrow, float delay, float time, StartOn startOn = StartOn.Start)
    {
        this.arrow = arrow;
        this.delay = delay;
        this.time = time;
        this.startOn = startOn;
    }

    public override void PlayAnimation()
    {
        Node.DelayCall(0.001, () =>
        {
            var p = Node.WorldPosition;
            var w = Node.Width;
            var h = Node.Height;
            var runtime = Node.RequireRuntime();
            transformPosition = arrow switch
            {
                Arrow.left => new Vector3(-w, p.Y, 0),
                Arrow.right => new Vector3(runtime.ScreenWidth + w, p.Y, 0),
                Arrow.top => new Vector3(p.X, runtime.ScreenHeight + h, 0),
                _ => new Vector3(p.X, -h, 0),
            };
            Node.WorldPosition = transformPosition;
            // The start point already has the final value on the other axis, so only one axis
            // needs a tween.
            var tween = arrow is Arrow.left or Arrow.right ? Node.MoveXTo(p.X, time) : Node.MoveYTo(p.Y, time);
            // The node has already been moved, so it waits off screen while delay runs.
            tween.SetDelay(delay).OnComplete(RaiseComplete);
        });
    }
}
