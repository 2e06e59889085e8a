/*
 * Checks which sounds the game makes, how often, and how loud. Larger tests use Game, which builds
 * the whole scene with a CountingAudio as its speaker; the others put a SoundController into a
 * bare world, a board or a visitors fixture. An action goes in through a click, a key or a game
 * method, the world is stepped while it plays out, and the counts are read back. Counts run from
 * the last Audio.Reset, so it belongs just before the part being measured.
 */
using Tessarine.Content;
using Tessarine.Controls;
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

        /// <summary>
        /// Save data and preferences are seeded before GameScene.Build so that the scene starts
        /// with them. The half second after ReportReady lets the loading window give way to the
        /// HUD.
        /// </summary>
        public Game(bool soundsOn = true, Action<Preferences>? prefs = null)
        {
            W.Scene.Save.SetBool(Tessarine.Game.LevelController.TutorialKey, true);
            W.Scene.Save.SetRecords(Tessarine.MergeSystem.MergeSystem.ItemsKey, new List<Tessarine.MergeSystem.IMergeable.SaveData> { new(1, 0) });
            if (!soundsOn) W.Scene.Prefs.SetInt(SettingsWindow.SoundsKey, 0);
            prefs?.Invoke(W.Scene.Prefs);
            var sdk = new FakeSdk();
            GameScene.Build(W.Scene, Balance.Load(Balance.DefaultPath), sdk, audio: Audio);
            W.Step();
            sdk.ReportReady();
            W.StepSeconds(0.5f);
            // Enough Gold that a purchase is not refused for want of money, which would look like
            // a missing sound.
            CurrencyController.Instance!.Gold.Add(10_000_000);
            // Forgets whatever sounded during start-up, so tests count from zero.
            Audio.Reset();
        }

        /// <summary>
        /// Goes through the pointer at the centre of the button's rectangle instead of calling the
        /// button, so a window covering it would be noticed.
        /// </summary>
        public void Click(BaseButton button) => W.Click(((RectTransform)button.Transform).CanvasPointAt(new Vector2(0.5f, 0.5f)));

        /// <summary>
        /// Catches the bot through the static OnVisitorBought event, which must fire before
        /// TryToBuyVisitor returns. The listener is removed again because a static event outlives
        /// this game and would carry it into later tests.
        /// </summary>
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

    /// <summary>
    /// The texts must match the case labels in the test below. One without a case would do nothing
    /// there and fail on a count of zero.
    /// </summary>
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
        { "the merged visitor lands", SoundEffect.VisitorLanding },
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
                // Shows that the purchase went through, so a wrong sound count cannot be blamed on
                // a refused one.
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
                // Drops the purchase sound, which would otherwise be counted beside the coin.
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
                // Stops 0.05 s after the three should have met, long enough for the sound to
                // start.
                g.W.StepSeconds(BotsManager.MergeFlyTime + 0.05f);
                break;
            case "the merged visitor lands":
                for (int i = 0; i < 3; i++) g.BuyVisitor();
                Assert.True(BotsManager.Instance!.TryToMergeBots());
                // the poof, then silence while it floats and glides back to the entrance
                g.W.StepSeconds(BotsManager.MergeFlyTime + BotsManager.MergeHoldTime + BotsManager.MergeReturnTime - 0.05f);
                Assert.Equal(0, g.Audio.Count(effect));
                // Clears the merge sound too. The window measured next runs from 0.05 s before the
                // landing to 0.05 s after it.
                g.Audio.Reset();
                g.W.StepSeconds(0.1f);
                break;
        }
        // The exact count catches a sound that is wired up twice as well as one that is missing.
        Assert.Equal(1, g.Audio.Count(effect));
        // the park plays on during the merge's flight: a rider's coin may fall into it, nothing else may
        int others = effect is SoundEffect.VisitorMerge or SoundEffect.VisitorLanding ? g.Audio.Count(SoundEffect.Coin) : 0;
        Assert.Equal(1, g.Audio.Total - others);
    }

    [Fact]
    public void Dropping_a_piece_on_its_twin_pops_once_for_the_merge()
    {
        var audio = new CountingAudio();
        // The sounds go in through the beforeBoard hook, so they are already there when the board
        // is set up.
        using var f = new BoardFixture(beforeBoard: root => AddSounds(root, audio));
        f.Spawn(2, 0);
        f.Spawn(2, 1);
        f.Press(f.ScreenOfCell(0));
        f.DragAndRelease(f.ScreenOfCell(1));
        f.W.StepSeconds(0.3f);
        // Two pieces of level 2 become one of level 3 in the cell dropped on. Checking this first
        // tells a failed merge from a silent one.
        Assert.Equal(3, Assert.IsAssignableFrom<Tessarine.MergeSystem.Item>(f.Grid.GetCell(1).Child).Level);
        Assert.Equal(1, audio.Count(SoundEffect.Merge));
        Assert.Equal(1, audio.Total);
    }

    /// <summary>
    /// The controller does the playing and SoundCues ties it to game events; tests that call Play
    /// themselves leave the cues out.
    /// </summary>
    private static void AddSounds(GameObject root, IAudio audio)
    {
        var sounds = root.Scene.CreateObject("sounds", root.Transform);
        sounds.AddComponent<SoundController>().audio = audio;
        sounds.AddComponent<SoundCues>();
    }

    [Fact]
    public void Riders_splash_into_the_pool_and_their_coins_never_come_faster_than_the_coin_gap()
    {
        using var v = new VisitorsFixture(cols: 1, rows: 3);
        var audio = new CountingAudio();
        var soundsObject = v.S.CreateObject("sounds");
        var sounds = soundsObject.AddComponent<SoundController>();
        soundsObject.AddComponent<SoundCues>();
        sounds.audio = audio;
        // One money trigger for each of the three pieces of the slide, and the pool below makes a
        // fourth payment per ride.
        for (int r = 0; r < 3; r++) MoneyTriggerTests.TriggerOn(v.Park.Put(3, 0, r));
        MoneyTriggerTests.Pool(v, MoneyTriggerTests.BackPath(v));
        var sp = v.Spawner(0, 0);
        sp.Unlock();
        v.Park.Builder.StartBuild(false);
        v.W.Step();

        // Counted from the game's own event, independently of the sounds, to have something to
        // hold the coin count against.
        int payments = 0;
        Action<Bot, ulong> onPaid = (_, _) => payments++;
        Bot.OnPaid += onPaid;
        try
        {
            // Eight riders 0.15 s apart take 1.2 s to send, which is the 1.2 added to the running
            // time below. They ride close together so that payments crowd into the coin gap.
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
            // A finished ride gives four payments and one splash, so eight payments allow two
            // splashes at most. Riders still on the slide only add payments, and a throttled
            // splash only lowers the count.
            Assert.InRange(splashes, 1, payments / 4);
            int coins = audio.Count(SoundEffect.Coin);
            float gap = sounds.minimumGaps[(int)SoundEffect.Coin];
            // The first coin needs no wait and each later one needs a full gap, hence the added
            // one. With a gap of 0.5 s, 21.2 s would allow 42 + 1 = 43 coins.
            Assert.InRange(coins, 1, (int)((seconds + 1.2f) / gap) + 1);
            // Without this the limit above could hold simply because payments were rare, and the
            // gap would go untested.
            Assert.True(payments > coins, $"{payments} payments all rang: nothing was throttled");
        }
        finally
        {
            // Bot.OnPaid is static, so the handler must come off even when an assertion throws.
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
        // Read from the controller's own table, indexed by the enum's value, so the test follows
        // when a gap is tuned.
        float gap = sounds.minimumGaps[(int)effect];
        var other = effect == SoundEffect.Merge ? SoundEffect.Click : SoundEffect.Merge;

        // All five calls fall in one frame: the first plays and the other four are dropped, which
        // gives the 4 expected below. The other effect still plays because gaps are kept per
        // effect.
        for (int i = 0; i < 5; i++) sounds.Play(effect);
        sounds.Play(other);
        Assert.Equal((1, 1), (audio.Count(effect), audio.Count(other)));
        Assert.Equal(4, sounds.DroppedByCooldown);

        // Two frames short of the gap, so the call is still refused; the three frames stepped next
        // bring the time to one frame past it.
        w.StepSeconds(gap - 2 * TestWorld.Dt);
        sounds.Play(effect);
        Assert.Equal(1, audio.Count(effect));

        w.Step(3);
        sounds.Play(effect);
        // The refused call in between must not restart the gap, or for any gap longer than three
        // frames this sound would be dropped too.
        Assert.Equal(2, audio.Count(effect));
        // Drops are counted by cause, and the gap must not be booked as the mute switch.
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
        // Forgets the click that opened the window.
        g.Audio.Reset();

        // switching off is silent, the click included
        g.Click(settings.soundsButton!);
        Assert.False(g.Sounds.IsSoundsEnabled);
        // The fallback of 1 makes a key that was never written fail, so this proves the switch was
        // stored.
        Assert.Equal(0, g.W.Scene.Prefs.GetInt(SettingsWindow.SoundsKey, 1));
        GameManager.Instance!.MergeSystem!.BuyItem();
        g.BuyVisitor().GiveMoney(1);
        Assert.Equal(0, g.Audio.Total);
        // The button's click, the piece, the visitor and the coin make four. More is allowed
        // because the park keeps running meanwhile.
        Assert.True(g.Sounds.DroppedBySwitch >= 4);

        // switching on is heard: the button's own click confirms it
        g.W.StepSeconds(0.2f);
        g.Click(settings.soundsButton!);
        Assert.True(g.Sounds.IsSoundsEnabled);
        Assert.Equal(1, g.Audio.Count(SoundEffect.Click));
        GameManager.Instance.MergeSystem.BuyItem();
        // The purchases made while muted were never counted, so this one is the first since the
        // reset.
        Assert.Equal(1, g.Audio.Count(SoundEffect.Purchase));
    }

    [Fact]
    public void Sounds_stored_off_stay_off_from_the_first_frame()
    {
        // The switch is stored before the scene is built, so even the earliest sound must already
        // respect it.
        using var g = new Game(soundsOn: false);
        g.Click(HUD.Instance!.settingsButton!);
        GameManager.Instance!.MergeSystem!.BuyItem();
        LevelController.Instance!.CompleteLevel();
        Assert.Equal(0, g.Audio.Total);
        Assert.Equal("OFF", SettingsWindow.Instance!.soundsButton!.Text!.Value);
    }

    /// <summary>
    /// A whole number outside 0 to 100 is moved to the nearer end, so 150 becomes 100 and -5
    /// becomes 0. A value of another type is not converted: 55.5 gives the default 80, not 55. Both
    /// cases warn, while a missing key gives 80 without a word.
    /// </summary>
    public static TheoryData<string, Action<Preferences>?, int, bool> StoredVolumes => new()
    {
        // what prefs.json holds, the volume heard, and whether the player is warned about it
        { "nothing yet", null, 80, false },
        { "35", p => p.SetInt(SoundController.VolumeKey, 35), 35, false },
        { "0", p => p.SetInt(SoundController.VolumeKey, 0), 0, false },
        { "100", p => p.SetInt(SoundController.VolumeKey, 100), 100, false },
        { "150", p => p.SetInt(SoundController.VolumeKey, 150), 100, true },
        { "-5", p => p.SetInt(SoundController.VolumeKey, -5), 0, true },
        { "55.5", p => p.SetFloat(SoundController.VolumeKey, 55.5f), 80, true },
        { "\"loud\"", p => p.SetString(SoundController.VolumeKey, "loud"), 80, true },
    };

    [Theory]
    [MemberData(nameof(StoredVolumes))]
    public void The_stored_volume_is_applied_to_every_sound_and_a_bad_one_is_mended_with_a_warning(string stored, Action<Preferences>? prefs, int heard, bool warned)
    {
        using var g = new Game(prefs: prefs);
        Assert.Equal(heard, g.Sounds.VolumePercent);
        bool warning = g.W.Scene.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(SoundController.VolumeKey));
        // Compared both ways, so a needless warning about a good value fails just like a missing
        // one.
        Assert.True(warned == warning, $"{stored}: warned {warning}");

        GameManager.Instance!.MergeSystem!.BuyItem();
        if (heard == 0)
        {
            // at zero nothing reaches the speaker at all
            Assert.Equal(0, g.Audio.Total);
            Assert.Equal(0f, g.Audio.Volume);
        }
        else
        {
            Assert.Equal(1, g.Audio.Count(SoundEffect.Purchase));
            // The speaker takes a fraction where the setting is a percentage: 35 must arrive as
            // 0.35.
            Assert.Equal(heard / 100f, g.Audio.LastVolume);
        }
    }

    [Fact]
    public void A_volume_change_is_heard_at_once_and_kept_only_when_stored()
    {
        using var g = new Game();
        g.Sounds.SetVolume(30, store: false);
        // a sound still ringing follows the change, before anything new plays
        Assert.Equal(0.3f, g.Audio.Volume);
        Assert.False(g.W.Scene.Prefs.HasKey(SoundController.VolumeKey));
        // Limited before it is stored, so 140 is kept as 100 and will not bring up a warning at
        // the next start.
        g.Sounds.SetVolume(140, store: true);
        Assert.Equal(100, g.W.Scene.Prefs.GetInt(SoundController.VolumeKey, -1));
        Assert.Equal(1f, g.Audio.Volume);

        // the switch silences what is ringing too, and gives the volume back
        g.W.Scene.Prefs.SetInt(SettingsWindow.SoundsKey, 0);
        // The preference is written behind the controller's back, and one frame is enough for it
        // to notice.
        g.W.Step();
        Assert.Equal(0f, g.Audio.Volume);
        g.W.Scene.Prefs.SetInt(SettingsWindow.SoundsKey, 1);
        g.W.Step();
        Assert.Equal(1f, g.Audio.Volume);
    }

    /// <summary>
    /// Down for one frame and up for the next, so that a following press counts as a new one.
    /// </summary>
    private static void PressKey(TestWorld w, int key)
    {
        w.Scene.Input.SetKey(key, true);
        w.Step();
        w.Scene.Input.SetKey(key, false);
        w.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void M_mutes_and_unmutes_as_the_settings_sound_button_does(bool withWindow)
    {
        using var g = new Game();
        if (!withWindow)
        {
            // Muting must work without the settings window, so it is removed here. The step is
            // needed before Instance reads null.
            g.W.Scene.Destroy(SettingsWindow.Instance!.GameObject);
            g.W.Step();
            Assert.Null(SettingsWindow.Instance);
        }
        g.Audio.Reset();

        PressKey(g.W, SoundController.MuteKey);
        Assert.False(g.Sounds.IsSoundsEnabled);
        Assert.Equal(0, g.W.Scene.Prefs.GetInt(SettingsWindow.SoundsKey, 1));
        if (withWindow) Assert.Equal("OFF", SettingsWindow.Instance!.soundsButton!.Text!.Value);
        GameManager.Instance!.MergeSystem!.BuyItem();
        Assert.Equal(0, g.Audio.Total);
        // held down, it flips once
        g.W.Scene.Input.SetKey(SoundController.MuteKey, true);
        // Five frames down must count as one press. Flipping in each frame would give five flips,
        // again an odd number, but the single click counted at the end rules that out.
        g.W.Step(5);
        g.W.Scene.Input.SetKey(SoundController.MuteKey, false);
        g.W.Step();
        Assert.True(g.Sounds.IsSoundsEnabled);
        // The fallback is 0 here and 1 above, each the opposite of what is expected, so a missing
        // key cannot pass.
        Assert.Equal(1, g.W.Scene.Prefs.GetInt(SettingsWindow.SoundsKey, 0));
        if (withWindow)
        {
            Assert.True(SettingsWindow.Instance!.IsSoundsEnabled);
            Assert.Equal("ON", SettingsWindow.Instance.soundsButton!.Text!.Value);
        }
        // coming back on is heard, like the button's own click
        Assert.Equal(1, g.Audio.Count(SoundEffect.Click));
        Assert.Equal(1, g.Audio.Total);
    }
}
