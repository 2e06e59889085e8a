using System;
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Controls;

/// <summary>The feel of every button: shrinks and tints while pressed, pops on release, greys out while inactive, wiggles its icon.</summary>
public class HyperCasualButton : BaseButton
{
    public RectTransform? baseRect;
    public Vector2 scale = new(0.8f, 1.2f);
    public Image[] images = Array.Empty<Image>();
    public Text[] texts = Array.Empty<Text>();
    public Text? Text;
    public Color pressedColor = new(1f, 0f, 0f, 1f);
    public Color inactiveColor = new(0.5f, 0.5f, 0.5f, 1f);
    public bool shakeIcon;
    public RectTransform? iconRect;
    public float shakePower = 10f;
    public RectTransform? indicator;

    protected Vector3 initialScale = Vector3.One;
    protected Quaternion initialIconRotation = Quaternion.Identity;
    protected Color[] initialColorsImages = Array.Empty<Color>();
    protected Color[] initialColorsTexts = Array.Empty<Color>();

    private bool captured;

    protected override void Awake() => Capture();

    // the authored look; also taken on first use when a button is driven before it has woken (built inactive)
    private void Capture()
    {
        if (captured) return;
        captured = true;
        if (baseRect != null) initialScale = baseRect.LocalScale;
        if (iconRect != null) initialIconRotation = iconRect.LocalRotation;
        initialColorsImages = new Color[images.Length];
        for (int i = 0; i < images.Length; i++) initialColorsImages[i] = images[i].Color;
        initialColorsTexts = new Color[texts.Length];
        for (int i = 0; i < texts.Length; i++) initialColorsTexts[i] = texts[i].Color;
    }

    protected override void OnEnable() => PlayIconShake();

    protected override void OnDisable() => StopIconShakeNow();

    /// <summary>Wiggles the icon again and accepts input.</summary>
    public void Activate()
    {
        PlayIconShake();
        ToInteractive();
    }

    /// <summary>Calms the icon and refuses input.</summary>
    public void Deactivate()
    {
        StopIconShake();
        ToNonInteractive();
    }

    protected override void Down()
    {
        var tw = Scene.Tweens;
        tw.Kill(this);
        if (baseRect != null) tw.Scale(baseRect, scale.X, 0.2f).SetId(this);
        TintAll(pressedColor, 0.2f);
    }

    protected override void Up()
    {
        Capture();
        var tw = Scene.Tweens;
        tw.Kill(this);
        var sequence = tw.Sequence().SetId(this);
        if (baseRect != null) sequence.Append(tw.Scale(baseRect, scale.Y, 0.1f));
        for (int i = 0; i < images.Length; i++) sequence.Join(tw.Color(images[i], initialColorsImages[i], 0.1f));
        for (int i = 0; i < texts.Length; i++) sequence.Join(tw.Color(texts[i], initialColorsTexts[i], 0.1f));
        if (baseRect != null) sequence.Append(tw.Scale(baseRect, initialScale, 0.2f));
    }

    protected override void FailedUp()
    {
        var tw = Scene.Tweens;
        tw.Kill(this);
        if (baseRect != null) tw.Scale(baseRect, initialScale, 0.2f).SetId(this);
        RestoreColors(0.2f);
    }

    protected override void ToInteractive()
    {
        isInteractive = true;
        RestoreColors(0.2f);
    }

    protected override void ToNonInteractive()
    {
        isInteractive = false;
        TintAll(inactiveColor, 0.2f);
    }

    // A new tint restarts the colour tweens the last one started rather than running beside them: a button
    // activated on every Gold change would otherwise have a tween per payment on each image at once.
    private Tween[] colourTweens = Array.Empty<Tween>();

    private void TintAll(Color color, float time)
    {
        Capture();
        var tw = Scene.Tweens;
        RestartColours();
        for (int i = 0; i < images.Length; i++) colourTweens[i] = tw.Color(images[i], color, time).SetId(this);
        for (int i = 0; i < texts.Length; i++) colourTweens[images.Length + i] = tw.Color(texts[i], color, time).SetId(this);
    }

    private void RestoreColors(float time)
    {
        Capture();
        var tw = Scene.Tweens;
        RestartColours();
        for (int i = 0; i < images.Length; i++) colourTweens[i] = tw.Color(images[i], initialColorsImages[i], time).SetId(this);
        for (int i = 0; i < texts.Length; i++) colourTweens[images.Length + i] = tw.Color(texts[i], initialColorsTexts[i], time).SetId(this);
    }

    // a copy's tints are its own: the handles it was copied with belong to its template's tweens
    protected override void OnCloned(Cloner cloner)
    {
        base.OnCloned(cloner);
        colourTweens = Array.Empty<Tween>();
    }

    private void RestartColours()
    {
        for (int i = 0; i < colourTweens.Length; i++) colourTweens[i].Kill();
        if (colourTweens.Length != images.Length + texts.Length) colourTweens = new Tween[images.Length + texts.Length];
    }

    /// <summary>
    /// Activates or deactivates the button only when that changes whether it is interactive: for callers told
    /// of every Gold change, where each call would restart the icon's wiggle (which then never gets past its
    /// pause) and the colour tweens.
    /// </summary>
    public void SetInteractive(bool interactive)
    {
        if (isInteractive == interactive) return;
        if (interactive) Activate();
        else Deactivate();
    }

    public void PlayIconShake()
    {
        if (!shakeIcon || iconRect == null) return;
        var tw = Scene.Tweens;
        iconRect.LocalRotation = initialIconRotation;
        tw.Kill(iconRect);
        tw.Sequence()
            .AppendInterval(1f)
            .Append(tw.PunchRotation(iconRect, new Vector3(0f, 0f, shakePower), 0.5f, 7, 1f))
            .SetLoops(-1, LoopType.Restart)
            .SetId(iconRect);
    }

    public void StopIconShake()
    {
        if (!shakeIcon || iconRect == null) return;
        var tw = Scene.Tweens;
        tw.Kill(iconRect);
        tw.RotateLocal(iconRect, Quaternion.Identity, 0.2f);
    }

    public void StopIconShakeNow()
    {
        if (!shakeIcon || iconRect == null) return;
        Scene.Tweens.Kill(iconRect);
    }

    public void ShowIndicator()
    {
        if (indicator != null && !indicator.GameObject.ActiveSelf) indicator.GameObject.SetActive(true);
    }

    public void HideIndicator()
    {
        if (indicator != null && indicator.GameObject.ActiveSelf) indicator.GameObject.SetActive(false);
    }
}
