/*
 * Reads where a tween starts and writes where it stands at a given moment. Advance and
 * CompleteCore run Capture under the Started flag before their first ApplyAt, which turns a loop
 * number and local seconds into an eased fraction and writes the result to the target or setter.
 * Both switch on Kind, which decides the type Target, Getter or Setter is cast to. Values travel
 * packed in the Vector4 fields Start and End, while the Fast rotation kinds use QStart and QEnd.
 */
using System;
using System.Numerics;

namespace Tessarine.Engine;

// Reading start values and writing eased values, one case per kind of tween.
public sealed partial class TweenEngine
{
    /// <summary>
    /// Called once the delay is over, so a tween starts from the value its target has then, not the
    /// one it had at creation. FloatFromTo has no case here: its Start is left as it was already
    /// set.
    /// </summary>
    private void Capture(TweenCore c)
    {
        switch (c.Kind)
        {
            case TweenKind.Position: c.Start = V4(((Transform)c.Target!).Position); break;
            case TweenKind.LocalPosition: c.Start = V4(((Transform)c.Target!).LocalPosition); break;
            case TweenKind.AnchorPos: c.Start = V4(((RectTransform)c.Target!).AnchoredPosition); break;
            case TweenKind.RotationFast: c.QStart = ((Transform)c.Target!).Rotation; break;
            case TweenKind.LocalRotationFast: c.QStart = ((Transform)c.Target!).LocalRotation; break;
            case TweenKind.EulerWorld: c.Start = V4(((Transform)c.Target!).EulerAngles); break;
            case TweenKind.EulerLocal: c.Start = V4(((Transform)c.Target!).LocalEulerAngles); break;
            case TweenKind.LocalScale: c.Start = V4(((Transform)c.Target!).LocalScale); break;
            case TweenKind.GraphicColor: c.Start = V4(((Graphic)c.Target!).Color); break;
            // A lone number sits in X, alpha included, and ApplyAt reads it back from X; only
            // whole colours keep alpha in W.
            case TweenKind.GraphicAlpha: c.Start = new Vector4(((Graphic)c.Target!).Color.A, 0, 0, 0); break;
            case TweenKind.GroupAlpha: c.Start = new Vector4(((CanvasGroup)c.Target!).Alpha, 0, 0, 0); break;
            case TweenKind.Fill: c.Start = new Vector4(((Image)c.Target!).FillAmount, 0, 0, 0); break;
            case TweenKind.GetSetFloat: c.Start = new Vector4(((Func<float>)c.Getter!)(), 0, 0, 0); break;
            case TweenKind.GetSetVector2: c.Start = V4(((Func<Vector2>)c.Getter!)()); break;
            case TweenKind.GetSetVector3: c.Start = V4(((Func<Vector3>)c.Getter!)()); break;
            case TweenKind.GetSetColor: c.Start = V4(((Func<Color>)c.Getter!)()); break;
            case TweenKind.ScrollPosition: c.Start = V4(((ScrollRect)c.Target!).NormalizedPosition); break;
            case TweenKind.LocalPath:
                // the path is its own start: Restart goes back to its first point, Incremental shifts by first→last
                c.Start = V4(PathCurve.First(c));
                // End is overwritten with the last point so that End - Start gives ApplyAt the
                // shift per Incremental loop.
                c.End = V4(PathCurve.Last(c));
                break;
            // For punches and shakes End holds the strength, not a destination, so only the
            // resting value is read here.
            case TweenKind.PunchPosition:
            case TweenKind.ShakePosition:
                c.Start = V4(((Transform)c.Target!).LocalPosition);
                break;
            case TweenKind.PunchScale:
            case TweenKind.ShakeScale:
                c.Start = V4(((Transform)c.Target!).LocalScale);
                break;
            case TweenKind.PunchRotation:
            case TweenKind.ShakeRotation:
                c.QStart = ((Transform)c.Target!).LocalRotation;
                break;
        }
        if (c.Kind is TweenKind.ShakePosition or TweenKind.ShakeRotation or TweenKind.ShakeScale)
        {
            // Free moves a record's Points to sparePoints, so a reused record arrives without an
            // array and takes a spare one first.
            if (c.Points == null && sparePoints.Count > 0) c.Points = sparePoints.Pop();
            Oscillation.FillShake(c, V3(c.End), scene.Random);
        }
    }

