/*
 * Checks the two upgrade curves at their ordinary levels and at their edges: IdleDataInfinite,
 * which has no last level, and IdleDataRange, which runs between a first and a last one. Both
 * answer price, value, last level and next level from a level passed in, so the tests need only a
 * fresh curve and no game world.
 */
using Tessarine.Economy;
using Tessarine.Util;

namespace Tessarine.Tests.Economy;

public class IdleDataTests
{
    private static IdleDataInfinite Infinite(ulong initialPrice = 100, ulong priceIncrement = 10) =>
        new() { initialPrice = initialPrice, priceIncrement = priceIncrement, initialValue = 1.5f, valueIncrement = 0.5f };

    private static IdleDataRange Range() => new()
    {
        initialPrice = 50,
        priceIncrement = 25,
        valueRange = new Vector2(2f, 5f),
        levelsRange = new Vector2Int(1, 10),
    };

    /// <summary>
    /// The price is the initial price plus the square of increment times level: at level 3 that is
    /// 100 + (10 × 3)² = 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 100UL)]
    [InlineData(1, 200UL)]
    [InlineData(3, 1000UL)]
    [InlineData(-3, 1000UL)] // a negative stored level squares like its size
    [InlineData(100, 1_000_100UL)]
    public void Infinite_price_grows_with_the_square_of_the_level(int level, ulong price)
    {
        var curve = Infinite();
        Assert.Equal(price, curve.Price(level));
        Assert.False(curve.IsLastLevel(level));
    }

    [Theory]
    [InlineData(10UL, int.MaxValue)]           // (10 × 2³¹)² needs more than 64 bits
    [InlineData(ulong.MaxValue, 2)]            // the step alone is already too big
    public void Infinite_price_too_big_for_64_bits_stays_at_the_largest_amount(ulong increment, int level)
    {
        Assert.Equal(ulong.MaxValue, Infinite(100, increment).Price(level));
    }

    /// <summary>
    /// The value is 1.5 + 0.5 × level, so level 4 gives 3.5.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(0, 1.5f)]
    [InlineData(4, 3.5f)]
    public void Infinite_value_is_linear(int level, float value) => Assert.Equal(value, Infinite().Value(level), 5);

    [Theory]
    [InlineData(1, 2)]
    [InlineData(41, 42)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Infinite_level_up_adds_one_without_wrapping(int level, int next) => Assert.Equal(next, Infinite().LevelUp(level));

    /// <summary>
    /// Level 4 lies (4 - 1) / (10 - 1), or a third, of the way along, which gives 2 + 3 / 3 = 3.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(10, 5f)]
    [InlineData(0, 2f)]
    [InlineData(12, 5f)]
    [InlineData(4, 3f)]
    public void Range_value_moves_from_the_first_to_the_last_level_and_holds_outside(int level, float value) =>
        Assert.Equal(value, Range().Value(level), 5);

    /// <summary>
    /// The price is 50 + 25 × level: 150 at level 4, and -25 at level -3, which is held at 0.
    /// </summary>
    [Theory]
    [InlineData(4, 150UL)]
    [InlineData(0, 50UL)]
    [InlineData(-3, 0UL)] // below zero the price is free rather than wrapping to the largest amount
    public void Range_price_is_linear(int level, ulong price) => Assert.Equal(price, Range().Price(level));

    [Theory]
    [InlineData(9, false, 10)]
    [InlineData(10, true, 10)]
    [InlineData(12, true, 12)] // a stored level above the last is kept, never lowered by a purchase
    [InlineData(1, false, 2)]
    public void Range_ends_at_its_last_level(int level, bool isLast, int afterLevelUp)
    {
        var curve = Range();
        Assert.Equal(isLast, curve.IsLastLevel(level));
        Assert.Equal(afterLevelUp, curve.LevelUp(level));
    }

    /// <summary>
    /// With first and last level equal, the position between them would be 0 / 0. A level below
    /// gives the start value, and the level itself the end value.
    /// </summary>
    [Fact]
    public void Range_without_a_run_of_levels_gives_an_end_value_not_NaN()
    {
        var curve = Range();
        curve.levelsRange = new Vector2Int(3, 3);
        Assert.Equal(2f, curve.Value(2));
        Assert.Equal(5f, curve.Value(3));
    }
}
