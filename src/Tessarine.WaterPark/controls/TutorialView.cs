using System;
using System.Numerics;
using Tessarine.Engine;
using Tessarine.Input;

namespace Tessarine.Controls;

/// <summary>
/// A tutorial hint overlay: fades in and out through its own canvas group, plays an endless animation while
/// its object is active, and can hide itself when the player presses on the scene. The variants differ only
/// in their animation.
/// </summary>
/// <remarks>
/// The fades are tweens on the canvas group and the animations are tweens tagged with the view's own transform,
/// so killing one family never stops the other: a Show during a fade-out kills the fade (and with it the
/// pending deactivation) while the finger keeps moving.
/// </remarks>
public abstract class TutorialView : Behaviour
{
    /// <summary>The moving finger image; the mask has none.</summary>
    public RectTransform? finger;

    /// <summary>Seconds of one animation stroke.</summary>
    public float duration = 1f;

    public float fadeDuration = 0.2f;

    /// <summary>Start the animation whenever the view's object is enabled.</summary>
    public bool autoPlay = true;

    /// <summary>Hide when the player presses on the scene (not on the interface).</summary>
    public bool autoClose;

    protected CanvasGroup? canvasGroup;

    private Action? hideNow;

    /// <summary>The group the fades work on: the view's own.</summary>
    // taken on demand too: the script may hide a view whose object has never been active, so never woke
    public CanvasGroup CanvasGroup => canvasGroup ?? TakeCanvasGroup();

    public bool IsPlaying { get; protected set; }

    /// <summary>True from Hide (or HideNow) until the next Show: hidden or fading out.</summary>
    public bool IsHidden { get; protected set; }

    protected override void Awake() => Initialize();

    protected override void LateUpdate()
    {
        if (autoClose && !IsHidden && InputController.Instance?.GetPointerDownOnScene == true) Hide();
    }

    protected override void OnEnable()
    {
        if (autoPlay) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        if (canvasGroup != null) Scene.Tweens.Kill(canvasGroup);
    }

    protected virtual void Initialize() => TakeCanvasGroup();

    private CanvasGroup TakeCanvasGroup() => canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public virtual void Play() => IsPlaying = true;

    public virtual void Stop() => IsPlaying = false;

    /// <summary>Activates the view and fades it in from its current alpha; a fade-out under way is called off.</summary>
    public void Show()
    {
        IsHidden = false;
        ShowNow();
        Scene.Tweens.Kill(CanvasGroup);
        Scene.Tweens.Fade(CanvasGroup, 1f, fadeDuration);
    }

    public void ShowNow()
    {
        IsHidden = false;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        // still active from a fade-out that is being called off: the enable step will not come to start it,
        // and the merge hint stops itself before it fades out
        else if (autoPlay && !IsPlaying && IsActiveAndEnabled) Play();
    }

    /// <summary>Fades the view out and deactivates it when the fade ends; the animation runs on meanwhile.</summary>
    public void Hide()
    {
        IsHidden = true;
        Scene.Tweens.Kill(CanvasGroup);
        Scene.Tweens.Fade(CanvasGroup, 0f, fadeDuration).OnComplete(hideNow ??= HideNow);
    }

    public void HideNow()
    {
        IsHidden = true;
        GameObject.SetActive(false);
    }

    /// <summary>Stops the variant's animation: IsPlaying off and every tween tagged with the view's transform.</summary>
    protected void StopAnimation()
    {
        IsPlaying = false;
        Scene.Tweens.Kill(Transform);
    }

    /// <summary>The positions of <paramref name="points"/> in the view's own local space, in order; missing points are skipped.</summary>
    protected Vector3[] LocalPointsOf(Transform[]? points)
    {
        if (points == null) return Array.Empty<Vector3>();
        int n = 0;
        for (int i = 0; i < points.Length; i++)
            if (!EngineObject.IsNullOrDestroyed(points[i])) n++;
        var path = new Vector3[n];
        n = 0;
        for (int i = 0; i < points.Length; i++)
            if (!EngineObject.IsNullOrDestroyed(points[i])) path[n++] = Transform.InverseTransformPoint(points[i].Position);
        return path;
    }
}
