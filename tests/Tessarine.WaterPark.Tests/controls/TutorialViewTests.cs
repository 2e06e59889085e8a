using Tessarine.CameraRig;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Input;
using Tessarine.Interface;
using Tessarine.Util;

namespace Tessarine.Tests.Controls;

public class TutorialViewTests
{
    // canvas points: a button in the lower left corner, and open scene higher up
    private static readonly Vector2 OnButton = new(150, 150);
    private static readonly Vector2 OnScene = new(540, 1400);

    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly RectTransform CanvasRect;
        public readonly Camera Camera;

        public Fixture()
        {
            var s = W.Scene;
            s.CreateObject("Input").AddComponent<InputController>();

            var camGo = s.CreateObject("camera");
            camGo.Transform.Position = new Vector3(0, 10, -10);
            camGo.Transform.LookAt(Vector3.Zero);
            Camera = camGo.AddComponent<Camera>();
            var agent = camGo.AddComponent<CameraAgent>();
            s.CreateObject("rig").AddComponent<CameraController>().camera = agent;

            var canvas = W.MakeCanvas();
            CanvasRect = canvas.RectTransform;
            var root = s.CreateObject("ui");
            root.SetActive(false);
            root.AddComponent<UI>().canvas = canvas;
            root.SetActive(true);
            W.Rect("Button", canvas.Transform, new Vector2(50, 50), new Vector2(200, 200)).GameObject.AddComponent<Image>();
        }

