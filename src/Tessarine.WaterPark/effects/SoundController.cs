using System;
using Tessarine.Engine;
using Tessarine.Game;
using Tessarine.Interface;
using Tessarine.MergeSystem;
using Tessarine.Park;
using Tessarine.Platform;
using Tessarine.Util;

namespace Tessarine.Effects;

/// <summary>
/// Short sounds for game events, behind the player's sounds switch (the settings window's, read at every
/// sound so a toggle is heard at once). Each sound has a shortest gap between two plays: a park full of paying
/// riders raises a coin many times a frame, and a request inside the gap is dropped, not queued.
/// </summary>
/// <remarks>
/// Purchases, merges, payments and the level's completion are heard through their events; a button click, a
/// visitor falling into a pool, three visitors meeting in a merge and the chest opening call <see cref="Play"/> where they happen.
/// </remarks>
public sealed class SoundController : Behaviour
{
    private const int EffectCount = (int)SoundEffect.VisitorMerge + 1;

    public static SoundController? Instance { get; private set; }

    /// <summary>The device's speaker; none plays nothing (headless runs and most tests).</summary>
    public IAudio? audio;

    /// <summary>Shortest real-time gap in seconds between two plays of each sound, indexed by <see cref="SoundEffect"/>.</summary>
    public float[] minimumGaps = DefaultGaps();

    private readonly double[] lastPlayed = new double[EffectCount];
    // the game's class-wide events while enabled; the level's completion from Start until destroyed
    private readonly Subscriptions whileEnabled = new();
    private readonly Subscriptions untilDestroyed = new();

    /// <summary>Requests dropped because sounds were switched off.</summary>
    public int DroppedBySwitch { get; private set; }

    /// <summary>Requests dropped because the same sound had just played.</summary>
    public int DroppedByCooldown { get; private set; }

    /// <summary>The player's sounds switch as stored now.</summary>
    public bool IsSoundsEnabled => SettingsWindow.ReadSoundsEnabled(Scene.Prefs);

    public static float[] DefaultGaps()
    {
        var gaps = new float[EffectCount];
        gaps[(int)SoundEffect.Click] = 0.05f;
        gaps[(int)SoundEffect.Merge] = 0.06f;
        gaps[(int)SoundEffect.Purchase] = 0.08f;
        // a steady trickle, never a buzz, however many riders pay
        gaps[(int)SoundEffect.Coin] = 0.11f;
        gaps[(int)SoundEffect.Splash] = 0.15f;
        gaps[(int)SoundEffect.LevelComplete] = 1.5f;
        gaps[(int)SoundEffect.ChestOpen] = 0.5f;
        gaps[(int)SoundEffect.VisitorMerge] = 0.3f;
        return gaps;
    }

    protected override void Awake()
    {
        Instance = this;
        Array.Fill(lastPlayed, double.NegativeInfinity);
    }

    protected override void OnEnable()
    {
        whileEnabled.Bind(MergeSystem.MergeSystem.OnMerge, (Action<Item>)OnMerged);
        whileEnabled.Bind(MergeSystem.MergeSystem.OnItemBought, (Action<Item>)OnPieceBought);
        whileEnabled.Bind(BotsSpawner.OnVisitorBought, (Action<Bot>)OnVisitorBought);
        whileEnabled.Bind(Building.OnBuildingBought, (Action<Building>)OnBuildingBought);
        whileEnabled.BindStatic((Action<Bot, ulong>)OnPaid, static h => Bot.OnPaid += h, static h => Bot.OnPaid -= h);
    }

    protected override void OnDisable() => whileEnabled.UnbindAll();

    // the level controller wakes after this one; every controller is awake by the first Start
    protected override void Start()
    {
        var level = LevelController.Instance;
        if (level != null)
            untilDestroyed.Bind(level, (Action)OnLevelComplete, static (l, h) => l.OnLevelComplete += h, static (l, h) => l.OnLevelComplete -= h);
    }

    protected override void OnDestroy()
    {
        untilDestroyed.UnbindAll();
        if (Instance == this) Instance = null;
    }

    private void OnMerged(Item item) => Play(SoundEffect.Merge);
    private void OnPieceBought(Item item) => Play(SoundEffect.Purchase);
    private void OnVisitorBought(Bot bot) => Play(SoundEffect.Purchase);
    private void OnBuildingBought(Building building) => Play(SoundEffect.Purchase);
    private void OnPaid(Bot bot, ulong amount) => Play(SoundEffect.Coin);
    private void OnLevelComplete() => Play(SoundEffect.LevelComplete);

    /// <summary>Plays the sound unless sounds are off or it played less than its gap ago.</summary>
    public void Play(SoundEffect effect)
    {
        if (audio == null || (uint)effect >= EffectCount) return;
        double now = Scene.Time.UnscaledTimeSinceStart;
        int i = (int)effect;
        float gap = i < minimumGaps.Length ? minimumGaps[i] : 0f;
        // the gap first: it is the cheap test, and it turns away most of a crowd's coins
        if (now - lastPlayed[i] < gap)
        {
            DroppedByCooldown++;
            return;
        }
        if (!IsSoundsEnabled)
        {
            DroppedBySwitch++;
            return;
        }
        lastPlayed[i] = now;
        audio.Play(effect);
    }
}
