using System;
using System.Numerics;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Platform;

namespace Tessarine.Interface;

/// <summary>
/// The master volume control: a bar with a fill and a round knob. A press anywhere on it jumps there, a drag
/// follows the finger, and the percentage beside it follows both. The volume is heard at once while dragging;
/// it is stored when the finger lets go (one write of prefs.json, not one a frame), with a tick at the new level.
/// </summary>
public sealed class VolumeSlider : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    // the labels, made once: a drag changes the text every frame and must not allocate
    private static readonly string[] Labels = MakeLabels();

    /// <summary>The bar the knob runs along: its left edge is 0 %, its right edge 100 %.</summary>
    public RectTransform? track;

    /// <summary>The fill, anchored at the track's left; its width follows the knob.</summary>
    public RectTransform? fill;

    public RectTransform? knob;
    public Text? label;

    /// <summary>The speaker icon, swapped for the muted one at 0 % or while sounds are switched off.</summary>
    public Image? icon;
    public Sprite? iconOn, iconOff;

    /// <summary>The narrowest fill, so its rounded caps never squash; the knob covers the rest.</summary>
    public float minimumFill;

    private Canvas? canvas;
    private bool held;
    private bool shownMuted;

    /// <summary>The percentage shown, 0 to 100.</summary>
    public int Percent { get; private set; } = SoundController.DefaultVolume;

    /// <summary>True while a finger holds the knob.</summary>
    public bool IsHeld => held;

    protected override void OnEnable()
    {
        held = false;
        // the window may open long after the volume was set, by this control or by a mended prefs value
        var sounds = SoundController.Instance;
        Show(sounds != null ? sounds.VolumePercent : SoundController.ReadVolume(Scene.Prefs, Scene.Log));
        ShowMuted(IsMuted);
    }

    protected override void OnDisable()
    {
        // closed under the finger: keep what it had chosen
        if (held) Commit();
    }

    protected override void Update()
    {
        bool muted = IsMuted;
        if (muted != shownMuted) ShowMuted(muted);
    }

    private bool IsMuted => Percent == 0 || !SettingsWindow.ReadSoundsEnabled(Scene.Prefs);

    public void OnPointerDown(PointerEventData e)
    {
        held = true;
        Scene.Tweens.Kill(this);
        if (knob != null) Scene.Tweens.Scale(knob, 1.18f, 0.12f).SetEase(Ease.OutBack).SetId(this);
        Follow(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (held) Follow(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!held) return;
        Follow(e.Position);
        Commit();
    }

    /// <summary>Sets the control and the volume heard from a screen position (pixels, origin top left), without storing it.</summary>
    public void Follow(Vector2 screen)
    {
        if (track == null) return;
        canvas ??= GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var p = canvas.ScreenToCanvas(screen);
        var local = track.InverseTransformPoint(new Vector3(p, 0f));
        var (min, size) = track.LocalRect;
        if (size.X <= 0f) return;
        int percent = (int)MathF.Round(MathX.Clamp01((local.X - min.X) / size.X) * 100f);
        if (percent == Percent) return;
        Show(percent);
        SoundController.Instance?.SetVolume(percent, store: false);
    }

    private void Commit()
    {
        held = false;
        Scene.Tweens.Kill(this);
        if (knob != null) Scene.Tweens.Scale(knob, 1f, 0.15f).SetEase(Ease.OutBack).SetId(this);
        var sounds = SoundController.Instance;
        if (sounds != null)
        {
            sounds.SetVolume(Percent, store: true);
            // the player hears the level just chosen
            sounds.Play(SoundEffect.Click);
        }
        else
        {
            Scene.Prefs.SetInt(SoundController.VolumeKey, Percent);
        }
    }

    /// <summary>Moves the knob, the fill and the label to a percentage, without touching the volume.</summary>
    public void Show(int percent)
    {
        Percent = Math.Clamp(percent, 0, 100);
        if (label != null) label.Value = Labels[Percent];
        if (track == null) return;
        float x = track.LocalRect.Size.X * Percent / 100f;
        if (knob != null) knob.AnchoredPosition = new Vector2(x, knob.AnchoredPosition.Y);
        if (fill != null) fill.SizeDelta = new Vector2(MathF.Max(minimumFill, x), fill.SizeDelta.Y);
        if (IsMuted != shownMuted) ShowMuted(IsMuted);
    }

    private void ShowMuted(bool muted)
    {
        shownMuted = muted;
        if (icon != null) icon.Sprite = muted ? iconOff ?? iconOn : iconOn;
    }

    private static string[] MakeLabels()
    {
        var labels = new string[101];
        for (int i = 0; i < labels.Length; i++) labels[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return labels;
    }
}
