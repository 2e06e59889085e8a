/*
 * Drives HyperCasualButton with simulated pointer input and checks its clicks, scale, colour and
 * icon wiggle over time. Fixture builds one button on a canvas and counts its press and click
 * events; the tests press, move, release and step the world, since the visual changes are tweens
 * that need time to finish. Two tests build their own button because they need settings in place
 * before it first becomes active.
 */
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Tests;

namespace Tessarine.Tests.Controls;

public class ButtonTests
{
    /// <summary>
    /// The button starts at (100, 100) and is 200 on a side, so its middle is (200, 200).
    /// </summary>
    private static readonly Vector2 Centre = new(200, 200);

    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly HyperCasualButton Button;
        public readonly Image Body;
        public int Clicks;
        public int Presses;

        public Fixture(bool dragCheck = true)
        {
            var canvas = W.MakeCanvas();
            var rt = W.Rect("Button", canvas.Transform, new Vector2(100, 100), new Vector2(200, 200));
            // The object stays inactive while its parts are assigned, so the button first wakes
            // with its rectangle, images and drag setting in place.
            rt.GameObject.SetActive(false);
            Body = rt.GameObject.AddComponent<Image>();
            Body.Color = Color.White;
            Button = rt.GameObject.AddComponent<HyperCasualButton>();
            Button.baseRect = rt;
            Button.images = new[] { Body };
            Button.dragCheck = dragCheck;
            rt.GameObject.SetActive(true);
            Button.OnClickUp.AddListener(() => Clicks++);
            Button.OnClickDown.AddListener(() => Presses++);
            W.Step();
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void A_press_and_release_on_the_button_clicks_and_pops_back_to_its_size()
    {
        using var f = new Fixture();
        f.W.Press(Centre);
        Assert.Equal(1, f.Presses);
        // A quarter of a second is enough for the press tween to end at 0.8 of the size and full
        // red.
        f.W.StepSeconds(0.25f);
        Assert.Equal(0.8f, f.Button.baseRect!.LocalScale.X, 3);
        Assert.Equal(new Color(1, 0, 0, 1), f.Body.Color);

        f.W.Release(Centre);
        Assert.Equal(1, f.Clicks);
        Assert.True(f.Button.IsClicked);
        f.W.StepSeconds(0.05f);
        // The way back is gradual: after 0.05 seconds the button has begun to grow, and 0.4
        // seconds later it is whole and white again.
        Assert.True(f.Button.baseRect.LocalScale.X > 0.8f);
        f.W.StepSeconds(0.4f);
        Assert.Equal(1f, f.Button.baseRect.LocalScale.X, 3);
        Assert.Equal(Color.White, f.Body.Color);
    }

    [Fact]
    public void Leaving_the_button_and_coming_back_is_no_click()
    {
        using var f = new Fixture();
        f.W.Press(Centre);
        f.W.MoveTo(new Vector2(900, 900));
        // The pointer is back over the button at release, so it is the earlier exit that cancels
        // the click, not the place of the release.
        f.W.MoveTo(Centre);
        f.W.Release(Centre);
        Assert.Equal(0, f.Clicks);
        Assert.False(f.Button.IsClicked);
        f.W.StepSeconds(0.3f);
        Assert.Equal(1f, f.Button.baseRect!.LocalScale.X, 3);
        Assert.Equal(Color.White, f.Body.Color);
    }

    /// <summary>
    /// The pointer never leaves the button in either case, so the drag check alone decides between
    /// no click and one.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_drag_that_stays_on_the_button_cancels_the_click_only_with_drag_check(bool dragCheck, int clicks)
    {
        using var f = new Fixture(dragCheck);
        f.W.Press(Centre);
        f.W.MoveTo(Centre + new Vector2(40, 0)); // 20 screen pixels: beyond the drag threshold, still on the button
        f.W.MoveTo(Centre + new Vector2(60, 0));
        f.W.Release(Centre + new Vector2(60, 0));
        Assert.Equal(clicks, f.Clicks);
    }

    [Fact]
    public void Deactivating_between_press_and_release_ignores_the_release_and_keeps_the_pressed_scale()
    {
        using var f = new Fixture();
        f.W.Press(Centre);
        f.W.StepSeconds(0.25f);
        f.Button.Deactivate();
        f.W.Release(Centre);
        f.W.StepSeconds(0.3f);
        Assert.Equal(0, f.Clicks);
        // The release would have started the pop back to full size; as it is ignored, the scale
        // stays at 0.8 while the colour still goes to grey.
        Assert.Equal(0.8f, f.Button.baseRect!.LocalScale.X, 3);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), f.Body.Color);

