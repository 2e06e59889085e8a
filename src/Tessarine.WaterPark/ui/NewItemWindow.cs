using System;
using System.Numerics;
using Tessarine.CameraRig;
using Tessarine.Controls;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Locale;
using Tessarine.MergeSystem;

namespace Tessarine.Interface;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;

/// <summary>
/// Shows a piece of a level never merged before: a copy of its model turning under a header, fireworks over
/// the dimmer, and a claim button. The board announces the level; the claim action it gives reopens the HUD,
/// whose opening closes this window.
/// </summary>
public sealed class NewItemWindow : UIWindow
{
    public static NewItemWindow? Instance { get => Scene.Current?.Services.Get<NewItemWindow>(); private set => Scene.RequireCurrent().Services.Set(value); }

    public RectTransform? itemContainer;
    public Text? headerText;
    public HyperCasualButton? claimButton;

    /// <summary>Display scale of the copy, times its world scale and a thousand.</summary>
    public float itemScale = 70f;

    /// <summary>Degrees per second about the copy's own vertical axis.</summary>
    public float itemSpinSpeed = 10f;

    /// <summary>Replaces <see cref="itemScale"/> when above 0; every close sets it back to -1.</summary>
    public float itemScaleOverride;

    /// <summary>The model copy on show.</summary>
    public MeshRenderer? CurrentItem { get; private set; }

    public event Action? OnOpened;
    public event Action? OnClaimed;

    private Action? openHud;

    protected override void Awake()
    {
        Instance = this;
        openHud = () => HUD.Instance?.OpenAnimated();
        untilDestroyed.BindStatic((Action<Item, string>)OnNewItemUnlocked, static h => MergeSystem.NewItemUnlocked += h, static h => MergeSystem.NewItemUnlocked -= h);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    // The board's side of a new highest level: show the piece, and let the claim take the player back to the HUD.
    private void OnNewItemUnlocked(Item item, string header)
    {
        SetData(item.Model, header, -1f, openHud);
        // the header follows the language while the window shows
        ShowLevel(item.Level);
        OpenAnimated();
    }

    /// <summary>Heads the window with a level's unlock text ("Level 4 item unlocked!"), in the language on show now and later.</summary>
    public void ShowLevel(int level) => LocalizedText.On(headerText)?.SetKey(TextKeys.NewItemHeader, level);

    /// <summary>
    /// Shows a copy of the renderer's object under the header text. An action given here runs on the claim
    /// click before the window's own handler, which is registered later, when the window opens; both come off
    /// when it closes.
    /// </summary>
    public void SetData(MeshRenderer? item, string text, float scale, Action? onClaimed)
    {
        itemScaleOverride = scale;
        SetItem(item);
        SetText(text);
        if (onClaimed != null && claimButton != null) whileOpen.Bind(claimButton.OnClickUp, onClaimed);
    }

    public void SetItem(MeshRenderer? item)
    {
        DestroyItem();
        if (item == null || item.IsDestroyed || itemContainer == null) return;
        var copy = Scene.Instantiate(item, itemContainer);
        CurrentItem = copy;
        copy.CastShadows = false;
        copy.ReceiveShadows = false;
        float s = itemScaleOverride > 0f ? itemScaleOverride : itemScale;
        // the world scale here already holds the container's and the closed window's scale
        float f = s * copy.Transform.LossyScale.X * 1000f;
        var centre = Vector3.Zero;
        if (copy.Mesh != null)
        {
            var (min, max) = copy.Mesh.GetBounds();
            centre = 0.5f * (min + max);
        }
        var t = copy.Transform;
        t.LocalPosition = -f * centre;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = new Vector3(f, f, f);
    }

    public void SetText(string text)
    {
        LocalizedText.SetPlain(headerText, text);
    }

    public void DestroyItem()
    {
        if (CurrentItem != null && !CurrentItem.IsDestroyed) Scene.Destroy(CurrentItem.GameObject);
        CurrentItem = null;
    }

    // after every update, so the turn is the last word on the copy's rotation in the frame
    protected override void LateUpdate()
    {
        var item = CurrentItem;
        if (item == null || item.IsDestroyed) return;
        var t = item.Transform;
        var e = t.LocalEulerAngles;
        e = new Vector3(Wrap(e.X), Wrap(e.Y) + itemSpinSpeed * Scene.Time.DeltaTime, Wrap(e.Z));
        t.LocalEulerAngles = e;
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    protected override void SignEvents()
    {
        if (claimButton != null) whileOpen.Bind(claimButton.OnClickUp, OnClaimButtonClick);
    }

    protected override void Open()
    {
        UI.Instance?.ShowDimmer();
        ParticlesController.Instance?.Fireworks?.StartFireworks();
        OnOpened?.Invoke();
        CameraController.Instance?.Camera?.DisableOutliner();
    }

    protected override void Close()
    {
        DestroyItem();
        UI.Instance?.HideDimmer();
        itemScaleOverride = -1f;
        // the show is for this window: no more bursts once it goes, and the live sparks fade with it
        ParticlesController.Instance?.Fireworks?.StopFireworks();
    }

    private void OnClaimButtonClick()
    {
        whileOpen.Unbind((Action)OnClaimButtonClick);
        VibrationController.Instance?.TriggerLightImpact();
        OnClaimed?.Invoke();
    }
}
