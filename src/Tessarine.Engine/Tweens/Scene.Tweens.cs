namespace Tessarine.Engine;

// The scene's tween engine, stepped once per frame after routines and before LateUpdate.
public sealed partial class Scene
{
    /// <summary>The tweens of this scene.</summary>
    public TweenEngine Tweens { get; private set; } = null!;

    partial void InitTweens() => Tweens = new TweenEngine(this);

    partial void StepTweens() => Tweens.Step();
}