    // Writes the value at `local` seconds into loop `loop`.
    private static void ApplyAt(TweenCore c, long loop, double local)
    {
        // 0.5 s into a 2 s loop gives 0.25. A zero duration gives 1 without dividing, so an
        // instant tween lands on its end value.
        float frac = c.Duration > 0 ? (float)Math.Clamp(local / c.Duration, 0, 1) : 1f;
        // Odd loops run backwards: 0.25 becomes 0.75. Flipping before easing retraces the same
        // curve, and a Yoyo tween of two loops finishes at fraction 0, back at its start.
        if (c.LoopType == LoopType.Yoyo && (loop & 1) == 1) frac = 1f - frac;
        float e = c.Curve != null ? c.Curve(frac) : Easing.Evaluate(c.Ease, frac);
        // Counts the whole loops already travelled; it stays 0 for other loop types, which leaves
        // the shifts below without effect.
        long inc = c.LoopType == LoopType.Incremental ? loop : 0;
        switch (c.Kind)
        {
            case TweenKind.Position: ((Transform)c.Target!).Position = V3(Lerp(c, e, inc)); break;
            case TweenKind.LocalPosition: ((Transform)c.Target!).LocalPosition = V3(Lerp(c, e, inc)); break;
            case TweenKind.AnchorPos: ((RectTransform)c.Target!).AnchoredPosition = V2(Lerp(c, e, inc)); break;
            case TweenKind.RotationFast: ((Transform)c.Target!).Rotation = Slerp(c, e, inc); break;
            case TweenKind.LocalRotationFast: ((Transform)c.Target!).LocalRotation = Slerp(c, e, inc); break;
            // Angles are blended per component, so 10 to 350 passes through 180 instead of taking
            // the short arc as the Slerp kinds do.
            case TweenKind.EulerWorld: ((Transform)c.Target!).EulerAngles = V3(Lerp(c, e, inc)); break;
            case TweenKind.EulerLocal: ((Transform)c.Target!).LocalEulerAngles = V3(Lerp(c, e, inc)); break;
            case TweenKind.LocalScale: ((Transform)c.Target!).LocalScale = V3(Lerp(c, e, inc)); break;
            case TweenKind.GraphicColor: ((Graphic)c.Target!).Color = ToColor(Lerp(c, e, inc)); break;
            case TweenKind.GraphicAlpha:
            {
                // The current colour is read on each write, so red, green and blue changed by
                // other code during the fade are kept.
                var g = (Graphic)c.Target!;
                g.Color = g.Color.WithAlpha(Lerp(c, e, inc).X);
                break;
            }
            case TweenKind.GroupAlpha: ((CanvasGroup)c.Target!).Alpha = Lerp(c, e, inc).X; break;
            case TweenKind.Fill: ((Image)c.Target!).FillAmount = Lerp(c, e, inc).X; break;
            case TweenKind.GetSetFloat:
            case TweenKind.FloatFromTo:
                ((Action<float>)c.Setter!)(Lerp(c, e, inc).X);
                break;
            case TweenKind.GetSetVector2: ((Action<Vector2>)c.Setter!)(V2(Lerp(c, e, inc))); break;
            case TweenKind.GetSetVector3: ((Action<Vector3>)c.Setter!)(V3(Lerp(c, e, inc))); break;
            case TweenKind.GetSetColor: ((Action<Color>)c.Setter!)(ToColor(Lerp(c, e, inc))); break;
            case TweenKind.ScrollPosition:
            {
                // the list glides in its LateUpdate, after the tween step: while scrolled by a tween it must not
                var sr = (ScrollRect)c.Target!;
                sr.StopMovement();
                sr.NormalizedPosition = V2(Lerp(c, e, inc));
                break;
            }
            case TweenKind.LocalPath:
                ((Transform)c.Target!).LocalPosition = PathCurve.At(c, e) + V3(c.End - c.Start) * inc;
                break;
            // inc plays no part in punches and shakes: each loop swings around the same captured
            // value.
            case TweenKind.PunchPosition:
                ((Transform)c.Target!).LocalPosition = V3(c.Start) + Oscillation.Punch(V3(c.End), e, c.Vibrato, c.Shape);
                break;
            case TweenKind.PunchScale:
                ((Transform)c.Target!).LocalScale = V3(c.Start) + Oscillation.Punch(V3(c.End), e, c.Vibrato, c.Shape);
                break;
            case TweenKind.PunchRotation:
                ((Transform)c.Target!).LocalRotation = Turn(c.QStart, Oscillation.Punch(V3(c.End), e, c.Vibrato, c.Shape));
                break;
            case TweenKind.ShakePosition:
                ((Transform)c.Target!).LocalPosition = V3(c.Start) + Oscillation.Shake(c, e);
                break;
            case TweenKind.ShakeScale:
                ((Transform)c.Target!).LocalScale = V3(c.Start) + Oscillation.Shake(c, e);
                break;
            case TweenKind.ShakeRotation:
                ((Transform)c.Target!).LocalRotation = Turn(c.QStart, Oscillation.Shake(c, e));
                break;
        }
    }

