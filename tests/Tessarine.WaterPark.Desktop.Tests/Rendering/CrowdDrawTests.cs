using System.IO;
using System.Text.Json;
using Tessarine.Game;

namespace Tessarine.Desktop.Tests.Rendering;

public sealed class CrowdDrawTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessarine-crowd-" + Guid.NewGuid().ToString("N"));

    public CrowdDrawTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // A park of a hundred visitors in the real window against the same park empty: the crowd's body parts must
    // go out in a handful of instanced draws per pass, not one draw per part, or a crowd brings the frame rate
    // down with it.
    [DisplayFact]
    public void ACrowdAddsFewDrawCallsPerPass()
    {
        var empty = DrawReport("empty", visitorsPerSpawner: 0);
        var crowd = DrawReport("crowd", visitorsPerSpawner: 25);
        foreach (var pass in new[] { "lit", "shadow", "outline" })
        {
            double calls = crowd.GetProperty(pass)[0].GetDouble() - empty.GetProperty(pass)[0].GetDouble();
            double objects = crowd.GetProperty(pass)[1].GetDouble() - empty.GetProperty(pass)[1].GetDouble();
            // every visitor throws a shadow with its body, so each pass has at least a hundred more objects
            Assert.True(objects >= 100, $"the {pass} pass drew only {objects} more objects with the crowd");
            Assert.True(calls * 10 < objects, $"the crowd's {objects} objects took {calls} more calls in the {pass} pass");
        }
    }

    private JsonElement DrawReport(string name, int visitorsPerSpawner)
    {
        var save = Path.Combine(dir, name);
        Directory.CreateDirectory(save);
        var items = new List<object>();
        for (int column = 1; column <= 4; column++)
            for (int row = 0; row < 5; row++)
                items.Add(new { level = row % 4 + 1, cellIndex = row * 6 + column });
        var state = new Dictionary<string, object>
        {
            [LevelController.TutorialKey] = true,
            ["MergeSystem.Items"] = items,
            ["visitorSpawners"] = new[] { 0, 1, 2, 3 },
        };
        for (int s = 0; s < 4; s++) state[$"botsSpawner{s}_bots"] = new[] { new { level = s + 1, count = visitorsPerSpawner } };
        File.WriteAllText(Path.Combine(save, "save.json"), JsonSerializer.Serialize(state));

        var r = DesktopProcess.Run(TimeSpan.FromSeconds(180), "--frames", "60", "--fixed-dt", "--bench", "--seed", "2", "--save-dir", save);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        const string prefix = "renderer: per frame ";
        var line = r.Stderr.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(line != null, $"no draw report on standard error:\n{r.Stderr}");
        using var json = JsonDocument.Parse(line![prefix.Length..]);
        Assert.Equal(30, json.RootElement.GetProperty("frames").GetInt32());
        return json.RootElement.Clone();
    }
}
