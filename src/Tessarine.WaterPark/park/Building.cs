using System;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Locale;
using Tessarine.Util;

namespace Tessarine.Park;

/// <summary>
/// A building the player buys for Gold: a placeholder with its price while closed, the building itself once
/// open. Visitor spawners are buildings.
/// </summary>
public abstract class Building : Behaviour, ILockable, ILanguageAware
{
    /// <summary>Raised after every successful purchase of any building.</summary>
    public static GameEvent<Building> OnBuildingBought => onBuildingBought.Value;
    private static readonly SceneLocal<GameEvent<Building>> onBuildingBought = new();

    /// <summary>What is shown while the building is open.</summary>
    [Serializable]
    public class BuildingGroup
    {
        public GameObject? container;

        public virtual void Open() => container?.SetActive(true);
        public virtual void Close() => container?.SetActive(false);
    }

    /// <summary>What is shown while the building is closed, with its price.</summary>
    [Serializable]
    public sealed class PlaceholderGroup : BuildingGroup
    {
        public Text? priceText;

        public void SetPrice(ulong price, Language language = Language.English)
        {
            if (priceText != null) priceText.Value = Utilities.GetTranslatedValueWithAbreviation(price, language);
        }

        /// <summary>The price flashes red and back: not enough Gold.</summary>
        public void PopupText(TweenEngine tweens)
        {
            if (priceText == null) return;
            tweens.Kill(priceText);
            tweens.Sequence()
                .Append(tweens.Color(priceText, new Color(1f, 0f, 0f, 1f), 0.15f))
                .Append(tweens.Color(priceText, new Color(1f, 1f, 1f, 1f), 0.15f))
                .SetId(priceText);
        }
    }

    public PlaceholderGroup placeholder = new();
    public BuildingGroup main = new();
    public ulong price;

    public bool IsBought { get; protected set; }

    private LanguageListener language;

    /// <summary>The language prices are written in; the building writes them again when it changes.</summary>
    protected Language ShownLanguage => language.Of(this).Language;

    protected virtual void OnLanguageChanged() => placeholder.SetPrice(price, ShownLanguage);

    void ILanguageAware.OnLanguageChanged() => OnLanguageChanged();

    protected override void Awake() => placeholder.SetPrice(price, ShownLanguage);

    protected override void OnDestroy() => language.Release();

    /// <summary>Buys the building when the Gold suffices; otherwise the price flashes.</summary>
    public bool TryToBuy()
    {
        var gold = CurrencyController.Instance?.Gold;
        if (gold == null || gold.Amount < price)
        {
            placeholder.PopupText(Scene.Tweens);
            return false;
        }
        IsBought = true;
        gold.Reduce(price);
        OnBought();
        OnBuildingBought.Invoke(this);
        return true;
    }

    protected abstract void OnBought();

    public virtual void Unlock()
    {
        main.Open();
        placeholder.Close();
        IsBought = true;
    }

    /// <summary>Shows the placeholder again; a bought building stays bought.</summary>
    public virtual void Lock()
    {
        main.Close();
        placeholder.Open();
    }
}
