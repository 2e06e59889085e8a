/*
 * Checks how the brain on the main camera's object picks a virtual camera, cuts or glides to it,
 * and what that costs in memory. Each test builds its own Rig, adds virtual cameras through Add
 * and moves time on only by Scene.Frame, so a change is looked for after the next frame. With
 * BlendTime left alone, the expected positions rest on a glide of 0.8 seconds: one frame to start
 * it, then 48 more. Glide tests therefore run a first frame to cut to a camera, switch, run the
 * starting frame and only then measure.
 */
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Rendering;

public class CameraBrainTests
{
    private const float Dt = 1f / 60f;

    private sealed class Rig
    {
        public readonly Scene Scene = new(1);
        public readonly Camera Camera;
        public readonly CameraBrain Brain;

        public Rig()
        {
            var go = Scene.CreateObject("Main Camera");
            Camera = go.AddComponent<Camera>();
            Brain = go.AddComponent<CameraBrain>();
        }

        public VirtualCamera Add(string name, Vector3 position, float yaw, float fov, bool active = true, int priority = 10)
        {
            var go = Scene.CreateObject(name);
            go.Transform.Position = position;
            go.Transform.Rotation = MathX.Euler(40f, yaw, 0f);
            var vc = go.AddComponent<VirtualCamera>();
            vc.FieldOfView = fov;
            vc.Priority = priority;
            // Comes last, so the component is added and set up on an active object; a camera asked
            // for as inactive is switched off again before any frame can pick it.
            go.SetActive(active);
            return vc;
        }

        public void Run(float seconds)
        {
            // Rounded, not truncated: 0.4 / Dt may land a hair under 24 in floats, and a lost
            // frame would shift every halfway position the tests expect.
            int frames = (int)MathF.Round(seconds / Dt);
            for (int i = 0; i < frames; i++) Scene.Frame(Dt);
        }

        /// <summary>What the zone selection does: the old one off, the new one on.</summary>
        public void Select(VirtualCamera on, VirtualCamera off)
        {
            // No frame runs between the two calls, so the next frame finds exactly one of the pair
            // live.
            off.GameObject.SetActive(false);
            on.GameObject.SetActive(true);
        }

        public Vector3 Position => Camera.Transform.Position;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// q and -q are the same rotation, so the sign of the dot product is dropped. The limit lets
    /// through a difference of about half a degree.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, was {actual}");

