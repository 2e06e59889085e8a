/*
 * Checks that Currency addition and multiplication stop at ulong.MaxValue instead of wrapping
 * round.
 */
using Tessarine.Economy;

namespace Tessarine.Tests.Economy;

public class CurrencySaturationTests
{
    /// <summary>
    /// Five more lands exactly on the maximum; six would wrap to 0.
    /// </summary>
    [Theory]
    [InlineData(ulong.MaxValue, 300UL, ulong.MaxValue)]
    [InlineData(ulong.MaxValue - 5, 5UL, ulong.MaxValue)]
    [InlineData(ulong.MaxValue - 5, 6UL, ulong.MaxValue)]
    [InlineData(10UL, 5UL, 15UL)]
    public void Adding_stops_at_the_largest_amount(ulong start, ulong add, ulong expected)
    {
        var gold = new Currency { Amount = start };
        ulong seen = 0;
        gold.OnChanged.AddListener(a => seen = a);
        gold.Add(add);
        // Adding zero must disturb neither the amount nor the last value reported.
        gold.Add(0);
        Assert.Equal(expected, gold.Amount);
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// 2³² × 2³² is 2⁶⁴, one past the maximum.
    /// </summary>
    [Theory]
    [InlineData(ulong.MaxValue, 2UL, ulong.MaxValue)]
    [InlineData(1UL << 32, 1UL << 32, ulong.MaxValue)]
    [InlineData(3UL, 0UL, 0UL)]
    [InlineData(0UL, ulong.MaxValue, 0UL)]
    [InlineData(6UL, 7UL, 42UL)]
    public void A_product_that_feeds_gold_stops_at_the_largest_amount(ulong a, ulong b, ulong expected) =>
        Assert.Equal(expected, Currency.SaturatingMultiply(a, b));
}
