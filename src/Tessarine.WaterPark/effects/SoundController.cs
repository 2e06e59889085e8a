using System;
using Tessarine.Engine;
using Tessarine.Platform;

namespace Tessarine.Effects;

/// <summary>
/// Short sounds for game events, behind the player's sounds switch (stored in the preferences and read at every
/// sound so a toggle is heard at once; the settings window's button and M flip it) and the master volume. Each
/// sound has a shortest gap between two plays: a park full of paying riders raises a coin many times a frame,
/// and a request inside the gap is dropped, not queued.
/// </summary>
/// <remarks>
/// Whatever makes a sound calls <see cref="Play"/>: a button click, a visitor falling into a pool, three
/// visitors meeting in a merge, the merged one landing, the chest opening; purchases, merges, payments and the
/// level's completion are heard through their events by <c>Content.SoundCues</c>, which sits above them all.
/// </remarks>
public sealed class SoundController : Behaviour
{
    private const int EffectCount = (int)SoundEffect.VisitorLanding + 1;

    public static SoundController? Instance { get => Scene.Current?.Services.Get<SoundController>(); private set => Scene.RequireCurrent().Services.Set(value); }

    /// <summary>Player-preferences key of the master volume, a whole percent from 0 to 100.</summary>
    public const string VolumeKey = "soundVolume";

    public const int DefaultVolume = 80;

    /// <summary>Player-preferences key of the sounds switch: 1 on (the default when absent), 0 off.</summary>
    public const string SoundsKey = "isSoundsEnabled";

    /// <summary>Raised with the switch's new state when <see cref="ToggleSounds"/> flips it (the settings window shows it).</summary>
    public static event Action<bool>? SoundsSwitched
    {
        add => soundsSwitched.Value += value;
        remove => soundsSwitched.Value -= value;
    }
    private static readonly SceneSlot<Action<bool>> soundsSwitched = new();

    /// <summary>The key that flips the sounds switch ('M', as the backend reports letters).</summary>
    public const int MuteKey = 'M';

    /// <summary>The device's speaker; none plays nothing (headless runs and most tests).</summary>
    public IAudio? audio;

    /// <summary>Shortest real-time gap in seconds between two plays of each sound, indexed by <see cref="SoundEffect"/>.</summary>
    public float[] minimumGaps = DefaultGaps();

    private readonly double[] lastPlayed = new double[EffectCount];

    /// <summary>Requests dropped because sounds were switched off or the volume is at zero.</summary>
    public int DroppedBySwitch { get; private set; }

    /// <summary>Requests dropped because the same sound had just played.</summary>
    public int DroppedByCooldown { get; private set; }

    /// <summary>The player's sounds switch as stored now.</summary>
    public bool IsSoundsEnabled => ReadSoundsEnabled(Scene.Prefs);

    /// <summary>The player's sounds switch as stored; for whatever plays or shows it.</summary>
    public static bool ReadSoundsEnabled(Preferences prefs) => prefs.GetInt(SoundsKey, 1) != 0;

    /// <summary>The master volume in percent, as heard now (while dragged, not yet stored).</summary>
    public int VolumePercent { get; private set; } = DefaultVolume;

    /// <summary>
    /// The stored master volume; a value outside 0 to 100 is clamped into it, and one of another type (the store
    /// warns about it) reads as the default, so a hand-edited prefs.json never stops the game.
    /// </summary>
    public static int ReadVolume(Preferences prefs, Log log)
    {
        int stored = prefs.GetInt(VolumeKey, DefaultVolume);
        if (stored is >= 0 and <= 100) return stored;
        int clamped = Math.Clamp(stored, 0, 100);
        log.Warning($"prefs.json: key '{VolumeKey}' holds {stored}, outside 0 to 100 %; using {clamped} % until the volume is set");
        return clamped;
    }

    /// <summary>Changes the volume heard at once, sounds already playing included; <paramref name="store"/> also keeps it in the preferences.</summary>
    public void SetVolume(int percent, bool store)
    {
        VolumePercent = Math.Clamp(percent, 0, 100);
        if (store) Scene.Prefs.SetInt(VolumeKey, VolumePercent);
        ApplyVolume();
    }

    /// <summary>Flips the sounds switch as the settings window's Sound button does; turned on, its click is heard.</summary>
    public void ToggleSounds()
    {
        bool on = !IsSoundsEnabled;
        Scene.Prefs.SetInt(SoundsKey, on ? 1 : 0);
        soundsSwitched.In(Scene)?.Invoke(on);
        ApplyVolume();
        if (on) Play(SoundEffect.Click);
    }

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
        gaps[(int)SoundEffect.VisitorLanding] = 0.3f;
        return gaps;
    }

    protected override void Awake()
    {
        Instance = this;
        Array.Fill(lastPlayed, double.NegativeInfinity);
        VolumePercent = ReadVolume(Scene.Prefs, Scene.Log);
    }

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(MuteKey)) ToggleSounds();
        // the switch may have been flipped anywhere: a sound still ringing stops with it
        ApplyVolume();
    }

    private void ApplyVolume()
    {
        if (audio == null) return;
        float heard = IsSoundsEnabled ? VolumePercent / 100f : 0f;
        if (audio.Volume != heard) audio.Volume = heard;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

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
        if (!IsSoundsEnabled || VolumePercent == 0)
        {
            DroppedBySwitch++;
            return;
        }
        lastPlayed[i] = now;
        ApplyVolume();
        audio.Play(effect);
    }
}
