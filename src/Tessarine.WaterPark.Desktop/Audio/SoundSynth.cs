using System;
using System.IO;
using System.Text;
using Tessarine.Platform;

namespace Tessarine.Desktop.Audio;

/// <summary>
/// Makes the game's sounds in code, as mono 16-bit samples: blips, chimes, filtered noise and a short fanfare,
/// so the game ships no sound files. Every sound starts and ends on silence (no click at either end), peaks
/// below -1 dBFS, and the same effect always gives the same samples.
/// </summary>
/// <remarks>
/// Each sound is made at its final level, what the speaker plays at full volume: the loudest 100 ms of every
/// sound sit near one loudness (<see cref="LoudestWindowDb"/>), so no sound drowns another and none is lost.
/// A sound shorter than the window counts as padded with silence, as the ear hears a very short sound as quieter.
/// </remarks>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    // the last few milliseconds fade to silence whatever the envelope left there
    private const double FadeOut = 0.006;

    /// <summary>The window over which a sound's loudness is measured, in seconds.</summary>
    public const double LoudnessWindow = 0.1;

    // loudness targets in dBFS of the loudest window: most sounds at one level; the coin and the splash, heard
    // many times a minute, and the tick, under every button, a little below it; never more than 6 dB apart
    private const double Level = -15;
    private const double Frequent = -18;
    // a 45 ms tick has a high crest: at the common level its peak would clip
    private const double Quiet = -19;

    public static short[] Make(SoundEffect effect) => effect switch
    {
        SoundEffect.Click => Click(),
        SoundEffect.Merge => Merge(),
        SoundEffect.Purchase => Purchase(),
        SoundEffect.Coin => Coin(),
        SoundEffect.Splash => Splash(),
        SoundEffect.LevelComplete => Fanfare(),
        SoundEffect.ChestOpen => ChestOpen(),
        SoundEffect.VisitorMerge => VisitorMerge(),
        SoundEffect.VisitorLanding => VisitorLanding(),
        _ => throw new ArgumentOutOfRangeException(nameof(effect), effect, "no sound is made for this effect"),
    };

    // a dry tick: a falling sine with a faint overtone, gone in a few milliseconds
    private static short[] Click()
    {
        var b = new float[Samples(0.045)];
        Tone(b, 0, 0.045, 1900, 1250, Sine, 0.001, 0.008, 1.0);
        Tone(b, 0, 0.02, 3800, 3000, Sine, 0.0005, 0.003, 0.25);
        return Finish(b, Quiet);
    }

    // a bubbly pop: a sine that jumps up in pitch, then a small bright blip as it bursts
    private static short[] Merge()
    {
        var b = new float[Samples(0.2)];
        Tone(b, 0, 0.15, 260, 880, Sine, 0.003, 0.045, 1.0);
        Tone(b, 0, 0.15, 520, 1760, Sine, 0.003, 0.03, 0.22);
        Tone(b, 0.07, 0.12, 1250, 1700, Sine, 0.002, 0.025, 0.45);
        return Finish(b, Level);
    }

    // a register: a shaker of bright noise, then two bell notes, the second ringing on
    private static short[] Purchase()
    {
        var b = new float[Samples(0.48)];
        var rng = new NoiseSource(11);
        Noise(b, 0, 0.05, rng, 6000, 6000, 0.002, 0.012, 0.35, highPass: true);
        Bell(b, 0.03, 0.16, 1568, 0.05, 0.7);
        Bell(b, 0.1, 0.38, 2093, 0.13, 0.9);
        return Finish(b, Level);
    }

    // the classic two-note coin: a soft square wave, short then long, a fourth apart
    private static short[] Coin()
    {
        var b = new float[Samples(0.28)];
        Tone(b, 0, 0.075, 988, 988, SoftSquare, 0.002, 0.2, 0.8);
        Tone(b, 0.07, 0.21, 1319, 1319, SoftSquare, 0.002, 0.075, 1.0);
        return Finish(b, Frequent);
    }

    // water: noise whose brightness falls away, and three bubbles rising through it
    private static short[] Splash()
    {
        var b = new float[Samples(0.5)];
        var rng = new NoiseSource(23);
        Noise(b, 0, 0.5, rng, 5200, 500, 0.008, 0.12, 1.0, highPass: false);
        Noise(b, 0, 0.12, rng, 9000, 9000, 0.002, 0.03, 0.15, highPass: true);
        Tone(b, 0.11, 0.06, 480, 1150, Sine, 0.003, 0.02, 0.35);
        Tone(b, 0.19, 0.06, 650, 1400, Sine, 0.003, 0.02, 0.3);
        Tone(b, 0.28, 0.06, 560, 1300, Sine, 0.003, 0.02, 0.25);
        return Finish(b, Frequent);
    }

    // C-E-G climbing, then the chord held with a little vibrato
    private static short[] Fanfare()
    {
        var b = new float[Samples(1.45)];
        double[] arpeggio = { 523.25, 659.25, 783.99 };
        for (int i = 0; i < arpeggio.Length; i++)
            Brass(b, 0.12 * i, 0.16, arpeggio[i], 0.09, 0.6, vibrato: 0);
        double[] chord = { 523.25, 659.25, 783.99, 1046.5 };
        for (int i = 0; i < chord.Length; i++)
            Brass(b, 0.36, 1.08, chord[i], 0.55, i == chord.Length - 1 ? 0.6 : 0.38, vibrato: 0.004);
        return Finish(b, Level);
    }

    // a thump and a creak as the lid lifts, then a climbing sparkle of bells
    private static short[] ChestOpen()
    {
        var b = new float[Samples(0.95)];
        var rng = new NoiseSource(37);
        Tone(b, 0, 0.16, 150, 70, Sine, 0.002, 0.05, 0.9);
        Noise(b, 0.02, 0.26, rng, 400, 3200, 0.06, 0.12, 0.45, highPass: false);
        double[] sparkle = { 1046.5, 1174.7, 1318.5, 1568.0, 1760.0, 2093.0 };
        for (int i = 0; i < sparkle.Length; i++)
            Bell(b, 0.22 + 0.065 * i, 0.95 - 0.22 - 0.065 * i, sparkle[i], 0.12, 0.4);
        return Finish(b, Level);
    }

    // three visitors become one bigger one: a soft poof of low noise, a thump, and a rising three-note "ta-da"
    private static short[] VisitorMerge()
    {
        var b = new float[Samples(0.7)];
        var rng = new NoiseSource(53);
        Noise(b, 0, 0.3, rng, 1800, 250, 0.01, 0.08, 0.8, highPass: false);
        Tone(b, 0, 0.18, 180, 90, Sine, 0.003, 0.05, 0.7);
        double[] rise = { 659.25, 830.61, 987.77 };
        for (int i = 0; i < rise.Length; i++)
            Bell(b, 0.12 + 0.09 * i, 0.7 - 0.12 - 0.09 * i, rise[i], i == rise.Length - 1 ? 0.16 : 0.06, 0.55);
        return Finish(b, Level);
    }

    /// <summary>Writes samples as a mono 16-bit PCM WAV file, to listen to or to measure outside the game.</summary>
    public static void WriteWav(Stream output, short[] samples)
    {
        const int bytesPerSample = 2;
        int dataBytes = samples.Length * bytesPerSample;
        using var w = new BinaryWriter(output, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);                          // size of the format chunk
        w.Write((short)1);                    // PCM
        w.Write((short)1);                    // mono
        w.Write(SampleRate);
        w.Write(SampleRate * bytesPerSample); // bytes a second
        w.Write((short)bytesPerSample);       // bytes a frame
        w.Write((short)16);                   // bits a sample
        w.Write("data"u8);
        w.Write(dataBytes);
        // WAV is little-endian, as BinaryWriter always writes
        foreach (var v in samples) w.Write(v);
    }

    /// <summary>Writes one effect to <paramref name="path"/> as a WAV file.</summary>
    public static void WriteWav(string path, SoundEffect effect)
    {
        using var file = File.Create(path);
        WriteWav(file, Make(effect));
    }

    // the merged visitor comes down on the entrance: a heavy, springy thump, a puff of spray off the deck and a
    // small hop upwards as it bounces, lower and rounder than a piece's merge pop
    private static short[] VisitorLanding()
    {
        var b = new float[Samples(0.38)];
        var rng = new NoiseSource(71);
        Tone(b, 0, 0.2, 210, 62, Sine, 0.004, 0.07, 1.0);
        Tone(b, 0, 0.12, 420, 124, Sine, 0.003, 0.03, 0.25);
        Noise(b, 0.005, 0.16, rng, 1400, 300, 0.006, 0.045, 0.55, highPass: false);
        Tone(b, 0.09, 0.24, 330, 560, Sine, 0.01, 0.07, 0.4);
        return Finish(b, Level);
    }

    private static int Samples(double seconds) => (int)Math.Ceiling(seconds * SampleRate);

    private static double Sine(double phase) => Math.Sin(2 * Math.PI * phase);

    // a square wave's first three odd harmonics: its buzz without the harsh edges
    private static double SoftSquare(double phase) =>
        Math.Sin(2 * Math.PI * phase) + Math.Sin(6 * Math.PI * phase) / 3 + Math.Sin(10 * Math.PI * phase) / 5;

    // a bell's partials are not whole multiples of its note
    private static void Bell(float[] b, double start, double duration, double frequency, double decay, double amplitude)
    {
        Tone(b, start, duration, frequency, frequency, Sine, 0.002, decay, amplitude);
        Tone(b, start, duration, frequency * 2.76, frequency * 2.76, Sine, 0.001, decay * 0.5, amplitude * 0.3);
        Tone(b, start, duration, frequency * 5.4, frequency * 5.4, Sine, 0.001, decay * 0.25, amplitude * 0.12);
    }

    private static void Brass(float[] b, double start, double duration, double frequency, double decay, double amplitude, double vibrato)
    {
        int from = Samples(start), count = Math.Min(Samples(duration), b.Length - from);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double f = frequency * (1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t));
            phase += f / SampleRate;
            double wave = Math.Sin(2 * Math.PI * phase) + 0.35 * Math.Sin(4 * Math.PI * phase) + 0.12 * Math.Sin(6 * Math.PI * phase);
            b[from + i] += (float)(amplitude * Envelope(t, duration, 0.012, decay) * wave);
        }
    }

    /// <summary>Adds a tone gliding from <paramref name="f0"/> to <paramref name="f1"/> (geometrically, as the ear hears pitch).</summary>
    private static void Tone(float[] b, double start, double duration, double f0, double f1, Func<double, double> wave,
        double attack, double decay, double amplitude)
    {
        int from = Samples(start), count = Math.Min(Samples(duration), b.Length - from);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double f = f0 * Math.Pow(f1 / f0, Math.Min(1.0, t / duration));
            phase += f / SampleRate;
            b[from + i] += (float)(amplitude * Envelope(t, duration, attack, decay) * wave(phase));
        }
    }

    /// <summary>Adds noise through a simple filter whose corner glides from <paramref name="c0"/> to <paramref name="c1"/> Hz.</summary>
    private static void Noise(float[] b, double start, double duration, NoiseSource rng, double c0, double c1,
        double attack, double decay, double amplitude, bool highPass)
    {
        int from = Samples(start), count = Math.Min(Samples(duration), b.Length - from);
        double low = 0, lower = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double corner = c0 * Math.Pow(c1 / c0, Math.Min(1.0, t / duration));
            double k = 1 - Math.Exp(-2 * Math.PI * corner / SampleRate);
            double white = rng.Next();
            low += k * (white - low);
            // a second stage for the low side: one alone leaves water sounding like hiss
            lower += k * (low - lower);
            double v = highPass ? white - low : lower;
            b[from + i] += (float)(amplitude * Envelope(t, duration, attack, decay) * v);
        }
    }

    // a linear rise, an exponential fall, and a short ramp to zero at the end of the note
    private static double Envelope(double t, double duration, double attack, double decay)
    {
        double rise = attack > 0 ? Math.Min(1.0, t / attack) : 1.0;
        double fall = Math.Exp(-Math.Max(0, t - attack) / decay);
        double tail = Math.Clamp((duration - t) / FadeOut, 0, 1);
        return rise * fall * tail;
    }

    /// <summary>Root mean square of the loudest <see cref="LoudnessWindow"/> of a sound, in dBFS (-inf for silence).</summary>
    public static double LoudestWindowDb(ReadOnlySpan<float> samples)
    {
        int window = Samples(LoudnessWindow);
        double sum = 0, best = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += (double)samples[i] * samples[i];
            if (i >= window) sum -= (double)samples[i - window] * samples[i - window];
            best = Math.Max(best, sum);
        }
        return 10 * Math.Log10(best / window);
    }

    private static short[] Finish(float[] b, double loudnessDb)
    {
        double measured = LoudestWindowDb(b);
        float gain = double.IsFinite(measured) ? (float)Math.Pow(10, (loudnessDb - measured) / 20) : 0;
        int fade = Samples(FadeOut);
        var samples = new short[b.Length];
        for (int i = 0; i < b.Length; i++)
        {
            float tail = Math.Min(1f, (b.Length - 1 - i) / (float)fade);
            samples[i] = (short)Math.Round(Math.Clamp(b[i] * gain * tail, -1f, 1f) * short.MaxValue);
        }
        return samples;
    }

    /// <summary>Seeded white noise in -1..1, so a sound is the same on every start.</summary>
    private sealed class NoiseSource
    {
        private uint state;

        public NoiseSource(uint seed) => state = seed * 2654435761u | 1u;

        public double Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (double)uint.MaxValue * 2 - 1;
        }
    }
}
