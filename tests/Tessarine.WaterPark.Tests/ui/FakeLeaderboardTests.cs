/*
 * Checks a leaderboard that invents its ranks: a play takes the rank stored in the preferences,
 * lowers it by a random decrement, fills the rows around the result and animates from the old rank
 * to the new one. The tests build a Fixture, usually store a starting rank under RankKey, then
 * call Initialize(true) to look at the prepared rows or Play to run the animation on the world's
 * stepped clock. That stored rank is the state that links one play to the next, so it must be set
 * before the board is initialized. The tests of LeaderBoardData alone need no world and sample its
 * random draws instead.
 */
using System.IO;
using Tessarine.Content.Art;
using Tessarine.Content;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Util;

namespace Tessarine.Tests.Interface;

public class FakeLeaderboardTests
{
    /// <summary>
    /// Owns a world with one board in it; disposing the fixture disposes the world. Data stays
    /// reachable so that a test can change its settings before the board reads them.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld W;
        public readonly LeaderBoardData Data;
        public readonly FakeLeaderboard Board;

        /// <summary>
        /// Passing equal bounds as the decrement makes the draw certain, which lets tests name
        /// exact ranks. The counter duration is set to one second so that the times stepped in the
        /// tests can be read as fractions of the animation.
        /// </summary>
        public Fixture(Vector2Int decrement, string names = "Ann\nBob\nCid", int seed = 1)
        {
            W = new TestWorld(seed);
            Data = LeaderboardContent.Data(names);
            Data.rankDecrement = decrement;
            Data.rankCounterAnimationDuration = 1f;
            Board = LeaderboardContent.Build(W.Scene, W.MakeCanvas().Transform, Data);
        }

        public FakeLeaderboardItem Front => Board.frontPlayerItem!;
        /// <summary>
        /// The front row is shown and hidden through its parent object, so the parent's state is
        /// the one to read.
        /// </summary>
        public bool FrontShown => Front.Transform.Parent!.GameObject.ActiveSelf;
        public string FrontRank => Front.RankCounter!.label!.Value;

        public int[] Ranks() => Board.items.Select(r => r.RankCounter!.GetCount()).ToArray();

