namespace Tessarine.Platform;

/// <summary>The window the game runs in, for the settings' fullscreen switch; a headless run and the tests have none.</summary>
public interface IWindowMode
{
    /// <summary>Whether the window fills its monitor, borderless.</summary>
    bool IsFullscreen { get; }

    /// <summary>Asks for borderless fullscreen on the window's monitor, or the window back; takes effect by the next frame.</summary>
    void SetFullscreen(bool on);
}
