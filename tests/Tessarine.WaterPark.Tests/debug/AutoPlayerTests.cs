/*
 * Boots the whole game from a save file written by hand, with autoplay on, and checks that it gets
 * a stalled park earning again. The save has to be on disk before the host is built, and the SDK
 * reports ready after one frame. Frames then run until Gold comes in or a minute of game time is
 * over.
 */
using System.IO;
using Tessarine.Content;
using Tessarine.Economy;
using Tessarine.Game;
using Tessarine.Host;
using Tessarine.Platform;
using Tessarine.Tests;

namespace Tessarine.Tests.Debug;

public sealed class AutoPlayerTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessarine-autoplay-" + Guid.NewGuid().ToString("N"));
    private GameHost? host;

    public AutoPlayerTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // The host is still null if a test fails before building it. The scene goes first, then
        // its save directory.
        if (host != null) TestWorld.Teardown(host.Scene);
        Directory.Delete(dir, recursive: true);
    }

    // Everything merged into one piece that stands below the entrance of a path that is not the first: no
    // slide, no income, too little Gold for another piece. A person drags it up to an entrance.
    [Theory]
    [InlineData(3, 1)]
    [InlineData(2, 3)]
    [InlineData(1, 4)]
    public void A_lone_piece_below_a_gap_is_moved_up_so_the_park_earns_again(int column, int row)
    {
        File.WriteAllText(Path.Combine(dir, "save.json"),
            "{\"IsTutorialCompleted\":true,\"GoldAmount\":0,\"visitorSpawners\":[0,1,2]," +
            "\"botsSpawner0_bots\":[{\"level\":1,\"count\":3}],\"botsSpawner1_bots\":[{\"level\":1,\"count\":3}],\"botsSpawner2_bots\":[{\"level\":1,\"count\":3}]," +
            "\"MergeSystem.Progress\":{\"progress\":0,\"level\":13}," +
            "\"MergeSystem.Items\":[{\"level\":19,\"cellIndex\":" + BoardBuilder.CellIndex(column, row) + "}]}");
        var sdk = new FakeSdk();
        host = new GameHost(new GameHostOptions { SaveDirectory = dir, Seed = 5, Sdk = sdk, Autoplay = true });
        host.Scene.Log.EchoToStdErr = false;
        host.Frame(1f / 60f);
        sdk.ReportReady();
        var gold = CurrencyController.Instance!.Gold;
        // At most 3600 frames of 1/60 s, cut short by the first Gold added.
        for (int frame = 0; frame < 60 * 60 && gold.TotalAdded == 0; frame++) host.Frame(1f / 60f);

        Assert.True(gold.TotalAdded > 0, "the park earned nothing in a minute");
        var piece = Assert.Single(GameManager.Instance!.MergeSystem!.Items);
        // The lone piece must now stand on the first cell of an unlocked path.
        Assert.Contains(GameManager.Instance.Level!.slidesBuilder!.paths, p => p is { IsLocked: false } && p.cells[0] == piece.Cell);
    }
}
