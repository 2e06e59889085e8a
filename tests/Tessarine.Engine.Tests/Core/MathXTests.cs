using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Core;

public class MathXTests
{
    public static TheoryData<float, float, float> EulerCases()
    {
        var data = new TheoryData<float, float, float>();
        float[] right = { 0, 90, 180, 270 };
        foreach (var x in new float[] { 0, 30, 330 })
            foreach (var y in right)
                foreach (var z in right)
                    data.Add(x, y, z);
        data.Add(12.5f, 200f, 359f);
        data.Add(89.9f, 10f, 20f);
        // gimbal lock: pitch at ±90° folds yaw and roll into one angle
        data.Add(90, 0, 0);
        data.Add(90, 45, 30);
        data.Add(270, 120, 60);
        data.Add(-90, 10, 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void ToEuler_gives_angles_that_rebuild_the_same_rotation(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        var back = MathX.Euler(e);

        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 1f - 1e-5f, $"({x},{y},{z}) -> {e}");
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 360f - 1e-6f);
        bool gimbal = MathF.Abs(MathF.Cos(x * MathX.Deg2Rad)) < 1e-3f;
        if (!gimbal && x is > -90 and < 90)
        {
            // away from the poles and with the pitch in the principal range, the angles themselves come back
            Assert.Equal(MathX.Wrap360(x), e.X, 2);
            Assert.Equal(MathX.Wrap360(y), e.Y, 2);
            Assert.Equal(MathX.Wrap360(z), e.Z, 2);
        }
    }

    [Fact]
    public void Euler_turns_about_z_then_x_then_y()
    {
        var q = MathX.Euler(90, 90, 0);
        // pitch 90° tips +Z down to -Y; yaw then leaves it there. +Y tips to +Z, yaw turns that to +X.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(Vector3.Distance(-Vector3.UnitY, f) < 1e-5f, f.ToString());
        Assert.True(Vector3.Distance(Vector3.UnitX, u) < 1e-5f, u.ToString());
        var r = Vector3.Transform(Vector3.UnitX, MathX.Euler(0, 0, 90));
        Assert.True(Vector3.Distance(Vector3.UnitY, r) < 1e-5f, r.ToString());
    }

    [Theory]
    [InlineData(0f, 10f, -0.5f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, 2f, 10f)]
    public void Lerp_clamps_and_LerpUnclamped_does_not(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, MathX.Lerp(a, b, t), 5);
        Assert.Equal(a + (b - a) * t, MathX.LerpUnclamped(a, b, t), 5);
    }
}
