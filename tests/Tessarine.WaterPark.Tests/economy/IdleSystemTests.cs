/*
 * Exercises the IdleSystem registry of upgrades: loading and saving levels by id, levelling up,
 * and handing upgrades to their consumers through IdleAdapter. Most tests build the registry with
 * UpgradeContent.Build in a fresh TestWorld, change levels on the Upgrade objects they passed in,
 * and read the result from the scene's save store. The adapter tests assemble the components by
 * hand, because there the order of registering and loading is what is being checked.
 */
using Tessarine.Content;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Util;
using Upgrade = Tessarine.Economy.IdleSystem.Upgrade;

namespace Tessarine.Tests.Economy;

public class IdleSystemTests
{
    /// <summary>
    /// Ids equal the array indexes, so a saved key can be read as a position. The price increments
    /// run from 1 to 6.
    /// </summary>
    private static Upgrade[] SixUpgrades()
    {
        var list = new Upgrade[6];
        for (int i = 0; i < 6; i++)
            list[i] = new Upgrade(i, new IdleDataInfinite { initialPrice = 10, priceIncrement = (ulong)(i + 1) });
        return list;
    }

    /// <summary>
    /// Levels run from 1 to last while the value goes from 1 to 2, so the last level has the value
    /// 2 whatever last is.
    /// </summary>
    private static Upgrade RangeUpgrade(int last) =>
        new(9, new IdleDataRange { levelsRange = new Vector2Int(1, last), valueRange = new Vector2(1f, 2f) });

    [Fact]
    public void Creation_takes_each_saved_level_by_id_and_level_1_for_the_rest()
    {
        using var w = new TestWorld();
        // Ids 1 to 4 are left out of the store on purpose; they must come up at level 1 and not 0.
        w.Scene.Save.SetIntDictionary(IdleSystem.SaveKey, new Dictionary<int, int> { [0] = 5, [5] = 3 });
        var system = UpgradeContent.Build(w.Scene, null, SixUpgrades());

        Assert.Equal(new[] { 5, 1, 1, 1, 1, 3 }, system.Upgrades.Select(u => u.CurrentLevel));
        Assert.Same(system, IdleSystem.Instance);
    }

