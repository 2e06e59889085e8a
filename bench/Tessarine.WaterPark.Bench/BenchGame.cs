using System;
using Tessarine.Content;
using Tessarine.Engine;
using Tessarine.Platform;

namespace Tessarine.Bench;

/// <summary>The whole game built headless and past its loading window, for benchmarks of the real scene.</summary>
internal static class BenchGame
{
    private sealed class ReadySdk : IPublisherSdk
    {
        private Action? ready;
        public void RegisterReadyListener(Action onReady) => ready = onReady;
        public void Initialize() { }
        public void Fire() => ready?.Invoke();
    }

    public static Scene Start()
    {
        var scene = new Scene(1);
        scene.Log.EchoToStdErr = false;
        var sdk = new ReadySdk();
        GameScene.Build(scene, Balance.Load(Balance.DefaultPath), sdk);
        scene.Frame(1f / 60f);
        sdk.Fire();
        return scene;
    }
}
