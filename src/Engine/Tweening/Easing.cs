/*
 * Maps linear progress to eased progress with one pure function, which tweens call with their Ease
 * before they set a value.
 */
namespace Engine.Tweening;

/// <summary>Penner's easing curves over t in [0, 1].</summary>
public static class Easing
{
    /// <summary>The standard back overshoot: OutBack peaks near 1.10, InBack dips near -0.10.</summary>
    public const float Overshoot = 1.70158f;

    /// <summary>The curve of tweens that set none.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Apply(Ease ease, float t)
    {
        // Clamping makes both ends exact, so a finished tween lands on its end value without
        // rounding, even on the back curves.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : (t - 1f) * (2f * t - 2f) * (2f * t - 2f) + 1f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InBack: return t * t * ((Overshoot + 1f) * t - Overshoot);
            // At t = 0.5, u is -0.5 and the result is 0.25 * 0.35079 + 1, about 1.088: already
            // past the end, to which it then falls back.
            case Ease.OutBack: { var u = t - 1f; return u * u * ((Overshoot + 1f) * u + Overshoot) + 1f; }
            default: return t;
        }
    }
}
