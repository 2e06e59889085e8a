using System;
using System.Numerics;

namespace Tessarine.Engine;

// Creating tweens. Durations are in seconds; start values are read when the tween starts (after its delay).
public sealed partial class TweenEngine
{
    /// <summary>Moves the world position.</summary>
    public Tween Move(Transform t, Vector3 to, float d) => Make(TweenKind.Position, NotNull(t, nameof(t)), d, V4(to));

    public Tween MoveLocal(Transform t, Vector3 to, float d) => Make(TweenKind.LocalPosition, NotNull(t, nameof(t)), d, V4(to));

    /// <summary>
    /// Moves the local position along a Catmull-Rom curve through every point of <paramref name="path"/>, at
    /// an even speed (<paramref name="resolution"/> samples per segment measure it); see PathCurve.cs. The
    /// points are copied, and the curve starts on the first one, not where the transform stands.
    /// </summary>
    public Tween LocalPath(Transform t, Vector3[] path, float d, int resolution = 2)
    {
        NotNull(t, nameof(t));
        if (path == null || path.Length == 0) throw new ArgumentException("a path tween needs at least one point", nameof(path));
        var c = Create(TweenKind.LocalPath, d, t);
        PathCurve.Build(c, path, resolution);
        return Handle(this, c);
    }

    /// <summary>Moves an interface element's anchored position.</summary>
    public Tween AnchorPos(RectTransform rt, Vector2 to, float d) => Make(TweenKind.AnchorPos, NotNull(rt, nameof(rt)), d, V4(to));

    /// <summary>Turns the world rotation to Euler angles in degrees.</summary>
    public Tween Rotate(Transform t, Vector3 euler, float d, RotateMode mode = RotateMode.Fast) =>
        MakeRotation(NotNull(t, nameof(t)), euler, d, mode, world: true);

    public Tween RotateLocal(Transform t, Vector3 euler, float d, RotateMode mode = RotateMode.Fast) =>
        MakeRotation(NotNull(t, nameof(t)), euler, d, mode, world: false);

    /// <summary>Turns the local rotation the shortest way to <paramref name="to"/>.</summary>
    public Tween RotateLocal(Transform t, Quaternion to, float d)
    {
        var c = Create(TweenKind.LocalRotationFast, d, NotNull(t, nameof(t)));
        c.QEnd = Quaternion.Normalize(to);
        return Handle(this, c);
    }

    /// <summary>Scales the local scale.</summary>
    public Tween Scale(Transform t, Vector3 to, float d) => Make(TweenKind.LocalScale, NotNull(t, nameof(t)), d, V4(to));

    public Tween Scale(Transform t, float uniform, float d) => Scale(t, new Vector3(uniform), d);

    public Tween Color(Graphic g, Color to, float d) => Make(TweenKind.GraphicColor, NotNull(g, nameof(g)), d, V4(to));

    /// <summary>Fades a graphic's alpha, leaving its other channels alone.</summary>
    public Tween Fade(Graphic g, float alpha, float d) => Make(TweenKind.GraphicAlpha, NotNull(g, nameof(g)), d, new Vector4(alpha, 0, 0, 0));

    public Tween Fade(CanvasGroup g, float alpha, float d) => Make(TweenKind.GroupAlpha, NotNull(g, nameof(g)), d, new Vector4(alpha, 0, 0, 0));

    /// <summary>Tweens an image's fill amount (0..1).</summary>
    public Tween Fill(Image img, float amount, float d) => Make(TweenKind.Fill, NotNull(img, nameof(img)), d, new Vector4(amount, 0, 0, 0));

    /// <summary>Scrolls a list to a normalised position (0..1 per axis, y 1 = top), stopping its glide meanwhile.</summary>
    public Tween ScrollTo(ScrollRect sr, Vector2 normalizedPosition, float d) =>
        Make(TweenKind.ScrollPosition, NotNull(sr, nameof(sr)), d, V4(normalizedPosition));

    /// <summary>Tweens any float through a getter (read at start) and a setter.</summary>
    public Tween To(Func<float> get, Action<float> set, float to, float d) => MakeGetSet(TweenKind.GetSetFloat, get, set, d, new Vector4(to, 0, 0, 0));

