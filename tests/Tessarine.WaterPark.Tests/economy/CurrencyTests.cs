/*
 * Checks how a currency changes and reports its amount, how the controller loads and saves Gold
 * and gems, and how level rewards and ad multipliers are drawn. The Currency tests need no scene,
 * while the controller tests build a TestWorld. Adding the controller to an active object loads
 * the amounts at once, so a saved value has to be stored beforehand. Tests that need exact rewards
 * set both ends of the random range to the same number.
 */
using Tessarine.Economy;
using Tessarine.Tests;
using Tessarine.Util;

namespace Tessarine.Tests.Economy;

public class CurrencyTests
{
    [Theory]
    [InlineData(40UL, 100UL, 0UL)]
    [InlineData(40UL, 40UL, 0UL)]
    [InlineData(40UL, 15UL, 25UL)]
    public void Reduce_floors_at_zero_and_always_raises(ulong start, ulong reduce, ulong expected)
    {
        // The starting amount is set before the listener is attached, so only the event from
        // Reduce is recorded.
        var c = new Currency { Amount = start };
        var seen = new List<ulong>();
        c.OnChanged.AddListener(seen.Add);
        c.Reduce(reduce);
        Assert.Equal(expected, c.Amount);
        // Exactly one event carries the amount after the floor: 40 less 100 reports 0, not a
        // wrapped unsigned number.
        Assert.Equal(new[] { expected }, seen);
    }

    [Fact]
    public void Reset_is_silent_while_add_and_set_raise_the_new_amount()
    {
        var c = new Currency();
        var seen = new List<ulong>();
        c.OnChanged.AddListener(seen.Add);
        c.Add(30);
        c.Set(7);
        c.Reset();
        Assert.Equal(0UL, c.Amount);
        Assert.True(c.IsEmpty);
        Assert.Equal(new ulong[] { 30, 7 }, seen);
        // The running total counts only what Add brought in: Set does not change it and Reset does
        // not clear it.
        Assert.Equal(30UL, c.TotalAdded);
    }

    [Fact]
    public void Controller_loads_both_amounts_on_creation_with_one_event_each()
    {
        using var w = new TestWorld();
        // The largest 64-bit unsigned value must survive loading, which a signed or floating-point
        // step on the way would spoil.
        w.Scene.Save.SetULong(CurrencyController.GoldKey, 18446744073709551615UL);
        var go = w.Scene.CreateObject("cc");
        // Switched off first, so that adding the component does not load yet and the listeners can
        // be attached. Activating the object then triggers the load.
        go.SetActive(false);
        var cc = go.AddComponent<CurrencyController>();
        var gold = new List<ulong>();
        var gems = new List<ulong>();
        cc.Gold.OnChanged.AddListener(gold.Add);
        cc.Gems.OnChanged.AddListener(gems.Add);
        go.SetActive(true);

        Assert.Same(cc, CurrencyController.Instance);
        Assert.Equal(new[] { 18446744073709551615UL }, gold);
        // Gems have no saved value, but loading still raises one event, with 0.
        Assert.Equal(new[] { 0UL }, gems);
    }

    [Theory]
    [InlineData(false, 0UL, 0UL)] // a brand-new game: the tutorial sets its Gold
    [InlineData(true, 0UL, 0UL)]
    [InlineData(true, 7UL, 7UL)]
    public void Gold_loads_as_saved_and_starts_at_zero(bool saved, ulong savedGold, ulong expected)
    {
        using var w = new TestWorld();
        // In the first case the key is left out altogether, which must give the same 0 as a saved
        // 0.
        if (saved) w.Scene.Save.SetULong(CurrencyController.GoldKey, savedGold);
        var cc = w.Scene.CreateObject("cc").AddComponent<CurrencyController>();
        Assert.Equal(expected, cc.Gold.Amount);
    }

    [Fact]
    public void Save_writes_gold_then_gems()
    {
        using var w = new TestWorld();
        var cc = w.Scene.CreateObject("cc").AddComponent<CurrencyController>();
        cc.Gold.Add(12345);
        cc.Gems.Add(7);
        cc.Save();
        // The fallback is 0, so an amount that was not written would show up as a mismatch.
        Assert.Equal(12345UL, w.Scene.Save.GetULong(CurrencyController.GoldKey, 0));
        Assert.Equal(7UL, w.Scene.Save.GetULong(CurrencyController.GemsKey, 0));
    }

