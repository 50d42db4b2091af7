/*
 * Animates nodes with components that can start themselves. BaseAnimation checks startOn in its
 * lifecycle hooks and calls PlayAnimation, which FadeAnimaton and MoveIn implement with tweens
 * that end in RaiseComplete. RotateAnimation stands apart: it has no start moment and no end, and
 * turns its node a little on every Update while rotate is set.
 */
using System.Numerics;
using Engine.Nodes;
using Engine.Tweening;

namespace Animation;

/// <summary>When a <see cref="BaseAnimation"/> plays.</summary>
public enum StartOn
{
    Enable = 0,
    Start = 1,
    Awake = 2,
    /// <summary>
    /// No hook tests for this value, so the animation waits until other code calls PlayAnimation.
    /// </summary>
    Custom = 3,
}

public abstract class BaseAnimation : Component
{
    public StartOn startOn = StartOn.Start;

    /// <summary>Raised when the animation has finished.</summary>
    public event Action? OnComplete;

    public abstract void PlayAnimation();

    protected void RaiseComplete() => OnComplete?.Invoke();

    protected override void Awake()
    {
        if (startOn == StartOn.Awake) PlayAnimation();
    }

    protected override void OnEnable()
    {
        if (startOn == StartOn.Enable) PlayAnimation();
    }

    protected override void Start()
    {
        if (startOn == StartOn.Start) PlayAnimation();
    }
}

/// <summary>Grows and fades in every active object of its subtree.</summary>
public sealed class FadeAnimaton : BaseAnimation
{
    public float delay;
    public float time;
    public float scale;

    public FadeAnimaton() { }

    public FadeAnimaton(StartOn startOn, float delay, float time, float scale)
    {
        this.startOn = startOn;
        SetData(delay, time, scale);
    }

    public void SetData(float delay, float time, float scale)
    {
        this.delay = delay;
        this.time = time;
        this.scale = scale;
    }

    public override void PlayAnimation() => Play(Node);

    /// <summary>
    /// Expects the node at rest, because the scale and alpha found now become the end values of the
    /// tweens.
    /// </summary>
    private void Play(Node node)
    {
        // Returning here also skips the children, so a whole inactive branch keeps its scale and
        // alpha.
        if (!node.ActiveSelf) return;
        var s = node.LocalScale;
        // Children are shrunk as well, so the factors multiply: with scale 0.5, a child of the
        // root starts at a quarter of its final size.
        node.LocalScale = s * scale;
        node.ScaleTo(s, time).SetDelay(delay);
        foreach (var c in node.Components)
        {
            if (c is not Graphic g) continue;
            var a = g.Alpha;
            g.Alpha = 0;
            g.FadeTo(a, time).SetDelay(delay).OnComplete(RaiseComplete);
        }
        foreach (var child in node.Children.ToArray()) Play(child);
    }
}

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
        // Position and size are read inside the delayed call, so they are those of that moment and
        // not of the PlayAnimation call.
        Node.DelayCall(0.001, () =>
        {
            var p = Node.WorldPosition;
            var w = Node.Width;
            var h = Node.Height;
            var runtime = Node.RequireRuntime();
            // Starts one full node size past the edge: for right, a screen 1000 wide and a node
            // 200 wide give x = 1200, with y kept.
            transformPosition = arrow switch
            {
                Arrow.left => new Vector3(-w, p.Y, 0),
                Arrow.right => new Vector3(runtime.ScreenWidth + w, p.Y, 0),
                Arrow.top => new Vector3(p.X, runtime.ScreenHeight + h, 0),
                _ => new Vector3(p.X, -h, 0),
            };
            Node.WorldPosition = transformPosition;
            var tween = arrow is Arrow.left or Arrow.right ? Node.MoveXTo(p.X, time) : Node.MoveYTo(p.Y, time);
            tween.SetDelay(delay).OnComplete(RaiseComplete);
        });
    }
}

/// <summary>Spins its object in the screen plane at speed × 50 degrees a second (positive: counter-clockwise).</summary>
public sealed class RotateAnimation : Component
{
    public bool rotate = true;
    public float speed;

    public RotateAnimation() { }
    public RotateAnimation(float speed) => this.speed = speed;

    public void SetRotate(bool isRotate) => rotate = isRotate;

    protected override void Update(float dt)
    {
        if (!rotate) return;
        var r = Node.LocalRotation;
        // Scaling by dt keeps the speed independent of the frame rate: speed 2 and dt 0.02 add 2
        // degrees.
        Node.LocalRotation = r with { Z = r.Z + speed * dt * 50f };
    }
}
