using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Economy;

namespace Tessarine.Interface;

/// <summary>A currency view bound to one currency, following its changes while enabled.</summary>
public class CurrencyViewMono : CurrencyView
{
    public Currency? Currency { get; protected set; }

    private readonly Subscriptions whileEnabled = new();

    /// <summary>Binds the view to a currency and shows its icon.</summary>
    public void Initialize(Currency currency)
    {
        Currency = currency;
        SetIcon(currency.Icon);
    }

    protected override void OnEnable()
    {
        if (Currency == null) return;
        whileEnabled.Bind(Currency.OnChanged, UpdateText);
        SetText(Currency.Amount);
    }

    protected override void Start()
    {
        if (Currency != null) SetIcon(Currency.Icon);
    }

    protected override void OnDisable() => whileEnabled.UnbindAll();

    private void UpdateText(ulong amount)
    {
        if (IsTextVisible) SetText(amount, 0.2f, null);
        else SetText(amount);
    }
}
