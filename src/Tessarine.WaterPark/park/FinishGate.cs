using System;
using System.Numerics;
using Tessarine.CameraRig;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Platform;
using Tessarine.Locale;

namespace Tessarine.Park;

/// <summary>
/// The finish arch over a path's entrance. Shut, it is hidden and its volume is off; opened, it pops up with its
/// flag waving. Once it has stood in the camera's view for <see cref="standTime"/> its volume carries the tag
/// "Finish", and the next visitor walking in passes under it: confetti and the fanfare, and the level completes
/// <see cref="celebrationTime"/> later. The arch stays up through the level-complete window's wait; the level
/// goal shuts it when the next level's goal starts.
/// </summary>
/// <remarks>
/// A crowd reaches the entrance every few frames, so without the wait the arch would be gone before it was
/// drawn twice. The wait counts only while the arch is on screen: a player looking elsewhere misses nothing.
/// </remarks>
public sealed class FinishGate : Behaviour, ILanguageAware
{
    public const string FinishTag = "Finish";
    public const string ShutTag = "Untagged";

    /// <summary>The path whose entrance the gate stands over.</summary>
    public Path? path;

    /// <summary>Everything that shows while the gate is open: the arch, the flag and the volume.</summary>
    public GameObject? setup;

    /// <summary>The arch and its flag, popped up to <see cref="modelScale"/> as the gate opens.</summary>
    public Transform? model;

    public float modelScale = 1.25f;

    /// <summary>The volume visitors walk through; tagged only while the gate is open.</summary>
    public Collider? trigger;

    /// <summary>Swings to and fro while the gate is open.</summary>
    public Transform? flag;

    public float popTime = 0.35f;

    /// <summary>Seconds the open arch stands in view before a visitor can pass under it.</summary>
    public float standTime = 2f;

    /// <summary>Seconds between the visitor passing under the arch and the level's completion.</summary>
    public float celebrationTime = 1f;

    /// <summary>The confetti burst over the arch as the visitor passes; the scene's shared one when unset.</summary>
    public VisualEffect? confetti;

    private static readonly Quaternion FlagLeft = MathX.Euler(0f, -14f, 0f);
    private static readonly Quaternion FlagRight = MathX.Euler(0f, 14f, 0f);

    public bool IsOpen { get; private set; }

    /// <summary>Whether the volume takes a visitor now: open, stood long enough, nobody passed yet.</summary>
    public bool IsArmed { get; private set; }

    /// <summary>Whether a visitor has passed under the open arch (the level completes, or has).</summary>
    public bool IsPassed { get; private set; }

    /// <summary>Seconds the open arch has stood in view so far.</summary>
    public float StoodFor { get; private set; }

    /// <summary>Raised by every gate when a visitor passes under it.</summary>
    public static event Action<FinishGate>? OnPassed
    {
        add => onPassed.Value += value;
        remove => onPassed.Value -= value;
    }
    private static readonly SceneSlot<Action<FinishGate>> onPassed = new();

    /// <summary>The word on the arch, in the language on show.</summary>
    public WorldLabel? label;

    private LanguageListener language;

    protected override void Awake() => Shut();

    protected override void OnDestroy()
    {
        language.Release();
        StopTweens();
    }

    void ILanguageAware.OnLanguageChanged() => WriteLabel();

    private void WriteLabel()
    {
        if (label != null) label.Value = language.Of(this).Get(TextKeys.Finish);
    }

    protected override void Update()
    {
        if (!IsOpen || IsArmed || IsPassed) return;
        if (IsInView()) StoodFor += Scene.Time.DeltaTime;
        if (StoodFor < standTime) return;
        IsArmed = true;
        if (trigger != null) trigger.GameObject.Tag = FinishTag;
    }

    // the arch's top, in front of the camera and inside its frame; without a camera there is no one to wait for
    private bool IsInView()
    {
        var camera = CameraController.CurrentCamera(Scene);
        if (camera == null) return true;
        var at = (model ?? Transform).Position + new Vector3(0f, 1.5f, 0f);
        var v = camera.WorldToViewportPoint(at);
        return v.Z > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }

    /// <summary>
    /// A visitor walks under the armed arch: confetti, the fanfare, a pop of the arch, and the level completes a
    /// moment later. Every other visitor, on this frame or later, passes under nothing. False when it was not armed.
    /// </summary>
    public bool TryPass()
    {
        if (!IsArmed || IsPassed) return false;
        IsPassed = true;
        IsArmed = false;
        if (trigger != null) trigger.GameObject.Tag = ShutTag;
        var at = (model ?? Transform).Position + new Vector3(0f, 2.2f, 0f);
        var burst = confetti ?? ParticlesController.Instance?.Confetti;
        burst?.Play(at);
        SoundController.Instance?.Play(SoundEffect.LevelComplete);
        var tw = Scene.Tweens;
        if (model != null)
        {
            tw.Kill(model);
            model.LocalScale = new Vector3(modelScale);
            tw.Sequence()
                .Append(tw.Scale(model, new Vector3(modelScale * 1.15f), 0.12f).SetEase(Ease.OutQuad))
                .Append(tw.Scale(model, new Vector3(modelScale), 0.25f).SetEase(Ease.OutBack))
                .SetId(this);
        }
        tw.DelayedCall(celebrationTime, CompleteLevel).SetId(this);
        onPassed.Value?.Invoke(this);
        return true;
    }

    private void CompleteLevel() => Finish(Scene);

    /// <summary>Raised when a rider has passed the finish, the arch's or a bare "Finish" volume (the level flow completes the level).</summary>
    public static event Action? LevelFinished
    {
        add => levelFinished.Value += value;
        remove => levelFinished.Value -= value;
    }
    private static readonly SceneSlot<Action> levelFinished = new();

    /// <summary>Raises <see cref="LevelFinished"/> in <paramref name="scene"/>.</summary>
    public static void Finish(Scene scene) => levelFinished.In(scene)?.Invoke();

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        IsArmed = false;
        IsPassed = false;
        StoodFor = 0f;
        WriteLabel();
        if (setup == null) return;
        setup.SetActive(true);
        StopTweens();
        var tw = Scene.Tweens;
        if (model != null)
        {
            model.LocalScale = Vector3.Zero;
            tw.Scale(model, new Vector3(modelScale), popTime).SetEase(Ease.OutBack).SetId(this);
        }
        if (flag != null)
        {
            flag.LocalRotation = FlagLeft;
            tw.RotateLocal(flag, FlagRight, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId(this);
        }
    }

    public void Close()
    {
        if (!IsOpen) return;
        Shut();
    }

    // untagged as well as hidden: a visitor already inside when the level completes must find no finish
    private void Shut()
    {
        IsOpen = false;
        IsArmed = false;
        IsPassed = false;
        StoodFor = 0f;
        if (trigger != null) trigger.GameObject.Tag = ShutTag;
        StopTweens();
        setup?.SetActive(false);
    }

    private void StopTweens() => Scene.Tweens.Kill(this);
}
