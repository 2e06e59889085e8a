using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Input;

namespace Tessarine.Interface;

/// <summary>
/// Escape as a phone's back key: it presses the close or claim button of the window on top (the testers' menu,
/// the settings, the new piece, the welcome back), or, from the park, opens the settings. It never quits the game,
/// and never passes by a reward or a tutorial step: windows that pay with a choice (the level's reward, a chest)
/// and the tutorial's hints ignore it.
/// </summary>
public sealed class BackKey : Behaviour
{
    /// <summary>The key's code in <see cref="InputState"/> (GLFW's Escape).</summary>
    public const int Escape = 256;

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(Escape)) Back();
    }

    /// <summary>Does what the back key does now; whether anything answered it.</summary>
    public static bool Back()
    {
        if (IOverlayWindow.Current is { IsOpen: true } overlay) return Press(overlay.CloseButton);
        if (SettingsWindow.Instance is { IsOpen: true } settings) return Press(settings.closeButton);
        if (NewItemWindow.Instance is { IsOpen: true } newItem) return Press(newItem.claimButton);
        if (WelcomeWindow.Instance is { IsOpen: true } welcome) return Press(welcome.claimButton);
        if (HUD.Instance is not { IsOpen: true } hud) return false;
        // the tutorial's steps lead through the park's own buttons, and a held piece would be dropped by a window
        if (LevelController.Instance is not { IsTutorialCompleted: true } || InputController.Instance is { GetPointerHeld: true }) return false;
        return Press(hud.settingsButton);
    }

    private static bool Press(HyperCasualButton? button) => button != null && button.PressFromKey();
}
