using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Controls;

/// <summary>
/// Base of every window: opens and closes at once or with a short fade-and-scale, registers its handlers
/// while open, and closes itself when any other window opens.
/// </summary>
public abstract class UIWindow : Behaviour
{
    private static readonly Vector3 ClosedScale = new(0.9f, 0.9f, 0.9f);

    /// <summary>Raised with the window that opens; every other open window closes animated.</summary>
    public static event Action<UIWindow>? OnOpen
    {
        add => onOpen.Value += value;
        remove => onOpen.Value -= value;
    }
    private static readonly SceneSlot<Action<UIWindow>> onOpen = new();

    public float animTime = 0.3f;
    public bool closeOnStart = true;

    protected CanvasGroup canvasGroup = null!;
    protected RectTransform baseRect = null!;
    protected Routine menuAnimation;

    public bool IsOpen { get; private set; }

    /// <summary>What the window listens to while open: <see cref="SignEvents"/> binds here, a close unbinds it all.</summary>
    protected readonly Subscriptions whileOpen = new();

    /// <summary>What the window listens to from its Awake or Start until it is destroyed.</summary>
    protected readonly Subscriptions untilDestroyed = new();

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        baseRect = (RectTransform)Transform;
        untilDestroyed.BindStatic((Action<UIWindow>)OnAnyWindowOpen, static h => OnOpen += h, static h => OnOpen -= h);
    }

    protected override void Start()
    {
        if (closeOnStart) CloseNow();
        else OpenNow();
    }

    protected override void OnDestroy()
    {
        untilDestroyed.UnbindAll();
        RemoveEventsOnce();
    }

    // An open while already open must not register the handlers a second time: one close would then leave
    // a closed window answering clicks, and an open one would answer each click twice.
    private bool eventsSigned;

    private void SignEventsOnce()
    {
        if (eventsSigned) return;
        eventsSigned = true;
        SignEvents();
    }

    private void RemoveEventsOnce()
    {
        if (!eventsSigned) return;
        eventsSigned = false;
        RemoveEvents();
        whileOpen.UnbindAll();
    }

    private void OnAnyWindowOpen(UIWindow window)
    {
        if (window != this && IsOpen) CloseAnimated();
    }

    public virtual void OpenNow()
    {
        GameObject.SetActive(true);
        StopMenuAnimation();
        canvasGroup.Alpha = 1f;
        baseRect.LocalScale = Vector3.One;
        IsOpen = true;
        onOpen.Value?.Invoke(this);
        SignEventsOnce();
        Open();
    }

    public virtual void OpenAnimated()
    {
        GameObject.SetActive(true);
        StartMenuAnimation(1f, Vector3.One);
        IsOpen = true;
        onOpen.Value?.Invoke(this);
        SignEventsOnce();
        Open();
    }

    public virtual void CloseNow()
    {
        StopMenuAnimation();
        canvasGroup.Alpha = 0f;
        baseRect.LocalScale = ClosedScale;
        GameObject.SetActive(false);
        IsOpen = false;
        RemoveEventsOnce();
        Close();
    }

    public virtual void CloseAnimated()
    {
        // a window that is already inactive has nothing to fade; the hooks still run
        StartMenuAnimation(0f, ClosedScale);
        IsOpen = false;
        RemoveEventsOnce();
        Close();
    }

    /// <summary>Hook after every open.</summary>
    protected virtual void Open() { }

    /// <summary>Hook after every close.</summary>
    protected virtual void Close() { }

    /// <summary>Binds the window's button handlers into <see cref="whileOpen"/> (on every open).</summary>
    protected virtual void SignEvents() { }

    /// <summary>Hook on every close and on destruction, before <see cref="whileOpen"/> is unbound.</summary>
    protected virtual void RemoveEvents() { }

    private void StopMenuAnimation()
    {
        if (menuAnimation.IsRunning) StopCoroutine(menuAnimation);
        menuAnimation = Routine.None;
    }

    private void StartMenuAnimation(float alpha, Vector3 scale)
    {
        StopMenuAnimation();
        if (IsActiveAndEnabled) menuAnimation = StartCoroutine(MenuAnimation(alpha, scale));
    }

    private IEnumerator<Wait> MenuAnimation(float targetAlpha, Vector3 targetScale)
    {
        float elapsed = 0f;
        float startAlpha = canvasGroup.Alpha;
        var startScale = baseRect.LocalScale;
        while (elapsed < animTime)
        {
            elapsed += Scene.Time.UnscaledDeltaTime;
            float x = elapsed / animTime - 1f;
            // out-back with the overshoot clamped away: the target is reached at about 37 % of animTime
            float p = Math.Clamp(1f + x * x * (2.70158f * x + 1.70158f), 0f, 1f);
            canvasGroup.Alpha = startAlpha + p * (targetAlpha - startAlpha);
            baseRect.LocalScale = startScale + p * (targetScale - startScale);
            yield return Wait.NextFrame;
        }
        if (canvasGroup.Alpha <= 0f) GameObject.SetActive(false);
    }
}
