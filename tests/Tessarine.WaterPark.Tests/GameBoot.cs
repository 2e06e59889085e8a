using Tessarine.Content;

namespace Tessarine.Tests;

/// <summary>The whole game's scene as a returning player finds it: the tutorial done, a piece on the board, the level playing.</summary>
public static class GameBoot
{
    public static TestWorld Start(bool tutorialDone = true)
    {
        var w = new TestWorld();
        if (tutorialDone)
        {
            w.Scene.Save.SetBool("IsTutorialCompleted", true);
            w.Scene.Save.SetRecords(Tessarine.MergeSystem.MergeSystem.ItemsKey, new List<Tessarine.MergeSystem.IMergeable.SaveData> { new(1, 0) });
        }
        var sdk = new FakeSdk();
        GameScene.Build(w.Scene, Balance.Load(Balance.DefaultPath), sdk);
        // the first frame, then the publisher's ready and the windows' opening
        w.Step();
        sdk.ReportReady();
        w.StepSeconds(1f);
        return w;
    }
}
