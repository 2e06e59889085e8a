using System;
using System.Numerics;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Interface;

namespace Tessarine.Debug;

/// <summary>
/// The scripted player's answer to the windows between levels: it chooses the button a person would press
/// next (claim the Gold earned while away, claim the new piece, open and claim a chest, claim the level reward when the gauge's arrow is over
/// its best zone, try again after a lost level, close the settings, tap to play) and how long to hold it.
/// </summary>
public sealed class WindowPilot
{
    private readonly Random rng;
    private float aiming;
    private float patience;

    /// <summary>Presses made, by window.</summary>
    public int Claims { get; private set; }
    public int Chests { get; private set; }
    public int Plays { get; private set; }
    public int NewItems { get; private set; }
    public int Welcomes { get; private set; }

    /// <summary>True while it watches the gauge's arrow: it must look again next frame, not after a pause.</summary>
    public bool Watching { get; private set; }

    /// <summary>The gauge's multiplier under the arrow at the last level-complete claim.</summary>
    public int LastClaimMultiplier { get; private set; }

    public WindowPilot(Random rng)
    {
        this.rng = rng;
        patience = NextPatience();
    }

    /// <summary>
    /// The button to press now, if a window waits for one; <paramref name="quick"/> asks for a press released
    /// on the next frame (timing the gauge). Called once a planning step, with that step's elapsed time.
    /// </summary>
    public RectTransform? Choose(float dt, out bool quick)
    {
        quick = false;
        Watching = false;
        // a press while a window still fades in or out lands on whichever window is in front; a person waits
        if (Fading(NewItemWindow.Instance) || Fading(ChestWindow.Instance) || Fading(CompletedWindow.Instance)
            || Fading(GameOverWindow.Instance) || Fading(SettingsWindow.Instance) || Fading(MainMenu.Instance)
            || Fading(WelcomeWindow.Instance))
            return null;
        if (WelcomeWindow.Instance is { IsOpen: true } welcome)
            return Ready(welcome.claimButton, () => Welcomes++);
        if (NewItemWindow.Instance is { IsOpen: true } newItem)
            return Ready(newItem.claimButton, () => NewItems++);

        if (ChestWindow.Instance is { IsOpen: true } chest)
        {
            if (!chest.IsChestOpened) return Ready(chest.chestButton, () => Chests++);
            return chest.IsClaimed ? null : Ready(chest.claimButton, null);
        }

        if (CompletedWindow.Instance is { IsOpen: true } completed)
            return AimClaim(completed, dt, out quick);
        aiming = 0f;

        if (GameOverWindow.Instance is { IsOpen: true } over) return Ready(over.nextButton, null);
        if (SettingsWindow.Instance is { IsOpen: true } settings) return Ready(settings.closeButton, null);
        if (MainMenu.Instance is { IsOpen: true } menu) return Ready(menu.tapToPlayButton, () => Plays++);
        return null;
    }

    private static bool Fading(UIWindow? window)
    {
        if (window == null || !window.GameObject.ActiveSelf) return false;
        var group = window.GetComponent<CanvasGroup>();
        return !window.IsOpen || (group != null && group.Alpha < 0.99f);
    }

    private static RectTransform? Ready(HyperCasualButton? button, Action? counted)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.isInteractive) return null;
        counted?.Invoke();
        return (RectTransform)button.Transform;
    }

    // A person watches the arrow and presses as it crosses the best zone; one who misses a few swings settles
    // for a good one.
    private RectTransform? AimClaim(CompletedWindow window, float dt, out bool quick)
    {
        quick = true;
        var button = window.multiRewardButton;
        var gauge = window.tapOnTimeView;
        if (button == null || gauge == null || !button.IsActiveAndEnabled || !button.isInteractive) return null;
        if (window.groups.Length <= CompletedWindow.RewardGroup || window.groups[CompletedWindow.RewardGroup].Alpha < 0.99f) return null;

        Watching = true;
        aiming += dt;
        int best = 1;
        foreach (var zone in gauge.multipliers) best = Math.Max(best, zone.multiplier);
        int wanted = aiming < patience ? best : 2;
        int now = gauge.GetCurrentMultiplier();
        if (now < wanted || !WellInside(gauge, now)) return null;

        Watching = false;
        LastClaimMultiplier = now;
        Claims++;
        aiming = 0f;
        patience = NextPatience();
        return (RectTransform)button.Transform;
    }

    // the press lands a frame or two later: aim at the zone's middle, not its edge
    private static bool WellInside(TapOnTimeView gauge, int multiplier)
    {
        float v = gauge.NormalizedPosition;
        foreach (var zone in gauge.multipliers)
        {
            if (zone.multiplier != multiplier) continue;
            var r = zone.normalizedRange;
            float margin = (r.Y - r.X) * 0.25f;
            if (v >= r.X + margin && v <= r.Y - margin) return true;
        }
        return false;
    }

    private float NextPatience() => 3f + (float)rng.NextDouble() * 5f;
}
