/*
 * Checks how the merge board copes with damaged or extreme saves: a bad piece record is dropped
 * alone, a shop level above the limit is cut to it, and prices stay quick and exact. The first two
 * tests seed the save through the fixture's callback, because the board has loaded it by the time
 * the constructor returns. The price theory needs no board and compares the formula with a plain
 * loop.
 */
using System.Linq;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Util;

namespace Tessarine.Tests.Merge;

using MergeSystem = Tessarine.MergeSystem.MergeSystem;

// A hand-edited or hostile save: what the board brings back of it, and how fast.
public class BoardSaveLimitsTests
{
    private static string[] Warnings(BoardFixture f) => f.W.Scene.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    // a list as a file could hold it, bad records and all
    private static void SeedRaw(SaveStore save, string key, string json) =>
        save.SetRecords(key, System.Text.Json.JsonSerializer.Deserialize<List<System.Text.Json.JsonElement>>(json)!);

    [Theory]
    [InlineData("""{"level":3.0,"cellIndex":1}""")]
    [InlineData("""{"level":3,"celLIndex":1}""")]
    [InlineData("""{"level":1001,"cellIndex":1}""")]
    [InlineData("""{"level":2147483647,"cellIndex":1}""")]
    [InlineData("""{"level":2,"cellIndex":99}""")]
    public void A_bad_piece_among_good_ones_costs_only_itself_with_one_warning(string bad)
    {
        // In a $$ raw string {{bad}} is filled in and single braces are plain JSON. The bad record
        // sits in the middle, so a load that stopped at it would lose the level 4 piece.
        using var f = new BoardFixture(save: s => SeedRaw(s, MergeSystem.ItemsKey,
            $$"""[{"level":2,"cellIndex":0},{{bad}},{"level":4,"cellIndex":5}]"""));

        Assert.Equal([(0, 2), (5, 4)], f.Board.Items.Select(i => (f.Grid.GetIndex(i.Cell), i.Level)).OrderBy(p => p.Item1));
        Assert.Single(Warnings(f));
        // the save writes back the good pieces, not an emptied list
        f.Board.Save();
        Assert.Equal(2, f.W.Scene.Save.GetRecords<Tessarine.MergeSystem.IMergeable.SaveData>(MergeSystem.ItemsKey).Count);
    }

    [Fact]
    public void A_shop_level_beyond_the_limit_starts_at_the_limit_and_prices_stay_instant()
    {
        using var f = new BoardFixture(save: s => s.SetRecord(MergeSystem.ProgressKey, new MergeSystem.IdleProgress.SaveData(3, int.MaxValue)));

        Assert.Equal(SaveLimits.Current.MaxShopLevel, f.Board.CurrentProgress.CurrentLevel);
        Assert.Contains(Warnings(f), w => w.Contains("shop level 2147483647"));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 10_000; i++) f.Board.CurrentProgress.GetPriceAtLevel(SaveLimits.Current.MaxShopLevel);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"10,000 prices took {watch.Elapsed}");
    }

    /// <summary>
    /// A term is k * k * progressIncrement for k below the level. With 5, k = 20724 still fits an
    /// int (2,147,420,880) and k = 20725 wraps, so 20726 is the first level with a wrapped term.
    /// With 1000 the last fitting k is 1465: level 1466 stays in range, 1500 does not.
    /// </summary>
    public static TheoryData<int, int> PriceCases() => new()
    {
        { 5, 1 }, { 5, 2 }, { 5, 3 }, { 5, 1000 }, { 5, 20724 }, { 5, 20726 }, { 5, 25000 }, { 1000, 1466 }, { 1000, 1500 }, { 1, 0 }, { 1, -3 },
    };

    [Theory]
    [MemberData(nameof(PriceCases))]
    public void The_closed_form_price_is_the_term_by_term_sum_also_where_the_32_bit_terms_wrap(int progressIncrement, int level)
    {
        var shop = new MergeSystem.IdleProgress { initialPrice = 100, priceIncrement = 7, progressIncrement = progressIncrement };
        shop.Initialize(new MergeSystem.IdleProgress.SaveData(4, 3), new Tessarine.MergeSystem.MergeSystemData());

        ulong expected;
        unchecked
        {
            // Level 3 with increment 5 gives 100 + 7 * (5 + 20) + 7 * 12 = 359. The cast through
            // long keeps the sign of a wrapped term, so a negative one lowers the sum.
            expected = 100;
            for (int k = 1; k < level; k++) expected += 7 * (ulong)(long)(k * k * progressIncrement);
            expected += 7 * (ulong)(long)(3 * 4);
        }
        Assert.Equal(expected, shop.GetPriceAtLevel(level));
    }
}
