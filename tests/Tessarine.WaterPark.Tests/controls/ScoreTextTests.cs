/*
 * Checks the life of the score pop-ups: placed over a world point, raised, faded, then hidden and
 * kept by ScoreTextSpawner for reuse. Fixture sets up the camera, canvas and pop-up template the
 * spawner relies on; the tests ask for pop-ups with ShowUIText, step time and use Gone to confirm
 * the return to the pool. FreeCount tells how many are waiting. The time steps matter: a pop-up is
 * still playing after 0.35 seconds and back in the pool by 0.6.
 */
using Tessarine.CameraRig;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;

namespace Tessarine.Tests.Controls;

public class ScoreTextTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly ScoreTextSpawner Spawner;
        public readonly Camera Camera;

        /// <summary>
        /// The offset is the part of the rise that passes before fading begins: 0 fades at once, 1
        /// not before the end.
        /// </summary>
        public Fixture(float fadingStartOffset = 0.5f)
        {
            var s = W.Scene;
            var camGo = s.CreateObject("camera");
            camGo.Transform.Position = new Vector3(0, 10, -10);
            // Looking at the origin puts the points used by the tests in front of the camera, so
            // they have a usable place on screen.
            camGo.Transform.LookAt(Vector3.Zero);
            Camera = camGo.AddComponent<Camera>();
            var agent = camGo.AddComponent<CameraAgent>();
            s.CreateObject("rig").AddComponent<CameraController>().camera = agent;

            var canvas = W.MakeCanvas();
            var root = s.CreateObject("ui");
            // Switched off until the canvas is assigned, so UI does not wake without one.
            root.SetActive(false);
            root.AddComponent<UI>().canvas = canvas;
            root.SetActive(true);

            var template = s.CreateTemplate("Popup", rect: true);
            var text = template.AddComponent<Text>();
            var popup = template.AddComponent<ScoreTextUI>();
            popup.textField = text;
            popup.moveUpDistance = 100f;
            popup.fadingStartOffset = fadingStartOffset;
            Spawner = s.CreateObject("spawner").AddComponent<ScoreTextSpawner>();
            Spawner.scoreTextUIPrefab = popup;
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void A_pop_up_shows_over_its_world_point_rises_fades_and_goes_away()
    {
        using var f = new Fixture();
        var world = new Vector3(1f, 0.5f, 2f);
        var popup = Assert.IsType<ScoreTextUI>(f.Spawner.ShowUIText(world, "+27"));
        Assert.Equal("+27", popup.textField!.Value);
        var vp = f.Camera.WorldToViewportPoint(world);
        var canvasSize = ((RectTransform)f.W.Scene.Find("Canvas")!.Transform).Size;
        // The viewport fraction times the canvas size gives the place on the canvas: 0.5 of a
        // width of 1000 is 500. It is read before any step, as the pop-up starts rising with the
        // next frame.
        Assert.Equal(vp.X * canvasSize.X, popup.Transform.LocalPosition.X, 2);
        Assert.Equal(vp.Y * canvasSize.Y, popup.Transform.LocalPosition.Y, 2);
        float startY = popup.Transform.LocalPosition.Y;

        f.W.StepSeconds(0.2f);
        Assert.Equal(1f, popup.textField.Color.A, 3);      // not fading yet
        Assert.Equal(1f, popup.Transform.LocalScale.X, 3);
        Assert.True(popup.Transform.LocalPosition.Y > startY);
        // This makes 0.35 seconds in all, past the middle of the rise, where an offset of 0.5 lets
        // the fade begin.
        f.W.StepSeconds(0.15f);
        Assert.True(popup.textField.Color.A < 1f);          // fading and shrinking in the second half
        Assert.True(popup.Transform.LocalScale.X < 1f);
        f.W.StepSeconds(0.3f);
        Assert.True(Gone(f, popup));
    }

    // gone: hidden and kept by the spawner for the next payment
    private static bool Gone(Fixture f, ScoreText popup) =>
        popup.IsAlive && !popup.GameObject.ActiveInHierarchy && popup.InPool && f.Spawner.FreeCount > 0;

    [Theory]
    [InlineData(0f, 0.1f, true)]   // fading from the start
    [InlineData(1f, 0.4f, false)]  // no fade until the rise ends
    public void The_fade_starts_at_its_offset(float offset, float at, bool fadedBy)
    {
        using var f = new Fixture(offset);
        var popup = f.Spawner.ShowUIText(Vector3.Zero, "+1")!;
        f.W.StepSeconds(at);
        // Alpha is compared with 0.999, not 1, so a rounding error does not count as fading.
        Assert.Equal(fadedBy, popup.textField!.Color.A < 0.999f);
        f.W.StepSeconds(0.5f);
        Assert.True(Gone(f, popup));
    }

    [Fact]
    public void Playing_a_living_pop_up_again_starts_its_rise_and_fade_afresh()
    {
        using var f = new Fixture();
        var popup = f.Spawner.ShowUIText(Vector3.Zero, "+1")!;
        f.W.StepSeconds(0.4f);
        // The look is put back by hand, so this test is about the timing of the second play and
        // not about resetting the look.
        popup.textField!.Color = Color.White;
        popup.Transform.LocalScale = Vector3.One;
        popup.Play(new Vector3(2, 0, 0), "+2");
        // The first play would be 0.7 seconds old here, the second is 0.3. A leftover tween of the
        // first would already have hidden the pop-up.
        f.W.StepSeconds(0.3f);
        Assert.True(popup.GameObject.ActiveInHierarchy); // the first fade would have ended it by now
        Assert.Equal("+2", popup.textField.Value);
        f.W.StepSeconds(0.3f);
        Assert.True(Gone(f, popup));
    }

    [Fact]
    public void A_faded_pop_up_is_played_again_whole_and_a_busy_one_is_never_handed_out_twice()
    {
        using var f = new Fixture();
        var first = (ScoreTextUI)f.Spawner.ShowUIText(Vector3.Zero, "+1")!;
        f.W.StepSeconds(0.6f);
        Assert.Equal(1, f.Spawner.FreeCount);

        var again = (ScoreTextUI)f.Spawner.ShowUIText(new Vector3(1f, 0f, 0f), "+9", Color.Red)!;
        Assert.Same(first, again);
        Assert.Equal(0, f.Spawner.FreeCount);
        // the last play shrank and faded it; this one starts from the full look, in the colour asked for
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(Color.Red, again.textField!.Color);
        Assert.Equal("+9", again.textField.Value);
        Assert.True(again.IsPlaying);

        // while it plays, the spawner makes another
        var other = f.Spawner.ShowUIText(Vector3.Zero, "+2")!;
        Assert.NotSame(again, other);

        // played by hand while it waited in the pool: it leaves the pool and is not handed out meanwhile
        f.W.StepSeconds(0.6f);
        // Both pop-ups have finished, so two are waiting. The next request takes one of them and
        // leaves one.
        Assert.Equal(2, f.Spawner.FreeCount);
        var waiting = f.Spawner.ShowUIText(Vector3.Zero, "+3")!;
        // Picks whichever of the two was not handed out, so the test does not depend on the order
        // in which the pool gives them back.
        var idle = waiting == other ? again : (ScoreTextUI)other;
        idle.Play(Vector3.Zero, "+4");
        Assert.Equal(0, f.Spawner.FreeCount);
        // With one pop-up handed out and the other played by hand, the pool is empty and this
        // request must create a third. That is why three are free once all have ended.
        Assert.NotSame(idle, f.Spawner.ShowUIText(Vector3.Zero, "+5"));
        f.W.StepSeconds(0.6f);
        Assert.Equal(3, f.Spawner.FreeCount);
    }

    [Fact]
    public void A_pop_up_hidden_mid_play_ends_and_does_not_come_back_half_faded()
    {
        using var f = new Fixture();
        var popup = f.Spawner.ShowUIText(Vector3.Zero, "+1")!;
        var parent = popup.Transform.Parent!.GameObject;
        f.W.StepSeconds(0.35f);
        // The parent is hidden, not the pop-up, so the pop-up goes dark without being told to end
        // by its own fade.
        parent.SetActive(false);
        f.W.Step();
        parent.SetActive(true);
        f.W.Step();
        // The parent is active again, so a pop-up that is still invisible must have been switched
        // off itself and returned to the pool.
        Assert.True(Gone(f, popup));
        Assert.Same(popup, f.Spawner.ShowUIText(Vector3.Zero, "+2"));
        Assert.Equal(1f, popup.textField!.Color.A, 3);
    }

    [Fact]
    public void The_hidden_pop_ups_go_with_their_spawner_and_one_still_playing_removes_itself()
    {
        using var f = new Fixture();
        var faded = f.Spawner.ShowUIText(Vector3.Zero, "+1")!;
        f.W.StepSeconds(0.6f);
        // The first pop-up had returned to the pool, so this call hands out the same object; late
        // needs a new one, as nothing is free by then.
        var playing = f.Spawner.ShowUIText(Vector3.Zero, "+2")!;
        var late = f.Spawner.ShowUIText(Vector3.Zero, "+3")!;
        f.W.Scene.Destroy(f.Spawner.GameObject);
        f.W.Step();
        Assert.Same(faded, playing); // reused before the spawner went
        // A pop-up in play outlives its spawner and finishes its rise. With no pool left to return
        // to, it must then be destroyed instead of hidden.
        Assert.True(late.IsAlive);
        f.W.StepSeconds(0.6f);
        Assert.True(late.IsDestroyed);
        Assert.True(playing.IsDestroyed);
    }
}
