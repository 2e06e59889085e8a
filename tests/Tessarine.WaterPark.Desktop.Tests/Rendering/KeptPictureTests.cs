using System.IO;
using System.Text.Json;
using Tessarine.Economy;
using Tessarine.Game;

namespace Tessarine.Desktop.Tests.Rendering;

public sealed class KeptPictureTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessarine-kept-" + Guid.NewGuid().ToString("N"));

    public KeptPictureTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // Scripted play on a full board with no visitors yet: pieces are dragged and merged, the camera moves and
    // rests, and visitors start to arrive, so the kept shadow map and world are made, used and dropped many
    // times. The last picture must be the one a renderer that draws everything every frame gives, to the byte,
    // with the edges smoothed and with hard edges, which keep the world at rest as well.
    [DisplayTheory]
    [InlineData("fxaa")]
    [InlineData("off")]
    public void PlayThatRestsAndMovesLooksAsWhenEverythingIsDrawnEveryFrame(string antialias)
    {
        var (kept, keptShare) = Play("kept", drawAll: false, antialias);
        var (drawn, drawnShare) = Play("drawn", drawAll: true, antialias);
        Assert.Equal(1.0, drawnShare);
        Assert.True(keptShare > 0.0 && keptShare < 1.0, $"the world was drawn on {keptShare:P0} of the measured frames: the run never rests or never moves");
        Assert.Equal((drawn.Width, drawn.Height), (kept.Width, kept.Height));
        int differ = 0;
        for (int i = 0; i < kept.Pixels.Length; i++) if (kept.Pixels[i] != drawn.Pixels[i]) differ++;
        Assert.True(differ == 0, $"{differ} bytes of the picture differ from the one drawn in full every frame");
    }

    private (PngReader.Picture Picture, double WorldDrawn) Play(string name, bool drawAll, string antialias)
    {
        var save = Path.Combine(dir, name);
        Directory.CreateDirectory(save);
        // every path column full of pieces, four open spawners, Gold to spare
        var items = new List<object>();
        foreach (var cell in Enumerable.Range(0, 5).Concat(Enumerable.Range(15, 15)))
            items.Add(new { level = new[] { 1, 2, 3, 4, 1 }[cell % 5], cellIndex = cell });
        var state = new Dictionary<string, object>
        {
            [LevelController.TutorialKey] = true,
            [CurrencyController.GoldKey] = 1_000_000_000,
            ["MergeSystem.Items"] = items,
            ["visitorSpawners"] = new[] { 0, 1, 2, 3 },
        };
        File.WriteAllText(Path.Combine(save, "save.json"), JsonSerializer.Serialize(state));

        var shot = Path.Combine(dir, name + ".png");
        var environment = new Dictionary<string, string> { ["TESSARINE_DRAW_ALL"] = drawAll ? "1" : "0" };
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(180), environment,
            "--frames", "160", "--fixed-dt", "--autoplay", "--seed", "4", "--bench", "--screenshot", shot, "--save-dir", save,
            "--antialias", antialias);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        const string prefix = "renderer: per frame ";
        var line = r.Stderr.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(line != null, $"no draw report on standard error:\n{r.Stderr}");
        using var json = JsonDocument.Parse(line![prefix.Length..]);
        return (PngReader.Read(shot), json.RootElement.GetProperty("world_drawn").GetDouble());
    }
}
