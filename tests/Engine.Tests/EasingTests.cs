/*
 * Checks the easing curves both by properties and by fixed points. Tests fed by AllCurves assert
 * the shared rules, fixed ends, clamping and a steady rise, while Known_values pins single points
 * of each shape. Easing.Apply is called directly with a curve and a progress value, and no state
 * is shared.
 */
using Engine.Tweening;

namespace Engine.Tests;

public class EasingTests
{
    public static TheoryData<Ease> AllCurves()
    {
        var data = new TheoryData<Ease>();
        // Read from the enum, so a newly added curve is tested without editing this list.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_0_and_ends_at_1_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f));
        Assert.Equal(1f, Easing.Apply(ease, 1f));
        Assert.Equal(0f, Easing.Apply(ease, -0.5f));
        Assert.Equal(1f, Easing.Apply(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Curves_other_than_back_rise_steadily_within_0_to_1(Ease ease)
    {
        // The two back curves leave the 0 to 1 range by design, so their cases end here and are
        // covered by the overshoot test.
        if (ease is Ease.InBack or Ease.OutBack) return;
        var previous = 0f;
        for (var i = 1; i <= 1000; i++)
        {
            var v = Easing.Apply(ease, i / 1000f);
            // The previous value is the lower bound, which makes this a check for never falling;
            // 1e-6 allows for float rounding.
            Assert.InRange(v, previous - 1e-6f, 1f + 1e-6f);
            previous = v;
        }
    }

    /// <summary>
    /// OutCubic at 0.25, for example, is 1 - 0.75³ = 0.578125, and InOutQuad at 0.75 is 1 - 2 *
    /// 0.25² = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.25f, 0.578125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Apply(ease, t), 5);

    [Fact]
    public void OutBack_overshoots_to_about_1_10_and_InBack_dips_to_about_minus_0_10()
    {
        var outPeak = float.MinValue;
        var inDip = float.MaxValue;
        // Finds both extremes by sampling 10,001 points, fine enough for the three decimals
        // compared.
        for (var i = 0; i <= 10_000; i++)
        {
            outPeak = Math.Max(outPeak, Easing.Apply(Ease.OutBack, i / 10_000f));
            inDip = Math.Min(inDip, Easing.Apply(Ease.InBack, i / 10_000f));
        }
        Assert.Equal(1.0998f, outPeak, 3);
        Assert.Equal(-0.0998f, inDip, 3);
        Assert.Equal(1.70158f, Easing.Overshoot);
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutSine)]
    public void In_out_curves_are_point_symmetric_about_the_middle(Ease ease)
    {
        for (var i = 0; i <= 100; i++)
        {
            var t = i / 100f;
            // Points equally far from the middle must add up to 1: InOutQuad gives 0.125 at 0.25
            // and 0.875 at 0.75.
            Assert.Equal(1f, Easing.Apply(ease, t) + Easing.Apply(ease, 1f - t), 5);
        }
    }
}
