using Tessarine.Controls;
using Tessarine.Engine;
using Tessarine.Locale;

namespace Tessarine.Economy;

/// <summary>An upgrade's buy button: a price with its currency icon, a level caption and a picture.</summary>
public class IdleButton : HyperCasualButton, ILanguageAware
{
    public CurrencyView? priceView;
    public Text? levelText;
    public Image? icon;

    /// <summary>Shows the price abbreviated (1.23k).</summary>
    public void UpdatePrice(ulong price) => priceView?.SetText(price);

    private LanguageListener language;
    private bool showingMax;

    /// <summary>Shows the caption as given; the caller formats it.</summary>
    public void UpdateLevel(string level) => LocalizedText.SetPlain(levelText, level);

    /// <summary>Shows the shop's level as the language writes it ("Level 3", "等级3").</summary>
    public void UpdateLevel(int level) => LocalizedText.On(levelText)?.SetKey(TextKeys.ShopLevel, level);

    public void UpdateIcon(Sprite? sprite) => priceView?.SetIcon(sprite);

    public void SetNormal()
    {
        showingMax = false;
        priceView?.ShowIcon();
    }

    public void SetMax()
    {
        if (priceView == null) return;
        showingMax = true;
        priceView.HideIcon();
        priceView.SetText(language.Of(this).Get(TextKeys.Max));
    }

    void ILanguageAware.OnLanguageChanged()
    {
        if (showingMax) SetMax();
    }

    protected override void OnDestroy()
    {
        language.Release();
        base.OnDestroy();
    }
}
