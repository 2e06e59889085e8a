using System;
using System.Globalization;
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;
using Tessarine.Interface;
using Tessarine.Park;
using Tessarine.Locale;
using Tessarine.Util;

namespace Tessarine.Game;

/// <summary>
/// The park earns while the player is away. While it plays, this measures the Gold the visitors' rides pay per
/// second over the last couple of minutes and saves it with the game, beside the time of the save. At the next
/// start (and when the window comes back after losing focus) the time away, in whole minutes and capped, pays
/// that rate times an offline factor, offered in the welcome-back window.
/// </summary>
/// <remarks>
/// Only ride payments count, as for the level goal: sales, rewards and cheats are not what the park earns by
/// itself. While the window has no focus the game's clock stands still (a phone's game would not run in the
/// background either), so the paused time is paid here and never twice.
/// </remarks>
public sealed class OfflineEarnings : Behaviour
{
    public const string RateKey = "OfflineEarnings.Rate";
    public const string SavedAtKey = "OfflineEarnings.SavedAt";
    public const string UnclaimedKey = "OfflineEarnings.Unclaimed";

    public static OfflineEarnings? Instance { get => Scene.Current?.Services.Get<OfflineEarnings>(); private set => Scene.RequireCurrent().Services.Set(value); }

    /// <summary>The longest absence that pays, in seconds.</summary>
    public float maxAwaySeconds = 7200f;

    /// <summary>The share of the playing rate the park earns while nobody watches.</summary>
    public float factor = 0.5f;

    /// <summary>Seconds of play the rate is averaged over; a changed park reaches its new rate in this time.</summary>
    public float rateWindow = 120f;

    /// <summary>The wall clock, in UTC; tests pin it.</summary>
    public Func<DateTime> clock = static () => DateTime.UtcNow;

    /// <summary>An absence pays whole minutes only: shorter ones pay nothing, and the window shows what it pays.</summary>
    public const double MinuteSeconds = 60.0;

    /// <summary>No rate above this many Gold a second can be earned, so a saved one above it is not a rate.</summary>
    public const double MaxRate = ulong.MaxValue;

    /// <summary>
    /// The most Gold a second the park could plausibly earn, far above anything measured in play: a saved rate
    /// above it comes from a damaged or edited save and is not taken. Set from balance.json before this wakes.
    /// </summary>
    public double maxRate = DefaultMaxRate;

    public const double DefaultMaxRate = 1e15;

    [Serializable]
    public struct Unclaimed
    {
        public ulong gold;
        public double seconds;

        public Unclaimed(ulong gold, double seconds)
        {
            this.gold = gold;
            this.seconds = seconds;
        }
    }

    private const int Buckets = 24;
    private readonly double[] buckets = new double[Buckets];
    private int head;
    private int filled;
    private double current;
    private float currentTime;

    private double savedRate = -1.0;
    private bool rateMissing = true;
    private DateTime? savedAt;
    private bool startChecked;

    private bool paused;
    private float scaleBeforePause = 1f;
    private DateTime pausedAt;

    private bool wantsWindow;
    private readonly Subscriptions subs = new();
    private GameManager? manager;

    /// <summary>Gold on offer in the welcome-back window, not yet claimed.</summary>
    public ulong OfferedGold { get; private set; }

    /// <summary>The time away the offer pays for, in seconds.</summary>
    public double OfferedSeconds { get; private set; }

    private double Bound => maxRate > 0.0 && maxRate < MaxRate ? maxRate : MaxRate;

    private float BucketSeconds => Math.Max(rateWindow, 1f) / Buckets;

    /// <summary>Gold a second the rides paid over the last <see cref="rateWindow"/> seconds of play.</summary>
    public double Rate
    {
        get
        {
            double sum = current;
            for (int i = 0; i < filled; i++) sum += buckets[i];
            double seconds = filled * (double)BucketSeconds + currentTime;
            // a second or two of a new park is noise, not a rate
            return seconds < 1.0 ? 0.0 : sum / seconds;
        }
    }

    /// <summary>
    /// Gold for an absence: the time in whole minutes, capped, times the rate and the factor; saturates at the
    /// largest amount. A negative or too short absence, or a rate that is not one, earns nothing.
    /// </summary>
    public static ulong Earnings(double rate, double awaySeconds, double maxAwaySeconds, double factor, out double paidSeconds)
    {
        paidSeconds = 0.0;
        if (!(awaySeconds >= MinuteSeconds) || !(rate > 0.0) || !(factor > 0.0)) return 0;
        double seconds = Math.Min(awaySeconds, Math.Max(maxAwaySeconds, 0.0));
        seconds = Math.Floor(seconds / MinuteSeconds) * MinuteSeconds;
        double gold = Math.Floor(rate * seconds * factor);
        if (!(gold >= 1.0)) return 0;
        paidSeconds = seconds;
        // 2^64 is exact as a double; at or past it a cast would wrap round to a small amount
        return gold >= 18446744073709551616.0 ? ulong.MaxValue : (ulong)gold;
    }

