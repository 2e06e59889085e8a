namespace Tessarine.Engine.Tests.Tweens;

// Small world helpers: every tween test steps its scene with the same fixed frame time.
internal static class TweenKit
{
    public const float Dt = 1f / 60f;

    public static void Frames(this Scene scene, int count)
    {
        for (int i = 0; i < count; i++) scene.Frame(Dt);
    }

    public static Transform NewTransform(this Scene scene, string name = "obj") => scene.CreateObject(name).Transform;

    public static Image NewImage(this Scene scene, string name = "image") => scene.CreateUIObject(name).AddComponent<Image>();

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>True when two rotations are the same orientation (q and -q included).</summary>
    public static bool SameRotation(Quaternion a, Quaternion b, float tolerance = 1e-4f) =>
        1f - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))) <= tolerance;
}
