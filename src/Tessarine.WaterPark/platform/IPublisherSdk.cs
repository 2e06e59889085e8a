using System;

namespace Tessarine.Platform;

/// <summary>The publisher's analytics-and-advertising SDK as the game uses it.</summary>
public interface IPublisherSdk
{
    /// <summary>Registers the listener the SDK calls once, on the main thread, when it is ready.</summary>
    void RegisterReadyListener(Action onReady);

    /// <summary>Initialises the SDK with its default settings.</summary>
    void Initialize();
}
