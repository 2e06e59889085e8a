using System.Collections.Generic;
using System.Numerics;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Platform;

namespace Tessarine.Park;

/// <summary>
/// The pool at the end of a path: pays each visitor that falls in the route's highest slide level times its
/// income, then puts it on the level's back path facing back, still falling. Opens and closes with its path.
/// </summary>
/// <remarks>
/// A path without a single slide pays nothing here: there was no ride. The visitor still goes onto the back
/// path, so its walk round to the entrance carries on. Don't tag the pool "Finish": a visitor meeting that tag
/// completes the level.
/// </remarks>
public sealed class Finish : Behaviour, ILockable
{
    public GameObject? activeSetup;
    public GameObject? unactiveSetup;
    public Path? path;
    // a set, not a list: a big crowd puts hundreds inside one volume, and every enter and exit looks it up
    public HashSet<GameObject> currentBots = new();
    public Vector3 initialScale = Vector3.One;

    /// <summary>The level's back path; without one, the path's level or the visitor's own route tells it.</summary>
    public Spline? backPath;

    private static readonly Vector3 Pulse = new(0.05f, 0.05f, 0.05f);
    private static readonly Vector3 Back = new(0f, 0f, -1f);

    public bool IsLocked { get; private set; }

    protected override void Awake()
    {
        if (activeSetup != null) initialScale = activeSetup.Transform.LocalScale;
    }

    protected override void OnDisable() => currentBots.Clear();

    /// <summary>Makes room for this many visitors inside at once, so a crowd bunching up grows nothing mid-game.</summary>
    public void ReserveRiders(int count) => currentBots.EnsureCapacity(count);

    protected override void OnDestroy() => Scene.Tweens.Kill(this);

    public void Lock()
    {
        activeSetup?.SetActive(false);
        unactiveSetup?.SetActive(true);
        IsLocked = true;
    }

    public void Unlock()
    {
        activeSetup?.SetActive(true);
        unactiveSetup?.SetActive(false);
        IsLocked = false;
    }

    protected override void OnTriggerEnter(Component other)
    {
        var go = other.GameObject;
        if (IsLocked || !go.CompareTag(MoneyTrigger.BotTag) || !currentBots.Add(go)) return;
        var bot = go.GetComponent<Bot>() ?? go.GetComponentInParent<Bot>();
        if (bot == null) return;
        SoundController.Instance?.Play(SoundEffect.Splash);

        var highest = path != null ? path.GetHighestLevelSlide() : null;
        if (highest != null && highest.Level > 0)
        {
            bot.GiveMoney((ulong)highest.Level, this);
            Shake();
            VibrationController.Instance?.TriggerLightImpact();
        }

        var back = backPath ?? path?.BackPath ?? bot.Route?.BackPath;
        if (back != null && back.IsAlive)
        {
            var p = bot.Transform.Position;
            var onBack = back.ProjectSample(new Vector3(back.Transform.Position.X, p.Y, p.Z), 0.0, 1.0).Position;
            bot.movement.Teleport(onBack);
        }
        bot.Transform.Rotation = MathX.LookRotation(Back, Vector3.UnitY);
    }

    // Removed locked or not: a visitor that left while the pool was shut is paid when it falls in again.
    protected override void OnTriggerExit(Component other)
    {
        if (other.GameObject.CompareTag(MoneyTrigger.BotTag)) currentBots.Remove(other.GameObject);
    }

    private void Shake()
    {
        if (activeSetup == null || activeSetup.IsDestroyed) return;
        var tw = Scene.Tweens;
        tw.Kill(this);
        var t = activeSetup.Transform;
        tw.Sequence()
            .Append(tw.Scale(t, initialScale + Pulse, 0.15f))
            .Append(tw.Scale(t, initialScale, 0.15f))
            .SetId(this);
    }
}
