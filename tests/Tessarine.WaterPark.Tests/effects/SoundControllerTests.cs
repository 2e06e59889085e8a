using Tessarine.Content;
using Tessarine.Economy;
using Tessarine.Effects;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.Park;
using Tessarine.Platform;
using Tessarine.Tests.Merge;
using Tessarine.Tests.Park;

namespace Tessarine.Tests.Effects;

public class SoundControllerTests
{
    /// <summary>The whole game past the tutorial, with Gold to spend and a counting speaker.</summary>
    private sealed class Game : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly CountingAudio Audio = new();
        public SoundController Sounds => SoundController.Instance!;
        public Level Park => W.Scene.FindObjectOfType<Level>()!;

        public Game(bool soundsOn = true)
        {
            W.Scene.Save.SetBool("IsTutorialCompleted", true);
            W.Scene.Save.SetRecords(Tessarine.MergeSystem.MergeSystem.ItemsKey, new List<Tessarine.MergeSystem.IMergeable.SaveData> { new(1, 0) });
            if (!soundsOn) W.Scene.Prefs.SetInt(SettingsWindow.SoundsKey, 0);
            var sdk = new FakeSdk();
            GameScene.Build(W.Scene, Balance.Load(Balance.DefaultPath), sdk, audio: Audio);
            W.Step();
            sdk.ReportReady();
            W.StepSeconds(0.5f);
            CurrencyController.Instance!.Gold.Add(10_000_000);
            Audio.Reset();
        }

        public void Click(BaseButton button) => W.Click(((RectTransform)button.Transform).CanvasPointAt(new Vector2(0.5f, 0.5f)));

        public Bot BuyVisitor()
        {
            Bot? bought = null;
            Action<Bot> onBought = b => bought = b;
            BotsSpawner.OnVisitorBought.AddListener(onBought);
            Park.botsSpawners[0].TryToBuyVisitor();
            BotsSpawner.OnVisitorBought.RemoveListener(onBought);
            Assert.NotNull(bought);
            return bought;
        }

