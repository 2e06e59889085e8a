/*
 * Starts the game from saves with numbers out of range and checks both the repaired state and the
 * exact warning. The damaged value is written before the scene is built, GameBoot.Start loads it,
 * and the test then compares the live objects, the text of the log and in some cases the save
 * itself. The long lists make sure that a badly damaged save still gives one short message: it
 * names the first three problems and counts the others.
 */
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Park;

namespace Tessarine.Tests.Game;

// Saved numbers out of their range, as a damaged or hand-edited save.json holds them: each is repaired to the
// value that loses the player least, with one warning saying what changed.
public class SaveRepairTests
{
    /// <summary>
    /// Looks for the key inside single quotes, as the messages print it, so a key that merely
    /// begins with the same letters does not match.
    /// </summary>
    private static string[] Warnings(TestWorld w, string key) =>
        w.Scene.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("'" + key + "'")).Select(e => e.Message).ToArray();

    /// <summary>
    /// Each row holds the saved list, the paths open afterwards and the warning. Path 0 is added
    /// when it is missing. In the last row one 0 and 99,999 ones are saved: the first 1 is good,
    /// which leaves 99,998 repairs, three named and 99,995 counted.
    /// </summary>
    public static TheoryData<int[], int[], string> SavedPaths() => new()
    {
        { [], [0], "save.json: key 'visitorSpawners' needed 1 repair (path 0 is missing, and it is always open); the open paths are 0" },
        { [1, 2], [0, 1, 2], "save.json: key 'visitorSpawners' needed 1 repair (path 0 is missing, and it is always open); the open paths are 0, 1, 2" },
        { [0, 2, 2, 9, -1, 3], [0, 2, 3],
            "save.json: key 'visitorSpawners' needed 3 repairs ([2] path 2 is listed twice; [3] 9 is no path of this park (0 to 3); [4] -1 is no path of this park (0 to 3)); the open paths are 0, 2, 3" },
        { [0, .. Enumerable.Repeat(1, 99_999)], [0, 1],
            "save.json: key 'visitorSpawners' needed 99998 repairs ([2] path 1 is listed twice; [3] path 1 is listed twice; [4] path 1 is listed twice; and 99995 more); the open paths are 0, 1" },
    };

    [Theory]
    [MemberData(nameof(SavedPaths))]
    public void Saved_open_paths_keep_every_real_path_and_warn_once_about_the_rest(int[] saved, int[] open, string warning)
    {
        using var w = GameBoot.Start(before: w => w.Scene.Save.SetIntList(Level.SaveKey, saved));
        var park = GameManager.Instance!.Level!;
        // The warnings speak of paths 0 to 3, so a park with another number of paths should fail
        // here and not in a comparison of texts.
        Assert.Equal(4, park.botsSpawners.Length);
        Assert.Equal(open, Enumerable.Range(0, park.botsSpawners.Length).Where(i => park.botsSpawners[i].IsBought));
        Assert.Equal(warning, Assert.Single(Warnings(w, Level.SaveKey)));

        // the next save writes the repaired list
        GameManager.Instance.SaveGame();
        // The repaired list must reach the save, or the same warning would return at each start.
        Assert.Equal(open, w.Scene.Save.GetIntList(Level.SaveKey));
    }

    /// <summary>
    /// An element of the wrong type is skipped on its own. The four good numbers around it still
    /// open all four paths, and the message gives its position and value.
    /// </summary>
    [Fact]
    public void A_bad_element_among_the_open_paths_costs_only_itself()
    {
        using var w = GameBoot.Start(before: w => w.Scene.Save.SetRecord(Level.SaveKey, new object[] { 0, 1, 2, 3, "x" }));
        var park = GameManager.Instance!.Level!;
        Assert.All(park.botsSpawners, s => Assert.True(s.IsBought));
        Assert.Equal("save.json: key 'visitorSpawners': 1 of its 5 elements is not a 32-bit whole number ([4] \"x\"); skipped it and kept the other 4",
            Assert.Single(Warnings(w, Level.SaveKey)));
    }

    /// <summary>
    /// Four of the six entries are unusable: a text, a key that is no number, a fraction and a
    /// null. Upgrades 0 and 1 must keep their levels 4 and 3, both in what the save returns and in
    /// the running IdleSystem.
    /// </summary>
    [Fact]
    public void A_bad_upgrade_entry_costs_only_that_upgrade()
    {
        using var w = GameBoot.Start(before: w => w.Scene.Save.SetRecord(Tessarine.Economy.IdleSystem.SaveKey,
            new Dictionary<string, object?> { ["0"] = 4, ["7"] = "x", ["abc"] = 1, ["5"] = 1.5, ["6"] = null, ["1"] = 3 }));
        var saved = w.Scene.Save.GetIntDictionary(Tessarine.Economy.IdleSystem.SaveKey);
        Assert.Equal(new Dictionary<int, int> { [0] = 4, [1] = 3 }, saved);
        var idle = w.Scene.FindObjectOfType<Tessarine.Economy.IdleSystem>()!;
        var levels = idle.upgrades.Where(u => u != null).ToDictionary(u => u.Id, u => u.CurrentLevel);
        Assert.Equal(4, levels[0]);
        Assert.Equal(3, levels[1]);
        // Counted after the dictionary has been read a second time above, so four bad entries and
        // a repeated read must still give a single warning.
        Assert.Single(Warnings(w, Tessarine.Economy.IdleSystem.SaveKey));
    }

    /// <summary>
    /// Each row holds the saved level, the level its goal progress belongs to or null, the expected
    /// level, the expected earnings and the warning. A goal level inside 1 to 100,000 wins and
    /// keeps its 904 earned. Without a usable one the number is moved to the nearer bound and the
    /// earnings start at 0, so 200,000 with a goal for 300,000 becomes 100,000.
    /// </summary>
    public static TheoryData<int, int?, int, ulong, string> SavedLevels() => new()
    {
        { -1, 7, 7, 904, "save.json: key 'CurrentLevel' holds -1, below the first level; using level 7, the level its goal progress was saved for" },
        { 0, 1, 1, 904, "save.json: key 'CurrentLevel' holds 0, below the first level; using level 1, the level its goal progress was saved for" },
        { int.MinValue, null, 1, 0, "save.json: key 'CurrentLevel' holds -2147483648, below the first level; using level 1" },
        { int.MaxValue, 12, 12, 904, "save.json: key 'CurrentLevel' holds 2147483647, above the highest level a save may hold (100000); using level 12, the level its goal progress was saved for" },
        // progress saved for a level no save may hold belongs to no level the player can be on
        { 200_000, 300_000, 100_000, 0, "save.json: key 'CurrentLevel' holds 200000, above the highest level a save may hold (100000); using level 100000" },
    };

    [Theory]
    [MemberData(nameof(SavedLevels))]
    public void A_level_number_out_of_range_is_repaired_and_keeps_the_goal_progress_it_belongs_to(int saved, int? goalLevel, int level, ulong earned, string warning)
    {
        using var w = GameBoot.Start(before: w =>
        {
            w.Scene.Save.SetInt(LevelController.LevelKey, saved);
            // A null row leaves the record out, which is the case of a save without any goal
            // progress.
            if (goalLevel != null) w.Scene.Save.SetRecord(LevelGoal.SaveKey, new LevelGoal.SaveData(goalLevel.Value, 904, 30f));
        });
        Assert.Equal(level, LevelController.Instance!.CurrentLevel);
        // The goal has to follow the repaired number, as its progress counts only for the level it
        // was saved for.
        Assert.Equal(level, LevelGoal.Instance!.LevelNumber);
        Assert.Equal(earned, LevelGoal.Instance.Earned);
        Assert.Equal(warning, Assert.Single(Warnings(w, LevelController.LevelKey)));
    }

    /// <summary>
    /// 100,000 is the highest level still allowed. Goal progress saved for level 3 must not pull a
    /// valid number down, because it is consulted only when the level itself is out of range.
    /// </summary>
    [Fact]
    public void A_level_number_in_range_is_taken_without_a_word()
    {
        using var w = GameBoot.Start(before: w =>
        {
            w.Scene.Save.SetInt(LevelController.LevelKey, 100_000);
            w.Scene.Save.SetRecord(LevelGoal.SaveKey, new LevelGoal.SaveData(3, 904, 30f));
        });
        Assert.Equal(100_000, LevelController.Instance!.CurrentLevel);
        Assert.Empty(Warnings(w, LevelController.LevelKey));
    }

    /// <summary>
    /// Unlike the paths, no group is added when it is missing, so ids are only dropped. Of 100,000
    /// ones the first is kept and 99,999 are dropped, three named and 99,996 counted.
    /// </summary>
    public static TheoryData<int[], int[], string> SavedGroups() => new()
    {
        { [3, 3, 99, -1], [3], "save.json: key 'MergeSystem.CellsGroups': dropped 3 of its 4 ids ([1] group 3 is listed twice; [2] 99 is no cell group of this board; [3] -1 is no cell group of this board) and kept the other 1" },
        { [.. Enumerable.Repeat(1, 100_000)], [1],
            "save.json: key 'MergeSystem.CellsGroups': dropped 99999 of its 100000 ids ([1] group 1 is listed twice; [2] group 1 is listed twice; [3] group 1 is listed twice; and 99996 more) and kept the other 1" },
    };

    [Theory]
    [MemberData(nameof(SavedGroups))]
    public void Saved_cell_groups_keep_every_real_group_and_warn_once_about_the_rest(int[] saved, int[] bought, string warning)
    {
        using var w = GameBoot.Start(before: w => w.Scene.Save.SetIntList(Tessarine.MergeSystem.MergeSystem.CellsGroupsKey, saved));
        var groups = GameManager.Instance!.MergeSystem!.Grid.cellsGroups;
        // Fixes which ids are real on this board. Both lists are sorted before comparing, so the
        // order of the groups in the grid does not matter.
        Assert.Equal(new[] { 1, 2, 3 }, groups.Select(g => g.Id).Order());
        // A group counts as bought when it is unlocked, so this also checks that the groups not in
        // the list stayed locked.
        Assert.Equal(bought, groups.Where(g => !g.IsLocked).Select(g => g.Id).Order());
        Assert.Equal(warning, Assert.Single(Warnings(w, Tessarine.MergeSystem.MergeSystem.CellsGroupsKey)));
    }
}
