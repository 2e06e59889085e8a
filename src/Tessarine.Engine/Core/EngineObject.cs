namespace Tessarine.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed (or marked for destruction this frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object exists and has not been destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>True when the reference is null or points at a destroyed object.</summary>
    public static bool IsNullOrDestroyed(EngineObject? o) => o is null || o.IsDestroyed;
}