        public void Dispose() => W.Dispose();
    }

    public static TheoryData<string, SoundEffect> Events => new()
    {
        { "click the settings button", SoundEffect.Click },
        { "buy a piece", SoundEffect.Purchase },
        { "buy a visitor", SoundEffect.Purchase },
        { "open the second path", SoundEffect.Purchase },
        { "a rider is paid", SoundEffect.Coin },
        { "complete the level", SoundEffect.LevelComplete },
        { "open the chest", SoundEffect.ChestOpen },
        { "merge three visitors", SoundEffect.VisitorMerge },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_game_event_plays_its_own_sound_once(string action, SoundEffect effect)
    {
        using var g = new Game();
        switch (action)
        {
            case "click the settings button": g.Click(HUD.Instance!.settingsButton!); break;
            case "buy a piece":
                int pieces = GameManager.Instance!.MergeSystem!.Items.Count;
                GameManager.Instance.MergeSystem.BuyItem();
                Assert.Equal(pieces + 1, GameManager.Instance.MergeSystem.Items.Count);
                break;
            case "buy a visitor": g.BuyVisitor(); break;
            case "open the second path":
                var second = g.Park.botsSpawners[1];
                Assert.False(second.IsBought);
                Assert.True(second.TryToBuy());
                break;
            case "a rider is paid":
                var bot = g.BuyVisitor();
                g.Audio.Reset();
                bot.GiveMoney(1);
                break;
            case "complete the level": LevelController.Instance!.CompleteLevel(); break;
            case "open the chest": ChestWindow.Instance!.OpenChest(); break;
            case "merge three visitors":
                for (int i = 0; i < 3; i++) g.BuyVisitor();
                g.Audio.Reset();
                Assert.True(BotsManager.Instance!.TryToMergeBots());
                // heard when the three meet, not when the button is pressed
                Assert.Equal(0, g.Audio.Total);
                g.W.StepSeconds(BotsManager.MergeFlyTime + 0.05f);
                break;
        }
        Assert.Equal(1, g.Audio.Count(effect));
        // the park plays on during the merge's flight: a rider's coin may fall into it, nothing else may
        int others = effect == SoundEffect.VisitorMerge ? g.Audio.Count(SoundEffect.Coin) : 0;
        Assert.Equal(1, g.Audio.Total - others);
    }

    [Fact]
    public void Dropping_a_piece_on_its_twin_pops_once_for_the_merge()
    {
        var audio = new CountingAudio();
        using var f = new BoardFixture(beforeBoard: root => AddSounds(root, audio));
        f.Spawn(2, 0);
        f.Spawn(2, 1);
        f.Press(f.ScreenOfCell(0));
        f.DragAndRelease(f.ScreenOfCell(1));
        f.W.StepSeconds(0.3f);
        Assert.Equal(3, Assert.IsAssignableFrom<Tessarine.MergeSystem.Item>(f.Grid.GetCell(1).Child).Level);
        Assert.Equal(1, audio.Count(SoundEffect.Merge));
        Assert.Equal(1, audio.Total);
    }

    private static void AddSounds(GameObject root, IAudio audio) =>
        root.Scene.CreateObject("sounds", root.Transform).AddComponent<SoundController>().audio = audio;

    [Fact]
    public void Riders_splash_into_the_pool_and_their_coins_never_come_faster_than_the_coin_gap()
    {
        using var v = new VisitorsFixture(cols: 1, rows: 3);
        var audio = new CountingAudio();
        var sounds = v.S.CreateObject("sounds").AddComponent<SoundController>();
        sounds.audio = audio;
        for (int r = 0; r < 3; r++) MoneyTriggerTests.TriggerOn(v.Park.Put(3, 0, r));
        MoneyTriggerTests.Pool(v, MoneyTriggerTests.BackPath(v));
        var sp = v.Spawner(0, 0);
        sp.Unlock();
        v.Park.Builder.StartBuild(false);
        v.W.Step();

        int payments = 0;
        Action<Bot, ulong> onPaid = (_, _) => payments++;
        Bot.OnPaid += onPaid;
        try
        {
            for (int i = 0; i < 8; i++)
            {
                var bot = v.Manager.SpawnBot(v.Park.Paths[0].InitialPoint!.Position, 1)!;
                sp.Adopt(v.Manager, bot);
                bot.StartMoveToSlide();
                v.W.StepSeconds(0.15f);
            }
            const float seconds = 20f;
            v.W.StepSeconds(seconds);

            // every ride pays three pieces and the pool, so payments outnumber splashes
            int splashes = audio.Count(SoundEffect.Splash);
            Assert.InRange(splashes, 1, payments / 4);
            int coins = audio.Count(SoundEffect.Coin);
            float gap = sounds.minimumGaps[(int)SoundEffect.Coin];
            Assert.InRange(coins, 1, (int)((seconds + 1.2f) / gap) + 1);
            Assert.True(payments > coins, $"{payments} payments all rang: nothing was throttled");
        }
        finally
        {
            Bot.OnPaid -= onPaid;
        }
    }

    [Theory]
    [InlineData(SoundEffect.Click)]
    [InlineData(SoundEffect.Coin)]
    [InlineData(SoundEffect.Splash)]
    [InlineData(SoundEffect.LevelComplete)]
    public void A_sound_inside_its_gap_is_dropped_and_the_next_after_it_plays_while_other_sounds_go_on(SoundEffect effect)
    {
        using var w = new TestWorld();
        var audio = new CountingAudio();
        var sounds = w.Scene.CreateObject("sounds").AddComponent<SoundController>();
        sounds.audio = audio;
        w.Step();
        float gap = sounds.minimumGaps[(int)effect];
        var other = effect == SoundEffect.Merge ? SoundEffect.Click : SoundEffect.Merge;

        for (int i = 0; i < 5; i++) sounds.Play(effect);
        sounds.Play(other);
        Assert.Equal((1, 1), (audio.Count(effect), audio.Count(other)));
        Assert.Equal(4, sounds.DroppedByCooldown);

        w.StepSeconds(gap - 2 * TestWorld.Dt);
        sounds.Play(effect);
        Assert.Equal(1, audio.Count(effect));

        w.Step(3);
        sounds.Play(effect);
        Assert.Equal(2, audio.Count(effect));
        Assert.Equal(0, sounds.DroppedBySwitch);
    }

    [Fact]
    public void The_settings_sounds_button_silences_everything_at_once_and_brings_it_back()
    {
        using var g = new Game();
        g.Click(HUD.Instance!.settingsButton!);
        g.W.StepSeconds(0.5f);
        var settings = SettingsWindow.Instance!;
        Assert.True(settings.IsOpen);
        g.Audio.Reset();

        // switching off is silent, the click included
        g.Click(settings.soundsButton!);
        Assert.False(g.Sounds.IsSoundsEnabled);
        Assert.Equal(0, g.W.Scene.Prefs.GetInt(SettingsWindow.SoundsKey, 1));
        GameManager.Instance!.MergeSystem!.BuyItem();
        g.BuyVisitor().GiveMoney(1);
        Assert.Equal(0, g.Audio.Total);
        Assert.True(g.Sounds.DroppedBySwitch >= 4);

        // switching on is heard: the button's own click confirms it
        g.W.StepSeconds(0.2f);
        g.Click(settings.soundsButton!);
        Assert.True(g.Sounds.IsSoundsEnabled);
        Assert.Equal(1, g.Audio.Count(SoundEffect.Click));
        GameManager.Instance.MergeSystem.BuyItem();
        Assert.Equal(1, g.Audio.Count(SoundEffect.Purchase));
    }

    [Fact]
    public void Sounds_stored_off_stay_off_from_the_first_frame()
    {
        using var g = new Game(soundsOn: false);
        g.Click(HUD.Instance!.settingsButton!);
        GameManager.Instance!.MergeSystem!.BuyItem();
        LevelController.Instance!.CompleteLevel();
        Assert.Equal(0, g.Audio.Total);
        Assert.Equal("OFF", SettingsWindow.Instance!.soundsButton!.Text!.Value);
    }
}
