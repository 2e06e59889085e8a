/*
 * Checks the preferences store that keeps its values in prefs.json: reopening, batching, recovery
 * from damage and deletion. Each test works in its own folder and passes the shared log to
 * Preferences.Open, then judges the outcome by the values read back, the files left behind and
 * what was logged.
 */
using System.IO;

namespace Tessarine.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new() { EchoToStdErr = false };

    public void Dispose() => folder.Dispose();

    private string PrefsPath => folder.File("prefs.json");

    [Fact]
    public void Values_survive_reopening_and_batches_write_once()
    {
        var prefs = Preferences.Open(PrefsPath, log);
        using (prefs.Batch())
        {
            prefs.SetInt("fake.lb.rank", -12);
            prefs.SetFloat("volume", 0.35f);
            prefs.SetString("language", "zh-CN");
        }
        // The three sets inside the batch wait for its end and are saved together.
        Assert.Equal(1, prefs.WriteCount);

        var again = Preferences.Open(PrefsPath, log);
        Assert.Equal(-12, again.GetInt("fake.lb.rank", 0));
        Assert.Equal(0.35f, again.GetFloat("volume", 0));
        Assert.Equal("zh-CN", again.GetString("language", ""));
        // Outside a batch a delete is written at once, so the store opened on the next line no
        // longer finds the key.
        again.DeleteKey("volume");
        Assert.False(Preferences.Open(PrefsPath, log).HasKey("volume"));
        Assert.Equal(0, log.WarningCount);
    }

    [Fact]
    public void Damaged_prefs_are_moved_aside_under_their_own_name()
    {
        var stamp = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // One complete object followed by a stray brace: the parser has read one whole pair before
        // it meets the damage.
        File.WriteAllText(PrefsPath, """{"fake.lb.rank":"high"}{""");

        // The clock is passed in so that the name of the moved file can be predicted to the
        // second.
        var prefs = Preferences.Open(PrefsPath, log, () => stamp);

        Assert.True(File.Exists(folder.File("prefs.json.bad-20260102T030405Z")));
        var moved = Assert.Single(log.Entries).Message;
        Assert.StartsWith("prefs.json is not valid JSON", moved);
        Assert.EndsWith("kept the 1 key read before the damage", moved);

        // the salvaged key is still the wrong type
        Assert.Equal(7, prefs.GetInt("fake.lb.rank", 7));
        Assert.StartsWith("prefs.json: key 'fake.lb.rank'", log.Entries[^1].Message);
        // One warning for moving the file and one for the text value read as an int.
        Assert.Equal(2, log.WarningCount);
    }

    [Fact]
    public void DeleteAll_removes_only_prefs_json()
    {
        // A save in the same folder must come through the deletion of the preferences untouched.
        File.WriteAllText(folder.File("save.json"), """{"GoldAmount":5}""");
        var prefs = Preferences.Open(PrefsPath, log);
        prefs.SetInt("fake.lb.rank", 3);

        prefs.DeleteAll();

        Assert.False(File.Exists(PrefsPath));
        Assert.Equal("""{"GoldAmount":5}""", File.ReadAllText(folder.File("save.json")));
        Assert.False(prefs.HasKey("fake.lb.rank"));
    }
}
