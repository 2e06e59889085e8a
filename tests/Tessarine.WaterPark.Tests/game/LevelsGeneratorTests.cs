/*
 * Checks the two level spawners, one that creates levels from prefab templates at once and one
 * that loads them by asset reference and finishes in a later frame. A starting list is played in
 * order, then random rounds follow; one index covers both lists, so with 3 starting and 4 random
 * templates, random-2 has index 3 + 2 = 5. The helpers fill the lists while the spawner's object
 * is inactive, and activating it makes the spawner read the saved index. The tests then request
 * levels and tell by the instance's name which template was used.
 */
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Park;
using Tessarine.Platform;
using Upgrade = Tessarine.Economy.IdleSystem.Upgrade;

namespace Tessarine.Tests.Game;

public class LevelsGeneratorTests
{
    /// <summary>
    /// The Level has to sit on the template's root, or the spawner rejects the template. A spawned
    /// instance keeps the template's name, which is how the tests recognise it.
    /// </summary>
    private static GameObject LevelTemplate(Scene scene, string name)
    {
        var t = scene.CreateTemplate(name);
        t.AddComponent<Level>();
        return t;
    }

    private static GameObject[] Templates(Scene scene, string prefix, int count)
    {
        var list = new GameObject[count];
        for (int i = 0; i < count; i++) list[i] = LevelTemplate(scene, $"{prefix}{i}");
        return list;
    }

    /// <summary>A prefab spawner with S templates "start-i" and R templates "random-k", woken after an optional saved index.</summary>
    private static LevelsGeneratorPrefabs Spawner(TestWorld w, int s, int r, int? saved = null)
    {
        // Written before the spawner wakes, because waking is when the index is read.
        if (saved != null) w.Scene.Save.SetInt(LevelsGenerator.SaveKey, saved.Value);
        var go = w.Scene.CreateObject("LevelsGenerator");
        // Holds back the component's wake-up until both lists are filled; added to an active
        // object it would start from empty lists.
        go.SetActive(false);
        var spawner = go.AddComponent<LevelsGeneratorPrefabs>();
        spawner.StartingLevelPrefabsQueue.levelPrefabs = Templates(w.Scene, "start-", s);
        spawner.RandomLevelPrefabsQueue.levelPrefabs = Templates(w.Scene, "random-", r);
        go.SetActive(true);
        return spawner;
    }

    /// <summary>
    /// Instances are spawned at the scene root, so only roots are looked at. The holder of the
    /// templates is left out, as are destroyed objects that may still be listed.
    /// </summary>
    private static int LiveLevels(Scene scene) =>
        scene.Roots.Count(r => r != scene.Templates && !r.IsDestroyed && r.GetComponent<Level>() != null);

    /// <summary>
    /// Cuts the seven characters of the prefix, so random-3 gives 3. A name such as start-1 does
    /// not parse and throws, which fails a test that expected a random template.
    /// </summary>
    private static int RandomIndexOf(Level level) => int.Parse(level.Name["random-".Length..]);

    [Fact]
    public void Fresh_save_plays_the_starting_templates_in_order_then_a_random_one_other_than_the_first()
    {
        using var w = new TestWorld();
        var spawner = Spawner(w, 3, 4);
        var spawned = new List<Level>();
        spawner.OnLevelSpawned += spawned.Add;

        spawner.RespawnCurrentLevel();
        Assert.Equal("start-0", spawner.CurrentLevel!.Name);
        Assert.Equal(0, spawner.CurrentLevelIndex);

        spawner.SpawnNextLevel();
        Assert.Equal(("start-1", 1), (spawner.CurrentLevel!.Name, spawner.CurrentLevelIndex));
        spawner.SpawnNextLevel();
        Assert.Equal(("start-2", 2), (spawner.CurrentLevel!.Name, spawner.CurrentLevelIndex));
        spawner.SpawnNextLevel();
        int k = RandomIndexOf(spawner.CurrentLevel!);
        // The first random round leaves out template 0, so k can be 1, 2 or 3 and the combined
        // index 4, 5 or 6. The pick is random, hence a range and not one name.
        Assert.InRange(k, 1, 3);
        Assert.Equal(3 + k, spawner.CurrentLevelIndex);

        // each spawn replaced the previous instance and announced the new one
        Assert.Equal(4, spawned.Count);
        Assert.Same(spawner.CurrentLevel, spawned[^1]);
        Assert.All(spawned.Take(3), l => Assert.True(l.IsDestroyed));
        Assert.Equal(1, LiveLevels(w.Scene));
        Assert.Null(spawner.CurrentLevel!.Transform.Parent);
    }

