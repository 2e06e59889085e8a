using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.Park;
using Data = Tessarine.Park.BotsSpawner.BoughtVisitorsProgress.BoughtVisitorsData;

namespace Tessarine.Tests.Game;

// The managed heap is the whole process's: beside tests running in parallel it moves with their work, so the
// test that weighs it runs alone.
[CollectionDefinition(nameof(WholeHeapCollection), DisableParallelization = true)]
public sealed class WholeHeapCollection;

[Collection(nameof(WholeHeapCollection))]
public class LevelChangeMemoryTests
{
    [Fact]
    public void Ten_level_changes_of_a_crowded_park_leave_nothing_behind()
    {
        using var w = GameBoot.Start(before: w =>
        {
            w.Scene.Save.SetIntList(Level.SaveKey, new[] { 0, 1, 2, 3 });
            for (int s = 0; s < 4; s++)
                w.Scene.Save.SetRecords(string.Format(BotsSpawner.SaveKeyFormat, s), new List<Data> { new(1, 300) });
        });
        void ChangeLevels(int n)
        {
            for (int i = 0; i < n; i++)
            {
                LevelController.Instance!.LoadNextLevel();
                w.Step(2);
                w.StepSeconds(1f);
            }
        }

        // the first rounds fill caches and pools that are meant to stay
        ChangeLevels(6);
        var language = Localization.Of(w.Scene).Changed;
        int listeners = language.Count;
        long heap = GC.GetTotalMemory(true);

        ChangeLevels(10);
        long grown = GC.GetTotalMemory(true) - heap;

        Assert.Equal(1200, BotsManager.Instance!.activeBots.Count);
        // a dead level's labels left listening would hold its interface alive
        Assert.Equal(listeners, language.Count);
        // a level or its crowd left behind is megabytes; beside the rest of the suite the heap moves by tens of KB
        Assert.True(grown < 512 * 1024, $"the managed heap grew {grown / 1024} KB over ten level changes");
    }
}
