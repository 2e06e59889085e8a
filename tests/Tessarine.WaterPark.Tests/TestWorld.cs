using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Tests;

/// <summary>A scene for one test, torn down completely afterwards so no class-wide instance leaks into the next.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public Scene Scene { get; }

    public TestWorld(int seed = 1)
    {
        Scene = new Scene(seed);
        Scene.Log.EchoToStdErr = false;
        Scene.Screen.Width = 540;
        Scene.Screen.Height = 960;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Frame(Dt);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    /// <summary>A canvas with a raycaster, as the game's interface root has.</summary>
    public Canvas MakeCanvas()
    {
        var go = Scene.CreateUIObject("Canvas");
        go.AddComponent<GraphicRaycaster>();
        return go.AddComponent<Canvas>();
    }

    public RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)Scene.CreateUIObject(name, parent).Transform;
        rt.Place(Vector2.Zero, Vector2.Zero, position, size);
        return rt;
    }

    /// <summary>Screen pixels of a canvas point (the canvas is 1080×1920 units on a 540×960 screen).</summary>
    public static Vector2 Screen(Vector2 canvasPoint) => new(canvasPoint.X * 0.5f, 960f - canvasPoint.Y * 0.5f);

    public void Press(Vector2 canvasPoint)
    {
        Scene.Input.SetPointer(Screen(canvasPoint), true);
        Step();
    }

    public void MoveTo(Vector2 canvasPoint)
    {
        Scene.Input.SetPointer(Screen(canvasPoint), true);
        Step();
    }

    public void Release(Vector2 canvasPoint)
    {
        Scene.Input.SetPointer(Screen(canvasPoint), false);
        Step();
    }

    public void Click(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Release(canvasPoint);
    }

    public void Dispose() => Teardown(Scene);

    /// <summary>Destroys every object of a scene, so nothing of it keeps listening to class-wide events.</summary>
    public static void Teardown(Scene scene)
    {
        var roots = new List<GameObject>(scene.Roots);
        foreach (var r in roots)
            if (r != scene.Templates) scene.Destroy(r);
        Tessarine.Game.BrightmoorManager.ResetForTests();
    }
}
