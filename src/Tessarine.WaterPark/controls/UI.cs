/*
 * Holds the scene's interface root and switches its shared parts: the dimmer, the strip kept for
 * the banner, and touch input. Awake registers the object in the current scene's services, where
 * pop-ups and hints find it through Instance, and then sets the dimmer and banner to their
 * starting state. CanvasRectTransform is null until Awake has run, so callers must come after it.
 */
using Tessarine.Engine;

namespace Tessarine.Controls;

/// <summary>The interface root: canvas, content area, the background dimmer, the banner place and the input switch.</summary>
public sealed class UI : Behaviour
{
    public static UI? Instance { get => Scene.Current?.Services.Get<UI>(); private set => Scene.RequireCurrent().Services.Set(value); }

    public bool useDimmer = true;
    public Image? backgroundDimmer;
    public Canvas? canvas;
    public RectTransform? content;
    public GraphicRaycaster? graphicRaycaster;
    public RectTransform? banner;

    /// <summary>Where score pop-ups go: under the windows and the dimmer, so a window is never written over.</summary>
    public RectTransform? popupLayer;
    public bool showBannerOnStart;
    public float bannerOffset = 150f;

    private float initialDimmerAlpha;

    public Canvas Canvas => canvas!;
    public RectTransform Content => content!;
    public RectTransform CanvasRectTransform { get; private set; } = null!;

    /// <summary>True while the dimmer's colour alpha is above 0.</summary>
    public bool IsDimmed => backgroundDimmer != null && backgroundDimmer.Color.A > 0f;

    protected override void Awake()
    {
        Instance = this;
        // The canvas must be assigned, or Awake throws here; the dimmer, content and banner may be
        // missing.
        CanvasRectTransform = canvas!.RectTransform;
        // Read before HideDimmer starts fading the alpha to 0, because ShowDimmer fades back up to
        // this value.
        initialDimmerAlpha = backgroundDimmer != null ? backgroundDimmer.Color.A : 0f;
        HideDimmer();
        if (showBannerOnStart) ShowBannerPlace();
        else HideBannerPlace();
    }

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this object, so another UI registered since
        // then stays reachable.
        if (Instance == this) Instance = null;
    }

    public void ShowDimmer()
    {
        if (!useDimmer || backgroundDimmer == null) return;
        var dimmer = backgroundDimmer;
        // Stops a fade-out still under way, whose completion would otherwise deactivate the dimmer
        // just shown.
        Scene.Tweens.Kill(dimmer);
        dimmer.GameObject.SetActive(true);
        dimmer.Color = dimmer.Color.WithAlpha(0f);
        Scene.Tweens.Fade(dimmer, initialDimmerAlpha, 0.2f).SetId(dimmer);
    }

    public void HideDimmer()
    {
        if (!useDimmer || backgroundDimmer == null) return;
        var dimmer = backgroundDimmer;
        Scene.Tweens.Kill(dimmer);
        // The object stays active for the 0.2 second fade and is switched off only when that
        // completes.
        Scene.Tweens.Fade(dimmer, 0f, 0.2f).SetId(dimmer).OnComplete(() => dimmer.GameObject.SetActive(false));
    }

    public void ShowBannerPlace()
    {
        if (content != null)
        {
            // Only Y changes: with the default bannerOffset the lower offset becomes 150, and
            // HideBannerPlace returns it to 0.
            content.OffsetMin = new System.Numerics.Vector2(content.OffsetMin.X, bannerOffset);
            content.OffsetMax = new System.Numerics.Vector2(content.OffsetMax.X, 0f);
        }
        banner?.GameObject.SetActive(true);
    }

    public void HideBannerPlace()
    {
        if (content != null)
        {
            content.OffsetMin = new System.Numerics.Vector2(content.OffsetMin.X, 0f);
            content.OffsetMax = new System.Numerics.Vector2(content.OffsetMax.X, 0f);
        }
        banner?.GameObject.SetActive(false);
    }

    /// <summary>Touches on the interface are delivered again.</summary>
    public void MakeInteractive()
    {
        if (graphicRaycaster != null) graphicRaycaster.Enabled = true;
    }

    /// <summary>Every touch on the interface is ignored.</summary>
    public void MakeNonInteractive()
    {
        if (graphicRaycaster != null) graphicRaycaster.Enabled = false;
    }
}
