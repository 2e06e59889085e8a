using System.Numerics;
using System.Reflection;
using Tessarine.Engine;

namespace Tessarine.Tests;

/// <summary>A scene for one test, torn down completely afterwards and checked for components that forgot to let go.</summary>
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

    /// <summary>Destroys every object of a scene and fails the test when one of the scene's class-wide
    /// instances or events still holds a part of it: a component that forgot to let go.</summary>
    public static void Teardown(Scene scene)
    {
        var roots = new List<GameObject>(scene.Roots);
        foreach (var r in roots)
            if (r != scene.Templates) scene.Destroy(r);
        var leaks = Outliving(scene);
        // the thread's next test starts with no scene, rather than keeping this one alive until it makes its own
        scene.LeaveCurrent();
        if (leaks.Count > 0)
            throw new InvalidOperationException("outlived its scene's teardown:\n  " + string.Join("\n  ", leaks));
    }

    /// <summary>Every class-wide name of the game (an <c>Instance</c>, an event, a plain static field) that, as
    /// <paramref name="scene"/> resolves it, still reaches a component or object of that scene, and every
    /// subscription of a destroyed component of it that an event or a <c>Subscriptions</c> anywhere still holds.</summary>
    public static List<string> Outliving(Scene scene)
    {
        var found = new List<string>();
        scene.FindListenersLeft(found);
        var before = Scene.Current;
        scene.MakeCurrent();
        try
        {
            const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var type in typeof(Tessarine.Platform.BrightmoorManager).Assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var f in type.GetFields(statics))
                {
                    if (f.IsLiteral) continue;
                    var value = f.GetValue(null);
                    var name = Name(f);
                    // an event's per-scene slot is named after the event
                    if (value != null && value.GetType() is { IsGenericType: true } st && st.GetGenericTypeDefinition() == typeof(SceneSlot<>))
                    {
                        value = st.GetMethod("In")!.Invoke(value, new object[] { scene });
                        name = char.ToUpperInvariant(name[0]) + name[1..];
                    }
                    Inspect(value, type, name);
                }
                foreach (var p in type.GetProperties(statics))
                    if (p.GetIndexParameters().Length == 0 && p.GetMethod != null && !p.PropertyType.IsByRefLike) Inspect(p.GetValue(null), type, p.Name);
            }
        }
        finally
        {
            before?.MakeCurrent();
        }
        return found;

        void Inspect(object? value, Type type, string name)
        {
            if (value is EngineObject e)
            {
                if (Holds(e, scene)) found.Add($"{type.Name}.{name} = {e}");
            }
            else if (value is Delegate d)
            {
                Check(d, type, name);
            }
            else if (value is GameEvent ge)
            {
                for (int i = 0; i < ge.Count; i++) Check(ge.ListenerAt(i), type, name);
            }
            else if (value != null && value.GetType() is { IsGenericType: true } vt && vt.GetGenericTypeDefinition() == typeof(GameEvent<>))
            {
                // a one-argument event: its listeners through the same accessor
                var count = (int)vt.GetProperty("Count")!.GetValue(value)!;
                var at = vt.GetMethod("ListenerAt")!;
                for (int i = 0; i < count; i++) Check((Delegate)at.Invoke(value, new object[] { i })!, type, name);
            }
        }

        void Check(Delegate handler, Type type, string name)
        {
            foreach (var part in handler.GetInvocationList())
                if (TargetHolds(part.Target, scene))
                    found.Add($"{type.Name}.{name} → {part.Method.DeclaringType?.Name}.{part.Method.Name}");
        }
    }

    // an auto-property's or an event's backing field is named after it
    private static string Name(FieldInfo f) => f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    private static bool Holds(EngineObject e, Scene scene) => e switch
    {
        Component c => c.GameObject != null && c.GameObject.Scene == scene,
        GameObject go => go.Scene == scene,
        _ => false,
    };

    // a method of a component, or a lambda that captured one
    private static bool TargetHolds(object? target, Scene scene)
    {
        if (target == null) return false;
        if (target is EngineObject e) return Holds(e, scene);
        foreach (var f in target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (f.GetValue(target) is EngineObject captured && Holds(captured, scene)) return true;
        return false;
    }
}
