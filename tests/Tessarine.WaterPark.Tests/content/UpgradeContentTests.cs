/*
 * Checks that the shipped upgrades file yields six upgrades and that a broken, missing or badly
 * edited one ends in a ContentException naming the file and, for a bad value, its key. The edited
 * cases replace a fragment of the shipped text in memory, so they rely on its exact spelling and
 * spacing.
 */
using System.IO;
using Tessarine.Content;
using Tessarine.Economy;
using Tessarine.Platform;

namespace Tessarine.Tests.Content;

public class UpgradeContentTests
{
    [Fact]
    public void The_shipped_file_gives_six_upgrades_in_registry_order_with_a_cheap_start()
    {
        var upgrades = UpgradeContent.Load(UpgradeContent.DefaultPath);

        // Ids must equal positions, because the checks below pick upgrades by index.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, upgrades.Select(u => u.Id));
        Assert.IsType<IdleDataRange>(upgrades[IdleAdapter.SpeedIndex].Data);
        Assert.False(upgrades[IdleAdapter.SpeedIndex].IsLastLevel);
        // each further spawner's first visitor costs more than the one before
        for (int i = 1; i < 4; i++) Assert.True(upgrades[i].Price > upgrades[i - 1].Price);
        // 30 is the top of the shipped levelsRange, so this compares the last level's value with
        // the current one.
        Assert.True(upgrades[IdleAdapter.SpeedIndex].Data.Value(30) > upgrades[IdleAdapter.SpeedIndex].Value);
    }

    /// <summary>
    /// The comma after 12 keeps the fragment from matching a longer number such as 120. Changing id
    /// 5 to 0 repeats an id that another upgrade holds, and the error is expected on speed.
    /// </summary>
    [Theory]
    [InlineData("\"initialPrice\": 12,", "\"initialPrice\": -12,", "spawner0.initialPrice")]
    [InlineData("\"initialPrice\": 12,", "\"initialPrice\": 1.5,", "spawner0.initialPrice")]
    [InlineData("\"initialPrice\": 12,", "", "spawner0.initialPrice")]
    [InlineData("\"curve\": \"range\"", "\"curve\": \"linear\"", "speed.curve")]
    [InlineData("\"levelsRange\": [1, 30]", "\"levelsRange\": [30, 30]", "speed.levelsRange")]
    [InlineData("\"levelsRange\": [1, 30]", "\"levelsRange\": [1]", "speed.levelsRange")]
    [InlineData("\"valueRange\": [2.5, 6.0]", "\"valueRange\": [2.5, \"fast\"]", "speed.valueRange")]
    [InlineData("\"id\": 5,", "\"id\": 0,", "speed.id")]
    public void A_bad_value_names_the_file_and_the_key(string from, string to, string key)
    {
        var text = File.ReadAllText(UpgradeContent.DefaultPath);
        Assert.Contains(from, text);
        var e = Assert.Throws<ContentException>(() => UpgradeContent.Parse(text.Replace(from, to), "upgrades.json"));
        Assert.StartsWith("upgrades.json:", e.Message);
        Assert.Contains(key, e.Message);
    }

    [Fact]
    public void Broken_json_is_reported_not_thrown_raw()
    {
        var e = Assert.Throws<ContentException>(() => UpgradeContent.Parse("{ \"spawner0\": ", "upgrades.json"));
        Assert.Contains("not valid JSON", e.Message);
    }

    [Fact]
    public void A_missing_file_names_its_path()
    {
        // The folder name is a new GUID and is never created, so the load has to fail on the path.
        var path = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), "upgrades.json");
        var e = Assert.Throws<ContentException>(() => UpgradeContent.Load(path));
        Assert.StartsWith(path, e.Message);
    }
}
