using Tessarine.Platform;
using Tessarine.Util;

namespace Tessarine.Host;

/// <summary>What the executable (or a test) tells the game when it starts it.</summary>
public sealed class GameHostOptions
{
    /// <summary>Folder of save.json, prefs.json and the log; null keeps everything in memory (tests).</summary>
    public string? SaveDirectory { get; init; }

    /// <summary>What is running (name, version, commit), the first line of the run's log; null writes none.</summary>
    public string? VersionLine { get; init; }

    /// <summary>Seed of the shared random generator; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Let the scripted player play through the real input path.</summary>
    public bool Autoplay { get; init; }

    /// <summary>A window to open once the level has started (one of <see cref="Debug.WindowCapture.Names"/>), or null.</summary>
    public string? OpenWindow { get; init; }

    /// <summary>The publisher SDK; required.</summary>
    public required IPublisherSdk Sdk { get; init; }

    /// <summary>The device's haptics; null plays nothing.</summary>
    public IHaptics? Haptics { get; init; }

    /// <summary>The device's speaker; null plays nothing.</summary>
    public IAudio? Audio { get; init; }

    /// <summary>The desktop window, for the fullscreen switch; null where there is none.</summary>
    public IWindowMode? WindowMode { get; init; }

    /// <summary>The device's touch screen; null where the mouse is the only pointer.</summary>
    public Input.InputController.ITouchSource? Touches { get; init; }

    /// <summary>The language the system asks for (<see cref="SystemLanguage.Detect()"/>); a choice saved in the settings wins over it.</summary>
    public Language SystemLanguage { get; init; } = Language.English;

    /// <summary>The designer's numbers; null takes the balance.json shipped beside the game.</summary>
    public string? BalancePath { get; init; }

    /// <summary>Writes down every input the game takes; null records nothing.</summary>
    public InputRecorder? Recorder { get; init; }

    /// <summary>Plays a recorded run's inputs in place of the backend's and the scripted player's (and its touches); null plays none.</summary>
    public InputReplayer? Replayer { get; init; }

    /// <summary>Screen size in pixels at start.</summary>
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}