        /// <summary>A view stretched over the canvas with a finger child, set up while inactive; then shown at once unless hidden.</summary>
        public T View<T>(Action<T>? setup = null, bool hidden = false) where T : TutorialView, new()
        {
            var go = W.Scene.CreateUIObject(typeof(T).Name, CanvasRect);
            go.SetActive(false);
            ((RectTransform)go.Transform).Stretch();
            go.AddComponent<CanvasGroup>();
            var view = go.AddComponent<T>();
            var finger = (RectTransform)W.Scene.CreateUIObject("Finger", go.Transform).Transform;
            finger.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 100));
            view.finger = finger;
            setup?.Invoke(view);
            if (hidden) return view;
            go.SetActive(true);
            W.Step();
            return view;
        }

        public Vector2 CanvasPoint(Vector3 world) => Utilities.WorldToCanvasPosition(CanvasRect, Camera, world);

        public Vector2 FingerPoint(TutorialView v)
        {
            var p = CanvasRect.InverseTransformPoint(v.finger!.Position);
            return new Vector2(p.X, p.Y);
        }

        public void Dispose() => W.Dispose();
    }

    // Hide, then (or not) Show before the fade ends: a view shown again is never deactivated on the way.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hide_then_show_within_the_fade_ends_visible_and_stays_active(bool showAgain)
    {
        using var f = new Fixture();
        var view = f.View<TutorialViewTap>();
        var group = view.CanvasGroup;
        Assert.Equal(1f, group.Alpha);

        view.Hide();
        f.W.Step(5);
        Assert.True(view.IsHidden);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.True(view.IsPlaying); // the animation runs on while fading out
        if (showAgain) view.Show();

        bool everInactive = false;
        for (int i = 0; i < 30; i++)
        {
            f.W.Step();
            everInactive |= !view.GameObject.ActiveSelf;
        }
        Assert.Equal(!showAgain, everInactive);
        Assert.Equal(!showAgain, view.IsHidden);
        Assert.Equal(showAgain ? 1f : 0f, group.Alpha);
        Assert.Equal(showAgain, view.IsPlaying);
        Assert.Equal(showAgain, f.W.Scene.Tweens.IsTweening(view.Transform));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Show_fades_in_from_the_current_alpha(float startAlpha)
    {
        using var f = new Fixture();
        var view = f.View<TutorialViewMask>(hidden: true);
        view.Hide(); // the script hides every view at the start, shown before or not
        f.W.Step(20);
        Assert.False(view.GameObject.ActiveSelf);
        view.CanvasGroup.Alpha = startAlpha;

        view.Show();
        Assert.True(view.GameObject.ActiveSelf);
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            f.W.Step();
            seen.Add(view.CanvasGroup.Alpha);
        }
        if (startAlpha == 1f) Assert.All(seen, a => Assert.Equal(1f, a));
        else Assert.InRange(seen[0], 0.01f, 0.99f);
        Assert.Equal(1f, seen[^1]);
    }

    // Only a press that lands on no interface element counts as a press on the scene.
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void AutoClose_hides_on_a_press_on_the_scene(bool autoClose, bool onScene, bool hides)
    {
        using var f = new Fixture();
        var view = f.View<TutorialViewMask>(v => v.autoClose = autoClose);

        f.W.Press(onScene ? OnScene : OnButton);
        Assert.Equal(hides, view.IsHidden);
        f.W.Release(onScene ? OnScene : OnButton);
        f.W.StepSeconds(0.3f);
        Assert.Equal(!hides, view.GameObject.ActiveSelf);
    }

    [Fact]
    public void SetTargets_puts_the_finger_on_the_first_item_and_it_shuttles_to_the_second_and_back()
    {
        using var f = new Fixture();
        var a = f.W.Scene.CreateObject("a").Transform;
        var b = f.W.Scene.CreateObject("b").Transform;
        a.Position = new Vector3(-2, 0, 0);
        b.Position = new Vector3(2, 0, 0);
        var view = f.View<TutorialViewMerge>(v => v.speed = 300f, hidden: true);
        var pa = f.CanvasPoint(a.Position);
        var pb = f.CanvasPoint(b.Position);
        float gap = Vector2.Distance(pa, pb);
        Assert.True(gap > 200f, $"items only {gap} units apart on the canvas");

        view.SetTargets(a, b);
        Assert.True(Vector2.Distance(pa, f.FingerPoint(view)) < 0.01f, $"finger at {f.FingerPoint(view)}, item at {pa}");
        Assert.True(view.isMovingForward);
        view.Show();

        // half a second: 150 units along the line towards b, at an even speed
        f.W.Step(30);
        var p = f.FingerPoint(view);
        Assert.Equal(gap - 150f, Vector2.Distance(p, pb), 1);
        Assert.Equal(150f, Vector2.Distance(p, pa), 1);

        // it arrives, turns, and heads back to a
        f.W.StepSeconds(gap / 300f + 0.1f);
        Assert.False(view.isMovingForward);
        var back = f.FingerPoint(view);
        f.W.Step(10);
        Assert.True(Vector2.Distance(f.FingerPoint(view), pa) < Vector2.Distance(back, pa));
    }

    // The items merge: the hint stops and fades out. The script may point it at the next pair at once, while
    // it is still fading; then it plays again and is never deactivated.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_merge_hint_stops_and_fades_out_by_itself_when_an_item_goes(bool nextPairAtOnce)
    {
        using var f = new Fixture();
        var a = f.W.Scene.CreateObject("a").Transform;
        var b = f.W.Scene.CreateObject("b").Transform;
        var c = f.W.Scene.CreateObject("c").Transform;
        a.Position = new Vector3(-2, 0, 0);
        b.Position = new Vector3(2, 0, 0);
        c.Position = new Vector3(0, 0, 3);
        var view = f.View<TutorialViewMerge>(v => v.speed = 300f, hidden: true);
        view.SetTargets(a, b);
        view.Show();
        f.W.Step(10);

        f.W.Scene.Destroy(b.GameObject); // merged into a
        f.W.Step();
        Assert.False(view.IsPlaying);
        Assert.True(view.IsHidden);
        var stopped = f.FingerPoint(view);
        f.W.Step(5);
        Assert.Equal(stopped, f.FingerPoint(view));
        Assert.True(view.GameObject.ActiveSelf); // still fading

        if (nextPairAtOnce)
        {
            view.SetTargets(a, c);
            view.Show();
        }
        f.W.StepSeconds(0.25f);
        Assert.Equal(nextPairAtOnce, view.GameObject.ActiveSelf);
        Assert.Equal(nextPairAtOnce, view.IsPlaying);
        if (nextPairAtOnce) Assert.True(Vector2.Distance(f.FingerPoint(view), f.CanvasPoint(a.Position)) > 50f);
    }

    // One cycle is two strokes of 1 s: down and shrink, then up and grow back; the splash pops while the finger lifts.
    [Theory]
    [InlineData(0.5f, 5f, 0.8f, 0f)]
    [InlineData(1.25f, 2.5f, 0.7f, 0.9f)]   // out-quad half way up the splash: 0.75 of 1.2
    [InlineData(1.5f, 5f, 0.8f, 1.2f)]
    [InlineData(2f, 10f, 1f, 0f)]
    [InlineData(2.5f, 5f, 0.8f, 0f)]        // the next cycle
    public void The_tap_hint_presses_lifts_and_pops_its_splash(float seconds, float fingerXY, float fingerScale, float splashScale)
    {
        using var f = new Fixture();
        RectTransform? splash = null;
        var view = f.View<TutorialViewTap>(v =>
        {
            v.fingerScaleMultiplier = 0.6f;
            v.circleScaleMultiplier = 1.2f;
            splash = (RectTransform)f.W.Scene.CreateUIObject("Splash", v.Transform).Transform;
            v.clickSplash = splash;
        });
        // View() steps one frame after enabling; the strokes began at the enable
        f.W.Step((int)MathF.Round(seconds * 60f) - 1);
        var finger = view.finger!;
        Assert.Equal(fingerXY, finger.LocalPosition.X, 2);
        Assert.Equal(fingerXY, finger.LocalPosition.Y, 2);
        Assert.Equal(fingerScale, finger.LocalScale.X, 2);
        Assert.Equal(splashScale, splash!.LocalScale.X, 2);
    }

    // Three points as children of a view that is itself moved off the origin: the finger works in the view's space.
    [Theory]
    [InlineData("move", 0.5f, 100f, 200f)]   // through the middle point, half way along the symmetric arch
    [InlineData("move", 1.5f, 100f, 200f)]   // and again in the next loop
    [InlineData("cut", 0.5f, 150f, 0f)]      // straight for the last point, out-quad: three quarters there
    [InlineData("slide", 0.5f, 100f, 0f)]
    [InlineData("slide", 1f, 200f, 0f)]
    [InlineData("slide", 1.5f, 100f, 0f)]    // on its way back
    public void Path_hints_follow_their_points(string kind, float seconds, float x, float y)
    {
        using var f = new Fixture();
        var marks = new[] { Vector2.Zero, new Vector2(100, 200), new Vector2(200, 0) };
        var centre = new Vector2(0.5f, 0.5f);
        void Mark(TutorialView v, Transform[] points)
        {
            ((RectTransform)v.Transform).AnchoredPosition = new Vector2(-300, 50);
            for (int i = 0; i < marks.Length; i++)
            {
                var point = (RectTransform)f.W.Scene.CreateUIObject($"Point{i}", v.Transform).Transform;
                point.Place(centre, centre, marks[i], new Vector2(10, 10)); // local position = the mark
                points[i] = point;
            }
        }
        var points = new Transform[marks.Length];
        TutorialView view = kind switch
        {
            "move" => f.View<TutorialViewMove>(v => { Mark(v, points); v.points = points; }),
            "cut" => f.View<TutorialViewCut>(v => { Mark(v, points); v.points = points; }),
            _ => f.View<TutorialViewSlideHorizontal>(v => { Mark(v, points); v.points = points; }),
        };
        f.W.Step((int)MathF.Round(seconds * 60f) - 1);
        var p = view.finger!.LocalPosition;
        Assert.True(Vector2.Distance(new Vector2(x, y), new Vector2(p.X, p.Y)) < 0.5f, $"finger at {p}");
    }
}
