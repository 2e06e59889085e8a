/*
 * Ties a buy button to the lock state of several cells. While enabled, Gems changes switch the
 * button on or off, and a click runs Buy, which unlocks the cells and takes the price. Grid
 * listens to the shared OnChange and restores bought groups from saved ids.
 */
using System;
using System.Globalization;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;

namespace Tessarine.MergeSystem;

/// <summary>Cells locked under a cover until the player buys them with Gems.</summary>
public sealed class CellsGroup : Behaviour
{
    /// <summary>Raised by Lock and Unlock with the group; one list shared by every group.</summary>
    public static GameEvent<CellsGroup> OnChange => onChange.Value;
    private static readonly SceneLocal<GameEvent<CellsGroup>> onChange = new();

    /// <summary>
    /// Grid saves this for unlocked groups and matches it on load, so changing it loses earlier
    /// purchases.
    /// </summary>
    public int Id;
    public Cell[] cells = Array.Empty<Cell>();
    public HyperCasualButton? buyButton;
    public GameObject? cover;
    public ulong price;

    public bool IsLocked { get; private set; }

    /// <summary>
    /// Without a currency controller the balance counts as 0, so only a price of 0 activates the
    /// button.
    /// </summary>
    protected override void Start() => UpdateButton(CurrencyController.Instance?.Gems.Amount ?? 0);

    private readonly Subscriptions whileEnabled = new();

    protected override void OnEnable()
    {
        if (CurrencyController.Instance is { } currency) whileEnabled.Bind(currency.Gems.OnChanged, UpdateButton);
        if (buyButton != null) whileEnabled.Bind(buyButton.OnClickUp, Buy);
    }

    protected override void OnDisable() => whileEnabled.UnbindAll();

    public void Initialize()
    {
        Lock();
        SetButtonText();
    }

    public void Lock()
    {
        for (int i = 0; i < cells.Length; i++) cells[i].Lock();
        cover?.SetActive(true);
        IsLocked = true;
        OnChange.Invoke(this);
    }

    public void Unlock()
    {
        for (int i = 0; i < cells.Length; i++) cells[i].Unlock();
        cover?.SetActive(false);
        IsLocked = false;
        OnChange.Invoke(this);
    }

    /// <summary>The price as plain digits, never abbreviated.</summary>
    public void SetButtonText()
    {
        if (buyButton?.Text != null) buyButton.Text.Value = price.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateButton(ulong amount)
    {
        if (buyButton == null) return;
        // An exact balance is enough: at price 50, 50 Gems activate the button and 49 deactivate
        // it.
        if (amount < price) buyButton.Deactivate();
        else buyButton.Activate();
    }

    public void Buy()
    {
        var gems = CurrencyController.Instance?.Gems;
        if (gems == null || gems.Amount < price) return;
        // Unlocking comes first, so OnChange listeners run before the price is taken from the
        // balance.
        Unlock();
        gems.Reduce(price);
    }
}
