/*
 * Tests the punch and shake tweens, which move a transform about its starting pose and bring it
 * back. Start maps each Kind to one tween call so that a single theory can cover them all. The
 * other tests sample the X position after each frame of a one-second tween and check the shape of
 * the swing: its peaks, its back swing, its decay and its repeatability under a seed.
 */
namespace Tessarine.Engine.Tests.Tweens;

public class PunchShakeTests
{
    public enum Kind { PunchPosition, PunchRotation, PunchScale, ShakePosition, ShakeRotation, ShakeScale }

    private static Tween Start(Scene scene, Transform t, Kind kind, float d) => kind switch
    {
        Kind.PunchPosition => scene.Tweens.PunchPosition(t, new Vector3(1f, 2f, 0f), d),
        Kind.PunchRotation => scene.Tweens.PunchRotation(t, new Vector3(0f, 0f, 30f), d, vibrato: 6, elasticity: 0.5f),
        Kind.PunchScale => scene.Tweens.PunchScale(t, new Vector3(0.3f), d, vibrato: 3),
        Kind.ShakePosition => scene.Tweens.ShakePosition(t, d, new Vector3(0.5f, 0.5f, 0f)),
        Kind.ShakeRotation => scene.Tweens.ShakeRotation(t, d, new Vector3(0f, 0f, 20f), vibrato: 14, randomness: 180f),
        _ => scene.Tweens.ShakeScale(t, d, new Vector3(0.2f)),
    };

    [Theory]
    [InlineData(Kind.PunchPosition)]
    [InlineData(Kind.PunchRotation)]
    [InlineData(Kind.PunchScale)]
    [InlineData(Kind.ShakePosition)]
    [InlineData(Kind.ShakeRotation)]
    [InlineData(Kind.ShakeScale)]
    public void Moves_about_the_start_and_ends_exactly_on_it(Kind kind)
    {
        var scene = new Scene(seed: 7);
        var t = scene.NewTransform();
        t.LocalPosition = new Vector3(3.3f, -1.7f, 0.9f);
        // None of the three starting values is a default, so a tween that returned to zero,
        // identity or one would fail.
        t.LocalRotation = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.6f));
        t.LocalScale = new Vector3(1.3f, 0.7f, 2.1f);
        var (p, r, s) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        Start(scene, t, kind, 0.7f);

        bool moved = false;
        // 41 frames are about 0.683 s, one frame short of the end, so movement is looked for only
        // while the tween still runs.
        for (int i = 0; i < 41; i++)
        {
            scene.Frames(1);
            moved |= t.LocalPosition != p || t.LocalRotation != r || t.LocalScale != s;
        }
        Assert.True(moved);
        scene.Frames(1); // 42 frames = 0.7 s
        // Exact equality is intended: a small error left by each punch would add up over repeated
        // plays.
        Assert.Equal(p, t.LocalPosition);
        Assert.Equal(r, t.LocalRotation);
        Assert.Equal(s, t.LocalScale);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(1f, -0.3776f)]
    [InlineData(0.5f, -0.1888f)]
    [InlineData(0f, 0f)]
    public void Punch_swings_towards_the_punch_first_and_back_past_the_start_by_elasticity(float elasticity, float minRatio)
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        var values = new List<float>();
        scene.Tweens.PunchPosition(t, new Vector3(1f, 0, 0), 1f, vibrato: 1, elasticity: elasticity);
        for (int i = 0; i < 60; i++) { scene.Frames(1); values.Add(t.LocalPosition.X); }

        // one oscillation of sin(2 pi e) * (1 - e): forward peak of 0.766 near e = 0.22, back swing of
        // 0.289 near e = 0.68 (0.378 of the forward one) scaled by elasticity
        Assert.True(values[5] > 0f);
        float max = float.MinValue, min = float.MaxValue;
        foreach (var v in values) { max = MathF.Max(max, v); min = MathF.Min(min, v); }
        Assert.Equal(0.7662f, max, 3);
        // At full elasticity the ratio is 0.289 / 0.766, about 0.378. Half elasticity halves it,
        // and zero elasticity leaves no back swing, so the minimum is the 0 at the end.
        Assert.Equal(minRatio, min / max, 3);
        Assert.Equal(0f, values[^1]);
    }

    [Fact]
    public void Shake_is_reproducible_with_a_seed_and_its_strength_decays()
    {
        float[] Run(int seed)
        {
            // Each run has its own scene, so the random sequence starts again from the seed.
            var scene = new Scene(seed);
            var t = scene.NewTransform();
            scene.Tweens.ShakePosition(t, 1f, new Vector3(1f, 0, 0), vibrato: 10, randomness: 0f).SetEase(Ease.Linear);
            var xs = new float[60];
            for (int i = 0; i < 60; i++) { scene.Frames(1); xs[i] = t.LocalPosition.X; }
            return xs;
        }

        var a = Run(3);
        Assert.Equal(a, Run(3));
        // randomness 0: swings of exactly strength * (1 - k/11) at the segment ends, alternating sides
        float early = 0, late = 0;
        for (int i = 0; i < 20; i++) early = MathF.Max(early, MathF.Abs(a[i]));
        for (int i = 40; i < 60; i++) late = MathF.Max(late, MathF.Abs(a[i]));
        // The first swing reaches 1 - 1/11 = 0.909, just under the upper bound. From k = 6 on, a
        // swing is at most 1 - 6/11 = 0.455, which fits the late limit of 0.5.
        Assert.InRange(early, 0.8f, 0.91f);
        Assert.True(late < 0.5f);
        Assert.True(a[5] * a[10] < 0f, "neighbouring swings go to opposite sides");
    }
}
