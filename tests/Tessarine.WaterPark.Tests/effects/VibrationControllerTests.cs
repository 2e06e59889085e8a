/*
 * Checks a haptics controller: which preset a trigger plays, how a short cooldown and an on/off
 * switch drop pulses, and how the switch is saved and announced. A Fixture builds one controller
 * in a fresh test world, with counting haptics in place of real ones and a list that records the
 * state event. Tests fire triggers, step the world's clock to let the cooldown run, then read the
 * haptics totals and the controller's two drop counters. The state event is static, so a Fixture
 * must be disposed to detach its listener.
 */
using Tessarine.Effects;
using Tessarine.Platform;

namespace Tessarine.Tests.Effects;

public class VibrationControllerTests
{
    /// <summary>
    /// Assigns the haptics while the object is still inactive, so the controller has them before it
    /// wakes.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly CountingHaptics Haptics = new();
        public readonly List<bool> Shown = new();
        public VibrationController Vibration = null!;
        private readonly Action<bool> onShown;

        public Fixture(Action<Tessarine.Engine.SaveStore>? seed = null)
        {
            // Kept in a field so Dispose removes the very delegate that was added. Subscribing
            // comes before the controller exists, because it announces its state on waking and
            // that first value must land in Shown.
            onShown = Shown.Add;
            VibrationController.StateShown += onShown;
            // Seeds the save before activation, since the controller takes its switch from there
            // when it wakes.
            seed?.Invoke(W.Scene.Save);
            var go = W.Scene.CreateObject("Vibration");
            go.SetActive(false);
            Vibration = go.AddComponent<VibrationController>();
            Vibration.haptics = Haptics;
            go.SetActive(true);
        }

        public void Dispose()
        {
            VibrationController.StateShown -= onShown;
            W.Dispose();
        }
    }

    public static TheoryData<string, HapticPreset> Triggers => new()
    {
        { nameof(VibrationController.TriggerLightImpact), HapticPreset.LightImpact },
        { nameof(VibrationController.TriggerMediumImpact), HapticPreset.MediumImpact },
        { nameof(VibrationController.TriggerHeavyImpact), HapticPreset.HeavyImpact },
        { nameof(VibrationController.TriggerSuccess), HapticPreset.Success },
        { nameof(VibrationController.TriggerSelection), HapticPreset.Selection },
        { nameof(VibrationController.TriggerWarning), HapticPreset.Warning },
        { nameof(VibrationController.TriggerFailure), HapticPreset.Failure },
    };

    /// <summary>
    /// Finds the public method by name, so the theory data can stay plain strings; nameof in the
    /// table keeps those names in step with the controller.
    /// </summary>
    private static void Call(VibrationController v, string trigger) =>
        typeof(VibrationController).GetMethod(trigger)!.Invoke(v, null);

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Each_trigger_plays_its_own_pattern(string trigger, HapticPreset preset)
    {
        using var f = new Fixture();
        Call(f.Vibration, trigger);
        Assert.Equal(1, f.Haptics.Count(preset));
        Assert.Equal(1, f.Haptics.Total);
        Assert.Equal(preset, f.Haptics.Last);
    }

    [Fact]
    public void A_pick_and_a_drop_within_the_cooldown_give_one_pulse_and_the_next_after_it_plays()
    {
        using var f = new Fixture();
        f.Vibration.TriggerLightImpact();   // pick
        f.W.Step(2);
        f.Vibration.TriggerMediumImpact();  // merge on the drop, 0.033 s later: shares the cooldown
        Assert.Equal(1, f.Haptics.Total);
        Assert.Equal((1, 0), (f.Vibration.DroppedByCooldown, f.Vibration.DroppedBySwitch));

        // Now 4 steps, about 0.067 s, after the first pulse but just 2 after the dropped one. This
        // pulse plays, so a dropped trigger must not restart the cooldown.
        f.W.Step(2);
        f.Vibration.TriggerLightImpact();
        Assert.Equal(2, f.Haptics.Total);
        Assert.Equal(0, f.Haptics.Count(HapticPreset.MediumImpact));
    }

    /// <summary>
    /// Success comes right after the light impact, yet both count as dropped by the switch: the
    /// switch is tested ahead of the cooldown.
    /// </summary>
    [Fact]
    public void Switched_off_plays_nothing_and_leaves_the_cooldown_alone()
    {
        using var f = new Fixture();
        f.Vibration.ToggleVibro();
        f.Vibration.TriggerLightImpact();
        f.Vibration.TriggerSuccess();

        Assert.Equal(0, f.Haptics.Total);
        Assert.Equal(0f, f.Vibration.CurrentDelay);
        Assert.Equal((0, 2), (f.Vibration.DroppedByCooldown, f.Vibration.DroppedBySwitch));

        f.Vibration.ToggleVibro();
        f.Vibration.TriggerSuccess(); // no cooldown was started while off
        Assert.Equal(1, f.Haptics.Total);
    }

    [Fact]
    public void Toggling_twice_restores_the_state_saves_each_time_and_tells_the_settings_window()
    {
        using var f = new Fixture();
        Assert.True(f.Vibration.IsVibroEnabled); // fresh install
        Assert.False(f.W.Scene.Save.HasKey(VibrationController.SaveKey));

        f.Vibration.ToggleVibro();
        Assert.False(f.Vibration.IsVibroEnabled);
        // The default passed is the opposite of the expected value, so a missing key fails the
        // check.
        Assert.False(f.W.Scene.Save.GetBool(VibrationController.SaveKey, true));

        f.Vibration.ToggleVibro();
        Assert.True(f.Vibration.IsVibroEnabled);
        Assert.True(f.W.Scene.Save.GetBool(VibrationController.SaveKey, false));

        // The leading true is the announcement made on waking; the other two come from the
        // toggles.
        Assert.Equal(new[] { true, false, true }, f.Shown);
    }

    [Fact]
    public void A_saved_off_switch_survives_a_restart()
    {
        using var f = new Fixture(s => s.SetBool(VibrationController.SaveKey, false));
        Assert.False(f.Vibration.IsVibroEnabled);
        Assert.Equal(new[] { false }, f.Shown);
        f.Vibration.TriggerHeavyImpact();
        Assert.Equal(0, f.Haptics.Total);
    }
}
