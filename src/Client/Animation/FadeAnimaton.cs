/*
 * Plays an entrance on a whole subtree: PlayAnimation hands its own node to Play, which sets the
 * start scale and zero alpha, tweens both back to the values it found, and then calls itself for
 * each child.
 */
using Engine.Nodes;
using Engine.Tweening;

namespace Animation;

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

    private void Play(Node node)
    {
        if (!node.ActiveSelf) return;
        var s = node.LocalScale;
        node.LocalScale = s * scale;
        node.ScaleTo(s, time).SetDelay(delay);
        foreach (var c in node.Components)
        {
            if (c is not Graphic g) continue;
            var a = g.Alpha;
            g.Alpha = 0;
            // Each Graphic's fade raises OnComplete when it ends, so a subtree with three of them
            // raises it three times.
            g.FadeTo(a, time).SetDelay(delay).OnComplete(RaiseComplete);
        }
        foreach (var child in node.Children.ToArray()) Play(child);
    }
}
