/*
 * Checks that the shipped balance file loads and that a damaged one is refused with a message a
 * content editor can act on. The bad-value test takes the shipped text, swaps one fragment, and
 * parses the result from memory, so the file on disk is untouched. Errors must come as
 * ContentException, carrying the file name and the dotted path of the key.
 */
using System.IO;
using Tessarine.Content;
using Tessarine.Platform;

namespace Tessarine.Tests.Content;

public class BalanceTests
{
    [Fact]
    public void The_shipped_file_loads()
    {
        var b = Balance.Load(Balance.DefaultPath);
        Assert.Equal(new Tessarine.Util.Vector2Int(30, 50), b.LevelReward);
        Assert.True(b.WindowAnimTime > 0f);
    }

    /// <summary>
    /// Each row gives the fragment to find, its replacement and the key to be named. With targets
    /// [12000, 1000, 950000] the second value falls below the first, so the message must say
    /// goal.targets[1], counting from zero. Rows with an empty replacement drop the key together
    /// with one comma, so the text stays valid JSON and the missing key is what gets reported. The
    /// last row also relies on the file's line break and indentation.
    /// </summary>
    [Theory]
    [InlineData("\"levelReward\": [30, 50]", "\"levelReward\": [50, 30]", "currency.levelReward")]
    [InlineData("\"levelReward\": [30, 50]", "\"levelReward\": 30", "currency.levelReward")]
    [InlineData("\"levelRewardIncomeMinutes\": 1.0", "\"levelRewardIncomeMinutes\": -1", "currency.levelRewardIncomeMinutes")]
    [InlineData("\"levelRewardIncomeMinutes\": 1.0,", "", "currency.levelRewardIncomeMinutes")]
    [InlineData("\"firstChestLevel\": 1", "\"firstChestLevel\": -1", "level.firstChestLevel")]
    [InlineData("\"firstChestLevel\": 1", "\"firstChestLevel\": \"one\"", "level.firstChestLevel")]
    [InlineData("\"enableChest\": true", "\"enableChest\": 0", "level.enableChest")]
    [InlineData("\"loaderCycleDuration\": 0.9", "\"loaderCycleDuration\": -1", "ui.loaderCycleDuration")]
    [InlineData("\"showChestEachNthLevel\": 2,", "", "level.showChestEachNthLevel")]
    [InlineData("\"showChestEachNthLevel\": 2", "\"showChestEachNthLevel\": 2.5", "level.showChestEachNthLevel")]
    [InlineData("\"gemReward\": [5, 9]", "\"gemReward\": [9, 5]", "chest.gemReward")]
    [InlineData("\"targets\": [12000, 210000, 950000, 1900000, 2900000, 3800000, 4500000, 5200000, 5800000, 6400000, 6900000, 7400000]", "\"targets\": [12000, 1000, 950000]", "goal.targets[1]")]
    [InlineData("\"targets\": [12000, 210000, 950000, 1900000, 2900000, 3800000, 4500000, 5200000, 5800000, 6400000, 6900000, 7400000]", "\"targets\": []", "goal.targets")]
    [InlineData("\"targets\": [12000, 210000, 950000, 1900000, 2900000, 3800000, 4500000, 5200000, 5800000, 6400000, 6900000, 7400000]", "\"targets\": [0, 1000000]", "goal.targets[0]")]
    [InlineData("\"growth\": 1.0", "\"growth\": 0.5", "goal.growth")]
    [InlineData("\"step\": 1000000", "\"step\": -1", "goal.step")]
    [InlineData("\"maxAwayHours\": 2", "\"maxAwayHours\": -1", "offline.maxAwayHours")]
    [InlineData("\"factor\": 0.5", "\"factor\": 1.5", "offline.factor")]
    [InlineData("\"maxRate\": 1e15", "\"maxRate\": 0", "offline.maxRate")]
    [InlineData("\"maxRate\": 1e15", "\"maxRate\": 1e30", "offline.maxRate")]
    [InlineData("\"maxRate\": 1e15", "\"maxRate\": \"lots\"", "offline.maxRate")]
    [InlineData(",\n    \"maxRate\": 1e15", "", "offline.maxRate")]
    public void A_bad_value_names_the_key(string from, string to, string key)
    {
        var text = File.ReadAllText(Balance.DefaultPath);
        // Fails when the shipped file no longer contains the fragment. Replace would then change
        // nothing, and the test would complain about a missing exception instead of an outdated
        // row.
        Assert.Contains(from, text);
        var e = Assert.Throws<ContentException>(() => Balance.Parse(text.Replace(from, to), "balance.json"));
        Assert.Contains(key, e.Message);
        Assert.StartsWith("balance.json:", e.Message);
    }

    [Fact]
    public void Broken_json_is_reported_not_thrown_raw()
    {
        // The text stops after a colon. Assert.Throws accepts only the exact type, so a raw parser
        // exception would fail the test.
        var e = Assert.Throws<ContentException>(() => Balance.Parse("{ \"currency\": ", "balance.json"));
        Assert.Contains("not valid JSON", e.Message);
    }
}
