/*
 * Collects the pieces touching the zone through trigger enter and exit, and sells a piece when
 * MergeSystem reports its release while it is in that list. MergeSystem calls Initialize from its
 * Awake, Show on a pick and Hide after a drop. Until Initialize has run, no collider is recognised
 * as a piece.
 */
using System.Collections.Generic;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.MergeSystem;

/// <summary>A zone beside the board: an item dropped inside it is sold for half its shop price.</summary>
public sealed class SellArea : Behaviour
{
    public CanvasGroup? canvasGroup;
    public float fadeDuration = 0.5f;

    public MergeSystem? MergeSystem { get; private set; }
    public List<Item> Items { get; } = new();

    private System.Action<Item>? destroyedHandler;
    private System.Action<Item>? droppedHandler;
    private System.Action? hideNow;

    public void Initialize(MergeSystem mergeSystem) => MergeSystem = mergeSystem;

    public bool IsInSellArea(Item item) => Items.Contains(item);

    protected override void Awake()
    {
        destroyedHandler = item => Items.Remove(item);
        droppedHandler = OnItemDropped;
        hideNow = HideNow;
    }

    protected override void Start() => HideNow();

    protected override void OnEnable()
    {
        Item.OnDestroyed.AddListener(destroyedHandler!);
        Tessarine.MergeSystem.MergeSystem.OnItemDropedImmediately.AddListener(droppedHandler!);
    }

    protected override void OnDisable()
    {
        Item.OnDestroyed.RemoveListener(destroyedHandler!);
        Tessarine.MergeSystem.MergeSystem.OnItemDropedImmediately.RemoveListener(droppedHandler!);
    }

    protected override void OnDestroy() => Scene.Tweens.Kill(this);

    public void Show()
    {
        GameObject.SetActive(true);
        // A fade-out still running would end in HideNow and switch off the area just shown.
        Scene.Tweens.Kill(this);
        if (canvasGroup != null) Scene.Tweens.Fade(canvasGroup, 1f, fadeDuration).SetId(this);
    }

    public void Hide()
    {
        Scene.Tweens.Kill(this);
        // The object stays active until the fade completes, and only then does HideNow deactivate
        // it.
        if (canvasGroup != null) Scene.Tweens.Fade(canvasGroup, 0f, fadeDuration).SetId(this).OnComplete(hideNow ??= HideNow);
        else HideNow();
    }

    public void HideNow()
    {
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Component other)
    {
        var item = ItemOf(other);
        // One entry per piece, so a single exit removes it fully.
        if (item != null && !Items.Contains(item)) Items.Add(item);
    }

    protected override void OnTriggerExit(Component other)
    {
        var item = ItemOf(other);
        if (item != null) Items.Remove(item);
    }

    private Item? ItemOf(Component collider)
    {
        // The layer number becomes a bit: layer 8 gives 256, which matches a mask of 1 << 8.
        if (MergeSystem == null || (MergeSystem.MergeItemsLayer & (1 << collider.GameObject.Layer)) == 0) return null;
        return collider.GetComponent<Item>();
    }

    private void OnItemDropped(Item item)
    {
        if (!IsInSellArea(item) || MergeSystem == null) return;
        // Whole-number division rounds down, so a price of 25 pays 12.
        CurrencyController.Instance?.Gold.Add(MergeSystem.GetPrice(item.Level) / 2);
        item.Destruct();
    }
}
