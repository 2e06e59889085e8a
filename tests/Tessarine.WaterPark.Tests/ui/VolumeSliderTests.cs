/*
 * Tests the volume slider from press to release: the finger's place along the bar becomes a
 * percentage, the audio volume follows at once, and the preference is written on release, with a
 * click sound at the new volume. Most tests use Fixture, which sets the slider on its own panel
 * over a SoundController; the last one builds it in the game's settings window. With nothing
 * stored the slider starts at 80%, and several tests count on that.
 */
using Tessarine.Content.Art;
using Tessarine.Content;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.Platform;
using Tessarine.Tests;

namespace Tessarine.Tests.Interface;

public class VolumeSliderTests
{
    /// <summary>The band on an 880-wide panel of its own, over a sound controller with a counting speaker.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly CountingAudio Audio = new();
        public readonly SoundController Sounds;
        public readonly VolumeSlider Slider;

        public Fixture(int? stored = null)
        {
            // Written before the sound controller and the slider exist, so both start from it as
            // from an earlier session. With null nothing is written and the default applies.
            if (stored is { } v) W.Scene.Prefs.SetInt(SoundController.VolumeKey, v);
            Sounds = W.Scene.CreateObject("sounds").AddComponent<SoundController>();
            Sounds.audio = Audio;
            var canvas = W.MakeCanvas();
            var panel = W.Rect("Panel", canvas.Transform, new Vector2(100f, 500f), new Vector2(880f, 840f));
            Slider = VolumeSliderContent.Build(W.Scene, panel, new Vector2(0f, -690f), 880f);
            // One step lets the new components start before a test reads or presses them.
            W.Step();
        }

        /// <summary>Canvas point at a fraction along the bar, on its middle line, or above or below it.</summary>
        public Vector2 OnBar(float fraction, float up = 0f) => Slider.track!.CanvasPointAt(new Vector2(fraction, 0.5f)) + new Vector2(0f, up);

        public Vector2 Knob => Slider.knob!.CanvasPointAt(new Vector2(0.5f, 0.5f));

        /// <summary>
        /// Gives -1 when nothing has been written. No volume from 0 to 100 can be mistaken for it,
        /// so tests can tell "not stored yet" from a stored zero.
        /// </summary>
        public int Stored => W.Scene.Prefs.GetInt(SoundController.VolumeKey, -1);

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void It_opens_on_the_stored_volume_with_the_knob_over_its_place_on_the_bar()
    {
        using var f = new Fixture(stored: 35);
        Assert.Equal(35, f.Slider.Percent);
        Assert.Equal("35%", f.Slider.label!.Value);
        // The knob's centre and the point 0.35 along the bar must share the same X, within one
        // canvas unit.
        Assert.Equal(f.OnBar(0.35f).X, f.Knob.X, 1f);

        using var fresh = new Fixture();
        Assert.Equal("80%", fresh.Slider.label!.Value);
        Assert.Equal(fresh.OnBar(0.8f).X, fresh.Knob.X, 1f);
    }

    [Fact]
    public void A_press_on_the_bar_jumps_there_and_is_heard_at_once_but_stored_on_release()
    {
        using var f = new Fixture();
        // near the band's top edge: the whole band height over the bar takes the finger
        f.W.Press(f.OnBar(0.25f, up: 70f));
        Assert.Equal(25, f.Slider.Percent);
        Assert.Equal("25%", f.Slider.label!.Value);
        Assert.Equal(0.25f, f.Audio.Volume);
        // The finger is still down, so the new volume is heard but not yet written.
        Assert.Equal(-1, f.Stored);

        f.W.Release(f.OnBar(0.25f, up: 70f));
        Assert.Equal(25, f.Stored);
        // the tick says how loud it now is
        Assert.Equal(1, f.Audio.Count(SoundEffect.Click));
        // The click has to play after the volume is set, or it would still sound at the old 0.8.
        Assert.Equal(0.25f, f.Audio.LastVolume);
    }

