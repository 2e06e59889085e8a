using Tessarine.Engine;
using Tessarine.Interface;

namespace Tessarine.Economy;

/// <summary>An upgrade's buy button: a price with its currency icon, a level caption and a picture.</summary>
public class IdleButton : HyperCasualButton
{
    public CurrencyView? priceView;
    public Text? levelText;
    public Image? icon;

    /// <summary>Shows the price abbreviated (1.23k).</summary>
    public void UpdatePrice(ulong price) => priceView?.SetText(price);

    /// <summary>Shows the caption as given; the caller formats it.</summary>
    public void UpdateLevel(string level)
    {
        if (levelText != null) levelText.Value = level;
    }

    public void UpdateIcon(Sprite? sprite) => priceView?.SetIcon(sprite);

    public void SetNormal() => priceView?.ShowIcon();

    public void SetMax()
    {
        if (priceView == null) return;
        priceView.HideIcon();
        priceView.SetText("MAX");
    }
}
