using Tessarine.Content;
using Tessarine.Platform;
using Tessarine.Util;

namespace Tessarine.Tests;

/// <summary>The whole game's scene as a returning player finds it: the tutorial done, a piece on the board, the level playing.</summary>
public static class GameBoot
{
    /// <param name="before">Writes what else the save and preferences hold (it may replace the board) before the game loads them.</param>
    /// <param name="settleSeconds">How long the windows get to open once the publisher is ready.</param>
    /// <param name="haptics">The device's haptics, the speaker, the system's language and the window, as a host passes them.</param>
    public static TestWorld Start(bool tutorialDone = true, Action<TestWorld>? before = null, float settleSeconds = 1f,
        IHaptics? haptics = null, IAudio? audio = null, Language systemLanguage = Language.English, IWindowMode? window = null) =>
        Start(out _, tutorialDone, before, settleSeconds, haptics, audio, systemLanguage, window);

    /// <summary>As the other <c>Start</c>, with the publisher the game was started with.</summary>
    public static TestWorld Start(out FakeSdk sdk, bool tutorialDone = true, Action<TestWorld>? before = null, float settleSeconds = 1f,
        IHaptics? haptics = null, IAudio? audio = null, Language systemLanguage = Language.English, IWindowMode? window = null)
    {
        var w = new TestWorld();
        if (tutorialDone)
        {
            w.Scene.Save.SetBool(Tessarine.Game.LevelController.TutorialKey, true);
            w.Scene.Save.SetRecords(Tessarine.MergeSystem.MergeSystem.ItemsKey, new List<Tessarine.MergeSystem.IMergeable.SaveData> { new(1, 0) });
        }
        before?.Invoke(w);
        sdk = new FakeSdk();
        GameScene.Build(w.Scene, Balance.Load(Balance.DefaultPath), sdk, haptics, audio: audio, systemLanguage: systemLanguage, windowMode: window);
        // the first frame, then the publisher's ready and the windows' opening
        w.Step();
        sdk.ReportReady();
        w.StepSeconds(settleSeconds);
        return w;
    }
}
