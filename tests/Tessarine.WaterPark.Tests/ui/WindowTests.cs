/*
 * Tests how windows open, close and animate, and how the UI root handles its dimmer and the space
 * for a banner. Journal is a UIWindow that writes its hook calls to a list, which two windows can
 * share, so the order of hooks across both can be checked; Make builds one on a canvas. Tests step
 * the scene once after Make, so that the close at scene start is over before they open or close
 * anything.
 */
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Tests;

namespace Tessarine.Tests.Interface;

public class WindowTests
{
    /// <summary>A window that records its hooks in a shared journal.</summary>
    private sealed class Journal : UIWindow
    {
        /// <summary>
        /// Null until Make assigns it; hooks that run before then are skipped by the null check
        /// instead of failing.
        /// </summary>
        public List<string>? log;
        protected override void Open() => log?.Add(Name + ".Open");
        protected override void Close() => log?.Add(Name + ".Close");
        protected override void SignEvents() => log?.Add(Name + ".Sign");
        protected override void RemoveEvents() => log?.Add(Name + ".Remove");
        public float Alpha => canvasGroup.Alpha;
    }

    private static Journal Make(TestWorld w, Canvas canvas, string name, List<string> log, float animTime = 0.3f)
    {
        var go = w.Scene.CreateUIObject(name, canvas.Transform);
        // The object stays inactive until its CanvasGroup, log and animTime are in place, so the
        // window does not wake half set up.
        go.SetActive(false);
        go.AddComponent<CanvasGroup>();
        var j = go.AddComponent<Journal>();
        j.log = log;
        j.animTime = animTime;
        go.SetActive(true);
        return j;
    }

    [Fact]
    public void Opening_one_window_closes_the_other_and_its_hooks_run_first()
    {
        using var w = new TestWorld();
        var canvas = w.MakeCanvas();
        var log = new List<string>();
        var a = Make(w, canvas, "A", log);
        var b = Make(w, canvas, "B", log);
        w.Step(); // scene start closes both
        a.OpenNow();
        // Drops the entries from scene start and from A's own opening, leaving only what B's
        // opening causes.
        log.Clear();

        b.OpenAnimated();

        // The open window is unhooked and closed before the new one signs its events, so handlers
        // of the two never overlap.
        Assert.Equal(new[] { "A.Remove", "A.Close", "B.Sign", "B.Open" }, log);
        Assert.False(a.IsOpen);
        Assert.True(b.IsOpen);
        Assert.True(a.GameObject.ActiveSelf); // still fading out
        w.StepSeconds(0.4f);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal(1f, b.Alpha);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }

    [Fact]
    public void Reopening_an_open_window_runs_its_open_hook_but_keeps_its_handlers_registered_once()
    {
        using var w = new TestWorld();
        var canvas = w.MakeCanvas();
        var log = new List<string>();
        var a = Make(w, canvas, "A", log);
        w.Step();
        a.OpenAnimated();
        // Three frames are well short of the 0.3 second animation time, so the second open arrives
        // while the first is still playing.
        w.Step(3);
        log.Clear();
        a.OpenAnimated();
        Assert.Equal(new[] { "A.Open" }, log);
        Assert.True(a.IsOpen);
    }

    [Fact]
    public void Animated_open_after_close_now_goes_from_faded_and_small_to_full_in_about_37_percent_of_its_time()
    {
        using var w = new TestWorld();
        var canvas = w.MakeCanvas();
        var a = Make(w, canvas, "A", new List<string>(), animTime: 1f);
        w.Step();
        a.CloseNow();
        Assert.Equal(0f, a.Alpha);
        Assert.Equal(new Vector3(0.9f), a.Transform.LocalScale);

        a.OpenAnimated();
        Assert.InRange(a.Alpha, 0.001f, 0.2f); // the first step runs at once
        // With an animation time of 1 the fade ends at about 0.37 seconds: 0.2 is still on the
        // way, and the 0.4 reached below is past the end.
        w.StepSeconds(0.2f);
        Assert.InRange(a.Alpha, 0.5f, 0.999f);
        w.StepSeconds(0.2f);
        Assert.Equal(1f, a.Alpha);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
    }

    [Fact]
    public void Window_animation_ignores_the_time_scale()
    {
        using var w = new TestWorld();
        var canvas = w.MakeCanvas();
        var a = Make(w, canvas, "A", new List<string>(), animTime: 0.3f);
        w.Step();
        // Scaled time now stands still, so an animation driven by it would never get to full
        // alpha.
        w.Scene.Time.TimeScale = 0f;
        a.OpenAnimated();
        w.StepSeconds(0.3f);
        Assert.Equal(1f, a.Alpha);
    }

