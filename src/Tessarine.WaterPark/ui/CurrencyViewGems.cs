/*
 * Points the inherited readout at the controller's Gems on every enable.
 */
using Tessarine.Economy;

namespace Tessarine.Interface;

/// <summary>The Gems readout.</summary>
public sealed class CurrencyViewGems : CurrencyViewMono
{
    protected override void OnEnable()
    {
        // With no controller yet, Currency keeps its previous value.
        if (CurrencyController.Instance != null) Currency = CurrencyController.Instance.Gems;
        base.OnEnable();
    }
}