    protected override void Awake()
    {
        Instance = this;
        ReadSave();
    }

    protected override void OnEnable() => Subscribe();

    // the game manager may wake after this object
    protected override void Start() => Subscribe();

    protected override void OnDisable()
    {
        subs.UnbindAll();
        manager = null;
    }

    protected override void OnDestroy()
    {
        if (paused) Scene.Time.TimeScale = scaleBeforePause;
        paused = false;
        if (Instance == this) Instance = null;
    }

    private void Subscribe()
    {
        // Update asks again while there is no game manager: nothing new is bound (or allocated) then.
        // The payments are always bound first, so an empty set is one without them.
        if (subs.Count == 0)
            subs.BindStatic((Action<Bot, ulong>)OnPaid, static h => Bot.OnPaid += h, static h => Bot.OnPaid -= h);
        var game = GameManager.Instance;
        if (game != null && game != manager)
        {
            manager = game;
            subs.Bind(game, (Action)Save, static (g, h) => g.Saving += h, static (g, h) => g.Saving -= h);
        }
    }

    private void OnPaid(Bot bot, ulong amount) => current += amount;

    protected override void Update()
    {
        if (manager == null) Subscribe();
        Measure(Scene.Time.DeltaTime);

        var flow = LevelController.Instance;
        if (!startChecked && flow is { IsOnLevel: true })
        {
            startChecked = true;
            OfferForStart(flow);
        }
        if (wantsWindow) TryShowWindow();
    }

    // Over the HUD only: another window (a level's end, the main menu) has a flow of its own to finish first.
    // The loading window's dimmer must have faded too, or the welcome's own would be taken for it.
    private void TryShowWindow()
    {
        if (OfferedGold == 0 || IEarningsWindow.Current is not { } window) return;
        bool free = IHud.Current is { IsOpen: true } && UI.Instance is not { IsDimmed: true };
        if (!window.IsOpen && !free) return;
        wantsWindow = false;
        window.Show(OfferedSeconds, OfferedGold);
    }

    private void Measure(float dt)
    {
        if (!(dt > 0f)) return;
        float bucket = BucketSeconds;
        currentTime += dt;
        while (currentTime >= bucket)
        {
            buckets[head] = current;
            head = (head + 1) % Buckets;
            if (filled < Buckets) filled++;
            current = 0.0;
            currentTime -= bucket;
        }
    }

    // The saved rate stands for the window's worth of play before this start, so a short session does not
    // throw away what the park is known to earn.
    private void Seed(double rate)
    {
        double perBucket = rate * BucketSeconds;
        for (int i = 0; i < Buckets; i++) buckets[i] = perBucket;
        filled = Buckets;
        head = 0;
        current = 0.0;
        currentTime = 0f;
    }

