using System;
using System.Collections.Generic;
using System.Numerics;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Locale;
using Tessarine.Util;

namespace Tessarine.MergeSystem;

/// <summary>A zone beside the board: an item dropped inside it is sold for half its shop price.</summary>
public sealed class SellArea : Behaviour
{
    public CanvasGroup? canvasGroup;
    public float fadeDuration = 0.5f;

    /// <summary>The sign over the pad: it says "SELL", and what the piece over the pad sells for while one hovers.</summary>
    public RectTransform? sign;
    public Text? sellLabel;
    public Text? priceLabel;

    /// <summary>How far above the pad the "+amount" of a sale starts.</summary>
    public float soldPopupHeight = 0.8f;
    public float soldPopupTime = 1.2f;
    public static readonly Color SoldColor = Color.FromHex("#FFE066");

    /// <summary>The piece the sign shows the price of now, or none.</summary>
    public Item? Offered { get; private set; }

    [NonCloned] private char[] priceChars = new char[32];

    public MergeSystem? MergeSystem { get; private set; }
    public List<Item> Items { get; } = new();

    private System.Action<Item>? destroyedHandler;
    private System.Action<Item>? droppedHandler;
    private readonly Subscriptions whileEnabled = new();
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
        // the handlers are made once in Awake: a sell area may be switched on and off often
        whileEnabled.Bind(Item.OnDestroyed, destroyedHandler!);
        whileEnabled.Bind(Tessarine.MergeSystem.MergeSystem.OnItemDropedImmediately, droppedHandler!);
    }

    protected override void OnDisable() => whileEnabled.UnbindAll();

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
        if (Offered != null) Offer(null);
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

    /// <summary>What a piece of a level sells for: half its shop price.</summary>
    public ulong SalePrice(int level) => MergeSystem != null ? MergeSystem.GetPrice(level) / 2 : 0;

    protected override void OnCloned(Cloner cloner) => priceChars = new char[32];

    // the held piece over the pad swaps the word for its price; it changes only when the offer does
    protected override void Update()
    {
        var ms = MergeSystem;
        Item? held = ms != null && ms.IsItemPicked && ms.PickedItem is { IsDestroyed: false } p && Items.Contains(p) ? p : null;
        if (held == Offered) return;
        Offer(held);
    }

    private void Offer(Item? item)
    {
        Offered = item;
        bool showPrice = item != null && priceLabel != null;
        if (showPrice)
        {
            int n = Utilities.WriteAbbreviation(SalePrice(item!.Level), priceChars, Localization.Of(Scene).Language);
            priceLabel!.SetChars(priceChars.AsSpan(0, n));
            if (sign != null)
            {
                // a springy nod, so the eye goes to the new figure
                Scene.Tweens.Kill(sign);
                sign.LocalScale = Vector3.One;
                Scene.Tweens.Sequence()
                    .Append(Scene.Tweens.Scale(sign, 1.15f, 0.08f).SetEase(Ease.OutQuad))
                    .Append(Scene.Tweens.Scale(sign, 1f, 0.18f).SetEase(Ease.OutBack))
                    .SetId(sign);
            }
        }
        if (priceLabel != null && priceLabel.GameObject.ActiveSelf != showPrice) priceLabel.GameObject.SetActive(showPrice);
        if (sellLabel != null && sellLabel.GameObject.ActiveSelf == showPrice) sellLabel.GameObject.SetActive(!showPrice);
    }

    private void OnItemDropped(Item item)
    {
        if (!IsInSellArea(item) || MergeSystem == null) return;
        ulong price = SalePrice(item.Level);
        CurrencyController.Instance?.Gold.Add(price);
        LastSold = price;
        var language = Localization.Of(Scene).Language;
        // a sale is rare and worth a look: it stays up longer than a rider's payment
        ScoreTextSpawner.Instance?.ShowNotice(Transform.Position + new Vector3(0f, soldPopupHeight, 0f),
            "+" + Utilities.GetTranslatedValueWithAbreviation(price, language), SoldColor, soldPopupTime);
        item.Destruct();
        Offer(null);
    }

    /// <summary>What the last piece sold here brought.</summary>
    public ulong LastSold { get; private set; }
}