    /// <summary>
    /// Fractions outside 0 to 1 put the finger past an end of the bar: 1.4 is held to 100 and -0.6
    /// to 0.
    /// </summary>
    public static TheoryData<float, int> Drags => new()
    {
        // where the finger lets go, as a fraction of the bar, and the volume kept
        { 0.5f, 50 },
        { 0.03f, 3 },
        { 1.4f, 100 },
        { -0.6f, 0 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Dragging_the_knob_sets_the_volume_where_the_finger_lets_go_even_past_the_ends(float to, int kept)
    {
        using var f = new Fixture();
        f.W.Press(f.Knob);
        // Taking the knob by its centre must not move it, so the volume is still the default.
        Assert.Equal(80, f.Slider.Percent);
        // off the bar's line too: a finger drifts while it drags
        for (int i = 1; i <= 6; i++) f.W.MoveTo(f.OnBar(0.8f + (to - 0.8f) * i / 6f, up: -40f * i));
        // The six moves run evenly from 0.8 to the target while rising 40 units each: for 0.5 they
        // pass 0.75, 0.7 and so on, ending 240 units above the bar. The value is final here,
        // before the release.
        Assert.Equal(kept, f.Slider.Percent);
        Assert.Equal(kept / 100f, f.Audio.Volume);
        Assert.Equal(-1, f.Stored);
        f.W.Release(f.OnBar(to, up: -240f));

        Assert.Equal(kept, f.Stored);
        Assert.Equal(kept, f.Sounds.VolumePercent);
        Assert.Equal(f.OnBar(kept / 100f).X, f.Knob.X, 1f);
        // at zero the tick is not heard either
        Assert.Equal(kept == 0 ? 0 : 1, f.Audio.Count(SoundEffect.Click));
    }

    [Fact]
    public void The_speaker_and_the_percentage_take_no_press_and_the_speaker_shows_when_nothing_is_heard()
    {
        using var f = new Fixture();
        f.W.Click(f.Slider.icon!.RectTransform.CanvasPointAt(new Vector2(0.5f, 0.5f)));
        f.W.Click(f.Slider.label!.RectTransform.CanvasPointAt(new Vector2(0.5f, 0.5f)));
        // Neither click changed the value, and -1 shows that neither release was taken as the end
        // of a drag.
        Assert.Equal(80, f.Slider.Percent);
        Assert.Equal(-1, f.Stored);
        Assert.Same(MenuArt.SoundsOn, f.Slider.icon.Sprite);

        f.W.Click(f.OnBar(0f));
        Assert.Same(MenuArt.SoundsOff, f.Slider.icon.Sprite);
        f.W.Click(f.OnBar(0.6f));
        Assert.Same(MenuArt.SoundsOn, f.Slider.icon.Sprite);
        // the sounds switch off mutes as surely as zero does
        f.Sounds.ToggleSounds();
        // The volume is still 60 here, so the icon has to follow the sound switch as well as the
        // percentage; the step gives it a frame to do so.
        f.W.Step();
        Assert.Same(MenuArt.SoundsOff, f.Slider.icon.Sprite);
    }

    [Fact]
    public void A_drag_allocates_nothing_per_frame()
    {
        using var f = new Fixture();
        f.W.Press(f.Knob);
        f.W.MoveTo(f.OnBar(0.5f));
        // Holds the bytes allocated in each window. The loop stops at the first window with zero
        // and gives up after three, so the last entry decides the test.
        var seen = new List<long>();
        // one window of three lets the runtime's own first-call work fall away
        for (int window = 0; window < 3 && (seen.Count == 0 || seen[^1] != 0); window++)
        {
            // This counter covers the current thread alone, so tests running on other threads do
            // not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Sweeps the bar three times from 0.1 to 0.86 in steps of 0.04, so the knob and the
            // percentage keep changing while memory is measured.
            for (int i = 0; i < 60; i++) f.W.MoveTo(f.OnBar(0.1f + 0.8f * (i % 20) / 20f));
            // The difference is worked out before Add runs, so any growth of the list falls
            // outside both this window and the next.
            seen.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(seen[^1] == 0, "every window allocated: " + string.Join(", ", seen) + " bytes");
        Assert.InRange(f.Slider.Percent, 10, 90);
    }

    [Fact]
    public void In_the_settings_window_of_the_game_the_pointer_drags_it_and_the_volume_is_stored()
    {
        var audio = new CountingAudio();
        using var w = GameBoot.Start(settleSeconds: 0.5f, audio: audio);
        var settings = SettingsWindow.Instance!;
        var panel = (RectTransform)settings.Transform.Find("Panel")!;
        var slider = VolumeSliderContent.Build(w.Scene, panel, new Vector2(0f, -690f), 880f);
        w.Click(((RectTransform)HUD.Instance!.settingsButton!.Transform).CanvasPointAt(new Vector2(0.5f, 0.5f)));
        w.StepSeconds(0.5f);
        Assert.True(settings.IsOpen);
        Assert.Equal(80, slider.Percent);

        w.Press(slider.knob!.CanvasPointAt(new Vector2(0.5f, 0.5f)));
        w.MoveTo(slider.track!.CanvasPointAt(new Vector2(0.6f, 0.5f)));
        // Going to 0.6 first and then back to 0.4 shows that the release point is what gets
        // stored, not the furthest or first place reached.
        w.MoveTo(slider.track.CanvasPointAt(new Vector2(0.4f, 0.5f)));
        w.Release(slider.track.CanvasPointAt(new Vector2(0.4f, 0.5f)));
        Assert.Equal(40, w.Scene.Prefs.GetInt(SoundController.VolumeKey, -1));
        Assert.Equal(0.4f, audio.Volume);
        Assert.Equal(0.4f, audio.LastVolume);
        // The whole drag took place inside the window and must not close it.
        Assert.True(settings.IsOpen);
    }
}
