/*
 * Feeds finger events to a TouchTracker and checks the touches it reports, first by itself and
 * then through a running game. The theory parses a small event script, calls NextFrame after each
 * step and compares the touches as text. The other tests hang the tracker on the InputController
 * as its touchSource, and their Frame helper feeds it before stepping the world, so that the step
 * sees that frame's touches.
 */
using System.Numerics;
using Tessarine.Debug;
using Tessarine.Engine;
using Tessarine.Input;
using Tessarine.Interface;
using Tessarine.Tests;
using Phase = Tessarine.Input.InputController.TouchPhase;

namespace Tessarine.Desktop.Tests;

public sealed class TouchTrackerTests
{
    // Each row: what the display says before each frame ("b1@10,20" finger 1 touches at 10,20, "m1@…" it moves, "e1@…"
    // it lifts; ";" between frames), then what each frame reports: position and phase (Began, Moved with its delta,
    // Stationary, Ended), first finger first.
    [Theory]
    [InlineData("b1@10,20;;e1@10,20;", "10,20B;10,20S;10,20E;")]
    [InlineData("b1@10,20 e1@10,20;;", "10,20B;10,20E;")]                 // a tap inside one frame is still a tap
    [InlineData("b1@10,20;m1@30,20;m1@30,20;", "10,20B;30,20M+20,0;30,20S;30,20S")]
    [InlineData("b1@0,0;b2@5,5;e1@0,0;;", "0,0B;0,0S 5,5B;0,0E 5,5S;5,5S;5,5S")]
    [InlineData("b1@0,0 b1@9,9;e7@1,1;", "0,0B;0,0S;0,0S")]                   // begun twice, or lifted unknown: nothing changes
    public void Fingers_become_the_frames_touches(string events, string frames)
    {
        var t = new TouchTracker();
        var seen = new List<string>();
        // Empty steps are kept, as each is a frame without events: "b1@10,20;;e1@10,20;" makes
        // four frames, the last with no touches, which is why the expected text ends in ";".
        foreach (var step in events.Split(';'))
        {
            foreach (var e in step.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // The id stands between the letter and the '@': "b1@10,20" gives finger 1 at (10,
                // 20).
                long id = long.Parse(e[1..e.IndexOf('@')], System.Globalization.CultureInfo.InvariantCulture);
                var xy = e[(e.IndexOf('@') + 1)..].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                var at = new Vector2(xy[0], xy[1]);
                if (e[0] == 'b') t.Begin(id, at);
                else if (e[0] == 'm') t.Move(id, at);
                else t.End(id, at);
            }
            // Runs after all of the step's events, so a finger that begins and ends within one
            // step is reported as Began now and as Ended in the next frame.
            t.NextFrame();
            seen.Add(string.Join(" ", Enumerable.Range(0, t.TouchCount).Select(i => Describe(t.GetTouch(i)))));
        }
        Assert.Equal(frames, string.Join(";", seen));

        static string Describe(InputController.Touch touch)
        {
            string phase = touch.Phase switch { Phase.Began => "B", Phase.Moved => "M", Phase.Stationary => "S", _ => "E" };
            // The plus is a fixed mark, not a sign: 10,20 to 30,20 prints "+20,0", and a move to
            // the left would print "+-20,0".
            string delta = touch.Phase == Phase.Moved ? $"+{touch.DeltaPosition.X},{touch.DeltaPosition.Y}" : "";
            return $"{touch.Position.X},{touch.Position.Y}{phase}{delta}";
        }
    }

    /// <summary>
    /// The game starts first, because the tracker is hung on the InputController instance the tests
    /// then read. The caller owns the world and disposes it.
    /// </summary>
    private static (TestWorld World, TouchTracker Touches) Park()
    {
        var w = GameBoot.Start();
        var touches = new TouchTracker();
        InputController.Instance!.touchSource = touches;
        return (w, touches);
    }

    // what the desktop does before every frame
    private static void Frame(TestWorld w, TouchTracker touches)
    {
        touches.FeedFrame(w.Scene.Input);
        w.Step();
    }

    [Fact]
    public void A_finger_presses_a_button_as_the_mouse_does()
    {
        var (w, touches) = Park();
        using var _ = w;
        var button = (RectTransform)HUD.Instance!.settingsButton!.Transform;
        // The button's centre, taken from its own rectangle, so the press follows the layout.
        var at = TestWorld.Screen(button.CanvasPointAt(new Vector2(0.5f, 0.5f)));

        // The only finger has id 3, so an id need not match the touch's index.
        touches.Begin(3, at);
        Frame(w, touches);
        Assert.True(InputController.Instance!.GetPointerDownOnUI);
        Frame(w, touches);
        Assert.True(InputController.Instance.GetTouchHeldOnUI);
        touches.End(3, at);
        Frame(w, touches);
        Assert.True(InputController.Instance.GetPointerUp);
        w.StepSeconds(0.6f);
        Assert.True(SettingsWindow.Instance!.IsOpen);
    }

    [Fact]
    public void Three_fingers_in_three_corners_open_the_testers_menu()
    {
        var (w, touches) = Park();
        using var _ = w;
        // All three begin before a single Frame, so the menu has to open on the first frame that
        // reports them together.
        touches.Begin(1, new Vector2(10, 10));
        touches.Begin(2, new Vector2(10, 950));
        touches.Begin(3, new Vector2(530, 950));
        Frame(w, touches);
        Assert.True(DebugMenu.Instance!.IsOpen);
    }
}
