using System;
using Tessarine.Engine;

namespace Tessarine.Controls;

/// <summary>
/// What the park, the level flow and the tutorial reach of the HUD, which is built in the interface above them:
/// its zone groups, the level's own interface parts, the visitor buttons and the tutorial's views. The HUD
/// implements it and is the scene's <see cref="Current"/> while it lives, so calls point down to this contract
/// and the HUD's requests come back up as its events.
/// </summary>
public interface IHud
{
    /// <summary>The scene's HUD, or null before it wakes and after it is destroyed.</summary>
    static IHud? Current => Scene.Current?.Services.Get<IHud>();

    bool IsOpen { get; }
    void OpenAnimated();

    /// <summary>The level number changed (the HUD shows none today).</summary>
    void UpdateLevel();

    /// <summary>Shows the merge board's buttons.</summary>
    void SetMainGroup();

    /// <summary>Shows the visitors zone's buttons.</summary>
    void SetCustomersGroup();

    /// <summary>Takes a level's interface parts into the zone groups, so they show and hide with the zones.</summary>
    void AdoptLevelInterface(RectTransform? board, RectTransform? visitors);

    HyperCasualButton? MergeButton { get; }
    HyperCasualButton? SpeedUpButton { get; }

    /// <summary>The words on the speed button: "Speed Lv 3" or "Max speed".</summary>
    Text? SpeedCaption { get; }

    /// <summary>The coin beside the speed price, hidden with the price once the speed is at its top.</summary>
    Image? SpeedCoin { get; }

    TutorialViewMask? TutorialMaskBuy { get; }
    TutorialViewMask? TutorialMaskVisitor { get; }
    TutorialViewMerge? TutorialMerge { get; }

    /// <summary>Raised when the merge button is clicked (the visitor manager listens).</summary>
    static event Action? MergeRequested
    {
        add => mergeRequested.Value += value;
        remove => mergeRequested.Value -= value;
    }

    /// <summary>Raised when the speed button is clicked (the visitor manager listens).</summary>
    static event Action? SpeedUpRequested
    {
        add => speedUpRequested.Value += value;
        remove => speedUpRequested.Value -= value;
    }

    private static readonly SceneSlot<Action> mergeRequested = new();
    private static readonly SceneSlot<Action> speedUpRequested = new();

    /// <summary>Raises <see cref="MergeRequested"/> in <paramref name="scene"/>.</summary>
    static void RequestMerge(Scene scene) => mergeRequested.In(scene)?.Invoke();

    /// <summary>Raises <see cref="SpeedUpRequested"/> in <paramref name="scene"/>.</summary>
    static void RequestSpeedUp(Scene scene) => speedUpRequested.In(scene)?.Invoke();
}
