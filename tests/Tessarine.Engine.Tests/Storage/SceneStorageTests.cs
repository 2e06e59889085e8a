/*
 * Checks where a scene keeps its saves, preferences and log: in memory at first, then in
 * save.json, prefs.json and tessarine.log once UseSaveDirectory gets a usable folder. xUnit builds
 * a new instance for each test, so each has its own TempFolder, which Dispose releases. Tests that
 * read files back close the log first.
 */
using System.IO;

namespace Tessarine.Engine.Tests.Storage;

public sealed class SceneStorageTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void New_scene_keeps_everything_InMemory()
    {
        var scene = new Scene(1);
        scene.Save.SetInt("Level", 3);
        scene.Prefs.SetInt("fake.lb.rank", 9);

        Assert.Null(scene.Save.FilePath);
        Assert.Null(scene.Prefs.FilePath);
        Assert.Null(scene.Log.FilePath);
        Assert.Equal(3, scene.Save.GetInt("Level", 0));
        Assert.Equal(9, scene.Prefs.GetInt("fake.lb.rank", 0));
    }

    [Fact]
    public void UseSaveDirectory_creates_the_folder_loads_both_stores_and_appends_the_log()
    {
        var dir = Path.Combine(folder.Dir, "nested", "tessarine-waterpark");
        Directory.CreateDirectory(dir);
        // The largest ulong fits neither a long nor, exactly, a double, so the later equality
        // check fails if the store reads numbers through either type.
        File.WriteAllText(Path.Combine(dir, "save.json"), """{"GoldAmount":18446744073709551615}""");
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"fake.lb.rank":42}""");
        // The newline keeps the old entry apart, so the appended one lands in lines[1].
        File.WriteAllText(Path.Combine(dir, "tessarine.log"), "earlier session\n");

        var scene = new Scene(1);
        scene.Log.EchoToStdErr = false;
        scene.UseSaveDirectory(dir);
        scene.Log.Info("started");
        scene.Save.SetInt("Level", 2);
        scene.Log.Close();

        Assert.Equal(ulong.MaxValue, scene.Save.GetULong("GoldAmount", 0));
        Assert.Equal(42, scene.Prefs.GetInt("fake.lb.rank", 0));
        Assert.Equal(dir, scene.SaveDirectory);
        var lines = File.ReadAllLines(Path.Combine(dir, "tessarine.log"));
        Assert.Equal("earlier session", lines[0]);
        Assert.EndsWith("[info] started", lines[1]);
        // No explicit save call follows SetInt, so the change must reach disk without one.
        Assert.Contains("\"Level\": 2", File.ReadAllText(Path.Combine(dir, "save.json")));
    }

    [Fact]
    public void UseSaveDirectory_makes_a_missing_folder()
    {
        var dir = Path.Combine(folder.Dir, "a", "b");
        var scene = new Scene(1);
        scene.Log.EchoToStdErr = false;
        scene.UseSaveDirectory(dir);
        scene.Prefs.SetFloat("volume", 0.5f);
        scene.Log.Close();

        Assert.True(File.Exists(Path.Combine(dir, "tessarine.log")));
        // A second store opened on the same file proves the value was written, not just held in
        // memory; a lost value would give 0.
        Assert.Equal(0.5f, Preferences.Open(Path.Combine(dir, "prefs.json"), scene.Log).GetFloat("volume", 0));
    }

    [Fact]
    public void SaveFolder_that_cannot_be_made_leaves_the_scene_InMemory()
    {
        // A plain file occupies the path, so no directory can be made there.
        File.WriteAllText(folder.File("file"), "");
        var scene = new Scene(1);
        scene.Log.EchoToStdErr = false;

        scene.UseSaveDirectory(folder.File("file"));

        Assert.Null(scene.SaveDirectory);
        Assert.Null(scene.Save.FilePath);
        Assert.Equal(1, scene.Log.ErrorCount);
    }

    /// <summary>
    /// Sets its own key in both stores when focus is lost, so three components make three changes
    /// to each store.
    /// </summary>
    private sealed class SavesOnFocusLoss : Behaviour
    {
        public string key = "";

        protected internal override void OnApplicationFocus(bool hasFocus)
        {
            if (hasFocus) return;
            Scene.Save.SetInt(key, 1);
            Scene.Prefs.SetInt(key, 1);
        }
    }

    [Fact]
    public void Every_component_saving_on_focus_loss_makes_one_write_of_each_file()
    {
        var scene = new Scene(1);
        scene.Log.EchoToStdErr = false;
        scene.UseSaveDirectory(folder.Dir);
        foreach (var key in new[] { "Gold", "Board", "Visitors" })
            scene.CreateObject(key).AddComponent<SavesOnFocusLoss>().key = key;
        scene.Frame(1f / 60f);

        scene.SetApplicationFocus(false);
        scene.Log.Close();

        // Three changes but one write: they are batched across the whole focus notification.
        Assert.Equal(1, scene.Save.WriteCount);
        Assert.Equal(1, scene.Prefs.WriteCount);
        Assert.Equal(["Gold", "Board", "Visitors"], scene.Save.Keys);
    }
}
