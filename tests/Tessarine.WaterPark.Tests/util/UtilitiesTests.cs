/*
 * Pins down the results of the helper functions: money abbreviation in English and Chinese,
 * normalising and remapping, the search for the closest object, shuffling, easings and the
 * parabola. The money tests switch the current culture, because English amounts take their decimal
 * separator from it, and restore the old one in a finally block, so that a failed check cannot
 * affect later tests.
 */
using Tessarine.Interface;
using System.Globalization;
using Tessarine.Engine;
using Tessarine.Tests;
using Tessarine.Util;

namespace Tessarine.Tests.Util;

public class UtilitiesTests
{
    /// <summary>
    /// At most three digits are kept and the rest is cut, not rounded: 1999 gives 1.99k, and 999999
    /// gives 999k instead of 1m. Trailing zeros go, so 1001 is 1k and 1500000 is 1.5m. The last row
    /// is the largest ulong.
    /// </summary>
    [Theory]
    [InlineData(0UL, "0")]
    [InlineData(7UL, "7")]
    [InlineData(42UL, "42")]
    [InlineData(999UL, "999")]
    [InlineData(1000UL, "1k")]
    [InlineData(1001UL, "1k")]
    [InlineData(1010UL, "1.01k")]
    [InlineData(1150UL, "1.15k")]
    [InlineData(1234UL, "1.23k")]
    [InlineData(1999UL, "1.99k")]
    [InlineData(9999UL, "9.99k")]
    [InlineData(10000UL, "10k")]
    [InlineData(12345UL, "12.3k")]
    [InlineData(99999UL, "99.9k")]
    [InlineData(100000UL, "100k")]
    [InlineData(123456UL, "123k")]
    [InlineData(999999UL, "999k")]
    [InlineData(1000000UL, "1m")]
    [InlineData(1500000UL, "1.5m")]
    [InlineData(25000000UL, "25m")]
    [InlineData(1234567890UL, "1.23b")]
    [InlineData(1000000000000UL, "1t")]
    [InlineData(123456789012345UL, "123t")]
    [InlineData(999999999999999UL, "999t")]
    // past the trillions two letters name each thousandfold step, so no amount loses its size
    [InlineData(1000000000000000UL, "1aa")]
    [InlineData(1050000000000000UL, "1.05aa")]
    [InlineData(1234567890123456UL, "1.23aa")]
    [InlineData(999999999999999999UL, "999aa")]
    [InlineData(1000000000000000000UL, "1ab")]
    [InlineData(9999999999999999999UL, "9.99ab")]
    [InlineData(18446744073709551615UL, "18.4ab")]
    public void Money_is_abbreviated_by_truncation(ulong value, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        // The expected texts use a point, so the culture is fixed; on a machine set to German the
        // same call would give a comma.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, Utilities.GetTranslatedValueWithAbreviation(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    // Chinese counts in 万 (10⁴), 亿 (10⁸), 万亿 (10¹²) and 亿亿 (10¹⁶), truncating as English does, always with a point
    [Theory]
    [InlineData(0UL, "0")]
    [InlineData(9999UL, "9999")]
    [InlineData(10000UL, "1万")]
    [InlineData(12345UL, "1.23万")]
    [InlineData(19999UL, "1.99万")]
    [InlineData(123456UL, "12.3万")]
    [InlineData(1234567UL, "123万")]
    [InlineData(99999999UL, "9999万")]
    [InlineData(100000000UL, "1亿")]
    [InlineData(250000000UL, "2.5亿")]
    [InlineData(1200000000000UL, "1.2万亿")]
    [InlineData(999999999999999UL, "999万亿")]
    [InlineData(9999999999999999UL, "9999万亿")]
    [InlineData(10000000000000000UL, "1亿亿")]
    [InlineData(10500000000000000UL, "1.05亿亿")]
    [InlineData(99999999999999999UL, "9.99亿亿")]
    [InlineData(999999999999999999UL, "99.9亿亿")]
    [InlineData(18446744073709551615UL, "1844亿亿")]
    public void Chinese_amounts_count_in_ten_thousands(ulong value, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so getting 1.23万 here proves that Chinese amounts ignore
        // the current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, Utilities.GetTranslatedValueWithAbreviation(value, Language.ChineseSimplified));
            // The span version needs a buffer of this length from its caller and returns the
            // number of characters written; only that part is text. It must agree with the string
            // version for each amount.
            Span<char> buffer = stackalloc char[Utilities.AbbreviationBufferLength];
            int n = Utilities.WriteAbbreviation(value, buffer, Language.ChineseSimplified);
            Assert.Equal(expected, new string(buffer[..n]));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Abbreviation_uses_the_current_cultures_decimal_separator()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("1,23k", Utilities.GetTranslatedValueWithAbreviation(1234));
            // The two-letter range follows the culture in the same way as the thousands.
            Assert.Equal("1,23aa", Utilities.GetTranslatedValueWithAbreviation(1234567890123456));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// On a range of 0 to 10, the value 2 lies at 0.2 and inverts to 0.8. 15 lies at 1.5, which the
    /// clamp cuts to 1, and -3 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, false, true, 0.5f)]
    [InlineData(15f, 0f, 10f, false, true, 1f)]
    [InlineData(15f, 0f, 10f, false, false, 1.5f)]
    [InlineData(2f, 0f, 10f, true, true, 0.8f)]
    [InlineData(-3f, 0f, 10f, false, true, 0f)]
    public void Normalize_clamps_and_inverts(float v, float min, float max, bool inverse, bool clamp, float expected)
    {
        Assert.Equal(expected, Utilities.Normalize(v, min, max, inverse, clamp), 5);
    }

    /// <summary>
    /// The input range 0 to 1 maps onto 10 to 20, so 0.5 gives 10 + 0.5 * 10 = 15. An input of 2
    /// gives 30 without the clamp and stops at 20 with it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 15f)]
    [InlineData(2f, true, 20f)]
    [InlineData(2f, false, 30f)]
    [InlineData(-1f, true, 10f)]
    public void Remap_maps_and_clamps(float v, bool clamp, float expected)
    {
        Assert.Equal(expected, Utilities.Remap(v, 0f, 1f, 10f, 20f, clamp), 5);
    }

    [Fact]
    public void FindClosest_prefers_the_earliest_on_ties_and_none_when_empty()
    {
        using var w = new TestWorld();
        var a = w.Scene.CreateObject("a").AddComponent<Probe>();
        var b = w.Scene.CreateObject("b").AddComponent<Probe>();
        var c = w.Scene.CreateObject("c").AddComponent<Probe>();
        a.Transform.Position = new Vector3(1, 0, 0);
        b.Transform.Position = new Vector3(-1, 0, 0);
        c.Transform.Position = new Vector3(5, 0, 0);

        // a and b both lie 1 away from the origin, so their order in the array decides. The next
        // call swaps them and gets b, which rules out a tie settled by position or creation order.
        Assert.Same(a, Utilities.FindClosest(new[] { a, b, c }, Vector3.Zero));
        Assert.Same(b, Utilities.FindClosest(new[] { b, a, c }, Vector3.Zero));
        // From x = 4 the distances are 3 to a, 5 to b and 1 to c, so the last element wins on
        // distance alone.
        Assert.Same(c, Utilities.FindClosest(new[] { a, b, c }, new Vector3(4, 0, 0)));
        Assert.Null(Utilities.FindClosest(Array.Empty<Probe>(), Vector3.Zero));
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_leaves_tiny_lists_alone()
    {
        var list = new List<int> { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };
        Utilities.Shuffle(list);
        // Sorting before the comparison checks that nothing was lost or doubled. The shuffled
        // order itself is not checked, since any order may come out, even the unchanged one.
        Assert.Equal(Enumerable.Range(1, 10), list.OrderBy(x => x));

        var one = new List<int> { 42 };
        Utilities.Shuffle(one);
        Assert.Equal(new[] { 42 }, one);
        var none = new List<int>();
        Utilities.Shuffle(none);
        Assert.Empty(none);
    }

    [Fact]
    public void Easings_and_parabola_hit_their_end_points()
    {
        // Compared to five decimals, because floating-point easing need not land exactly on 0 or
        // 1.
        Assert.Equal(0f, EasingFunctionsSingle.EaseInSine(0f), 5);
        Assert.Equal(1f, EasingFunctionsSingle.EaseInSine(1f), 5);
        Assert.Equal(1f, EasingFunctionsSingle.EaseOutSine(1f), 5);
        Assert.Equal(0f, EasingFunctionsSingle.EaseOutBack(0f, 1.70158f), 5);
        Assert.Equal(1f, EasingFunctionsSingle.EaseOutBack(1f, 1.70158f), 5);
        Assert.True(EasingFunctionsSingle.EaseOutBack(0.6f, 1.70158f) > 1f); // overshoots

        // Halfway along the straight line is (5, 1, 0), and the arc adds its full height of 3
        // there, which gives y = 4. At t = 1 the arc adds nothing and the end point comes back.
        var top = MathParabola.Parabola(new Vector3(0, 0, 0), new Vector3(10, 2, 0), 3f, 0.5f);
        Assert.Equal(new Vector3(5, 4, 0), top);
        Assert.Equal(new Vector3(10, 2, 0), MathParabola.Parabola(Vector3.Zero, new Vector3(10, 2, 0), 3f, 1f));
    }

    /// <summary>
    /// An empty component that gives FindClosest something with a position to search through.
    /// </summary>
    private sealed class Probe : Behaviour { }
}
