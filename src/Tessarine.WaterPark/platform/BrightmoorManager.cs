using System;
using System.Runtime.CompilerServices;
using Tessarine.Engine;

namespace Tessarine.Platform;

/// <summary>
/// The bridge to the publisher SDK: starts it on creation and says when the game loads and when it may be
/// played; the loading window, the level flow and the HUD listen (the bridge sits below them all).
/// </summary>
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

    /// <summary>Raised at the bridge's Start while the publisher starts (the loading window opens).</summary>
    public static event Action? Loading
    {
        add => loading.Value += value;
        remove => loading.Value -= value;
    }
    private static readonly SceneSlot<Action> loading = new();

    /// <summary>Raised once the publisher is ready, after <see cref="IsReady"/> (the level flow starts the level).</summary>
    public static event Action? Playable
    {
        add => playable.Value += value;
        remove => playable.Value -= value;
    }
    private static readonly SceneSlot<Action> playable = new();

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

    protected override void Start() => loading.In(Scene)?.Invoke();

    private void OnBrightmoorReady()
    {
        onReady.Value?.Invoke();
        IsReady = true;
        playable.In(Scene)?.Invoke();
        Scene.Log.Info("OnBrightmoorReady");
    }
}
