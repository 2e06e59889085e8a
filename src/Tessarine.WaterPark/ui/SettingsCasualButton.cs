using Tessarine.Controls;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>A button with one more icon image whose sprite the settings window swaps (on/off).</summary>
public sealed class SettingsCasualButton : HyperCasualButton
{
    public Image? IconField;
}
