/*
 * Checks the captions on the visitor buttons in English and Simplified Chinese: the merge count,
 * the speed level, and the top-speed text that takes the place of the price. Boot builds the game
 * from a seeded save and language preference and opens the visitors zone; each test then buys a
 * speed upgrade and reads the captions from the HUD.
 */
using Tessarine.Content;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Locale;
using Tessarine.Park;
using Tessarine.Util;

namespace Tessarine.Tests.Interface;

public class VisitorButtonCaptionTests
{
    private static TestWorld Boot(Language language, int speedLevel)
    {
        var w = new TestWorld();
        w.Scene.Save.SetBool(Tessarine.Game.LevelController.TutorialKey, true);
        // Entry 5 holds the level that the speed button shows: a stored 1 reads as "Speed Lv 1".
        w.Scene.Save.SetIntDictionary("IdleSystem", new Dictionary<int, int> { [5] = speedLevel });
        w.Scene.Prefs.SetString("language", language == Language.English ? "en" : "zh-Hans");
        var sdk = new FakeSdk();
        GameScene.Build(w.Scene, Balance.Load(Balance.DefaultPath), sdk);
        w.Step();
        sdk.ReportReady();
        w.StepSeconds(0.5f);
        // the buttons show in the visitors zone
        Tessarine.Game.LevelsGenerator.Instance!.CurrentLevel!.SelectVisitorsZone();
        w.StepSeconds(0.5f);
        return w;
    }

    [Theory]
    [InlineData(Language.English, "Merge 3", "Speed Lv 1", "Speed Lv 2")]
    [InlineData(Language.ChineseSimplified, "合并3位", "速度1级", "速度2级")]
    public void The_visitor_buttons_say_what_they_do_and_the_speed_its_level(Language language, string merge, string speed, string bought)
    {
        using var w = Boot(language, 1);
        var hud = HUD.Instance!;
        Assert.Equal(merge, hud.mergeCaption!.Value);
        Assert.Equal(speed, hud.speedCaption!.Value);
        Assert.True(hud.SpeedUpButton!.Text!.GameObject.ActiveSelf);

        CurrencyController.Instance!.Gold.Set(1_000_000);
        Assert.True(BotsManager.Instance!.TryToBuySpeedUpgrade());
        Assert.Equal(bought, hud.speedCaption.Value);

        // the caption follows a change of language by itself
        Localization.Of(w.Scene).SetLanguage(language == Language.English ? Language.ChineseSimplified : Language.English);
        // No step runs between the language change and these reads, so the captions must already
        // be right without waiting for a frame.
        Assert.NotEqual(bought, hud.speedCaption.Value);
        Assert.NotEqual(merge, hud.mergeCaption.Value);
    }

    [Theory]
    [InlineData(Language.English, "Max speed")]
    [InlineData(Language.ChineseSimplified, "速度已满")]
    public void At_the_top_speed_the_button_says_so_and_shows_no_price(Language language, string said)
    {
        // Level 29 is one short of the top, so a single purchase makes IsLastLevel true and the
        // button can be checked on both sides of the change.
        using var w = Boot(language, 29);
        var hud = HUD.Instance!;
        var price = hud.SpeedUpButton!.Text!;
        Assert.True(price.GameObject.ActiveSelf);
        Assert.True(hud.speedCoin!.GameObject.ActiveSelf);

        // Half the ulong range pays for the upgrade and leaves room before the amount could
        // overflow.
        CurrencyController.Instance!.Gold.Set(ulong.MaxValue / 2);
        Assert.True(BotsManager.Instance!.TryToBuySpeedUpgrade());
        Assert.True(BotsManager.Instance.speedUpgrade!.IsLastLevel);
        Assert.Equal(said, hud.speedCaption!.Value);
        Assert.False(price.GameObject.ActiveSelf);
        Assert.False(hud.speedCoin.GameObject.ActiveSelf);
    }
}
