using Tessarine.Engine;

namespace Tessarine.Park;

/// <summary>
/// Fades a slide piece's level number while a figure is in front of it: a rider inside the piece, or the big
/// merged visitor that stands before the camera while a visitor merge runs. The number floats over everything,
/// so without this it would be written across the figures.
/// </summary>
public sealed class LevelLabelFade : Behaviour
{
    public WorldLabel? label;

    /// <summary>The piece's money trigger, whose riders are the figures passing under the number.</summary>
    public MoneyTrigger? trigger;

    /// <summary>Opacity of the number while a figure passes.</summary>
    public float fadedAlpha = 0.3f;

    /// <summary>Opacity change per second, both ways.</summary>
    public float speed = 8f;

    private float alpha = 1f;

    public float Alpha => alpha;

    protected override void LateUpdate()
    {
        if (label == null) return;
        float target = IsCovered() ? fadedAlpha : 1f;
        if (alpha == target) return;
        float step = speed * Scene.Time.DeltaTime;
        alpha = alpha < target ? System.MathF.Min(target, alpha + step) : System.MathF.Max(target, alpha - step);
        label.Color = label.Color.WithAlpha(alpha);
        label.OutlineColor = label.OutlineColor.WithAlpha(alpha);
    }

    private bool IsCovered()
    {
        if (trigger != null && trigger.currentBots.Count > 0) return true;
        // the merge's fly, hold and walk back are all tagged with the visitor manager
        var manager = BotsManager.Instance;
        return manager != null && manager.IsAlive && Scene.Tweens.IsTweening(manager);
    }
}
