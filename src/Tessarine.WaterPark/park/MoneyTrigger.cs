using System.Collections.Generic;
using System.Numerics;
using Tessarine.Effects;
using Tessarine.Engine;

namespace Tessarine.Park;

/// <summary>
/// The volume along a slide piece that pays each visitor riding through it the piece's level times its
/// income, once per pass: a visitor is paid again only after it has left.
/// </summary>
public sealed class MoneyTrigger : Behaviour
{
    public const string BotTag = "Bot";

    /// <summary>The part of the piece that shakes when it pays.</summary>
    public MeshRenderer? model;

    /// <summary>The piece this trigger belongs to, found among the object's ancestors.</summary>
    public Slide? parent;

    // a set, not a list: a big crowd puts hundreds inside one volume, and every enter and exit looks it up
    public HashSet<GameObject> currentBots = new();

    private static readonly Vector3 ShakeStrength = new(0f, -80f, 0f);

    protected override void Awake() => parent ??= GetComponentInParent<Slide>();

    // exits are not heard while disabled: a visitor that left meanwhile must be paid when it comes back
    protected override void OnDisable() => currentBots.Clear();

    /// <summary>Makes room for this many visitors inside at once, so a crowd bunching up grows nothing mid-game.</summary>
    public void ReserveRiders(int count) => currentBots.EnsureCapacity(count);

    protected override void OnDestroy() => Scene.Tweens.Kill(this);

    // a copy's shakes are its own
    protected override void OnCloned(Cloner cloner)
    {
        shake = Tween.None;
        shakeMadeAt = -1;
    }

    protected override void OnTriggerEnter(Component other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(BotTag) || !currentBots.Add(go)) return;
        var bot = go.GetComponent<Bot>() ?? go.GetComponentInParent<Bot>();
        if (bot != null && parent != null && parent.IsAlive && parent.Level > 0) bot.GiveMoney((ulong)parent.Level, this);
        Shake();
        VibrationController.Instance?.TriggerLightImpact();
    }

    protected override void OnTriggerExit(Component other)
    {
        if (other.GameObject.CompareTag(BotTag)) currentBots.Remove(other.GameObject);
    }

    // the shake started last, and when; a crowd pays a piece several times a frame, and a shake that has not
    // been advanced yet is the very one a restart would make (it takes its start and its random turns only
    // when first advanced), so it stands
    private Tween shake;
    private long shakeMadeAt = -1;

    private void Shake()
    {
        if (model == null || model.IsDestroyed) return;
        var tw = Scene.Tweens;
        if (shakeMadeAt == tw.StepCount && shake.IsActive) return;
        tw.Kill(this);
        var t = model.Transform;
        shake = tw.Sequence()
            .Append(tw.ShakeRotation(t, 0.5f, ShakeStrength, 10, 90f))
            .Append(tw.RotateLocal(t, Quaternion.Identity, 0.2f))
            .SetId(this);
        shakeMadeAt = tw.StepCount;
    }
}
