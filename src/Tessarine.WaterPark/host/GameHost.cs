using System;
using Tessarine.Content;
using Tessarine.Debug;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;

namespace Tessarine.Host;

/// <summary>
/// The game as a host sees it: one scene built from the game's content, stepped a frame at a time,
/// told about focus, and shut down once (which saves, as a phone's focus loss does).
/// </summary>
public sealed class GameHost
{
    private bool shutDown;
    private readonly AutoPlayer? autoPlayer;
    private readonly InputRecorder? recorder;
    private readonly InputReplayer? replayer;

    /// <summary>The scripted player when the game was started with autoplay.</summary>
    public AutoPlayer? AutoPlayer => autoPlayer;

    public Scene Scene { get; }

    /// <summary>What writes this run's inputs down, or null.</summary>
    public InputRecorder? Recorder => recorder;

    /// <summary>What plays a recorded run's inputs into this one, or null.</summary>
    public InputReplayer? Replayer => replayer;

    /// <summary>Builds the scene and loads the saved game. Throws <see cref="ContentException"/> for bad content.</summary>
    public GameHost(GameHostOptions options)
    {
        // refused before anything is built, so a bad name leaves no half-made scene behind
        if (options.OpenWindow != null && !WindowCapture.IsKnown(options.OpenWindow))
            throw new ArgumentException($"unknown window '{options.OpenWindow}'; known: {string.Join(", ", WindowCapture.Names)}", nameof(options));
        Scene = new Scene(options.Seed);
        Scene.Screen.Width = options.ScreenWidth;
        Scene.Screen.Height = options.ScreenHeight;
        if (options.SaveDirectory != null) Scene.UseSaveDirectory(options.SaveDirectory, options.VersionLine);
        var balance = Balance.Load(options.BalancePath ?? Balance.DefaultPath);
        GameScene.Build(Scene, balance, options.Sdk, options.Haptics, audio: options.Audio,
            systemLanguage: options.SystemLanguage, windowMode: options.WindowMode);
        replayer = options.Replayer;
        var touches = replayer ?? options.Touches;
        if (touches != null && Input.InputController.Instance is { } dispatcher) dispatcher.touchSource = touches;
        // a replay's inputs already hold what the scripted player did
        if (options.Autoplay && replayer == null) autoPlayer = new AutoPlayer(Scene, options.Seed ?? 0);
        recorder = options.Recorder;
        recorder?.Attach(Scene, touches);
        // the wall clock is an input too: it decides what the park earned while away
        if (OfflineEarnings.Instance is { } away)
        {
            if (replayer != null) away.clock = replayer.ReadClock;
            else if (recorder != null) away.clock = recorder.Clock(away.clock);
        }
        if (options.OpenWindow != null)
            Scene.CreateObject("Window Capture").AddComponent<WindowCapture>().windowName = options.OpenWindow;
    }

    /// <summary>One game frame.</summary>
    public void Frame(float unscaledDelta, Action? render = null)
    {
        // the host may step the game on a thread other than the one that built it
        Scene.MakeCurrent();
        // the scripted player's pointer replaces the backend's for this frame, and a replay's replaces both
        if (replayer != null) replayer.Apply(this);
        else autoPlayer?.Tick(unscaledDelta);
        recorder?.Capture(unscaledDelta);
        Scene.Frame(unscaledDelta, render);
        recorder?.AfterFrame(this);
        replayer?.AfterFrame(this);
    }

    /// <summary>Focus lost (also minimised) or regained; the game saves when it loses focus.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (shutDown) return;
        recorder?.Focus(hasFocus);
        Scene.SetApplicationFocus(hasFocus);
    }

    /// <summary>Raises focus lost so the game saves, then closes the log. Safe to call twice.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        Scene.MakeCurrent();
        if (Scene.HasFocus) Scene.SetApplicationFocus(false);
        shutDown = true;
        Scene.Log.Close();
    }

    /// <summary>How the mouse pointer should look after this frame.</summary>
    public Interface.PointerLook PointerLook => Interface.PointerLooks.Now(Scene);

    public GameStats Stats
    {
        get
        {
            Scene.MakeCurrent();
            var gold = CurrencyController.Instance?.Gold;
            int items = GameManager.Instance?.MergeSystem?.Items.Count ?? 0;
            int visitors = Park.BotsManager.Instance?.activeBots.Count ?? 0;
            return new GameStats(visitors, items, gold?.Amount ?? 0, gold?.TotalAdded ?? 0);
        }
    }
}