    [Fact]
    public void Level_rewards_stay_inside_their_ranges_over_many_draws()
    {
        using var w = new TestWorld(seed: 12);
        var cc = w.Scene.CreateObject("cc").AddComponent<CurrencyController>();
        var normal = new HashSet<ulong>();
        var bonus = new HashSet<ulong>();
        var mult = new HashSet<ulong>();
        var bonusMult = new HashSet<ulong>();
        for (int i = 0; i < 4000; i++)
        {
            cc.GenerateLevelReward(1); normal.Add(cc.LevelReward);
            cc.GenerateLevelReward(2); bonus.Add(cc.LevelReward);
            cc.GenerateAdRewardMultiplier(); mult.Add(cc.AdRewardMultiplier);
            cc.GenerateAdRewardMultiplier(0.5f); bonusMult.Add(cc.AdRewardMultiplier);
        }
        // All twenty values from 30 to 49 must turn up and nothing else, so the upper bound of the
        // range is itself not drawn.
        Assert.Equal(Enumerable.Range(30, 20).Select(x => (ulong)x), normal.OrderBy(x => x));
        // A multiplier of 2 doubles the drawn 30 to 49, which leaves even numbers from 60 to 98.
        Assert.All(bonus, b => Assert.True(b % 2 == 0 && b >= 60 && b <= 98));
        Assert.Equal(Enumerable.Range(2, 8).Select(x => (ulong)x), mult.OrderBy(x => x));
        Assert.All(bonusMult, m => Assert.InRange(m, 2UL, 5UL));
        Assert.Contains(4UL, bonusMult);
    }

    /// <summary>
    /// The income part is income per second × 60 × minutes × multiplier, kept to two figures: 123.4
    /// × 60 = 7404 becomes 7,400, and 100 × 60 × 2.5 gives 15,000. The larger of this and the draw
    /// is paid. NaN falls back to the draw, while infinity and 4 × 60 × 1e17, which exceeds 64
    /// bits, give the maximum.
    /// </summary>
    [Theory]
    [InlineData(1UL, 0.0, 1f, 40UL)] // no income yet: the drawn amount
    [InlineData(1UL, 0.5, 1f, 40UL)] // a minute of income worth less than the draw
    [InlineData(1UL, 100.0, 1f, 6_000UL)]
    [InlineData(1UL, 123.4, 1f, 7_400UL)] // 7404, to two figures
    [InlineData(2UL, 100.0, 1f, 12_000UL)] // a bonus level pays twice
    [InlineData(1UL, 100.0, 2.5f, 15_000UL)]
    [InlineData(1UL, 1e6, 0f, 40UL)] // the income part switched off
    [InlineData(1UL, double.NaN, 1f, 40UL)]
    [InlineData(1UL, double.PositiveInfinity, 1f, ulong.MaxValue)]
    [InlineData(4UL, 1e17, 1f, ulong.MaxValue)] // saturates instead of wrapping round
    public void A_level_reward_is_minutes_of_the_ride_income_but_never_less_than_the_draw(ulong multiplier, double incomePerSecond, float minutes, ulong expected)
    {
        using var w = new TestWorld();
        var cc = w.Scene.CreateObject("cc").AddComponent<CurrencyController>();
        cc.levelReward = new Vector2Int(40, 40);
        cc.levelRewardIncomeMinutes = minutes;
        cc.GenerateLevelReward(multiplier, incomePerSecond);
        // An expected 40 stands for the plain draw, which is still multiplied by the level's
        // multiplier.
        Assert.Equal(expected == 40UL ? multiplier * 40UL : expected, cc.LevelReward);
    }

    [Fact]
    public void Equal_bounds_draw_the_lower_bound_and_a_negative_real_draw_goes_through_a_signed_integer()
    {
        using var w = new TestWorld();
        var cc = w.Scene.CreateObject("cc").AddComponent<CurrencyController>();
        cc.levelReward = new Vector2Int(5, 5);
        cc.GenerateLevelReward(3);
        Assert.Equal(15UL, cc.LevelReward);

        cc.adRewardMultiplier = new Vector2Int(-3, -3);
        cc.GenerateAdRewardMultiplier(1f);
        // Passing through a signed integer makes −3 wrap to 2^64 − 3. C# rejects this constant
        // conversion without unchecked.
        Assert.Equal(unchecked((ulong)-3L), cc.AdRewardMultiplier);
    }

    [Fact]
    public void AddLevelReward_adds_the_multiple_once_then_raises_the_reward_event()
    {
        using var w = new TestWorld();
        var cc = w.Scene.CreateObject("cc").AddComponent<CurrencyController>();
        cc.levelReward = new Vector2Int(42, 42);
        cc.GenerateLevelReward(1);
        var order = new List<string>();
        cc.Gold.OnChanged.AddListener(a => order.Add("gold " + a));
        // Kept in a variable so that the very same delegate can be removed again. The event is
        // static and would otherwise go on calling this listener in later tests.
        Action onReward = () => order.Add("reward");
        CurrencyController.OnReward += onReward;
        try
        {
            cc.AddLevelReward(3);
        }
        finally
        {
            CurrencyController.OnReward -= onReward;
        }
        // The reward of 42 times 3 arrives as a single change of 126, and Gold is already up to
        // date when the reward event is raised.
        Assert.Equal(new[] { "gold 126", "reward" }, order);
    }
}
