using System;
using Tessarine.Engine;
using Tessarine.Util;

namespace Tessarine.Economy;

/// <summary>Owns Gold and Gems, loads and saves them, and draws the level-completion rewards.</summary>
public sealed class CurrencyController : Behaviour
{
    public static CurrencyController? Instance { get => Scene.Current?.Services.Get<CurrencyController>(); private set => Scene.RequireCurrent().Services.Set(value); }

    public const string GoldKey = "GoldAmount";
    public const string GemsKey = "GemsAmount";

    /// <summary>Raised after a level reward has been added.</summary>
    public static event Action? OnReward
    {
        add => onReward.Value += value;
        remove => onReward.Value -= value;
    }
    private static readonly SceneSlot<Action> onReward = new();

    public Currency Gold = new();
    public Currency Gems = new();
    public Vector2Int levelReward = new(30, 50);

    /// <summary>
    /// Minutes of the park's ride income a level reward is worth when that is more than the drawn amount, so the
    /// gauge's ×5 against ×2 stays worth aiming for in a big park; 0 leaves the drawn amount alone.
    /// </summary>
    public float levelRewardIncomeMinutes;
    public Vector2Int adRewardMultiplier = new(2, 10);

    public ulong LevelReward { get; private set; }
    public ulong AdRewardMultiplier { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        Load();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void Load()
    {
        Gold.Set(Scene.Save.GetULong(GoldKey, 0));
        Gems.Set(Scene.Save.GetULong(GemsKey, 0));
    }

    public void SaveGold() => Scene.Save.SetULong(GoldKey, Gold.Amount);
    public void SaveGems() => Scene.Save.SetULong(GemsKey, Gems.Amount);

    public void Save()
    {
        SaveGold();
        SaveGems();
    }

    /// <summary>LevelReward ← multiplier × r with r drawn from levelReward.x inclusive to levelReward.y exclusive.</summary>
    public void GenerateLevelReward(ulong multiplier) => GenerateLevelReward(multiplier, 0.0);

    /// <summary>
    /// LevelReward ← multiplier × the larger of r (drawn as above) and <see cref="levelRewardIncomeMinutes"/>
    /// minutes of <paramref name="incomePerSecond"/>, the latter to two figures; saturates at the largest amount.
    /// </summary>
    public void GenerateLevelReward(ulong multiplier, double incomePerSecond)
    {
        // drawn every time, so the shared random sequence does not depend on the park's income
        long r = Scene.Random.Range(levelReward.X, levelReward.Y);
        ulong drawn = (ulong)Math.Max(r, 0);
        ulong earned = IncomeReward(incomePerSecond, levelRewardIncomeMinutes);
        LevelReward = Currency.SaturatingMultiply(multiplier, Math.Max(drawn, earned));
    }

    /// <summary>What so many minutes of a ride income pay, to two figures; nothing for a rate or a time that is not one.</summary>
    public static ulong IncomeReward(double incomePerSecond, float minutes)
    {
        if (!(incomePerSecond > 0.0) || !(minutes > 0f)) return 0;
        return Utilities.RoundToTwoFigures(incomePerSecond * minutes * 60.0);
    }

    /// <summary>AdRewardMultiplier ← an integer drawn from adRewardMultiplier.x inclusive to .y exclusive.</summary>
    public void GenerateAdRewardMultiplier()
    {
        long m = Scene.Random.Range(adRewardMultiplier.X, adRewardMultiplier.Y);
        AdRewardMultiplier = (ulong)m;
    }

    /// <summary>AdRewardMultiplier ← a real drawn between x and y × maxMultiplier (both included), truncated.</summary>
    public void GenerateAdRewardMultiplier(float maxMultiplier)
    {
        float m = Scene.Random.Range((float)adRewardMultiplier.X, adRewardMultiplier.Y * maxMultiplier);
        AdRewardMultiplier = (ulong)(long)m;
    }

    public void AddLevelReward(ulong multiplier)
    {
        Gold.Add(Currency.SaturatingMultiply(multiplier, LevelReward));
        onReward.Value?.Invoke();
    }

    public void ResetGold() => Gold.Reset();
    public void ResetGems() => Gems.Reset();
}
