using System.Numerics;
using System.Text;
using Engine.Nodes;
using Engine.Tweening;

namespace Animation;

/// <summary>The standard panel opening and closing and a few small effects.</summary>
public static class Animations
{
    public const float PanelTime = 1f;

    /// <summary>Hidden until the next update, then slides up from one panel-height below the screen with a back-out overshoot.</summary>
    public static void StartPanelAnimation(Node basePanel, Action? onComplete)
    {
        basePanel.SetActive(false);
        basePanel.DelayCall(1e-9, () =>
        {
            basePanel.SetActive(true);
            var p = basePanel.WorldPosition;
            basePanel.WorldPosition = new Vector3(p.X, -basePanel.Height, 0);
            basePanel.MoveTo(p, PanelTime).SetEase(Ease.OutBack).OnComplete(() => onComplete?.Invoke());
        });
    }

    /// <summary>Falls below the bottom edge with a back-in pull; removing the panel is the callback's job.</summary>
    public static void EndPanelAnimation(Node basePanel, Action? onComplete)
    {
        basePanel.DelayCall(1e-10, () =>
        {
            var p = basePanel.WorldPosition;
            basePanel.MoveTo(new Vector3(p.X, -basePanel.Height, 0), PanelTime).SetEase(Ease.InBack)
                .OnComplete(() => onComplete?.Invoke());
        });
    }

    /// <summary>Typewriter text: one more character every time / length seconds.</summary>
    public static Sequence TextAnimation(Text textObject, string completeText, float time)
    {
        textObject.Value = "";
        var sequence = textObject.Node.Sequence();
        if (completeText.Length == 0) return sequence;
        var step = time / completeText.Length;
        var shown = new StringBuilder(completeText.Length);
        foreach (var ch in completeText)
        {
            sequence.AppendInterval(step).AppendCallback(() =>
            {
                shown.Append(ch);
                textObject.Value = shown.ToString();
            });
        }
        return sequence;
    }

    /// <summary>Fades the picture to <paramref name="fadeValue"/> and back, <paramref name="flashCount"/> times.</summary>
    public static Sequence FadeLoopAnimation(Image image, float time, int flashCount, float fadeValue)
    {
        var alpha = image.Alpha;
        var sequence = image.Node.Sequence().Append(image.FadeTo(fadeValue, time)).Append(image.FadeTo(alpha, time));
        sequence.SetLoops(flashCount);
        return sequence;
    }

    /// <summary>Pulses the scale by <paramref name="scaleSize"/> and back, <paramref name="count"/> times.</summary>
    public static Sequence LoopScale(Node basePanel, int count, float scaleSize, float time)
    {
        var scale = basePanel.LocalScale;
        var sequence = basePanel.Sequence().Append(basePanel.ScaleTo(scale * scaleSize, time)).Append(basePanel.ScaleTo(scale, time));
        sequence.SetLoops(count);
        return sequence;
    }

    /// <summary>Makes the rectangle <paramref name="delta"/> taller at once and brings it back to its laid-out size.</summary>
    public static Tween ChangeYDelta(Node basePanel, float delta, float time)
    {
        basePanel.SizeOffset = new Vector2(0, delta);
        return basePanel.SizeOffsetTo(Vector2.Zero, time);
    }
}
