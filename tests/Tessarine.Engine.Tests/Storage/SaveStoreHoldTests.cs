/*
 * Checks that DeleteAllUntilRestart removes save.json, leaves prefs.json alone and then keeps
 * later changes in memory only. The same store is changed by a set, a batch and a key deletion,
 * with the folder listing checked after them.
 */
using System.IO;

namespace Tessarine.Engine.Tests.Storage;

public sealed class SaveStoreHoldTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new() { EchoToStdErr = false };

    public void Dispose() => folder.Dispose();

    [Fact]
    public void After_deleting_until_restart_no_later_save_of_the_run_recreates_the_file_and_memory_still_answers()
    {
        File.WriteAllText(folder.File("prefs.json"), "{\"rank\":4}");
        var save = SaveStore.Open(folder.File("save.json"), log);
        save.SetInt("CurrentLevel", 6);
        Assert.True(File.Exists(folder.File("save.json")));

        save.DeleteAllUntilRestart();
        Assert.True(save.IsHeldUntilRestart);
        Assert.Equal(["prefs.json"], folder.Names());

        // a plain change, a batch (the quit's save-all) and a delete of a key: all stay in memory
        save.SetBool("IsTutorialCompleted", true);
        using (save.Batch())
        {
            save.SetInt("CurrentLevel", 7);
            save.SetULong("GoldAmount", 50000);
        }
        save.DeleteKey("GoldAmount");
        Assert.Equal(["prefs.json"], folder.Names());
        Assert.Equal(7, save.GetInt("CurrentLevel", 1));

        // A second Open on the same path plays the next start. The hold belongs to the store
        // object and leaves nothing on disk, so this one is empty and writes as usual.
        var next = SaveStore.Open(folder.File("save.json"), log);
        Assert.Empty(next.Keys);
        Assert.False(next.IsHeldUntilRestart);
        next.SetInt("CurrentLevel", 1);
        Assert.True(File.Exists(folder.File("save.json")));
    }
}
