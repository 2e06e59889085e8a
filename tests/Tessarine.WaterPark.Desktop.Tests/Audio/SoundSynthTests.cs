/*
 * Checks the synthesised sound effects and how they reach a speaker. Every effect is made by
 * SoundSynth as 16-bit mono samples, which the tests compare directly or write to WAV and read
 * back with the strict ReadWav. From those samples they measure length, peak, edges and loudness
 * against fixed limits. The last test starts a headless game and checks that it counts sounds
 * instead of playing them.
 */
using System.IO;
using Tessarine.Desktop;
using Tessarine.Desktop.Audio;
using Tessarine.Effects;
using Tessarine.Platform;

namespace Tessarine.Desktop.Tests.Audio;

public class SoundSynthTests
{
    public static TheoryData<SoundEffect, double, double> Lengths => new()
    {
        // effect, shortest and longest in seconds: ticks and coins must be short to overlap well, the fanfare may ring
        { SoundEffect.Click, 0.02, 0.08 },
        { SoundEffect.Merge, 0.1, 0.3 },
        { SoundEffect.Purchase, 0.2, 0.6 },
        { SoundEffect.Coin, 0.15, 0.35 },
        { SoundEffect.Splash, 0.25, 0.7 },
        { SoundEffect.LevelComplete, 0.8, 2.0 },
        { SoundEffect.ChestOpen, 0.5, 1.2 },
        { SoundEffect.VisitorMerge, 0.4, 1.0 },
        { SoundEffect.VisitorLanding, 0.2, 0.5 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_sound_is_short_and_the_same_on_every_start(SoundEffect effect, double shortest, double longest)
    {
        var s = SoundSynth.Make(effect);
        // Samples divided by the sample rate give seconds.
        Assert.InRange(s.Length / (double)SoundSynth.SampleRate, shortest, longest);
        // Two renderings must agree sample by sample, so the synth may not draw on unseeded
        // randomness.
        Assert.Equal(s, SoundSynth.Make(effect));
    }

    // 1 dB of headroom below full scale, for the resampling of the pitch shifts and a DAC's overshoot
    private const double MaxPeakDb = -1.0;
    // the first and the last sample within -60 dBFS of silence
    private const int EdgeLimit = 33;
    // near either end no sample exceeds a ramp from silence to full scale over 1 ms: a faster step is a click
    private const int RampSamples = SoundSynth.SampleRate / 1000;
    /// <summary>
    /// Between the loudest and the quietest effect; 6 dB is about a factor of two in amplitude.
    /// </summary>
    private const double MaxLoudnessSpreadDb = 6.0;

    /// <summary>
    /// Renders every effect to a WAV file, reads the files back and measures them as a player hears them at full
    /// volume. Loudness is the RMS of the loudest 100 ms window (a shorter sound padded with silence). Set
    /// TESSARINE_SOUND_DIR to keep the files for listening.
    /// </summary>
    [Fact]
    public void Every_sound_rendered_to_wav_is_unclipped_free_of_clicks_and_within_6_dB_of_the_others()
    {
        var keep = Environment.GetEnvironmentVariable("TESSARINE_SOUND_DIR");
        var dir = string.IsNullOrEmpty(keep) ? Path.Combine(Path.GetTempPath(), "tessarine-wav-" + Guid.NewGuid().ToString("N")) : keep;
        Directory.CreateDirectory(dir);
        try
        {
            // Faults are gathered and reported together, so one run shows every effect that needs
            // work.
            var faults = new List<string>();
            var loudness = new Dictionary<SoundEffect, double>();
            foreach (var effect in Enum.GetValues<SoundEffect>())
            {
                var path = Path.Combine(dir, effect + ".wav");
                SoundSynth.WriteWav(path, effect);
                var s = ReadWav(path);
                // What was written must be exactly what was made, so the measurements below hold
                // for the synth as well as for the file.
                Assert.Equal(SoundSynth.Make(effect), s);

                // Widened to int first, because Math.Abs of the short -32768 throws an overflow.
                // That sample counts as 1.0, or 0 dB.
                double peakDb = Db(s.Max(v => Math.Abs((int)v)) / 32768.0);
                if (peakDb > MaxPeakDb) faults.Add($"{effect}: peak {peakDb:0.0} dBFS");
                if (Math.Abs((int)s[0]) > EdgeLimit || Math.Abs((int)s[^1]) > EdgeLimit)
                    faults.Add($"{effect}: starts at {s[0]}, ends at {s[^1]}");
                // Walks in from both ends at once. The allowed level rises in equal steps from
                // 32767 / RampSamples to 32767, so only the first and last millisecond are tested,
                // and a sound must be at least that long.
                for (int i = 0; i < RampSamples; i++)
                {
                    int ramp = 32767 * (i + 1) / RampSamples;
                    if (Math.Abs((int)s[i]) > ramp) faults.Add($"{effect}: sample {i} of the onset jumps to {s[i]}");
                    if (Math.Abs((int)s[^(i + 1)]) > ramp) faults.Add($"{effect}: sample {i} before the end is still at {s[^(i + 1)]}");
                }
                loudness[effect] = LoudestWindowDb(s);
            }
            double loudest = loudness.Values.Max(), quietest = loudness.Values.Min();
            if (loudest - quietest > MaxLoudnessSpreadDb)
                faults.Add("loudness spread " + string.Join(", ", loudness.Select(p => $"{p.Key} {p.Value:0.0} dBFS")));
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            // never so quiet that the whole set is lost under the park
            Assert.InRange(quietest, -24, MaxPeakDb);
        }
        finally
        {
            // Removes only the temporary folder made here, never one named by the variable.
            if (string.IsNullOrEmpty(keep)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_wav_file_reads_back_as_mono_16_bit_at_the_synth_rate()
    {
        var ms = new MemoryStream();
        // Includes both extremes of a 16-bit sample, to catch a sign or clipping error in the
        // writer.
        SoundSynth.WriteWav(ms, new short[] { 0, 1000, -32768, 32767, 0 });
        var bytes = ms.ToArray();
        // A 44-byte header and five samples of two bytes each.
        Assert.Equal(44 + 10, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the first 8 bytes, the tag and the size itself: 54 - 8 = 46.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        // The field at offset 28 is bytes per second, twice the sample rate for 16-bit mono.
        Assert.Equal(SoundSynth.SampleRate * 2, BitConverter.ToInt32(bytes, 28));
        Assert.Equal(new short[] { 0, 1000, -32768, 32767, 0 }, ReadWav(new MemoryStream(bytes)));
    }

    /// <summary>
    /// Relative to full scale: 1 gives 0 dB, 0.5 about -6 dB, and 0 gives negative infinity.
    /// </summary>
    private static double Db(double amplitude) => 20 * Math.Log10(amplitude);

    private static double LoudestWindowDb(short[] s)
    {
        int window = SoundSynth.SampleRate / 10;
        double best = 0;
        // The window moves on by 1 ms at a time. The start == 0 condition lets a sound shorter
        // than 100 ms through once, where the loop would otherwise not run.
        for (int start = 0; start == 0 || start + window <= s.Length; start += SoundSynth.SampleRate / 1000)
        {
            double sum = 0;
            for (int i = start; i < Math.Min(s.Length, start + window); i++) sum += (s[i] / 32768.0) * (s[i] / 32768.0);
            best = Math.Max(best, sum);
        }
        // Divides by the full window even for a short sound, which is what pads it with silence.
        // The factor is 10, not 20, because this is a mean of squares.
        return 10 * Math.Log10(best / window);
    }

    private static short[] ReadWav(string path)
    {
        using var file = File.OpenRead(path);
        return ReadWav(file);
    }

    // the plain 44-byte header the synth writes; anything else is a fault of the writer
    private static short[] ReadWav(Stream stream)
    {
        using var r = new BinaryReader(stream);
        Assert.Equal("RIFF", new string(r.ReadChars(4)));
        r.ReadInt32();
        Assert.Equal("WAVE", new string(r.ReadChars(4)));
        Assert.Equal("fmt ", new string(r.ReadChars(4)));
        Assert.Equal(16, r.ReadInt32());
        // Format 1 is plain PCM, followed by one channel. The tuple reads its parts from left to
        // right, so their order must follow the file.
        Assert.Equal((1, 1), (r.ReadInt16(), r.ReadInt16()));
        Assert.Equal(SoundSynth.SampleRate, r.ReadInt32());
        r.ReadInt32();
        // Two bytes per sample frame, then 16 bits per sample.
        Assert.Equal((2, 16), (r.ReadInt16(), r.ReadInt16()));
        Assert.Equal("data", new string(r.ReadChars(4)));
        // The data size is in bytes, two to a sample.
        var samples = new short[r.ReadInt32() / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16();
        return samples;
    }

    [Fact]
    public void No_two_sounds_are_the_same()
    {
        var made = Enum.GetValues<SoundEffect>().Select(SoundSynth.Make).ToArray();
        // Compares each pair once. The indexes are cast back to effects just for the message,
        // which names the right ones as long as the enum's values run from 0 without gaps.
        for (int a = 0; a < made.Length; a++)
            for (int b = a + 1; b < made.Length; b++)
                Assert.False(made[a].AsSpan().SequenceEqual(made[b]), $"{(SoundEffect)a} and {(SoundEffect)b} are the same sound");
    }

    [Fact]
    public void A_headless_run_gets_no_speaker_and_only_counts_its_sounds()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tessarine-sound-" + Guid.NewGuid().ToString("N"));
        Assert.Null(SaveFolder.Prepare(dir));
        var headless = new CommandLineOptions { Headless = true, FixedDt = true, SaveDirectory = dir };
        Assert.Null(GameFactory.SpeakerFor(headless));
        // The same factory without the headless flag gives the real speaker, so the null above
        // comes from the flag.
        Assert.IsType<RaylibAudio>(GameFactory.SpeakerFor(new CommandLineOptions { SaveDirectory = dir }));

        // Creating the game also sets the shared SoundController.Instance that the checks below
        // use.
        var game = GameFactory.Create(headless, new OfflinePublisherSdk(), GameFactory.SpeakerFor(headless));
        try
        {
            var counts = Assert.IsType<CountingAudio>(SoundController.Instance!.audio);
            SoundController.Instance.Play(SoundEffect.Splash);
            Assert.Equal(1, counts.Count(SoundEffect.Splash));
        }
        finally
        {
            // Runs even when a check fails, because the controller is shared and the game would
            // otherwise leak into later tests. The folder goes last, and an IOException there,
            // such as a file still in use, does not fail the test.
            game.Shutdown();
            Tessarine.Tests.TestWorld.Teardown(game.Scene);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
