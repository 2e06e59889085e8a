using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Physics;

/// <summary>A behaviour that writes "self+other" on enter and "self-other" on exit, and runs an optional enter hook.</summary>
internal sealed class TriggerProbe : Behaviour
{
    public List<string>? Log;
    public Action<TriggerProbe, Component>? AtEnter;

    protected internal override void OnTriggerEnter(Component other)
    {
        Log?.Add(Name + "+" + other.Name);
        AtEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerExit(Component other)
    {
        Log?.Add(Name + "-" + other.Name);
    }
}

/// <summary>A scene of colliders with trigger probes, stepped one frame at a time.</summary>
internal sealed class PhysicsWorld
{
    public const float Dt = 1f / 60f;

    public Scene Scene { get; } = new(1);
    public List<string> Log { get; } = new();

    public Engine.Physics Physics => Scene.Physics;

    /// <summary>An object at a position with a collider of type T and, unless told otherwise, a probe.</summary>
    public T Add<T>(string name, Vector3 position, Action<T>? setup = null, bool trigger = false, bool probe = true, Transform? parent = null)
        where T : Collider, new()
    {
        var go = Scene.CreateObject(name, parent);
        go.Transform.Position = position;
        var c = go.AddComponent<T>();
        c.IsTrigger = trigger;
        setup?.Invoke(c);
        if (probe) go.AddComponent<TriggerProbe>().Log = Log;
        return c;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Frame(Dt);
    }

    /// <summary>What the probes heard since the last call, sorted so that the order of pairs within a step doesn't matter.</summary>
    public string Take()
    {
        Log.Sort(StringComparer.Ordinal);
        var s = string.Join(" ", Log);
        Log.Clear();
        return s;
    }

    /// <summary>Builds one of the named test shapes: "sphere", "box" or "capsule", each reaching 1 unit along X from its centre.</summary>
    public Collider Shape(string kind, string name, Vector3 position, float reach, bool trigger, bool probe = true) => kind switch
    {
        "sphere" => Add<SphereCollider>(name, position, c => c.Radius = reach, trigger, probe),
        "box" => Add<BoxCollider>(name, position, c => c.Size = new Vector3(2f * reach, 1f, 1f), trigger, probe),
        "capsule" => Add<CapsuleCollider>(name, position, c => { c.Radius = reach; c.Height = 3f; }, trigger, probe),
        _ => throw new ArgumentException(kind),
    };
}