    [Fact]
    public void With_no_animation_time_an_animated_open_of_a_hidden_window_deactivates_it_at_once()
    {
        using var w = new TestWorld();
        var canvas = w.MakeCanvas();
        var a = Make(w, canvas, "A", new List<string>(), animTime: 0f);
        w.Step();
        a.CloseNow();
        a.OpenAnimated();
        Assert.True(a.IsOpen);
        // With no duration, IsOpen and the active flag part ways: this window counts as open while
        // its object is inactive, and B below counts as closed while its object stays active at
        // full alpha.
        Assert.False(a.GameObject.ActiveSelf);

        var b = Make(w, canvas, "B", new List<string>(), animTime: 0f);
        w.Step();
        b.OpenNow();
        b.CloseAnimated();
        Assert.False(b.IsOpen);
        Assert.True(b.GameObject.ActiveSelf);
        Assert.Equal(1f, b.Alpha);
    }

    [Fact]
    public void Closing_twice_runs_the_close_hooks_twice_and_a_destroyed_window_hears_no_more_opens()
    {
        using var w = new TestWorld();
        var canvas = w.MakeCanvas();
        var log = new List<string>();
        var a = Make(w, canvas, "A", log);
        var b = Make(w, canvas, "B", log);
        w.Step();
        a.OpenNow();
        log.Clear();
        a.CloseAnimated();
        // The second call finds the window already closed and still runs the hook, so a Close
        // override must cope with being run again.
        a.CloseAnimated();
        Assert.Equal(2, log.Count(s => s == "A.Close"));

        a.OpenNow();
        w.Scene.Destroy(a.GameObject);
        w.Step();
        // Cleared after the destruction has gone through, so that only a reaction to B's opening
        // could put A.Close in the log.
        log.Clear();
        b.OpenNow();
        Assert.DoesNotContain("A.Close", log);
    }

    [Fact]
    public void Dimmer_shown_and_hidden_within_its_fade_ends_hidden()
    {
        using var w = new TestWorld();
        var canvas = w.MakeCanvas();
        var dimmerRect = w.Rect("Dimmer", canvas.Transform, Vector2.Zero, new Vector2(1080, 1920));
        var dimmer = dimmerRect.GameObject.AddComponent<Image>();
        dimmer.Color = new Color(0, 0, 0, 0.6f);
        var root = w.Scene.CreateObject("ui");
        root.SetActive(false);
        var ui = root.AddComponent<UI>();
        ui.canvas = canvas;
        ui.backgroundDimmer = dimmer;
        // Activated only once the canvas and the dimmer are assigned, because the component starts
        // working with them from here on.
        root.SetActive(true);
        w.StepSeconds(0.3f);
        Assert.False(ui.IsDimmed);
        Assert.False(dimmerRect.GameObject.ActiveSelf);

        ui.ShowDimmer();
        w.StepSeconds(0.1f);
        Assert.True(ui.IsDimmed);
        // The hide comes 0.1 seconds into the fade-in. The wait that follows is long enough for a
        // leftover of that fade to bring the dimmer back, if it were still running.
        ui.HideDimmer();
        w.StepSeconds(0.3f);
        Assert.False(ui.IsDimmed);
        Assert.False(dimmerRect.GameObject.ActiveSelf);

        ui.ShowDimmer();
        w.StepSeconds(0.3f);
        // The fade goes up to the alpha the image was given, 0.6, and not to 1; the earlier hide
        // must not have overwritten that target.
        Assert.Equal(0.6f, dimmer.Color.A, 3);
    }

    [Fact]
    public void Banner_place_insets_the_content_bottom()
    {
        using var w = new TestWorld();
        var canvas = w.MakeCanvas();
        var content = (RectTransform)w.Scene.CreateUIObject("Content", canvas.Transform).Transform;
        content.Stretch();
        var root = w.Scene.CreateObject("ui");
        root.SetActive(false);
        var ui = root.AddComponent<UI>();
        ui.canvas = canvas;
        ui.content = content;
        ui.bannerOffset = 150f;
        ui.showBannerOnStart = true;
        // Activation alone applies the inset, as no step runs before the checks, so every field
        // has to be set before this line.
        root.SetActive(true);
        Assert.Equal(150f, content.OffsetMin.Y);
        // The 150 units come off the bottom of a 1920-high canvas, leaving 1770.
        Assert.Equal(1920f - 150f, content.Size.Y, 2);
        ui.HideBannerPlace();
        Assert.Equal(0f, content.OffsetMin.Y);
    }
}
