using System;
using System.Numerics;
using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Platform;

namespace Tessarine.Interface;

/// <summary>Shown at launch until the publisher SDK is ready: a spinning loader over the dimmer.</summary>
public sealed class LoadingWindow : UIWindow
{
    public static LoadingWindow? Instance { get => Scene.Current?.Services.Get<LoadingWindow>(); private set => Scene.RequireCurrent().Services.Set(value); }

    /// <summary>The spinning image and its time per turn.</summary>
    [Serializable]
    public sealed class Loader
    {
        public RectTransform? rectTransform;
        public float cycleDuraration = 0.2f;

        public void Play(TweenEngine tweens)
        {
            if (rectTransform == null) return;
            tweens.Kill(rectTransform);
            rectTransform.LocalRotation = Quaternion.Identity;
            // the full 360 degrees, not the shortest way: one clockwise turn per cycle
            tweens.RotateLocal(rectTransform, new Vector3(0f, 0f, -360f), cycleDuraration, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Restart);
        }

        public void Stop(TweenEngine tweens)
        {
            if (rectTransform != null) tweens.Kill(rectTransform);
        }
    }

    public Loader loader = new();

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
        untilDestroyed.BindStatic((Action)OpenAnimated, static h => BrightmoorManager.Loading += h, static h => BrightmoorManager.Loading -= h);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    protected override void Open()
    {
        loader.Play(Scene.Tweens);
        UI.Instance?.ShowDimmer();
        SetPopupsShown(false);
    }

    protected override void Close()
    {
        loader.Stop(Scene.Tweens);
        if (UI.Instance is { IsDimmed: true } ui) ui.HideDimmer();
        SetPopupsShown(true);
    }

    // A saved park pays from its first frame, and its pop-ups, under the dimmer but over the park, cluttered
    // the splash: the pop-up layer stays hidden while the splash shows.
    private static void SetPopupsShown(bool shown)
    {
        var layer = UI.Instance?.popupLayer;
        var group = layer != null ? layer.GetComponent<CanvasGroup>() : null;
        if (group != null) group.Alpha = shown ? 1f : 0f;
    }
}
