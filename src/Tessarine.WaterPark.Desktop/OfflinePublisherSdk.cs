using System;
using Tessarine.Platform;

namespace Tessarine.Desktop;

/// <summary>
/// Stands in for the publisher SDK on a desktop: after <see cref="Initialize"/> it reports ready once,
/// on the main thread, about a second of frame time later. Frame time rather than the wall clock, so
/// runs with a fixed frame time are reproducible (60 frames at 1/60 s).
/// </summary>
public sealed class OfflinePublisherSdk : IPublisherSdk
{
    public const float ReadyDelaySeconds = 1f;

    private Action? listener;
    private bool initialized;
    private bool fired;
    private double elapsed;

    public bool IsReady => fired;

    public void RegisterReadyListener(Action onReady)
    {
        // a listener that registers after the fact hears at once, as with the real SDK
        if (fired) onReady();
        else listener += onReady;
    }

    public void Initialize() => initialized = true;

    /// <summary>Advances the SDK's clock; the host calls it every frame before the game frame.</summary>
    public void Tick(float unscaledDelta)
    {
        if (!initialized || fired) return;
        elapsed += unscaledDelta;
        // a small tolerance: sixty steps of 1/60 in float arithmetic land just under one second
        if (elapsed + 1e-6 < ReadyDelaySeconds) return;
        fired = true;
        listener?.Invoke();
    }
}
