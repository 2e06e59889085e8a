/*
 * Drives InputController frame by frame and checks the flags it publishes for down, held, up and
 * swipe, split by interface and scene. Fixture builds a small canvas with two panels and steps the
 * world; input comes from the simulated pointer or, once touchSource is replaced, from a
 * FakeTouches list. Down and up hold for one frame, so each assertion must follow directly on the
 * step that causes it. Further tests cover blockers, which limit where input is accepted and
 * switch the scene's event system on and off, and the conversions of the pointer position.
 */
using Tessarine.Engine;
using Tessarine.Input;
using Touch = Tessarine.Input.InputController.Touch;
using TouchPhase = Tessarine.Input.InputController.TouchPhase;

namespace Tessarine.Tests.Input;

public class InputControllerTests
{
    // canvas points: a panel with a child icon, another element, and empty scene
    private static readonly Vector2 OnPanel = new(200, 200);
    /// <summary>
    /// Falls inside the icon, which fills the 100 to 200 square of a panel reaching from 100 to
    /// 300, so the hit is on the child and not directly on the panel.
    /// </summary>
    private static readonly Vector2 OnPanelIcon = new(150, 150);
    private static readonly Vector2 OnOther = new(700, 200);
    private static readonly Vector2 OnScene = new(500, 1500);

    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly RectTransform Panel;
        public readonly RectTransform Other;
        public readonly InputController Input;

        /// <summary>
        /// With stepOnce false the world has not run a frame yet, which a test needs to see the
        /// state left by creation alone. Otherwise one frame passes first, so that the event system
        /// is already on.
        /// </summary>
        public Fixture(bool stepOnce = true)
        {
            var canvas = W.MakeCanvas();
            Panel = W.Rect("Panel", canvas.Transform, new Vector2(100, 100), new Vector2(200, 200));
            Panel.GameObject.AddComponent<Image>();
            var icon = W.Rect("Icon", Panel, Vector2.Zero, new Vector2(100, 100));
            icon.GameObject.AddComponent<Image>();
            Other = W.Rect("Other", canvas.Transform, new Vector2(600, 100), new Vector2(200, 200));
            Other.GameObject.AddComponent<Image>();
            Input = W.Scene.CreateObject("Input").AddComponent<InputController>();
            if (stepOnce) W.Step();
        }