    /// <summary>
    /// Three starting and four random templates give the valid indices 0 to 6: 5 - 3 = 2 selects
    /// random-2. A negative value goes to 0, but one past 6 goes to 2, the last starting template,
    /// rather than to the last random one. The extremes of int check that the range test does not
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "start-0", 0, null)]
    [InlineData(2, "start-2", 2, null)]
    [InlineData(5, "random-2", 5, null)]
    [InlineData(6, "random-3", 6, null)]
    [InlineData(9, "start-2", 2, "save.json: key 'currentLevelIndex' holds 9, past the last of the 7 level templates (6); using template 2")]
    [InlineData(-4, "start-0", 0, "save.json: key 'currentLevelIndex' holds -4, below the first level template (0); using template 0")]
    [InlineData(-1, "start-0", 0, "save.json: key 'currentLevelIndex' holds -1, below the first level template (0); using template 0")]
    [InlineData(int.MinValue, "start-0", 0, "save.json: key 'currentLevelIndex' holds -2147483648, below the first level template (0); using template 0")]
    [InlineData(int.MaxValue, "start-2", 2, "save.json: key 'currentLevelIndex' holds 2147483647, past the last of the 7 level templates (6); using template 2")]
    public void Saved_index_is_resumed_or_brought_back_into_the_starting_list_with_a_warning(int saved, string template, int index, string? warning)
    {
        using var w = new TestWorld();
        var spawner = Spawner(w, 3, 4, saved);
        spawner.RespawnCurrentLevel();
        Assert.Equal(template, spawner.CurrentLevel!.Name);
        Assert.Equal(index, spawner.CurrentLevelIndex);
        var warnings = w.Scene.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
        if (warning == null) Assert.Empty(warnings);
        else Assert.Equal(warning, Assert.Single(warnings));
    }

    [Fact]
    public void A_saved_random_index_respawns_that_template_and_then_plays_a_round_of_the_others()
    {
        using var w = new TestWorld();
        var spawner = Spawner(w, 3, 4, saved: 5);
        Assert.Equal(new[] { 2 }, spawner.StartingLevelPrefabsQueue.LevelsIndices);
        spawner.RespawnCurrentLevel();

        var round = new List<int>();
        // Three spawns make one whole round: four random templates less the one just played,
        // random-2. Their order is random, so the list is sorted before comparing.
        for (int i = 0; i < 3; i++)
        {
            spawner.SpawnNextLevel();
            round.Add(RandomIndexOf(spawner.CurrentLevel!));
        }
        Assert.Equal(new[] { 0, 1, 3 }, round.OrderBy(x => x));
    }

    [Fact]
    public void A_saved_index_of_the_wrong_type_reads_as_the_first_template()
    {
        using var w = new TestWorld();
        w.Scene.Save.SetString(LevelsGenerator.SaveKey, "five");
        var spawner = Spawner(w, 3, 4);
        spawner.RespawnCurrentLevel();
        Assert.Equal(("start-0", 0), (spawner.CurrentLevel!.Name, spawner.CurrentLevelIndex));
        Assert.Contains(w.Scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("currentLevelIndex"));
    }

    [Fact]
    public void Without_random_templates_the_starting_list_starts_again_after_its_last()
    {
        using var w = new TestWorld();
        var spawner = Spawner(w, 3, 0, saved: 2);
        spawner.RespawnCurrentLevel();
        spawner.SpawnNextLevel();
        Assert.Equal(("start-0", 0), (spawner.CurrentLevel!.Name, spawner.CurrentLevelIndex));
        spawner.SpawnNextLevel();
        Assert.Equal(("start-1", 1), (spawner.CurrentLevel!.Name, spawner.CurrentLevelIndex));
    }

    [Fact]
    public void Loading_a_starting_template_moves_it_to_the_front_and_next_continues_from_the_queue()
    {
        using var w = new TestWorld();
        var spawner = Spawner(w, 3, 4);
        spawner.RespawnCurrentLevel();

        // Moves index 1 ahead of the rest, turning the queue 0, 1, 2 into 1, 0, 2. The next level
        // is therefore start-0 again, although it has been played, and not start-2.
        spawner.SpawnStartingLevel(1);
        Assert.Equal(("start-1", 1), (spawner.CurrentLevel!.Name, spawner.CurrentLevelIndex));
        Assert.Equal(new[] { 1, 0, 2 }, spawner.StartingLevelPrefabsQueue.LevelsIndices);

        spawner.SpawnNextLevel();
        Assert.Equal(("start-0", 0), (spawner.CurrentLevel!.Name, spawner.CurrentLevelIndex));
    }

    [Fact]
    public void Loading_a_random_template_sets_its_index_and_the_next_level_is_another_one()
    {
        using var w = new TestWorld();
        var spawner = Spawner(w, 3, 4);
        // The argument counts within the random list; the combined index becomes 3 + 2 = 5. The
        // round that follows leaves out template 2 because it is being played.
        spawner.SpawnRandomLevel(2);
        Assert.Equal(("random-2", 5), (spawner.CurrentLevel!.Name, spawner.CurrentLevelIndex));
        spawner.SpawnNextLevel();
        Assert.NotEqual(2, RandomIndexOf(spawner.CurrentLevel!));
    }

    /// <summary>
    /// Covers the first index past each list and a negative one. For the random list, 4 would be
    /// valid as a combined index, so refusing it shows that the argument counts within the list; 7
    /// is past the combined range too.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(true, -1)]
    [InlineData(false, 4)]
    [InlineData(false, 7)]
    [InlineData(false, -1)]
    public void Loading_by_an_index_outside_its_list_changes_nothing(bool starting, int index)
    {
        using var w = new TestWorld();
        var spawner = Spawner(w, 3, 4);
        spawner.RespawnCurrentLevel();
        var before = spawner.CurrentLevel;
        int raised = 0;
        spawner.OnLevelSpawned += _ => raised++;

        if (starting) spawner.SpawnStartingLevel(index);
        else spawner.SpawnRandomLevel(index);

        Assert.Same(before, spawner.CurrentLevel);
        Assert.Equal(0, spawner.CurrentLevelIndex);
        Assert.Equal(0, raised);
        Assert.Equal(new[] { 0, 1, 2 }, spawner.StartingLevelPrefabsQueue.LevelsIndices);
    }

    [Fact]
    public void With_both_lists_empty_the_level_standing_in_the_scene_stays()
    {
        using var w = new TestWorld();
        var standing = w.Scene.CreateObject("Park").AddComponent<Level>();
        var spawner = Spawner(w, 0, 0);
        // Puts a level in place that the spawner did not make. With nothing to spawn, the four
        // requests below must leave it and the index alone.
        spawner.currentLevel = standing;
        int index = spawner.CurrentLevelIndex;
        int raised = 0;
        spawner.OnLevelSpawned += _ => raised++;

        spawner.RespawnCurrentLevel();
        spawner.SpawnNextLevel();
        spawner.SpawnStartingLevel(0);
        spawner.SpawnRandomLevel(0);
        w.Step();

        Assert.True(spawner.IsEmpty);
        Assert.Same(standing, spawner.CurrentLevel);
        Assert.False(standing.IsDestroyed);
        Assert.Equal(index, spawner.CurrentLevelIndex);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_level_standing_in_the_scene_is_replaced_by_the_first_spawn()
    {
        using var w = new TestWorld();
        var standing = w.Scene.CreateObject("Park").AddComponent<Level>();
        var spawner = Spawner(w, 2, 0);
        spawner.currentLevel = standing;
        spawner.RespawnCurrentLevel();
        Assert.True(standing.IsDestroyed);
        Assert.Equal("start-0", spawner.CurrentLevel!.Name);
    }

    /// <summary>
    /// With r random templates, each round plays r - 1 of them, leaving out the one played last.
    /// One starting template makes the combined index 1 + k.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Random_rounds_never_play_a_template_twice_in_a_row(int r)
    {
        using var w = new TestWorld();
        var spawner = Spawner(w, 1, r);
        spawner.RespawnCurrentLevel();
        var played = new List<int>();
        for (int i = 0; i < 300; i++)
        {
            spawner.SpawnNextLevel();
            played.Add(RandomIndexOf(spawner.CurrentLevel!));
            Assert.Equal(1 + played[^1], spawner.CurrentLevelIndex);
        }

        // A lone random template has to repeat itself, so the rules below do not apply. The round
        // length r - 1 would also be 0, and the loop over rounds would not advance.
        if (r == 1)
        {
            Assert.All(played, k => Assert.Equal(0, k));
            return;
        }
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        // With two templates a round holds one level, the other one, so the outcome is fixed: 1,
        // 0, 1, 0 and so on.
        if (r == 2) Assert.Equal(Enumerable.Range(0, 300).Select(i => (i + 1) % 2), played);
        // the first round leaves out template 0; every round has r − 1 templates, all different
        Assert.DoesNotContain(0, played.Take(r - 1));
        for (int start = 0; start + r - 1 <= played.Count; start += r - 1)
            Assert.Equal(r - 1, played.Skip(start).Take(r - 1).Distinct().Count());
        // Does not rest on chance: template 0 is missing from the first round, but the second
        // leaves out the level just played, which is not 0, so by then each has had its turn.
        Assert.Equal(Enumerable.Range(0, r), played.Distinct().OrderBy(x => x));
    }

    [Fact]
    public void A_broken_list_entry_keeps_the_current_level_and_says_so()
    {
        using var w = new TestWorld();
        var spawner = Spawner(w, 0, 0);
        var noLevel = w.Scene.CreateTemplate("bare");
        spawner.StartingLevelPrefabsQueue.levelPrefabs = new[] { LevelTemplate(w.Scene, "good"), null, noLevel };
        // The spawner woke with empty lists, so the queues must be rebuilt after the array is
        // replaced.
        spawner.LoadData();
        spawner.RespawnCurrentLevel();
        var good = spawner.CurrentLevel;

        // The first call meets the null entry and the second the template without a Level. The
        // queue moves on past a broken entry, or the second warning would not appear.
        spawner.SpawnNextLevel();
        spawner.SpawnNextLevel();

        Assert.Same(good, spawner.CurrentLevel);
        Assert.False(good!.IsDestroyed);
        Assert.Equal(1, LiveLevels(w.Scene));
        Assert.Contains(w.Scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("missing"));
        Assert.Contains(w.Scene.Log.Entries, e => e.Message == "level template 'bare' has no Level on its root; kept the current level");
    }

    [Fact]
    public void Save_writes_the_index_and_focus_loss_saves_it_right_after_the_level_number()
    {
        using var w = new TestWorld();
        w.Scene.Save.SetBool(LevelController.TutorialKey, true);
        var root = w.Scene.CreateObject("Managers");
        root.SetActive(false);
        w.Scene.CreateObject("CurrencyController", root.Transform).AddComponent<CurrencyController>();
        w.Scene.CreateObject("LevelController", root.Transform).AddComponent<LevelController>();
        w.Scene.CreateObject("GameManager", root.Transform).AddComponent<GameManager>();
        root.SetActive(true);
        var spawner = Spawner(w, 3, 4);
        w.Step();
        spawner.SpawnRandomLevel(1);

        spawner.Save();
        // Random template 1 has index 3 + 1 = 4. The default of -1 tells a missing key from a
        // saved value.
        Assert.Equal(4, w.Scene.Save.GetInt(LevelsGenerator.SaveKey, -1));

        // Empties the save so that the keys found afterwards come from the focus loss alone, in
        // the order they were written.
        w.Scene.Save.DeleteAll();
        w.Scene.SetApplicationFocus(false);
        Assert.Equal(new[] { "CurrentLevel", "currentLevelIndex", "GoldAmount", "GemsAmount" }, w.Scene.Save.Keys.Take(4));
        Assert.Equal(4, w.Scene.Save.GetInt(LevelsGenerator.SaveKey, -1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_flow_drives_the_spawner_whichever_was_created_first(bool spawnerFirst)
    {
        using var w = new TestWorld();
        // Together with the ??= below, creates the spawner on just one side of the
        // LevelController, to show that the link does not depend on who wakes first.
        LevelsGeneratorPrefabs? spawner = spawnerFirst ? Spawner(w, 3, 4) : null;
        var flow = w.Scene.CreateObject("LevelController").AddComponent<LevelController>();
        spawner ??= Spawner(w, 3, 4);
        w.Step();

        flow.PrepareLevel();
        Assert.Equal("start-0", spawner.CurrentLevel!.Name);
        flow.LoadNextLevel();
        Assert.Equal("start-1", spawner.CurrentLevel!.Name);
        flow.LoadLevel(2);
        Assert.Equal(("start-2", 2), (spawner.CurrentLevel!.Name, spawner.CurrentLevelIndex));
        var before = spawner.CurrentLevel;
        // Restarting builds a fresh instance of the same template, so the name stays while the
        // object changes.
        flow.RestartLevel();
        Assert.Equal("start-2", spawner.CurrentLevel!.Name);
        Assert.NotSame(before, spawner.CurrentLevel);

        spawner.Enabled = false;
        before = spawner.CurrentLevel;
        flow.LoadNextLevel();
        Assert.Same(before, spawner.CurrentLevel);
    }

    [Fact]
    public void A_spawned_level_holds_the_spawner_upgrades_before_its_first_frame()
    {
        using var w = new TestWorld();
        var adapter = w.Scene.CreateObject("IdleAdapter").AddComponent<IdleAdapter>();
        var upgrades = new[] { new Upgrade(0, new IdleDataInfinite()), new Upgrade(1, new IdleDataInfinite()) };
        adapter.Initialize(upgrades);
        var spawner = Spawner(w, 2, 0);

        spawner.RespawnCurrentLevel();
        var first = spawner.CurrentLevel!;
        // Checked without a step in between: the level must have its upgrades by the time the
        // spawn call returns.
        Assert.Equal(upgrades, first.SpawnerUpgrades.ToArray());

        // Replaces the first level before the adapter is initialised again. The new list has one
        // upgrade instead of two, so the two levels can be told apart by what they hold.
        spawner.SpawnNextLevel();
        var replacement = new[] { new Upgrade(0, new IdleDataInfinite()) };
        adapter.Initialize(replacement);
        Assert.Equal(replacement, spawner.CurrentLevel!.SpawnerUpgrades.ToArray());
        Assert.Equal(upgrades, first.SpawnerUpgrades.ToArray()); // the replaced level let go of the adapter
    }

    // ---- the spawner that loads its templates by asset reference ----

    private static (LevelsGeneratorAddressables spawner, AssetLoader loader) AddressableSpawner(TestWorld w, string[] starting, string[]? random = null)
    {
        // The loader has to exist before a level is requested. Tests register their keys on it
        // after the spawner has woken, which works because a template is fetched only on request.
        var loader = w.Scene.CreateObject("AssetLoader").AddComponent<AssetLoader>();
        var go = w.Scene.CreateObject("LevelsGenerator");
        go.SetActive(false);
        var spawner = go.AddComponent<LevelsGeneratorAddressables>();
        spawner.StartingLevelPrefabsQueue.levelPrefabs = starting.Select(k => new AssetReference(k)).ToArray();
        spawner.RandomLevelPrefabsQueue.levelPrefabs = (random ?? Array.Empty<string>()).Select(k => new AssetReference(k)).ToArray();
        go.SetActive(true);
        return (spawner, loader);
    }

    [Fact]
    public void The_previous_level_stays_current_until_the_new_one_has_loaded()
    {
        using var w = new TestWorld();
        var (spawner, loader) = AddressableSpawner(w, new[] { "park-a", "park-b" });
        loader.Register("park-a", s => LevelTemplate(s, "park-a"));
        loader.Register("park-b", s => LevelTemplate(s, "park-b"));
        var spawned = new List<Level>();
        spawner.OnLevelSpawned += spawned.Add;

        // Only starts the load: the reference is set at once, while the level appears in the next
        // step.
        spawner.RespawnCurrentLevel();
        Assert.Null(spawner.CurrentLevel);
        Assert.Equal("park-a", spawner.CurrentLevelReference!.Key);
        w.Step();
        var a = spawner.CurrentLevel!;
        Assert.Equal("park-a", a.Name);
        Assert.True(loader.IsValid(spawner.CurrentLevelReference));

        spawner.SpawnNextLevel();
        // The index moves at the request, the level at completion, so for a frame the two belong
        // to different templates. The old asset is released at the request too, though its
        // instance stands until the new level is ready.
        Assert.Equal(1, spawner.CurrentLevelIndex);
        Assert.Same(a, spawner.CurrentLevel);
        Assert.False(a.IsDestroyed);
        Assert.False(loader.IsRegistered("park-a") && loader.IsValid(new AssetReference("park-a")));

        w.Step();
        Assert.Equal("park-b", spawner.CurrentLevel!.Name);
        Assert.True(a.IsDestroyed);
        Assert.Equal(new[] { "park-a", "park-b" }, spawned.Select(l => l.Name));
    }

    /// <summary>
    /// Three ways to fail: a key that was not registered, a build that throws, and a template that
    /// loads but has no Level on its root. The last one gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData("unknown")]
    [InlineData("throws")]
    [InlineData("bare")]
    public void A_failed_load_keeps_the_previous_level_and_names_the_template(string failing)
    {
        using var w = new TestWorld();
        var (spawner, loader) = AddressableSpawner(w, new[] { "park-a", failing });
        loader.Register("park-a", s => LevelTemplate(s, "park-a"));
        loader.Register("throws", _ => throw new InvalidOperationException("no water"));
        loader.Register("bare", s => s.CreateTemplate("bare"));
        spawner.RespawnCurrentLevel();
        w.Step();
        var a = spawner.CurrentLevel!;
        int raised = 0;
        spawner.OnLevelSpawned += _ => raised++;

        spawner.SpawnNextLevel();
        w.Step(2);

        Assert.Same(a, spawner.CurrentLevel);
        Assert.False(a.IsDestroyed);
        Assert.Equal(0, raised);
        Assert.Equal(1, LiveLevels(w.Scene));
        string expected = failing == "bare"
            ? "level template 'bare' has no Level on its root; kept the current level"
            : $"level template '{failing}' could not be loaded; kept the current level";
        Assert.Contains(w.Scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == expected);
    }

    [Fact]
    public void Two_requests_before_completion_both_complete_and_the_later_wins()
    {
        using var w = new TestWorld();
        var (spawner, loader) = AddressableSpawner(w, new[] { "park-a", "park-b" });
        loader.Register("park-a", s => LevelTemplate(s, "park-a"));
        loader.Register("park-b", s => LevelTemplate(s, "park-b"));
        var spawned = new List<Level>();
        spawner.OnLevelSpawned += spawned.Add;

        // Both requests are made before a step. They complete in the order made, each raising the
        // event, and the second instance replaces the first.
        spawner.RespawnCurrentLevel();
        spawner.SpawnNextLevel();
        w.Step();

        Assert.Equal(new[] { "park-a", "park-b" }, spawned.Select(l => l.Name));
        Assert.True(spawned[0].IsDestroyed);
        Assert.Same(spawned[1], spawner.CurrentLevel);
        Assert.Equal(1, LiveLevels(w.Scene));
        // the overtaken request gave its asset back; the current one holds its own
        Assert.False(loader.IsValid(new AssetReference("park-a")));
        Assert.True(loader.IsValid(spawner.CurrentLevelReference));
    }

    [Fact]
    public void Respawning_the_same_reference_releases_it_and_loads_it_again()
    {
        using var w = new TestWorld();
        var (spawner, loader) = AddressableSpawner(w, new[] { "park-a" });
        int builds = 0;
        loader.Register("park-a", s => { builds++; return LevelTemplate(s, "park-a"); });
        spawner.RespawnCurrentLevel();
        w.Step();
        var first = spawner.CurrentLevel!;

        spawner.RespawnCurrentLevel();
        Assert.False(loader.IsValid(spawner.CurrentLevelReference));
        Assert.Same(first, spawner.CurrentLevel);
        w.Step();

        Assert.NotSame(first, spawner.CurrentLevel);
        Assert.Equal("park-a", spawner.CurrentLevel!.Name);
        Assert.Equal(2, builds);
        // Two builds but one live template: the first was destroyed once its reference had been
        // released.
        Assert.Equal(1, w.Scene.Templates.Transform.Children.Count(t => t.GameObject.Name == "park-a" && !t.GameObject.IsDestroyed));
    }
}
