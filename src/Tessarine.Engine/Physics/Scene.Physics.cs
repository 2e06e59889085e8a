namespace Tessarine.Engine;

// The scene's colliders; the frame runs the trigger step after LateUpdate, before rendering.
public sealed partial class Scene
{
    /// <summary>Colliders, trigger contacts and casts of this scene.</summary>
    public Physics Physics { get; private set; } = null!;

    partial void InitPhysics() => Physics = new Physics();

    partial void StepPhysics() => Physics.Step();
}