    private void ReadSave()
    {
        var save = Scene.Save;
        rateMissing = !save.HasKey(RateKey);
        if (!rateMissing)
        {
            // NaN stands for a value the store could not read as a number (it has warned already)
            float rate = save.GetFloat(RateKey, float.NaN);
            if (float.IsNaN(rate)) savedRate = -1.0;
            else if (rate < 0f)
                Scene.Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "save.json: key '{0}' holds {1}, not an earning rate in Gold a second; ignored it, so the time away earns nothing and the rate is measured anew",
                    RateKey, rate));
            // any figure put in its place would be Gold the park never earned
            else if (rate > Bound)
                Scene.Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "save.json: key '{0}' holds {1} Gold a second, more than the park could earn (at most {2:G6}); ignored it, so the time away earns nothing and the rate is measured anew",
                    RateKey, rate, Bound));
            else
            {
                savedRate = rate;
                Seed(rate);
            }
        }
        if (save.HasKey(SavedAtKey))
        {
            string text = save.GetString(SavedAtKey, "");
            if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
                savedAt = at;
            else if (text.Length > 0)
                Scene.Log.Warning($"save.json: key '{SavedAtKey}' holds \"{text}\", not a UTC time; the time away earns nothing");
        }
        var unclaimed = save.GetRecord(UnclaimedKey, new Unclaimed(0, 0.0));
        if (unclaimed.gold > 0)
        {
            OfferedGold = unclaimed.gold;
            OfferedSeconds = double.IsFinite(unclaimed.seconds) && unclaimed.seconds > 0 ? unclaimed.seconds : 0.0;
        }
    }

    private void OfferForStart(LevelController flow)
    {
        // a new player has nothing to come back to; the tutorial gives what each step needs
        if (!flow.IsTutorialCompleted)
        {
            OfferedGold = 0;
            OfferedSeconds = 0.0;
            return;
        }
        if (savedAt is DateTime at)
        {
            // a rate that was there but unreadable has been warned about already
            if (rateMissing) Scene.Log.Info("the save has no earning rate (a game from before offline earnings); nothing earned while away");
            else if (savedRate >= 0.0)
                OfferFor(clock() - at, savedRate, fromSave: true);
        }
        if (OfferedGold > 0) wantsWindow = true;
    }

    private void OfferFor(TimeSpan away, double rate, bool fromSave)
    {
        double seconds = away.TotalSeconds;
        string since = fromSave ? "since the last save" : "while the window had no focus";
        if (seconds < 0.0)
        {
            // the clock was moved back, or the file edited: there is no telling how long the player was away; the next
            // save is dated by this clock, so a later absence is measured from then
            Scene.Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "the {0} is dated {1:0} s ahead of the clock (was the clock moved back, or the save edited?); nothing earned while away",
                fromSave ? "last save" : "focus loss", -seconds));
            return;
        }
        ulong gold = Earnings(rate, seconds, maxAwaySeconds, factor, out double paid);
        if (gold == 0) return;
        if (seconds > maxAwaySeconds)
            Scene.Log.Info(string.Format(CultureInfo.InvariantCulture, "away for {0:0} s {1}; paid the longest absence, {2:0} s", seconds, since, maxAwaySeconds));
        Offer(paid, gold);
        Scene.Log.Info(string.Format(CultureInfo.InvariantCulture, "Welcome back: the park ran {0} {1} and earned {2} ({3:0.##} Gold a second × {4:0} s × {5})",
            FormatAway(paid), since, Utilities.GetTranslatedValueWithAbreviation(gold), rate, paid, factor));
    }

    /// <summary>Adds Gold to the offer and opens the welcome-back window as soon as the HUD shows alone (at once if it does).</summary>
    public void Offer(double seconds, ulong gold)
    {
        if (gold == 0) return;
        OfferedGold = gold > ulong.MaxValue - OfferedGold ? ulong.MaxValue : OfferedGold + gold;
        OfferedSeconds += Math.Max(seconds, 0.0);
        wantsWindow = true;
        TryShowWindow();
    }

    /// <summary>Adds the offered Gold (saturating) with the change event and clears the offer; returns what it added.</summary>
    public ulong Claim()
    {
        ulong gold = OfferedGold;
        OfferedGold = 0;
        OfferedSeconds = 0.0;
        wantsWindow = false;
        var wallet = CurrencyController.Instance?.Gold;
        if (gold == 0 || wallet == null) return 0;
        ulong room = ulong.MaxValue - wallet.Amount;
        ulong added = Math.Min(gold, room);
        wallet.Add(added);
        Scene.Log.Info($"claimed {Utilities.GetTranslatedValueWithAbreviation(added)} Gold earned while away");
        return added;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            if (paused) return;
            paused = true;
            pausedAt = clock();
            scaleBeforePause = Scene.Time.TimeScale;
            Scene.Time.TimeScale = 0f;
            return;
        }
        if (!paused) return;
        paused = false;
        Scene.Time.TimeScale = scaleBeforePause;
        if (LevelController.Instance is not { IsTutorialCompleted: true }) return;
        OfferFor(clock() - pausedAt, Rate, fromSave: false);
    }

    /// <summary>Stores the rate, the time and an unclaimed offer; runs inside the game's save-all.</summary>
    public void Save()
    {
        var save = Scene.Save;
        // a live rate past the bound would be refused at the next start: the bound is the most it can keep
        save.SetFloat(RateKey, (float)Math.Min(Rate, Bound));
        save.SetString(SavedAtKey, clock().ToString("o", CultureInfo.InvariantCulture));
        if (OfferedGold > 0) save.SetRecord(UnclaimedKey, new Unclaimed(OfferedGold, OfferedSeconds));
        else if (save.HasKey(UnclaimedKey)) save.DeleteKey(UnclaimedKey);
    }

    /// <summary>An absence as the window shows it: "1 h 24 min", "2 h", "45 min" (in English; "1小时24分钟" in Chinese).</summary>
    public static string FormatAway(double seconds, Language language = Language.English, TextTables? tables = null)
    {
        tables ??= TextTables.Shipped;
        long minutes = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Floor(seconds / MinuteSeconds) : 0;
        long h = minutes / 60, m = minutes % 60;
        string hs = h.ToString(CultureInfo.InvariantCulture), ms = m.ToString(CultureInfo.InvariantCulture);
        if (h == 0) return TextTables.Format(tables.Get(language, TextKeys.Minutes), ms);
        if (m == 0) return TextTables.Format(tables.Get(language, TextKeys.Hours), hs);
        return TextTables.Format(tables.Get(language, TextKeys.HoursMinutes), hs, ms);
    }
}