        f.W.Click(Centre);
        // The one press counted is from before the deactivation; a second would make the
        // difference 1.
        Assert.Equal(0, f.Presses - 1); // presses are refused while inactive too
    }

    [Fact]
    public void A_button_authored_inactive_greys_out_in_its_first_frame()
    {
        using var w = new TestWorld();
        var canvas = w.MakeCanvas();
        var rt = w.Rect("b", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        rt.GameObject.SetActive(false);
        var img = rt.GameObject.AddComponent<Image>();
        var b = rt.GameObject.AddComponent<HyperCasualButton>();
        b.images = new[] { img };
        // Set before the object wakes and without calling Deactivate, so the grey must come from
        // the button's own start.
        b.isInteractive = false;
        rt.GameObject.SetActive(true);
        w.StepSeconds(0.3f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), img.Color);
        b.Activate();
        w.StepSeconds(0.3f);
        Assert.Equal(Color.White, img.Color);
        Assert.True(b.isInteractive);
    }

    [Fact]
    public void Handlers_changed_during_a_click_take_effect_from_the_next_click()
    {
        using var f = new Fixture();
        var calls = new List<string>();
        // Declared first and assigned afterwards, so that the lambda can refer to itself when it
        // removes itself.
        Action? self = null;
        self = () => { calls.Add("self"); f.Button.OnClickUp.RemoveListener(self!); };
        Action twice = () => calls.Add("twice");
        Action late = () => calls.Add("late");
        f.Button.OnClickUp.AddListener(self);
        f.Button.OnClickUp.AddListener(twice);
        f.Button.OnClickUp.AddListener(twice);
        // This handler runs during the first click and adds late, which must wait for the second.
        // The second click adds late once more, but that copy would not be heard before a third.
        f.Button.OnClickUp.AddListener(() => f.Button.OnClickUp.AddListener(late));

        f.W.Click(Centre);
        // Removing self in mid-click must not make the call skip its neighbour, and a handler
        // added twice is called twice.
        Assert.Equal(new[] { "self", "twice", "twice" }, calls);
        calls.Clear();
        f.W.Click(Centre);
        Assert.Equal(new[] { "twice", "twice", "late" }, calls);
    }

    // Activate on an interactive button restarts its colour tween: the old one ends, it does not run beside
    // the new (a button activated on every Gold change had a tween per payment on each image at once)
    [Fact]
    public void Activating_again_and_again_restarts_the_colour_tween_instead_of_adding_one()
    {
        using var f = new Fixture();
        f.Button.Deactivate();
        f.W.StepSeconds(0.3f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), f.Body.Color);
        for (int i = 0; i < 40; i++)
        {
            // One frame is too short for a colour tween to end, so tweens that were added instead
            // of replaced would pile up over the 40 rounds.
            f.Button.Activate();
            f.W.Step();
            Assert.True(f.W.Scene.Tweens.ActiveCount <= 1, $"{f.W.Scene.Tweens.ActiveCount} tweens after {i + 1} activations");
        }
        f.Button.Deactivate();
        // Both calls fall in the same frame, and the later one must decide the final colour.
        f.Button.Activate();
        f.W.StepSeconds(0.3f);
        Assert.Equal(Color.White, f.Body.Color);

        // told its state over and over, as on every Gold change, it changes only when the state does
        f.Button.SetInteractive(true);
        // The earlier tween has ended by now, so a count of zero shows that SetInteractive(true)
        // on an interactive button starts nothing, whereas Activate restarts the tween.
        Assert.Equal(0, f.W.Scene.Tweens.ActiveCount);
        f.Button.SetInteractive(false);
        Assert.False(f.Button.isInteractive);
        f.W.StepSeconds(0.3f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), f.Body.Color);
    }

    [Fact]
    public void Icon_wiggle_restarts_from_the_authored_rotation_and_calms_to_identity()
    {
        using var w = new TestWorld();
        var canvas = w.MakeCanvas();
        var rt = w.Rect("b", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var icon = w.Rect("icon", rt, Vector2.Zero, new Vector2(50, 50));
        icon.LocalEulerAngles = new Vector3(0, 0, 5);
        rt.GameObject.SetActive(false);
        var b = rt.GameObject.AddComponent<HyperCasualButton>();
        b.shakeIcon = true;
        b.iconRect = icon;
        rt.GameObject.SetActive(true);

        w.StepSeconds(1.2f); // past the 1 s pause: the punch is running
        Assert.True(w.Scene.Tweens.IsTweening(icon));
        b.StopIconShake();
        w.StepSeconds(0.3f);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. Above 0.9999 the angle is under about 1.6 degrees, so the authored 5 degrees
        // would not pass.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, icon.LocalRotation)) > 0.9999f);
        b.Activate();
        // The icon had calmed to no rotation, so the 5 degrees must come from the value the button
        // remembered, not from the icon's present state.
        Assert.Equal(5f, icon.LocalEulerAngles.Z, 2);
    }
}
