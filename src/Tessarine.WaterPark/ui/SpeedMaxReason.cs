using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Locale;
using Tessarine.Park;

namespace Tessarine.Interface;

/// <summary>
/// Says "Max speed" over the speed button once the speed upgrade has reached its last level: the button is grey
/// for good then, and the price still written on it would suggest that more Gold would help.
/// </summary>
public sealed class SpeedMaxReason : Behaviour
{
    public ButtonReason? reason;

    protected override void LateUpdate()
    {
        if (reason == null) return;
        var upgrade = BotsManager.Instance?.speedUpgrade;
        if (upgrade != null && upgrade.IsLastLevel) reason.ShowKey(TextKeys.MaxSpeed);
        else reason.Hide();
    }
}
