using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Park;

/// <summary>
/// The finish arch over a path's entrance. Shut, it is hidden and its volume is off; opened, it pops up with its
/// flag waving and its volume carries the tag "Finish", so the next visitor walking in to ride completes the
/// level (the visitor's own trigger handling does that). The level goal opens one gate when its target is met
/// and shuts it again the moment the level is completed, so no second visitor completes it again.
/// </summary>
public sealed class FinishGate : Behaviour, Interface.ILanguageAware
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

    private static readonly Quaternion FlagLeft = MathX.Euler(0f, -14f, 0f);
    private static readonly Quaternion FlagRight = MathX.Euler(0f, 14f, 0f);

    public bool IsOpen { get; private set; }

    /// <summary>The word on the arch, in the language on show.</summary>
    public WorldLabel? label;

    private Interface.LanguageListener language;

    protected override void Awake() => Shut();

    protected override void OnDestroy()
    {
        language.Release();
        StopTweens();
    }

    void Interface.ILanguageAware.OnLanguageChanged() => WriteLabel();

    private void WriteLabel()
    {
        if (label != null) label.Value = language.Of(this).Get(Interface.TextKeys.Finish);
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        WriteLabel();
        if (trigger != null) trigger.GameObject.Tag = FinishTag;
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
        if (trigger != null) trigger.GameObject.Tag = ShutTag;
        StopTweens();
        setup?.SetActive(false);
    }

    private void StopTweens() => Scene.Tweens.Kill(this);
}
