using System;
using System.Runtime.CompilerServices;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;

namespace Tessarine.Platform;

/// <summary>The bridge to the publisher SDK: starts it on creation and starts the level when it reports ready.</summary>
public sealed class BrightmoorManager : Behaviour
{
    public static bool IsReady
    {
        get => Scene.Current is { } scene && ready.In(scene).Value;
        private set => ready.Value.Value = value;
    }
    private static readonly SceneLocal<StrongBox<bool>> ready = new();

    public static event Action? OnReady
    {
        add => onReady.Value += value;
        remove => onReady.Value -= value;
    }
    private static readonly SceneSlot<Action> onReady = new();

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
        onReady.Value?.Invoke();
        IsReady = true;
        LevelController.Instance?.StartLevel();
        if (HUD.Instance is { IsOpen: false } hud) hud.OpenAnimated();
        Scene.Log.Info("OnBrightmoorReady");
    }
}
