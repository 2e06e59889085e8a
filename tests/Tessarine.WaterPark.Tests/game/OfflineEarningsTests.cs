/*
 * Boots the whole game scene on a fixed clock and checks what it pays for time spent away. Boot
 * seeds a save store, builds the scene, swaps in the test's clock and steps until the start-up is
 * over. The tests then read the offer from OfflineEarnings and claim it through WelcomeWindow. An
 * absence is simulated either by booting again on the same save directory with a later clock, or
 * by taking the focus away, moving the clock and giving it back. The game objects are reached
 * through static Instance properties, so a test that boots twice disposes the first world before
 * it builds the second.
 */
using System.Globalization;
using System.IO;
using Tessarine.Content;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.Park;
using Tessarine.Tests;

namespace Tessarine.Tests.Game;

using ItemData = Tessarine.MergeSystem.IMergeable.SaveData;
using VisitorData = Tessarine.Park.BotsSpawner.BoughtVisitorsProgress.BoughtVisitorsData;

public class OfflineEarningsTests
{
    /// <summary>
    /// The moment each boot happens unless a test passes another. It is UTC and constant, so the
    /// amounts below follow from plain subtraction and never from the machine's clock or time zone.
    /// </summary>
    private static readonly DateTime Now = new(2026, 7, 1, 18, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A new Guid for each call keeps tests from reading each other's save files. The directory is
    /// only named here, not created, so a test that writes a file before booting has to create it
    /// first.
    /// </summary>
    private static string TempDir() => System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessarine-offline-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The round-trip format keeps the UTC marker and the full fraction of a second, so a time read
    /// back equals the one written, whatever the culture of the machine.
    /// </summary>
    private static string At(DateTime t) => t.ToString("o", CultureInfo.InvariantCulture);

    // A park past the tutorial (slides down the first path, three visitors), started at Now by the given clock.
    private static (TestWorld w, Func<DateTime> setClock) Boot(Action<SaveStore>? seed = null, string? saveDir = null, bool tutorialDone = true, DateTime? now = null)
    {
        var w = new TestWorld();
        // The directory has to be chosen before Save is read on the next line, since the tests
        // that boot twice expect the second world to see what the first one wrote.
        if (saveDir != null) w.Scene.UseSaveDirectory(saveDir);
        var s = w.Scene.Save;
        // A second boot on the same directory already holds the tutorial key and keeps its own
        // park. Without this check the defaults would overwrite the board and visitors that the
        // first run saved.
        if (tutorialDone && !s.HasKey(LevelController.TutorialKey))
        {
            s.SetBool(LevelController.TutorialKey, true);
            var items = new List<ItemData>();
            // Three level 1 pieces in the first three rows of column 1.
            for (int row = 0; row < 3; row++) items.Add(new ItemData(1, BoardBuilder.CellIndex(1, row)));
            s.SetRecords(Tessarine.MergeSystem.MergeSystem.ItemsKey, items);
            s.SetRecords(BotsSpawner.SaveKeyFor(0), new List<VisitorData> { new(1, 3) });
        }
        // Runs after the defaults, so a test's seed can replace any of them, and before Build, so
        // the scene starts from the finished save.
        seed?.Invoke(s);
        var sdk = new FakeSdk();
        GameScene.Build(w.Scene, Balance.Load(Balance.DefaultPath), sdk);
        var clock = now ?? Now;
        // Replaced after Build, which creates the instance, and before the first step. The offers
        // expected at start are measured from this clock and would be wrong if a step ran on the
        // real time.
        OfflineEarnings.Instance!.clock = () => clock;
        w.Step();
        // The SDK reports ready only after a first frame has run. The half second that follows
        // lets the start-up finish, so tests begin with the offer decided and a little play time
        // already behind them.
        sdk.ReportReady();
        w.StepSeconds(0.5f);
        return (w, () => clock);
    }

    /// <summary>
    /// Makes a seed for Boot that writes the rate in Gold a second together with the time of the
    /// save. An offer at start needs both: the tests below leave out or break one of them and get
    /// nothing.
    /// </summary>
    private static Action<SaveStore> Saved(float rate, DateTime at) => s =>
    {
        s.SetFloat(OfflineEarnings.RateKey, rate);
        s.SetString(OfflineEarnings.SavedAtKey, At(at));
    };

    /// <summary>
    /// Counts warnings whose text contains the part, with case respected. Passing a save key finds
    /// the warnings that name it.
    /// </summary>
    private static int Warnings(Scene scene, string part)
    {
        int n = 0;
        foreach (var e in scene.Log.Entries)
            if (e.Level == LogLevel.Warning && e.Message.Contains(part)) n++;
        return n;
    }

    /// <summary>
    /// The save time is Now, so no absence is offered and only the level reward is under test. At
    /// 1000 Gold a second, one minute is 1000 * 60 = 60,000. At a rate of 0 the income gives
    /// nothing to pay from, and the reward must fall between 30 and 49 instead.
    /// </summary>
    [Theory]
    [InlineData(1000f, 60_000UL, 60_000UL)] // a minute of what the park is known to earn
    [InlineData(0f, 30UL, 49UL)] // a park that has hardly earned yet: the drawn 30 to 49
    public void A_level_reward_is_worth_a_minute_of_the_measured_ride_income(float savedRate, ulong least, ulong most)
    {
        var (w, _) = Boot(Saved(savedRate, Now));
        using var _w = w;
        // The expected amounts hold only while the balance grants one minute of income. If that
        // number is changed, this line fails first and points to the cause.
        Assert.Equal(1f, Balance.Load(Balance.DefaultPath).LevelRewardIncomeMinutes);
        LevelController.Instance!.CompleteLevel();
        Assert.InRange(CurrencyController.Instance!.LevelReward, least, most);
    }

    /// <summary>
    /// The first value is the save time relative to Now, so negative means the past. The paid time
    /// is cut to whole minutes, capped at two hours, then multiplied by the rate and by one half:
    /// 61 seconds become 60, and 60 * 10 * 0.5 = 300.
    /// </summary>
    [Theory]
    [InlineData(-3600.0, 18000UL, "1 h")] // an hour at 10 a second, half of it
    [InlineData(-86400.0, 36000UL, "2 h")] // a day pays the two-hour cap
    [InlineData(-(3600.0 + 59.0), 18000UL, "1 h")] // whole minutes only: the start-up's seconds do not pay
    [InlineData(-61.0, 300UL, "1 min")]
    [InlineData(-59.0, 0UL, null)] // under a minute
    [InlineData(3600.0, 0UL, null)] // a save from the future pays nothing
    public void A_saved_rate_and_time_offer_the_time_away_at_start(double savedSecondsFromNow, ulong offered, string? shown)
    {
        var (w, _) = Boot(Saved(10f, Now.AddSeconds(savedSecondsFromNow)));
        using var _w = w;
        var earnings = OfflineEarnings.Instance!;
        var window = WelcomeWindow.Instance!;
        Assert.Equal(offered, earnings.OfferedGold);
        Assert.Equal(offered > 0, window.IsOpen);
        // The HUD and the welcome window exclude each other, so a start without an offer has to
        // leave the HUD open.
        Assert.Equal(offered > 0, !HUD.Instance!.IsOpen);
        // Only a save time ahead of the clock is worth a warning. An absence too short to pay is
        // normal and stays silent.
        Assert.Equal(savedSecondsFromNow > 0 ? 1 : 0, Warnings(w.Scene, "moved back"));
        if (shown == null) return;
        // The texts are compared after countTime has run out, with a margin, because they hold
        // their final values only then.
        w.StepSeconds(window.countTime + 0.2f);
        Assert.Equal(shown, window.timeText!.Value);
        Assert.Equal("+" + Tessarine.Util.Utilities.GetTranslatedValueWithAbreviation(offered), window.goldText!.Value);
    }

    /// <summary>
    /// The bound is inclusive. A rate past it is dropped as a whole rather than lowered to it,
    /// while a rate exactly at it is paid without a warning.
    /// </summary>
    [Fact]
    public void A_rate_above_the_bound_is_named_in_the_warning_and_one_at_it_pays_in_full_size()
    {
        var (w, _) = Boot(Saved(1.8e19f, Now.AddHours(-1)));
        // The block disposes this world before the second Boot below, which puts new objects
        // behind the same static instances.
        using (w)
        {
            Assert.Equal(1e15, OfflineEarnings.Instance!.maxRate);
            Assert.Equal("save.json: key 'OfflineEarnings.Rate' holds 1.8E+19 Gold a second, more than the park could earn (at most 1E+15); ignored it, so the time away earns nothing and the rate is measured anew",
                w.Scene.Log.Entries.Single(e => e.Level == LogLevel.Warning && e.Message.Contains(OfflineEarnings.RateKey)).Message);
        }

        var (at, _) = Boot(Saved(1e15f, Now.AddHours(-1)));
        using (at)
        {
            var window = WelcomeWindow.Instance!;
            // half an hour of 999999986991104 a second (the float nearest 10^15)
            Assert.Equal(1_799_999_976_583_987_200UL, OfflineEarnings.Instance!.OfferedGold);
            at.StepSeconds(window.countTime + 0.2f);
            // The short form cuts digits off instead of rounding: the amount begins 1.79999, which
            // rounding would show as 1.80.
            Assert.Equal("+1.79ab", window.goldText!.Value);
            Assert.Equal(0, Warnings(at.Scene, OfflineEarnings.RateKey));
        }
    }

    /// <summary>
    /// Claim is called twice in a row, as a double press would do. The second call must find the
    /// offer already taken, so the gold grows by 18,000 once and the listener hears one change.
    /// </summary>
    [Fact]
    public void The_claim_pays_the_offer_once_with_the_change_event_and_closes_to_the_hud()
    {
        var (w, _) = Boot(Saved(10f, Now.AddHours(-1)));
        using var _w = w;
        var gold = CurrencyController.Instance!.Gold;
        var window = WelcomeWindow.Instance!;
        w.StepSeconds(0.3f);
        // its own dimmer, not the loading window's fading away under it
        Assert.True(UI.Instance!.IsDimmed);
        Assert.True(UI.Instance.backgroundDimmer!.GameObject.ActiveSelf);
        ulong before = gold.Amount;
        var changes = new List<ulong>();
        // Attached after the boot, so the list holds nothing but what the claims cause.
        gold.OnChanged.AddListener(changes.Add);

        window.Claim();
        window.Claim();
        Assert.Equal(before + 18000, gold.Amount);
        Assert.Equal(new[] { before + 18000 }, changes);
        Assert.Equal(0UL, OfflineEarnings.Instance!.OfferedGold);
        // Works with a fresh method group because delegates to the same method on the same object
        // compare equal.
        gold.OnChanged.RemoveListener(changes.Add);
        // Gives the closing time to finish. Only then is the object inactive, the dimmer gone and
        // the HUD back.
        w.StepSeconds(0.6f);
        Assert.False(window.IsOpen);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.True(HUD.Instance!.IsOpen);
        Assert.False(UI.Instance.IsDimmed);
    }

    /// <summary>
    /// Each value is pasted into the file as raw JSON. That covers negative numbers, numbers above
    /// the bound, one too large for a float and values that are no number at all. All of them must
    /// end the same way: no offer, one warning and a rate measured from play.
    /// </summary>
    [Theory]
    [InlineData("-5")]
    [InlineData("1e30")] // more Gold a second than there is money
    [InlineData("1.8e19")] // the largest amount every second
    [InlineData("1.00001e15")] // just past what the park could earn
    [InlineData("1e39")] // not even a float
    [InlineData("\"ten\"")]
    [InlineData("true")]
    public void A_rate_that_is_not_one_is_ignored_with_a_warning(string rawRate)
    {
        string dir = TempDir();
        Directory.CreateDirectory(dir);
        try
        {
            // Written as text because SetFloat could not store a string, a boolean or 1e39. The
            // save time is a valid hour ago, so the bad rate alone can be the reason that nothing
            // is offered.
            File.WriteAllText(System.IO.Path.Combine(dir, "save.json"),
                "{\"OfflineEarnings.Rate\":" + rawRate + ",\"OfflineEarnings.SavedAt\":\"" + At(Now.AddHours(-1)) + "\"}");
            var (w, _) = Boot(saveDir: dir);
            using var _w = w;
            Assert.Equal(0UL, OfflineEarnings.Instance!.OfferedGold);
            Assert.False(WelcomeWindow.Instance!.IsOpen);
            Assert.Equal(1, Warnings(w.Scene, OfflineEarnings.RateKey));
            // the rate is measured anew, not taken from the file
            Assert.True(OfflineEarnings.Instance.Rate < 1000.0);
        }
        finally
        {
            // The world is declared inside the try block and is therefore disposed before this
            // runs, so the directory is deleted after the scene has let go of it.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Either half missing means no offer, but they differ in noise: an absent rate is an ordinary
    /// old save and logs no warning at all, while an unreadable time is damage and is named once.
    /// Each case has its own block, so the first world is disposed before the second boots.
    /// </summary>
    [Fact]
    public void A_save_without_a_rate_or_with_a_broken_time_offers_nothing()
    {
        {
            // a game saved before offline earnings existed has no rate
            var (w, _) = Boot(s => s.SetString(OfflineEarnings.SavedAtKey, At(Now.AddHours(-1))));
            using var _w = w;
            Assert.Equal(0UL, OfflineEarnings.Instance!.OfferedGold);
            Assert.False(WelcomeWindow.Instance!.IsOpen);
            Assert.Equal(0, w.Scene.Log.WarningCount);
        }
        {
            var (w, _) = Boot(s =>
            {
                s.SetFloat(OfflineEarnings.RateKey, 10f);
                s.SetString(OfflineEarnings.SavedAtKey, "yesterday evening");
            });
            using var _w = w;
            Assert.Equal(0UL, OfflineEarnings.Instance!.OfferedGold);
            Assert.Equal(1, Warnings(w.Scene, OfflineEarnings.SavedAtKey));
        }
    }

    /// <summary>
    /// Covers both ways to get an offer. The save holds a good rate and an hour away, which pays
    /// nothing at start, and then an hour without focus, which pays nothing on return.
    /// </summary>
    [Fact]
    public void Nothing_is_offered_during_the_tutorial()
    {
        var (w, _) = Boot(Saved(10f, Now.AddHours(-1)), tutorialDone: false);
        using var _w = w;
        Assert.Equal(0UL, OfflineEarnings.Instance!.OfferedGold);
        Assert.False(WelcomeWindow.Instance!.IsOpen);
        w.Scene.SetApplicationFocus(false);
        // Set while the focus is away. The clock is read again on return, so this makes the
        // absence one hour long without stepping the scene.
        OfflineEarnings.Instance.clock = () => Now.AddHours(1);
        w.Scene.SetApplicationFocus(true);
        w.Step();
        Assert.Equal(0UL, OfflineEarnings.Instance.OfferedGold);
    }

    /// <summary>
    /// Two runs share one directory. The first finds a save time three hours ahead and must replace
    /// it with its own time when it saves. If the future time stayed, the second run, one hour
    /// later, would still be two hours before it and earn nothing.
    /// </summary>
    [Fact]
    public void A_future_save_time_pays_nothing_and_the_next_absence_counts_from_the_next_save()
    {
        string dir = TempDir();
        try
        {
            // Declared outside the blocks to carry the rate that the first run wrote into the
            // check of the second.
            float rate;
            {
                // saved three hours ahead of this clock: the clock was moved back
                var (w, _) = Boot(Saved(10f, Now.AddHours(3)), saveDir: dir);
                using var _w = w;
                Assert.Equal(0UL, OfflineEarnings.Instance!.OfferedGold);
                GameManager.Instance!.SaveGame();
                Assert.Equal(At(Now), w.Scene.Save.GetString(OfflineEarnings.SavedAtKey, ""));
                // Read back from the save instead of assuming 10, because the play during the boot
                // may already have moved the measured rate.
                rate = w.Scene.Save.GetFloat(OfflineEarnings.RateKey, -1f);
                Assert.True(rate > 0f);
            }
            {
                // No seed this time: rate, time and park all come from what the first run saved.
                var (w, _) = Boot(saveDir: dir, now: Now.AddHours(1));
                using var _w = w;
                Assert.Equal(3600.0, OfflineEarnings.Instance!.OfferedSeconds);
                Assert.Equal((ulong)Math.Floor(rate * 3600.0 * 0.5), OfflineEarnings.Instance.OfferedGold);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// An offer must outlive the session that made it, and must not come back once it is paid. The
    /// first run loses the focus without claiming, and the second claims and saves.
    /// </summary>
    [Fact]
    public void An_unclaimed_offer_is_saved_and_offered_again_and_a_claimed_one_is_gone()
    {
        string dir = TempDir();
        try
        {
            {
                var (w, _) = Boot(Saved(10f, Now.AddHours(-1)), saveDir: dir);
                using var _w = w;
                Assert.Equal(18000UL, OfflineEarnings.Instance!.OfferedGold);
                // quitting with the window up
                w.Scene.SetApplicationFocus(false);
            }
            {
                // ten minutes later: the old offer plus the new absence at the measured rate
                var (w, _) = Boot(saveDir: dir, now: Now.AddMinutes(10));
                using var _w = w;
                var earnings = OfflineEarnings.Instance!;
                // The saved rate is read before SaveGame below can write a newer one, so it is
                // still the rate that the second absence was paid with.
                float rate = w.Scene.Save.GetFloat(OfflineEarnings.RateKey, -1f);
                Assert.Equal(18000UL + (ulong)Math.Floor(rate * 600.0 * 0.5), earnings.OfferedGold);
                // The times add up like the gold: 3600 seconds from the first absence and 600 from
                // the second.
                Assert.Equal(4200.0, earnings.OfferedSeconds);
                ulong gold = CurrencyController.Instance!.Gold.Amount;
                ulong offer = earnings.OfferedGold;
                WelcomeWindow.Instance!.Claim();
                Assert.Equal(gold + offer, CurrencyController.Instance.Gold.Amount);
                GameManager.Instance!.SaveGame();
                // With the key left in the save, the next start would offer the same gold again.
                Assert.False(w.Scene.Save.HasKey(OfflineEarnings.UnclaimedKey));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Focus loss is an absence inside one session, paid by the same rules as one between sessions:
    /// 600 seconds pay, 59 are under a minute, and a clock that went back pays nothing. The park
    /// must run again in all three cases.
    /// </summary>
    [Theory]
    [InlineData(600.0, true)]
    [InlineData(59.0, false)]
    [InlineData(-600.0, false)] // the clock went back while the window was away
    public void Losing_focus_stops_the_park_and_coming_back_offers_the_paused_time(double awaySeconds, bool offers)
    {
        var (w, _) = Boot();
        using var _w = w;
        var earnings = OfflineEarnings.Instance!;
        // Some seconds of rides are needed first, because a park without income has a rate of 0
        // and would offer nothing for any absence.
        w.StepSeconds(3f);
        // Taken before the pause, as this is the rate the absence has to be paid with.
        double rate = earnings.Rate;
        Assert.True(rate > 0.0);
        var bot = BotsManager.Instance!.activeBots.Get(1)![0];
        var gold = CurrencyController.Instance!.Gold;

        w.Scene.SetApplicationFocus(false);
        ulong goldPaused = gold.Amount;
        var where = bot.Transform.Position;
        w.StepSeconds(2f);
        // the park stands still while nobody watches: that time is paid below, not twice
        Assert.Equal(goldPaused, gold.Amount);
        Assert.Equal(where, bot.Transform.Position);

        // The clock stood at Now when the focus went, so this offset is the length of the absence.
        // The two seconds stepped above move the scene but not this clock.
        earnings.clock = () => Now.AddSeconds(awaySeconds);
        w.Scene.SetApplicationFocus(true);
        w.Step();
        Assert.Equal(1f, w.Scene.Time.TimeScale);
        // Calculated with the instance's own cap and factor, so the check follows the balance and
        // does not repeat its numbers.
        ulong expected = OfflineEarnings.Earnings(rate, awaySeconds, earnings.maxAwaySeconds, earnings.factor, out _);
        Assert.Equal(offers, expected > 0);
        Assert.Equal(expected, earnings.OfferedGold);
        Assert.Equal(offers, WelcomeWindow.Instance!.IsOpen);
        w.StepSeconds(1f);
        // The bot moves again even in the case where the welcome window is open, so the offer
        // itself does not hold the park.
        Assert.NotEqual(where, bot.Transform.Position);
    }

    /// <summary>
    /// The offer is made on return but the window is held back while the settings are open. Opening
    /// it at once would put two windows on the screen.
    /// </summary>
    [Fact]
    public void The_offer_waits_while_another_window_has_the_screen()
    {
        var (w, _) = Boot();
        using var _w = w;
        w.StepSeconds(3f);
        var settings = SettingsWindow.Instance!;
        settings.OpenAnimated();
        w.StepSeconds(0.5f);
        w.Scene.SetApplicationFocus(false);
        OfflineEarnings.Instance!.clock = () => Now.AddMinutes(30);
        w.Scene.SetApplicationFocus(true);
        w.StepSeconds(1f);
        Assert.True(OfflineEarnings.Instance.OfferedGold > 0);
        Assert.True(settings.IsOpen);
        Assert.False(WelcomeWindow.Instance!.IsOpen);

        // closing the settings goes back to the HUD, and the welcome follows once the dimmer has gone
        settings.closeButton!.OnClickUp.Invoke();
        // Leaves time for the settings to close and for the welcome window to open after them.
        w.StepSeconds(1f);
        Assert.True(WelcomeWindow.Instance.IsOpen);
        Assert.True(UI.Instance!.IsDimmed);
    }

    /// <summary>
    /// Starts from a rate far too high and compares it, after 125 seconds, with an average that the
    /// test adds up from the payments it heard itself.
    /// </summary>
    [Fact]
    public void The_rate_counts_rides_only_and_follows_a_changed_park_within_two_minutes()
    {
        // saved by a much richer park than this one
        var (w, _) = Boot(Saved(5000f, Now));
        using var _w = w;
        var earnings = OfflineEarnings.Instance!;
        // Half a second of play has already pulled the saved 5000 down a little, hence a range and
        // not an exact value.
        Assert.InRange(earnings.Rate, 4900.0, 5000.0);

        var paid = new List<(double At, ulong Amount)>();
        Action<Bot, ulong> listen = (_, amount) => paid.Add((w.Scene.Time.TimeSinceStart, amount));
        // The event is static and would keep this listener beyond the test, so the finally block
        // takes it off even when an assertion fails.
        Bot.OnPaid += listen;
        try
        {
            // sales, rewards and cheats are not earnings of the park
            CurrencyController.Instance!.Gold.Add(50_000_000);
            CurrencyController.Instance.AddLevelReward(3);
            w.StepSeconds(125f);
            double window = earnings.rateWindow;
            double now = w.Scene.Time.TimeSinceStart;
            ulong sum = 0;
            // Only payments from the last rateWindow seconds count, divided by the full window.
            // The 50 million added above never pass through OnPaid, so a rate that included them
            // would lie outside the range.
            foreach (var (at, amount) in paid)
                if (at > now - window) sum += amount;
            double actual = sum / window;
            Assert.True(actual > 0.0);
            // one bucket of the average is the only slack
            Assert.InRange(earnings.Rate, actual * 0.85, actual * 1.15);
        }
        finally
        {
            Bot.OnPaid -= listen;
        }
    }

    /// <summary>
    /// The calculation alone, without a scene. Example: 3659.9 seconds are cut to 3600, and 10 *
    /// 3600 * 0.5 = 18,000. Fractions of a coin are dropped, so 1.8 pays 1. When the gold comes to
    /// 0 the paid seconds are 0 too, and NaN in the rate or the time counts as nothing.
    /// </summary>
    [Theory]
    [InlineData(10.0, 3600.0, 7200.0, 0.5, 18000UL, 3600.0)]
    [InlineData(10.0, 86400.0, 7200.0, 0.5, 36000UL, 7200.0)]
    [InlineData(10.0, 3659.9, 7200.0, 0.5, 18000UL, 3600.0)]
    [InlineData(0.001, 3600.0, 7200.0, 0.5, 1UL, 3600.0)]
    [InlineData(0.0001, 3600.0, 7200.0, 0.5, 0UL, 0.0)] // less than a coin
    [InlineData(1e19, 3600.0, 7200.0, 0.5, ulong.MaxValue, 3600.0)] // saturates
    [InlineData(10.0, 3600.0, 0.0, 0.5, 0UL, 0.0)] // no absence pays
    [InlineData(10.0, 3600.0, 7200.0, 0.0, 0UL, 0.0)]
    [InlineData(double.NaN, 3600.0, 7200.0, 0.5, 0UL, 0.0)]
    [InlineData(10.0, double.NaN, 7200.0, 0.5, 0UL, 0.0)]
    public void Earnings_are_whole_minutes_capped_times_rate_and_factor(double rate, double away, double cap, double factor, ulong gold, double seconds)
    {
        Assert.Equal(gold, OfflineEarnings.Earnings(rate, away, cap, factor, out double paid));
        Assert.Equal(seconds, paid);
    }

    [Fact]
    public void A_claim_saturates_the_gold()
    {
        // an offer of the largest amount, left unclaimed in the save
        var (w, _) = Boot(s => s.SetRecord(OfflineEarnings.UnclaimedKey, new OfflineEarnings.Unclaimed(ulong.MaxValue, 3600.0)));
        using var _w = w;
        Assert.Equal(ulong.MaxValue, OfflineEarnings.Instance!.OfferedGold);
        var gold = CurrencyController.Instance!.Gold;
        // Leaves room for just 5 more. The claim must stop at the maximum instead of wrapping
        // round to a small number, and LastClaimed reports the 5 that were really added, not the
        // size of the offer.
        gold.Set(ulong.MaxValue - 5);
        WelcomeWindow.Instance!.Claim();
        Assert.Equal(5UL, WelcomeWindow.Instance.LastClaimed);
        Assert.Equal(ulong.MaxValue, gold.Amount);
    }

    /// <summary>
    /// Minutes are cut, not rounded, so 119 seconds read as 1 min. 5040 seconds are 84 minutes,
    /// shown as 1 h 24 min, and a full hour leaves the minutes out.
    /// </summary>
    [Theory]
    [InlineData(60.0, "1 min")]
    [InlineData(119.0, "1 min")]
    [InlineData(3600.0, "1 h")]
    [InlineData(5040.0, "1 h 24 min")]
    [InlineData(0.0, "0 min")]
    public void An_absence_reads_in_hours_and_minutes(double seconds, string text) =>
        Assert.Equal(text, OfflineEarnings.FormatAway(seconds));
}
