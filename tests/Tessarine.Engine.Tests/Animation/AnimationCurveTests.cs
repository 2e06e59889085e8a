using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Animation;

public class AnimationCurveTests
{
    public static TheoryData<string, float, float> Cases => new()
    {
        // a straight curve hands back its input exactly, which zone boundaries rely on
        { "linear", 0.3f, 0.3f },
        { "linear", 0.7f, 0.7f },
        // flat before the first key and after the last
        { "linear", -2f, 0f },
        { "linear", 5f, 1f },
        { "linear", float.NaN, 0f },
        // an ease leaves and lands flat: a tenth of the way in it has covered 2.8% (3s² − 2s³)
        { "ease", 0.1f, 0.028f },
        { "ease", 0.5f, 0.5f },
        { "ease", 0.9f, 0.972f },
        // steep slopes carry the curve past its end value between the keys
        { "overshoot", 0.75f, 1.125f },
        // keys given out of order are sorted; two at one time make a step, the later one holding
        { "step", 0.49f, 0.49f },
        { "step", 0.5f, 1f },
        { "step", 0.75f, 1.5f },
    };

    private static AnimationCurve Make(string name) => name switch
    {
        "linear" => AnimationCurve.Linear(0f, 0f, 1f, 1f),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "overshoot" => new AnimationCurve(new AnimationCurve.Key(0f, 0f, 3f, 3f), new AnimationCurve.Key(1f, 1f, -1f, -1f)),
        "step" => new AnimationCurve(
            new AnimationCurve.Key(1f, 2f, 2f, 2f),
            new AnimationCurve.Key(0.5f, 0.5f, 1f, 1f),
            new AnimationCurve.Key(0f, 0f, 1f, 1f),
            new AnimationCurve.Key(0.5f, 1f, 2f, 2f)),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluate_follows_the_keys(string curve, float t, float expected)
    {
        float v = Make(curve).Evaluate(t);
        if (curve == "linear") Assert.Equal(expected, v);
        else Assert.Equal(expected, v, 1e-4f);
    }

    [Fact]
    public void Keys_that_are_not_numbers_are_left_out_and_no_keys_read_zero()
    {
        var curve = new AnimationCurve(new AnimationCurve.Key(float.NaN, 5f), new AnimationCurve.Key(0f, 2f, float.PositiveInfinity, 0f));
        Assert.Equal(1, curve.KeyCount);
        Assert.Equal(0f, curve[0].InTangent);
        Assert.Equal(2f, curve.Evaluate(3f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }
}
