/*
 * Checks how LevelContent.BuildSpawner turns arrays of template builders into the scene's
 * LevelsGenerator. Park supplies minimal builders, a named template with a bare Level, so no real
 * park has to be built. The saved level index goes into the save before the spawner is built and
 * asked to respawn.
 */
using Tessarine.Content;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Park;
using Tessarine.Platform;

namespace Tessarine.Tests.Content;

public class LevelContentTests
{
    private static Func<Scene, GameObject> Park(string name) => s =>
    {
        var t = s.CreateTemplate(name);
        t.AddComponent<Level>();
        return t;
    };

    [Fact]
    public void The_spawner_plays_the_built_templates_as_starting_and_then_random_levels()
    {
        using var w = new TestWorld();
        w.Scene.Save.SetInt(LevelsGenerator.SaveKey, 3);
        var spawner = LevelContent.BuildSpawner(w.Scene, new[] { Park("park-a"), Park("park-b") });

        Assert.Same(spawner, LevelsGenerator.Instance);
        Assert.Equal((2, 2), (spawner.StartingLevelPrefabsCount, spawner.RandomLevelPrefabsCount));
        Assert.Same(spawner.StartingLevelPrefabsQueue.levelPrefabs[1], spawner.RandomLevelPrefabsQueue.levelPrefabs[1]);
        spawner.RespawnCurrentLevel();
        Assert.Equal("park-b", spawner.CurrentLevel!.Name); // saved index 3 is random template 1
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_builder_that_makes_no_level_template_stops_the_start_with_its_name(bool live)
    {
        using var w = new TestWorld();
        // Neither variant carries a Level: one is an ordinary scene object, the other a template
        // without the component. The bad builder is alone in the second array, hence index 0 in
        // the message.
        Func<Scene, GameObject> bad = live ? s => s.CreateObject("loose") : s => s.CreateTemplate("loose");
        var e = Assert.Throws<ContentException>(() => LevelContent.BuildSpawner(w.Scene, new[] { Park("park-a") }, new[] { bad }));
        Assert.Contains("level template 0 ('loose')", e.Message);
    }
}
