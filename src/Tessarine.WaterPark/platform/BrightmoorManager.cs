using System;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;

namespace Tessarine.Platform;

/// <summary>The bridge to the publisher SDK: starts it on creation and starts the level when it reports ready.</summary>
public sealed class BrightmoorManager : Behaviour
{
    public static bool IsReady { get; private set; }

    public static event Action? OnReady;

    public IPublisherSdk? sdk;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad = true;
        if (sdk == null)
        {
            Scene.Log.Error("BrightmoorManager has no publisher SDK; the level will not start by itself");
            return;
        }
        sdk.RegisterReadyListener(OnBrightmoorReady);
        sdk.Initialize();
    }

    protected override void Start() => LoadingWindow.Instance?.OpenAnimated();

    private void OnBrightmoorReady()
    {
        OnReady?.Invoke();
        IsReady = true;
        LevelController.Instance?.StartLevel();
        if (HUD.Instance is { IsOpen: false } hud) hud.OpenAnimated();
        Scene.Log.Info("OnBrightmoorReady");
    }

    /// <summary>Tests start every game from scratch.</summary>
    internal static void ResetForTests()
    {
        IsReady = false;
        OnReady = null;
    }
}
