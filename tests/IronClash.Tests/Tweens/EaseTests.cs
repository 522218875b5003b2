/*
 * Checks the easing formulas against worked numbers, the end points of each ease, and hand-built
 * keyframe curves. Named eases go through Easing.Evaluate, and curves are evaluated both directly
 * and through Ease.Custom. These are pure calls with no engine or shared state, so the tests can
 * run in any order.
 */
using IronClash.Platform.Tweens;

namespace IronClash.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Each row is ease, input t and expected output. InOutQuart at 0.75 is 1 - 8 * 0.25^4 =
    /// 0.96875. The Back and Elastic rows lie outside 0 to 1 on purpose, since those eases
    /// overshoot and must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InElastic, 0.9f, -0.25f)]
    public void Eases_pass_through_known_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        // The loop takes in Ease.Custom too, here without a curve, so that case must also give 0
        // and 1.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]    // linear keys: halfway to the middle key
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]         // held after the last key
    [InlineData(-1f, 0f)]
    public void Keyframed_curve_follows_its_keys(float t, float expected)
    {
        // With tangents equal to the chord slopes every segment is a straight line.
        var curve = new EaseCurve(new CurveKey(0, 0, 2, 2), new CurveKey(0.5f, 1, 2, -2), new CurveKey(1, 0, -2, -2));
        // At t = 0.25 the first segment has climbed 0.25 * 2 = 0.5.
        Assert.Equal(expected, curve.Evaluate(t), 4);
        Assert.Equal(expected, Easing.Evaluate(Ease.Custom, t, curve), 4);
    }

    [Fact]
    public void Flat_tangent_curve_is_slow_in_and_slow_out()
    {
        var c = EaseCurve.EaseInOut();
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        // Smoothstep is 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(0.15625f, c.Evaluate(0.25f), 4);   // smoothstep
        Assert.Equal(0.25f, EaseCurve.Linear().Evaluate(0.25f), 4);
    }
}