        /// <summary>
        /// Steps a tenth of a second past the counter's duration, so the end of the animation and
        /// its hand-over have run before the caller asserts.
        /// </summary>
        public void PlayToEnd()
        {
            Board.Play(null);
            W.StepSeconds(Data.rankCounterAnimationDuration + 0.1f);
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The player sits in the third row when two better ranks exist, otherwise as far down as the
    /// rank allows. Rank 95 at index 2 makes the rows start at 93, while rank 2 has just rank 1
    /// above it and so takes index 1.
    /// </summary>
    public static TheoryData<int, int, int, int> RankChanges => new()
    {
        // stored rank, decrement, new rank, the player's row
        { 100, 5, 95, 2 },
        { 8, 5, 3, 2 },
        { 7, 5, 2, 1 },
        { 6, 5, 1, 0 },
        { 3, 5, 1, 0 },
        { 1, 5, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(RankChanges))]
    public void The_new_rank_clamps_at_1_and_the_rows_count_on_from_the_top_through_the_players_row(int stored, int decrement, int rank, int index)
    {
        using var f = new Fixture(new Vector2Int(decrement, decrement));
        f.W.Scene.Prefs.SetInt(FakeLeaderboard.RankKey, stored);

        f.Board.Initialize(true);

        Assert.Equal(stored, f.Board.PreviousRank);
        // The default of -1 is no valid rank, so a missing key fails here.
        Assert.Equal(rank, f.W.Scene.Prefs.GetInt(FakeLeaderboard.RankKey, -1));
        Assert.Equal(rank, f.Board.CurrentRank);
        // The top row's rank is the player's rank less the rows above: 95 - 2 = 93, and 3 - 2 = 1
        // for a stored 8.
        var expected = Enumerable.Range(rank - index, LeaderboardContent.RowCount).ToArray();
        Assert.Equal(expected, f.Ranks());
        Assert.Same(f.Board.items[index], f.Board.TargetPlayerItem);
        Assert.Equal("You", f.Board.items[index].username!.Value);
        // Before the animation the player's own row is blank, because the front row stands in for
        // it until the count ends.
        Assert.False(f.Board.items[index].content!.ActiveSelf);
        Assert.All(f.Board.items.Where((_, i) => i != index), r => Assert.True(r.content!.ActiveSelf));
    }

    [Fact]
    public void A_decrement_of_5_5_improves_the_rank_by_exactly_5_on_every_play()
    {
        using var f = new Fixture(new Vector2Int(5, 5));
        f.W.Scene.Prefs.SetInt(FakeLeaderboard.RankKey, 1000);
        // Six plays go from 1000 down to 970, far from the clamp at 1, so a wrong step cannot be
        // hidden by it.
        for (int play = 1; play <= 6; play++)
        {
            f.PlayToEnd();
            Assert.Equal(1000 - 5 * play, f.Board.CurrentRank);
            Assert.Equal(1000 - 5 * (play - 1), f.Board.PreviousRank);
        }
    }

    /// <summary>
    /// The bounds may come in either order: (3, 7) and (7, 3) both give 4 to 7. Equal bounds give
    /// that one value. The last case sits at the top of the int range, where adding one to the
    /// larger bound would overflow.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, 5)]
    [InlineData(3, 7, 4, 7)]
    [InlineData(7, 3, 4, 7)]
    [InlineData(-2, 1, -1, 1)]
    [InlineData(int.MaxValue - 1, int.MaxValue, int.MaxValue, int.MaxValue)]
    public void A_rank_change_leaves_out_the_smaller_bound_and_includes_the_larger(int x, int y, int min, int max)
    {
        var data = new LeaderBoardData { rankDecrement = new Vector2Int(x, y) };
        var random = new GameRandom(3);
        var seen = new HashSet<int>();
        // At most four values are possible, so 400 draws from a fixed seed are enough to meet them
        // all. Comparing the sorted set with the full range catches a missing value as well as one
        // outside the bounds.
        for (int i = 0; i < 400; i++) seen.Add(data.RandomRankDecrement(random));
        Assert.Equal(Enumerable.Range(0, max - min + 1).Select(k => min + k), seen.Order());
    }

    [Fact]
    public void A_fresh_install_draws_its_first_rank_anew_on_each_read_until_a_play_stores_one()
    {
        using var f = new Fixture(new Vector2Int(5, 5));
        f.Data.minInitialRankPosition = 1000;
        f.Data.maxInitialRankPosition = 1_000_000;
        // With no stored rank the getter draws a new number on each read, from 1000 up to but not
        // including 1,000,000. The reads must not write the key, which is checked below.
        var draws = Enumerable.Range(0, 5).Select(_ => f.Board.CurrentRank).ToArray();
        Assert.All(draws, r => Assert.InRange(r, 1000, 999_999));
        Assert.True(draws.Distinct().Count() > 1);
        Assert.False(f.W.Scene.Prefs.HasKey(FakeLeaderboard.RankKey));

        f.Board.Initialize(true);

        // Initialize settles on one draw: PreviousRank keeps it and the stored rank is exactly 5
        // less.
        Assert.InRange(f.Board.PreviousRank, 1000, 999_999);
        Assert.Equal(f.Board.PreviousRank - 5, f.W.Scene.Prefs.GetInt(FakeLeaderboard.RankKey, -1));
        // Two reads now agree, since the getter finds a stored rank and no longer draws.
        Assert.Equal(f.Board.CurrentRank, f.Board.CurrentRank);
    }

    [Fact]
    public void The_rank_is_written_to_prefs_json_and_read_back_after_a_restart()
    {
        // A fresh folder name keeps runs from seeing each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "tessarine-lb-" + Guid.NewGuid().ToString("N"));
        try
        {
            int rank;
            // The inner scope disposes the first world before the file is read and before a second
            // world uses the same folder.
            using (var f = new Fixture(new Vector2Int(5, 5)))
            {
                f.W.Scene.UseSaveDirectory(dir);
                f.Board.Initialize(true);
                rank = f.Board.CurrentRank;
            }
            Assert.Contains($"\"{FakeLeaderboard.RankKey}\": {rank}", File.ReadAllText(Path.Combine(dir, "prefs.json")));
            // The rank belongs to the preferences, so storing it must not create a game save.
            Assert.False(File.Exists(Path.Combine(dir, "save.json")));

            // A different seed rules out that the same random draw, and not the file, produced the
            // matching rank.
            using var again = new Fixture(new Vector2Int(5, 5), seed: 99);
            again.W.Scene.UseSaveDirectory(dir);
            again.Board.Initialize(true);
            Assert.Equal(rank, again.Board.PreviousRank);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_play_scrolls_the_list_up_while_the_front_row_counts_and_then_hands_over_to_the_players_row()
    {
        // The decrement of 40 takes the rank from 200 to 160.
        using var f = new Fixture(new Vector2Int(40, 40));
        f.W.Scene.Prefs.SetInt(FakeLeaderboard.RankKey, 200);
        var scroll = f.Board.scrollRect!;
        int completed = 0;

        f.Board.Play(() => completed++);
        Assert.True(f.Board.IsInitialized);
        Assert.True(f.FrontShown);
        Assert.Equal("200", f.FrontRank);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 3);

        f.W.StepSeconds(0.5f);
        // Halfway through, an even scroll from 0.25 to 1 would stand at 0.625 and the count from
        // 200 to 160 at 180. The ranges leave room for frame timing.
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.55f, 0.70f);
        Assert.InRange(int.Parse(f.FrontRank), 178, 182);
        Assert.False(f.Board.TargetPlayerItem!.content!.ActiveSelf);
        Assert.Equal(0, completed);

        // This brings the total to 1.1 seconds, just past the one-second animation.
        f.W.StepSeconds(0.6f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal("160", f.FrontRank);
        Assert.True(f.Board.TargetPlayerItem.content.ActiveSelf);
        Assert.False(f.FrontShown);
        // Clearing this flag is what makes the next Play prepare the rows again.
        Assert.False(f.Board.IsInitialized);
        Assert.Equal(1, completed);

        // the next play prepares new rows from the stored rank
        f.Board.Play(() => completed++);
        Assert.Equal(160, f.Board.PreviousRank);
        Assert.Equal(120, f.Board.CurrentRank);
    }

    [Fact]
    public void A_row_that_was_the_players_row_loses_the_players_tint_and_arrow_when_it_gets_a_new_name()
    {
        using var f = new Fixture(new Vector2Int(5, 5));
        f.W.Scene.Prefs.SetInt(FakeLeaderboard.RankKey, 10);
        // The first play goes from 10 to 5, which leaves the player in the third row under ranks 3
        // and 4.
        f.PlayToEnd();
        var row = f.Board.items[2];
        Assert.Same(row, f.Board.TargetPlayerItem);
        Assert.Equal(f.Data.rankUpColor, row.icon!.Color);

        // 5 - 5 clamps to rank 1: the player moves to the top row and row 3 goes to someone else
        f.PlayToEnd();
        Assert.Same(f.Board.items[0], f.Board.TargetPlayerItem);
        Assert.NotEqual("You", row.username!.Value);
        Assert.Equal(Color.White, row.icon.Color);
        // The icon must be a country flag again, not just an arrow with its tint removed.
        Assert.Contains(row.icon.Sprite!, f.Data.countries);
        Assert.Equal(f.Data.rankUpColor, f.Board.items[0].icon!.Color);
    }

    /// <summary>
    /// Expected names are in ordinal order, so the empty name comes first. A carriage return stays
    /// part of the name, and an empty text still yields one empty name.
    /// </summary>
    public static TheoryData<string, string[]> NameTexts => new()
    {
        { "Ann\nBob\n", new[] { "", "Ann", "Bob" } },
        { "Ann\r\nBob", new[] { "Ann\r", "Bob" } },
        { "Ann\n\nBob", new[] { "", "Ann", "Bob" } },
        { "", new[] { "" } },
    };

    [Theory]
    [MemberData(nameof(NameTexts))]
    public void Names_are_split_at_line_feeds_keeping_empty_ones(string text, string[] names)
    {
        var data = new LeaderBoardData { usernamesText = text, countries = LeaderboardArt.Flags };
        var random = new GameRandom(5);
        var seen = new HashSet<string>();
        // With three names at most, 200 draws bring up each of them.
        for (int i = 0; i < 200; i++)
        {
            var info = data.CreatePlayerInfo(random);
            seen.Add(info.Username);
            Assert.Contains(info.Country!, LeaderboardArt.Flags);
        }
        Assert.Equal(names, seen.Order(StringComparer.Ordinal));
    }
}
