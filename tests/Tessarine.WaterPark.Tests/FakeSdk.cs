using Tessarine.Platform;

namespace Tessarine.Tests;

/// <summary>A publisher SDK that reports ready only when the test says so.</summary>
public sealed class FakeSdk : IPublisherSdk
{
    private Action? listener;

    public int InitializeCalls { get; private set; }
    public bool HasListener => listener != null;

    public void RegisterReadyListener(Action onReady) => listener = onReady;

    public void Initialize() => InitializeCalls++;

    public void ReportReady() => listener?.Invoke();
}
