/*
 * Tests Easing.Evaluate as a pure function of an ease and a time from 0 to 1. One theory runs over
 * the whole Ease enum and checks the ends and continuity, a table pins single values, and the last
 * two tests check the symmetry of the in-out eases and which eases overshoot.
 */
namespace Tessarine.Engine.Tests.Tweens;

public class EasingTests
{
    public static IEnumerable<object[]> AllEases()
    {
        // Reading the enum itself means a newly added ease is tested without touching this class.
        foreach (var e in Enum.GetValues<Ease>()) yield return new object[] { e };
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_is_continuous(Ease ease)
    {
        // The ends are compared without tolerance, so an ease has to return exactly 0 and 1 there.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // no jump near the ends or anywhere inside: a wrong branch or constant shows as a step
        float prev = Easing.Evaluate(ease, 0f);
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            // Time advances by 0.001 a step, so the 0.05 limit still allows a slope of nearly 50
            // and leaves room for steep eases.
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps from {prev} to {v} at t={i / 1000f}");
            prev = v;
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    // the back overshoot of 1.70158 is the one that makes in-back dip to -0.1 (its minimum, at t = 0.41990)
    [InlineData(Ease.InBack, 0.41990f, -0.10000f)]
    [InlineData(Ease.OutBack, 0.58010f, 1.10000f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_eases_are_point_symmetric_about_the_middle(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        // Symmetry means f(t) + f(1 - t) = 1. For InOutQuad at 0.25 that is 0.125 + 0.875.
        for (float t = 0.05f; t < 0.5f; t += 0.05f)
            Assert.Equal(1f, Easing.Evaluate(ease, t) + Easing.Evaluate(ease, 1f - t), 4);
    }

    [Fact]
    public void Elastic_and_back_leave_the_unit_range_but_bounce_does_not()
    {
        // Each extreme starts at a value that the samples can push outwards. The ends are left out
        // of the loop, as they are 0 and 1 for every ease.
        float minIn = 0, maxOut = 0, minBounce = 1, maxBounce = 0;
        for (int i = 1; i < 100; i++)
        {
            float t = i / 100f;
            minIn = MathF.Min(minIn, Easing.Evaluate(Ease.InElastic, t));
            maxOut = MathF.Max(maxOut, Easing.Evaluate(Ease.OutElastic, t));
            minBounce = MathF.Min(minBounce, Easing.Evaluate(Ease.OutBounce, t));
            maxBounce = MathF.Max(maxBounce, Easing.Evaluate(Ease.OutBounce, t));
        }
        Assert.True(minIn < -0.1f);
        Assert.True(maxOut > 1.1f);
        Assert.InRange(minBounce, 0f, 1f);
        Assert.InRange(maxBounce, 0f, 1f);
    }
}