    // a*(1-e) + b*e rather than a + (b-a)*e: exact at both ends, so the last update lands on the end value.
    private static Vector4 Lerp(TweenCore c, float e, long inc)
    {
        var a = c.Start;
        var b = c.End;
        if (inc != 0)
        {
            // Start 2, End 5 and inc 2 give a shift of 6, so the third loop runs from 8 to 11,
            // where the next one begins.
            var shift = (b - a) * inc;
            a += shift;
            b += shift;
        }
        return a * (1f - e) + b * e;
    }

    private static Quaternion Slerp(TweenCore c, float e, long inc)
    {
        var a = c.QStart;
        var b = c.QEnd;
        if (inc != 0)
        {
            // each loop turns by the same rotation again: start of loop k is delta^k * start
            var delta = Quaternion.Normalize(b * Quaternion.Inverse(a));
            // With a at 0 and b at 90 degrees about one axis, inc 2 makes this loop run from 180
            // to 270. Delta multiplies from the left because it was formed as b times the inverse
            // of a.
            var step = Power(delta, inc);
            a = Quaternion.Normalize(step * a);
            b = Quaternion.Normalize(delta * a);
        }
        // Returning the ends directly keeps them free of the rounding that Slerp and Normalize
        // could add.
        if (e == 0f) return a;
        if (e == 1f) return b;
        return Quaternion.Normalize(Quaternion.Slerp(a, b, e));
    }

    /// <summary>
    /// Raises a unit rotation to the nth power by splitting it into axis and angle and multiplying
    /// the angle by n.
    /// </summary>
    private static Quaternion Power(Quaternion q, long n)
    {
        // q and -q are the same rotation; a non-negative W picks the form that turns by at most
        // 180 degrees.
        if (q.W < 0) q = -q;
        // Rounding can push W slightly past 1, where Acos would return NaN.
        float w = Math.Clamp(q.W, -1f, 1f);
        float half = MathF.Acos(w);
        float s = MathF.Sin(half);
        // Almost no turn means no usable axis, and the division below would blow up.
        if (s < 1e-7f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        // half is half the turn: for 90 degrees it is 45, so n = 3 gives 270.
        return Quaternion.CreateFromAxisAngle(axis, (float)(2.0 * half * n));
    }

    // Offsets a rotation by Euler degrees about its own axes; a zero offset returns `start` unchanged.
    private static Quaternion Turn(Quaternion start, Vector3 degrees) =>
        degrees == Vector3.Zero ? start : Quaternion.Normalize(start * MathX.Euler(degrees));

    private static Vector4 V4(Vector2 v) => new(v.X, v.Y, 0, 0);
    private static Vector4 V4(Vector3 v) => new(v, 0);
    private static Vector4 V4(Color c) => new(c.R, c.G, c.B, c.A);
    private static Vector2 V2(Vector4 v) => new(v.X, v.Y);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