        /// <summary>
        /// Takes screen pixels, while Press, MoveTo and Release of the world are given canvas
        /// points; a canvas point has to go through TestWorld.Screen before it is used here.
        /// </summary>
        public void Frame(Vector2 screenPx, bool down)
        {
            W.Scene.Input.SetPointer(screenPx, down);
            W.Step();
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The controller reads the list as it stands in each frame. A touch keeps its phase until the
    /// test replaces the entry, so Began has to be swapped out by hand before another phase can be
    /// seen.
    /// </summary>
    private sealed class FakeTouches : InputController.ITouchSource
    {
        public readonly List<Touch> Touches = new();
        public int TouchCount => Touches.Count;
        public Touch GetTouch(int index) => Touches[index];
    }

    // reads the flags in its own Update; created before the dispatcher, so it updates first
    private sealed class EarlyReader : Behaviour
    {
        /// <summary>
        /// Latches with |= because the down flag lasts a single frame and would be gone by the time
        /// a later frame is checked.
        /// </summary>
        public bool SawDown;
        protected override void Update() => SawDown |= InputController.Instance!.GetPointerDown;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_three_frame_click_is_down_then_held_then_up_on_the_side_it_happened(bool overUI)
    {
        using var f = new Fixture();
        var at = overUI ? OnPanel : OnScene;
        var c = f.Input;

        // Press, MoveTo and Release each run a frame, so the assertions after them see exactly
        // that frame. Down and held exclude each other: the press frame is down only, and held
        // starts one frame later.
        f.W.Press(at);
        Assert.True(c.GetPointerDown);
        Assert.Equal(overUI, c.GetPointerDownOnUI);
        Assert.Equal(!overUI, c.GetPointerDownOnScene);
        Assert.False(c.GetPointerHeld);
        Assert.False(c.GetMouseHeld);

        f.W.MoveTo(at);
        Assert.False(c.GetPointerDown);
        Assert.True(c.GetPointerHeld);
        Assert.True(c.GetMouseHeld);
        Assert.Equal(overUI, c.GetPointerHeldOnUI);
        Assert.Equal(overUI, c.GetMouseHeldOnUI);
        Assert.Equal(!overUI, c.GetPointerHeldOnScene);
        Assert.Equal(!overUI, c.GetMouseHeldOnScene);
        // The simulated pointer counts as a mouse, so the touch flag stays off while the general
        // and mouse flags are on.
        Assert.False(c.GetTouchHeld);

        f.W.Release(at);
        Assert.False(c.GetPointerHeld);
        Assert.True(c.GetPointerUp);
        Assert.Equal(overUI, c.GetPointerUpOnUI);
        Assert.Equal(!overUI, c.GetPointerUpOnScene);

        f.W.Step();
        Assert.False(c.GetPointerUp);
    }

    [Fact]
    public void A_reader_that_updates_before_the_dispatcher_sees_the_press_in_the_same_frame()
    {
        using var w = new TestWorld();
        // The reader is created first so that its Update comes before the controller's. The press
        // must therefore be visible before the controller's own Update has run in that frame.
        var reader = w.Scene.CreateObject("Reader").AddComponent<EarlyReader>();
        w.Scene.CreateObject("Input").AddComponent<InputController>();
        w.Step();
        w.Press(OnScene);
        Assert.True(reader.SawDown);
    }

    [Fact]
    public void One_swipe_per_press_and_the_next_press_can_swipe_again()
    {
        using var f = new Fixture();
        var c = f.Input;
        var start = new Vector2(100, 700);
        f.Frame(start, true);
        f.Frame(start + new Vector2(5, 0), true); // slow: no swipe
        Assert.False(c.GetSwipe);

        // Speed is what counts, measured as movement within one frame: 5 px is too little and 16 -
        // 5 = 11 px is enough, so the limit lies between them.
        f.Frame(start + new Vector2(16, 0), true); // 11 px in one frame
        Assert.True(c.GetSwipe);
        Assert.True(c.GetSwipeOnScene);
        Assert.False(c.GetSwipeOnUI);
        Assert.True(c.IsSwipePerformed);

        f.Frame(start + new Vector2(60, 0), true); // faster still, same press
        Assert.False(c.GetSwipe);

        f.Frame(start + new Vector2(60, 0), false);
        // The new press lands 60 px away from the release. If that jump counted as movement it
        // would use up this press's only swipe, and the 20 px move below could not report one.
        f.Frame(start, true);
        f.Frame(start + new Vector2(0, 20), true);
        Assert.True(c.GetSwipe);
    }

    [Fact]
    public void A_swipe_starting_on_the_interface_is_an_interface_swipe()
    {
        using var f = new Fixture();
        // The swipe is filed under the interface because the press began on the panel. The extra
        // still frame puts the pointer in the held state before the 12 px move.
        var start = TestWorld.Screen(OnPanel);
        f.Frame(start, true);
        f.Frame(start, true);
        f.Frame(start + new Vector2(12, 0), true);
        Assert.True(f.Input.GetSwipeOnUI);
        Assert.False(f.Input.GetSwipeOnScene);
    }

    [Fact]
    public void Without_blockers_the_event_system_comes_on_at_the_first_frame()
    {
        using var f = new Fixture(stepOnce: false);
        Assert.False(f.W.Scene.EventSystem.Enabled); // switched off at creation
        f.W.Step();
        Assert.True(f.W.Scene.EventSystem.Enabled);  // long before the 0.1 s start-up wait
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Over_a_blocker_or_its_child_input_flows_and_the_event_system_is_on(bool onChild)
    {
        using var f = new Fixture();
        // Despite its name, SetBlocker marks the area where input still gets through; once one is
        // set, the rest of the screen is shut off. A child of the area counts as part of it.
        f.Input.SetBlocker(f.Panel);
        f.W.Press(onChild ? OnPanelIcon : OnPanel);
        Assert.True(f.Input.GetPointerDown);
        Assert.True(f.Input.GetPointerDownOnUI);
        Assert.True(f.W.Scene.EventSystem.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Off_the_blockers_the_event_system_goes_off_and_no_press_is_reported(bool overOtherElement)
    {
        using var f = new Fixture();
        f.Input.SetBlocker(f.Panel);
        // Another interface element is treated like empty scene here: what matters is only whether
        // the pointer is on the blocker.
        f.W.Press(overOtherElement ? OnOther : OnScene);
        Assert.False(f.W.Scene.EventSystem.Enabled);
        Assert.False(f.Input.GetPointerDown);
        Assert.False(f.Input.GetPointerDownOnScene);

        f.Input.RemoveAllBlockers();
        // Removing the blockers is followed by a frame before the check, as the event system is
        // switched while the world steps.
        f.W.Step();
        Assert.True(f.W.Scene.EventSystem.Enabled);
    }

    [Fact]
    public void A_drag_that_leaves_the_blocker_keeps_its_held_flags_but_no_edge_repeats()
    {
        using var f = new Fixture();
        f.Input.SetBlocker(f.Panel);
        f.W.Press(OnPanel);
        f.W.MoveTo(OnPanel);
        Assert.True(f.Input.GetPointerHeldOnUI);

        // Leaving the blocker freezes the held flags but clears the edges, so code that reads held
        // can go on with a drag while down does not fire again.
        f.W.MoveTo(OnOther); // blocked: the last free frame's held state stays
        Assert.True(f.Input.GetPointerHeld);
        Assert.True(f.Input.GetPointerHeldOnUI);
        Assert.False(f.Input.GetPointerDown);

        f.W.Release(OnOther); // the release is not seen while blocked
        Assert.False(f.Input.GetPointerUp);
        Assert.True(f.Input.GetPointerHeld);

        // The pointer is up and still off the blocker, and held remains true: a release made out
        // there does not end the held state, and readers must not count on an up flag.
        f.W.Step();
        Assert.True(f.Input.GetPointerHeld);
        Assert.False(f.Input.GetPointerDown);
    }

    [Fact]
    public void A_press_on_the_blocker_is_reported_once_when_the_pointer_leaves_it_at_once()
    {
        using var f = new Fixture();
        f.Input.SetBlocker(f.Panel);
        f.W.Press(OnPanel);
        Assert.True(f.Input.GetPointerDownOnUI);

        f.W.MoveTo(OnOther); // blocked from here on: the press must not repeat every frame
        Assert.False(f.Input.GetPointerDown);
        Assert.False(f.Input.GetPointerDownOnUI);
        // A second blocked frame checks that the down flag stays cleared and does not come back
        // from the last free frame.
        f.W.Step();
        Assert.False(f.Input.GetPointerDown);
    }

    [Fact]
    public void A_touch_the_system_cancels_is_held_on_that_frame_not_released()
    {
        using var f = new Fixture();
        var touches = new FakeTouches();
        // From here on the list supplies the input, and the touch flags take over from the mouse
        // ones.
        f.Input.touchSource = touches;
        var at = TestWorld.Screen(OnScene);

        touches.Touches.Add(new Touch(at, Vector2.Zero, TouchPhase.Began));
        f.W.Step();
        Assert.True(f.Input.GetPointerDownOnScene);

        // Canceled is treated like a touch still on the screen, so only Ended, set further down,
        // raises the up flag.
        touches.Touches[0] = new Touch(at, Vector2.Zero, TouchPhase.Canceled);
        f.W.Step();
        Assert.True(f.Input.GetPointerHeld);
        Assert.True(f.Input.GetTouchHeldOnScene);
        Assert.False(f.Input.GetMouseHeld);
        Assert.False(f.Input.GetPointerUp);

        touches.Touches[0] = new Touch(at, Vector2.Zero, TouchPhase.Ended);
        f.W.Step();
        Assert.True(f.Input.GetPointerUpOnScene);
    }

    [Fact]
    public void With_two_touches_only_the_first_is_read()
    {
        using var f = new Fixture();
        var touches = new FakeTouches();
        f.Input.touchSource = touches;
        touches.Touches.Add(new Touch(new Vector2(40, 50), new Vector2(3, 4), TouchPhase.Moved));
        // The second touch is in phase Began and moves far, so reading it by mistake would show up
        // as a press, a swipe or a wrong position.
        touches.Touches.Add(new Touch(new Vector2(400, 500), new Vector2(30, 40), TouchPhase.Began));
        f.W.Step();

        Assert.Equal(new Vector3(40, 50, 0), f.Input.PointerPosition);
        Assert.Equal(new Vector2(3, 4), f.Input.PointerDeltaPosition);
        Assert.False(f.Input.GetPointerDown);
        Assert.True(f.Input.GetTouchHeld);
        Assert.False(f.Input.GetSwipe); // 5 px: the second touch's 50 px do not count
    }

    [Fact]
    public void Pointer_position_is_also_given_as_fractions_of_the_screen_and_in_camera_space()
    {
        using var f = new Fixture();
        // The screen is 540 by 960 pixels, so 135 / 540 = 0.25 and 720 / 960 = 0.75.
        f.Frame(new Vector2(135, 720), false);
        Assert.Equal(new Vector2(0.25f, 0.75f), f.Input.PointerNormalizedPosition);

        var cam = f.W.Scene.CreateObject("Camera").AddComponent<Camera>();
        // The camera is moved to x = 10 to tell local from world space: the screen centre must
        // still give x = 0, with the requested depth 3 as z.
        cam.Transform.Position = new Vector3(10, 0, 0);
        var centre = f.Input.ScreenToLocalCameraPosition(new Vector3(270, 480, 0), 3f, cam);
        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        Assert.Equal(3f, centre.Z, 4);
    }
}
