using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessarine.Platform;

namespace Tessarine.Desktop.Audio;

/// <summary>
/// The game's sounds through Raylib's audio device. Plays nothing until <see cref="Open"/> has found a device,
/// and nothing at all on a machine without one (a build server, a virtual display).
/// </summary>
/// <remarks>
/// Each sound has a few voices that take turns, so a coin can ring while the previous one is still fading;
/// a small random pitch shift on the frequent ones keeps a stream of them from sounding like one machine.
/// </remarks>
internal sealed class RaylibAudio : IAudio, IDisposable
{
    private const int EffectCount = (int)SoundEffect.VisitorLanding + 1;
    private const int Voices = 4;

    private static readonly float[] PitchSpread = Table(click: 0.03f, merge: 0.06f, purchase: 0f, coin: 0.04f, splash: 0.1f, fanfare: 0f, chest: 0f, visitors: 0.03f, landing: 0.05f);

    // the pitch shifts draw from their own generator: the game's seeded one must not depend on the speaker
    private readonly Random jitter = new();
    private Sound[]? sounds;
    private Sound[]? voices;
    private readonly int[] nextVoice = new int[EffectCount];
    private bool deviceOpen;
    private float volume = 1f;

    /// <summary>Raylib's master volume; kept until the device opens when set before.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (deviceOpen) Raylib.SetMasterVolume(volume);
        }
    }

    /// <summary>True once the device is open and every sound is loaded.</summary>
    public bool IsOpen => voices != null;

    /// <summary>Opens the default audio device and makes the sounds; false, and silence, when there is no device.</summary>
    public bool Open()
    {
        if (deviceOpen) return IsOpen;
        // a machine without a sound card answers with a page of ALSA errors and a Raylib warning; the caller
        // logs one line instead
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return false;
        deviceOpen = true;
        Raylib.SetMasterVolume(volume);
        var loaded = new Sound[EffectCount];
        var aliases = new Sound[EffectCount * Voices];
        // the synth makes every sound at its final level, so the voices play at full volume under the master's
        for (int e = 0; e < EffectCount; e++)
        {
            loaded[e] = Load(SoundSynth.Make((SoundEffect)e));
            for (int v = 0; v < Voices; v++) aliases[e * Voices + v] = Raylib.LoadSoundAlias(loaded[e]);
        }
        sounds = loaded;
        voices = aliases;
        return true;
    }

    public void Play(SoundEffect effect)
    {
        if (voices == null || (uint)effect >= EffectCount) return;
        int e = (int)effect;
        int v = nextVoice[e];
        nextVoice[e] = (v + 1) % Voices;
        var voice = voices[e * Voices + v];
        float spread = PitchSpread[e];
        if (spread > 0f) Raylib.SetSoundPitch(voice, 1f + spread * (2f * jitter.NextSingle() - 1f));
        Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        if (voices != null)
            foreach (var alias in voices) Raylib.UnloadSoundAlias(alias);
        if (sounds != null)
            foreach (var sound in sounds) Raylib.UnloadSound(sound);
        voices = null;
        sounds = null;
        if (deviceOpen) Raylib.CloseAudioDevice();
        deviceOpen = false;
    }

    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no ALSA here, so nothing of it to quiet
        }
    }

    [DllImport("libasound.so.2")]
    private static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA's handler takes a format and its arguments; this one reads neither
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    private static unsafe Sound Load(short[] samples)
    {
        fixed (short* data = samples)
        {
            // the sound copies the samples into its own buffer, so the pin can end here
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length, // frames: one sample each in mono
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private static float[] Table(float click, float merge, float purchase, float coin, float splash, float fanfare, float chest, float visitors, float landing)
    {
        var t = new float[EffectCount];
        t[(int)SoundEffect.Click] = click;
        t[(int)SoundEffect.Merge] = merge;
        t[(int)SoundEffect.Purchase] = purchase;
        t[(int)SoundEffect.Coin] = coin;
        t[(int)SoundEffect.Splash] = splash;
        t[(int)SoundEffect.LevelComplete] = fanfare;
        t[(int)SoundEffect.ChestOpen] = chest;
        t[(int)SoundEffect.VisitorMerge] = visitors;
        t[(int)SoundEffect.VisitorLanding] = landing;
        return t;
    }
}