    public Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float d) => MakeGetSet(TweenKind.GetSetVector2, get, set, d, V4(to));

    public Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 to, float d) => MakeGetSet(TweenKind.GetSetVector3, get, set, d, V4(to));

    public Tween To(Func<Color> get, Action<Color> set, Color to, float d) => MakeGetSet(TweenKind.GetSetColor, get, set, d, V4(to));

    /// <summary>Counts a plain number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public Tween Float(float from, float to, float d, Action<float> onValue)
    {
        if (onValue == null) throw new ArgumentNullException(nameof(onValue), "Float tween needs a callback for its value");
        var c = Create(TweenKind.FloatFromTo, d, null);
        c.Setter = onValue;
        c.Start = new Vector4(from, 0, 0, 0);
        c.End = new Vector4(to, 0, 0, 0);
        return Handle(this, c);
    }

    /// <summary>Punches the local position by <paramref name="punch"/> and settles back on the start; see Oscillation.cs.</summary>
    public Tween PunchPosition(Transform t, Vector3 punch, float d, int vibrato = 10, float elasticity = 1f) =>
        MakePunch(TweenKind.PunchPosition, t, punch, d, vibrato, elasticity);

    /// <summary>Punches the local rotation by Euler degrees about the object's own axes.</summary>
    public Tween PunchRotation(Transform t, Vector3 punch, float d, int vibrato = 10, float elasticity = 1f) =>
        MakePunch(TweenKind.PunchRotation, t, punch, d, vibrato, elasticity);

    public Tween PunchScale(Transform t, Vector3 punch, float d, int vibrato = 10, float elasticity = 1f) =>
        MakePunch(TweenKind.PunchScale, t, punch, d, vibrato, elasticity);

    /// <summary>Shakes the local position with random offsets of decaying strength, ending on the start; see Oscillation.cs.</summary>
    public Tween ShakePosition(Transform t, float d, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        MakeShake(TweenKind.ShakePosition, t, d, strength, vibrato, randomness);

    public Tween ShakePosition(Transform t, float d, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        ShakePosition(t, d, new Vector3(strength), vibrato, randomness);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> Euler degrees per axis.</summary>
    public Tween ShakeRotation(Transform t, float d, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        MakeShake(TweenKind.ShakeRotation, t, d, strength, vibrato, randomness);

    public Tween ShakeRotation(Transform t, float d, float strength = 90f, int vibrato = 10, float randomness = 90f) =>
        ShakeRotation(t, d, new Vector3(strength), vibrato, randomness);

    public Tween ShakeScale(Transform t, float d, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        MakeShake(TweenKind.ShakeScale, t, d, strength, vibrato, randomness);

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds (real seconds when unscaled).</summary>
    public Tween DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        if (callback == null) throw new ArgumentNullException(nameof(callback), "DelayedCall needs a callback");
        var c = Create(TweenKind.Callback, 0f, null);
        c.Callback = callback;
        c.Delay = Seconds(delay);
        c.Unscaled = unscaled;
        return Handle(this, c);
    }

    /// <summary>Starts an empty sequence; fill it with Append, Join, Insert and the interval and callback methods.</summary>
    public Sequence Sequence()
    {
        var c = Create(TweenKind.Sequence, 0f, null);
        return new Sequence(this, c.Slot, c.Generation);
    }

    private Tween Make(TweenKind kind, EngineObject target, float d, Vector4 to)
    {
        var c = Create(kind, d, target);
        c.End = to;
        return Handle(this, c);
    }

    private Tween MakeRotation(Transform t, Vector3 euler, float d, RotateMode mode, bool world)
    {
        if (mode == RotateMode.FastBeyond360)
            return Make(world ? TweenKind.EulerWorld : TweenKind.EulerLocal, t, d, V4(euler));
        var c = Create(world ? TweenKind.RotationFast : TweenKind.LocalRotationFast, d, t);
        c.QEnd = MathX.Euler(euler);
        return Handle(this, c);
    }

    private Tween MakeGetSet(TweenKind kind, Delegate get, Delegate set, float d, Vector4 to)
    {
        if (get == null) throw new ArgumentNullException(nameof(get), "a value tween needs a getter for its start value");
        if (set == null) throw new ArgumentNullException(nameof(set), "a value tween needs a setter");
        var c = Create(kind, d, null);
        c.Getter = get;
        c.Setter = set;
        c.End = to;
        return Handle(this, c);
    }

    private Tween MakePunch(TweenKind kind, Transform t, Vector3 punch, float d, int vibrato, float elasticity)
    {
        var c = Create(kind, d, NotNull(t, nameof(t)));
        c.End = V4(punch);
        c.Vibrato = Math.Max(1, vibrato);
        c.Shape = MathX.Clamp01(elasticity);
        return Handle(this, c);
    }

    private Tween MakeShake(TweenKind kind, Transform t, float d, Vector3 strength, int vibrato, float randomness)
    {
        var c = Create(kind, d, NotNull(t, nameof(t)));
        c.End = V4(strength);
        c.Vibrato = Math.Max(1, vibrato);
        c.Shape = randomness;
        return Handle(this, c);
    }

    // NaN and negative times count as none, so bad numbers from data never stall or poison the timeline
    internal static float Seconds(float s) => s > 0f ? s : 0f;

    private static T NotNull<T>(T target, string name) where T : class =>
        target ?? throw new ArgumentNullException(name, "a tween needs an object to animate");
}
