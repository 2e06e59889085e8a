/*
 * Selects Gold before the base class runs, because the base subscribes only to an already set
 * currency.
 */
using Tessarine.Economy;

namespace Tessarine.Interface;

/// <summary>The Gold readout.</summary>
public sealed class CurrencyViewGold : CurrencyViewMono
{
    protected override void OnEnable()
    {
        if (CurrencyController.Instance != null) Currency = CurrencyController.Instance.Gold;
        base.OnEnable();
    }
}