    [Fact]
    public void The_first_VirtualCamera_is_cut_to()
    {
        var rig = new Rig();
        var board = rig.Add("board", new Vector3(0, 12, -8), 0f, 50f);
        // With no earlier virtual camera to glide from, a single frame must already put position,
        // rotation and field of view on the target.
        rig.Scene.Frame(Dt);
        Near(board.Transform.Position, rig.Position);
        Near(board.Transform.Rotation, rig.Camera.Transform.Rotation);
        Assert.Equal(50f, rig.Camera.FieldOfView);
        Assert.False(rig.Brain.IsBlending);
        Assert.Same(board, rig.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Activating_another_glides_there_with_eased_progress_in_unscaled_time()
    {
        var rig = new Rig();
        var board = rig.Add("board", new Vector3(0, 10, -10), 0f, 40f);
        var park = rig.Add("park", new Vector3(20, 10, -10), 90f, 60f, active: false);
        // Cuts to board first; without this frame park would be the first camera seen and would be
        // cut to instead of glided to.
        rig.Scene.Frame(Dt);
        rig.Scene.Time.TimeScale = 0f; // a paused game still glides

        rig.Select(park, board);
        rig.Scene.Frame(Dt);
        // the frame of the switch starts the glide where the camera is
        Near(board.Transform.Position, rig.Position);
        Assert.True(rig.Brain.IsBlending);

        rig.Run(0.2f);
        // a quarter of the way in time, less than a quarter in distance: it eases in
        Assert.InRange(rig.Position.X, 0.5f, 4.9f);
        rig.Run(0.2f);
        // 24 of 48 frames: the easing is symmetric, so half the time is also half the way, for
        // position (0 to 20), field of view (40 to 60) and rotation alike.
        Near(new Vector3(10, 10, -10), rig.Position);
        Assert.Equal(50f, rig.Camera.FieldOfView, 0.01f);
        Near(Quaternion.Slerp(board.Transform.Rotation, park.Transform.Rotation, 0.5f), rig.Camera.Transform.Rotation);

        rig.Run(0.4f);
        Near(park.Transform.Position, rig.Position, 1e-4f);
        Near(park.Transform.Rotation, rig.Camera.Transform.Rotation);
        // Compared exactly, unlike the halfway value: the end of a glide must land on the target's
        // own number.
        Assert.Equal(60f, rig.Camera.FieldOfView);
        Assert.False(rig.Brain.IsBlending);
    }

    [Fact]
    public void A_switch_during_a_glide_carries_on_from_where_the_camera_is()
    {
        var rig = new Rig();
        var a = rig.Add("a", new Vector3(0, 10, 0), 0f, 50f);
        var b = rig.Add("b", new Vector3(20, 10, 0), 0f, 50f, active: false);
        var c = rig.Add("c", new Vector3(0, 10, 20), 0f, 70f, active: false);
        rig.Scene.Frame(Dt);
        rig.Select(b, a);
        rig.Scene.Frame(Dt);
        rig.Run(0.4f);
        var middle = rig.Position;
        Near(new Vector3(10, 10, 0), middle);

        rig.Select(c, b);
        rig.Scene.Frame(Dt);
        Near(middle, rig.Position); // no jump back to a, none forward to b
        // The way from the middle to c is about 22.4 units, so even speed would cover 0.47 in one
        // frame. Staying under 0.1 shows that the new glide eases in from rest.
        rig.Scene.Frame(Dt);
        Assert.True(Vector3.Distance(middle, rig.Position) < 0.1f);
        rig.Run(0.8f);
        Near(c.Transform.Position, rig.Position, 1e-4f);
        Assert.Equal(70f, rig.Camera.FieldOfView);
    }

    [Fact]
    public void A_live_VirtualCamera_is_followed_and_losing_all_leaves_the_camera_where_it_is()
    {
        var rig = new Rig();
        var a = rig.Add("a", new Vector3(0, 10, 0), 0f, 50f);
        rig.Scene.Frame(Dt);
        // Moving the live camera is not a switch, so the next frame must be at the new place with
        // no glide.
        a.Transform.Position = new Vector3(3, 9, 1);
        rig.Scene.Frame(Dt);
        Near(new Vector3(3, 9, 1), rig.Position);

        a.GameObject.SetActive(false);
        rig.Run(0.5f);
        Near(new Vector3(3, 9, 1), rig.Position);
        Assert.Null(rig.Brain.ActiveVirtualCamera);

        // coming back after none were live glides from there rather than cutting
        a.Transform.Position = new Vector3(13, 9, 1);
        a.GameObject.SetActive(true);
        rig.Scene.Frame(Dt);
        // The starting frame is spent, so these 24 frames are half the glide: X goes from 3, where
        // the camera was left, towards 13 and stands at 8.
        rig.Run(0.4f);
        Near(new Vector3(8, 9, 1), rig.Position);
    }

    [Fact]
    public void The_highest_priority_wins_and_the_last_activated_among_equals()
    {
        var rig = new Rig();
        rig.Brain.BlendTime = 0f; // cuts, to see the choice at once
        var low = rig.Add("low", new Vector3(1, 0, 0), 0f, 50f, priority: 5);
        var high = rig.Add("high", new Vector3(2, 0, 0), 0f, 50f, priority: 20);
        var equal = rig.Add("equal", new Vector3(3, 0, 0), 0f, 50f, active: false, priority: 20);
        rig.Scene.Frame(Dt);
        Assert.Same(high, rig.Brain.ActiveVirtualCamera);

        // Same priority as high, so only the later activation can decide.
        equal.GameObject.SetActive(true);
        rig.Scene.Frame(Dt);
        Assert.Same(equal, rig.Brain.ActiveVirtualCamera);
        Near(equal.Transform.Position, rig.Position);

        // Off and on again with no frame between still counts as a new activation and puts high
        // ahead of equal.
        high.GameObject.SetActive(false);
        high.GameObject.SetActive(true);
        rig.Scene.Frame(Dt);
        Assert.Same(high, rig.Brain.ActiveVirtualCamera);

        // Turning off the component counts like turning off its object, and a priority changed on
        // a live camera is heeded: equal drops to 1, below low's 5.
        high.Enabled = false;
        equal.Priority = 1;
        rig.Scene.Frame(Dt);
        Assert.Same(low, rig.Brain.ActiveVirtualCamera);
        Near(low.Transform.Position, rig.Position);
    }

    [Fact]
    public void Gliding_and_following_allocate_nothing()
    {
        var rig = new Rig();
        var a = rig.Add("a", new Vector3(0, 10, 0), 0f, 50f);
        var b = rig.Add("b", new Vector3(20, 10, 0), 90f, 60f);
        b.Enabled = false;
        // Called directly and not turned into a delegate, so its captured variables need no heap
        // object that would spoil the count.
        void Step(int f)
        {
            // switch every half second, inside and after glides; by the enabled flag, so only the brain's own cost counts
            if (f % 30 == 0)
            {
                bool toB = f / 30 % 2 == 0;
                a.Enabled = !toB;
                b.Enabled = toB;
            }
            // The target moves on every frame, so following and gliding towards a moving camera
            // are both measured.
            b.Transform.Position = new Vector3(20, 10, f * 0.01f);
            rig.Scene.Frame(Dt);
        }
        // Warm-up, so that first-use work is done before counting. It ends with a enabled, and the
        // next run's f = 0 turns to b, so the switches keep alternating.
        for (int f = 0; f < 120; f++) Step(f);
        // each window glides and switches eight times, so a brain that allocates fails every one; the runtime's
        // own one-off work (seen once on a loaded machine: 88 bytes) falls in one window at most
        var windows = new List<long>();
        for (int window = 0; window < 3 && (windows.Count == 0 || windows[^1] != 0); window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 240; f++) Step(f);
            // The difference is worked out before Add runs, so growth of the list falls outside
            // the measured window. A zero ends the loop; three non-zero windows fail the test.
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows[^1] == 0, "every window allocated: " + string.Join(", ", windows) + " bytes");
        Assert.NotNull(rig.Brain.ActiveVirtualCamera);
    }
}