    [Fact]
    public void Save_writes_every_level_by_id_and_a_later_duplicate_id_wins()
    {
        using var w = new TestWorld();
        var upgrades = SixUpgrades();
        // Two upgrades now share id 0 and none has id 5, so six upgrades can fill just five keys.
        upgrades[5].Id = 0;
        var system = UpgradeContent.Build(w.Scene, null, upgrades);
        // The first upgrade goes from 1 to 2, then the sixth is set to 7. Both are written under
        // key 0 in array order, so 7 replaces 2.
        upgrades[0].LevelUp();
        upgrades[5].CurrentLevel = 7;

        system.Save();

        var saved = w.Scene.Save.GetIntDictionary(IdleSystem.SaveKey);
        Assert.Equal(new Dictionary<int, int> { [0] = 7, [1] = 1, [2] = 1, [3] = 1, [4] = 1 }, saved);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Focus_loss_after_the_tutorial_saves_the_levels_whichever_of_registry_and_game_manager_came_first(bool registryFirst)
    {
        using var w = new TestWorld();
        // The flag has to be stored first, since losing focus saves nothing while the tutorial is
        // unfinished.
        w.Scene.Save.SetBool(Tessarine.Game.LevelController.TutorialKey, true);
        var upgrades = SixUpgrades();
        if (registryFirst) UpgradeContent.Build(w.Scene, null, upgrades);
        w.Scene.CreateObject("LevelController").AddComponent<LevelController>();
        w.Scene.CreateObject("GameManager").AddComponent<GameManager>();
        if (!registryFirst) UpgradeContent.Build(w.Scene, null, upgrades);
        w.Step();
        // Raised after loading, from 1 to 2, so the stored 2 can come from nothing but the save on
        // focus loss.
        upgrades[2].LevelUp();

        w.Scene.SetApplicationFocus(false);

        Assert.Equal(2, w.Scene.Save.GetIntDictionary(IdleSystem.SaveKey)[2]);
    }

    [Fact]
    public void A_disabled_registry_is_left_out_of_the_save_all()
    {
        using var w = new TestWorld();
        w.Scene.Save.SetBool(Tessarine.Game.LevelController.TutorialKey, true);
        w.Scene.CreateObject("LevelController").AddComponent<LevelController>();
        w.Scene.CreateObject("GameManager").AddComponent<GameManager>();
        var system = UpgradeContent.Build(w.Scene, null, SixUpgrades());
        w.Step();
        system.Enabled = false;

        w.Scene.SetApplicationFocus(false);

        // The key itself must be missing; an empty dictionary under it would mean the disabled
        // registry had still been asked to save.
        Assert.False(w.Scene.Save.HasKey(IdleSystem.SaveKey));
    }

    [Fact]
    public void LevelUp_at_the_last_level_keeps_the_level_and_still_raises_OnLevelUp()
    {
        var u = RangeUpgrade(last: 3);
        int raised = 0;
        u.OnLevelUp.AddListener(() => raised++);

        u.LevelUp();
        u.LevelUp();
        Assert.Equal(3, u.CurrentLevel);
        Assert.True(u.IsLastLevel);
        // The level goes 1, 2, 3 and stays at 3, yet this third call counts as well, so listeners
        // must not take the event as proof of a higher level.
        u.LevelUp();

        Assert.Equal(3, u.CurrentLevel);
        Assert.Equal(3, raised);
        Assert.Equal(2f, u.Value);
    }

    [Fact]
    public void Consumers_get_their_upgrades_whether_they_register_before_or_after_the_registry_loads()
    {
        using var w = new TestWorld();
        var go = w.Scene.CreateObject("Registry");
        var adapter = go.AddComponent<IdleAdapter>();
        Upgrade[]? spawners = null;
        (Upgrade merge, Upgrade speed)? visitors = null;
        adapter.RegisterCurrentLevel(u => spawners = u);
        Assert.Null(spawners); // nothing to hand before the registry loads

        var system = go.AddComponent<IdleSystem>();
        system.upgrades = SixUpgrades();
        // The object is already active when the component is added, so the upgrades are assigned
        // afterwards and loading is started by hand. This also serves the callback registered
        // earlier.
        system.Initialize();
        adapter.RegisterVisitorManager((m, s) => visitors = (m, s));

        // The split goes by position: indexes 0 to 3 belong to the spawners, 4 is the merge
        // upgrade and 5 the speed upgrade. Reordering the array would hand out the wrong ones.
        Assert.Equal(system.upgrades.Take(4), spawners!);
        Assert.Same(system.upgrades[4], visitors!.Value.merge);
        Assert.Same(system.upgrades[5], visitors.Value.speed);
        Assert.Same(system.upgrades[2], adapter.GetSpawnerUpgrade(2));
        Assert.Null(adapter.GetSpawnerUpgrade(4)); // the merge upgrade is no spawner's
    }

    [Fact]
    public void Too_few_upgrades_log_an_error_and_hand_out_what_there_is()
    {
        using var w = new TestWorld();
        var go = w.Scene.CreateObject("Registry");
        // Kept inactive until the adapter and the upgrades are in place, so that activation loads
        // a fully wired registry.
        go.SetActive(false);
        var adapter = go.AddComponent<IdleAdapter>();
        Upgrade[]? spawners = null;
        bool visitorsCalled = false;
        adapter.RegisterCurrentLevel(u => spawners = u);
        adapter.RegisterVisitorManager((_, _) => visitorsCalled = true);
        var system = go.AddComponent<IdleSystem>();
        system.adapter = adapter;
        system.upgrades = SixUpgrades().Take(3).ToArray();

        go.SetActive(true);

        Assert.Equal(3, spawners!.Length);
        // With three upgrades there is nothing at indexes 4 and 5, so the visitor callback is held
        // back rather than called with nulls, while the spawners still get their shorter array.
        Assert.False(visitorsCalled);
        Assert.Null(adapter.MergeUpgrade);
        Assert.Contains(w.Scene.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("3 upgrades"));
    }
}
