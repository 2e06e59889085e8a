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
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_sound_is_short_loud_enough_unclipped_and_starts_and_ends_on_silence(SoundEffect effect, double shortest, double longest)
    {
        var s = SoundSynth.Make(effect);
        double seconds = s.Length / (double)SoundSynth.SampleRate;
        Assert.InRange(seconds, shortest, longest);

        int peak = 0;
        double energy = 0;
        foreach (var v in s)
        {
            peak = Math.Max(peak, Math.Abs((int)v));
            energy += (double)v * v;
        }
        // headroom for several voices at once, and never so quiet that it is lost
        Assert.InRange(peak, (int)(0.3 * short.MaxValue), (int)(0.9 * short.MaxValue));
        double rms = Math.Sqrt(energy / s.Length) / short.MaxValue;
        Assert.True(rms > 0.02, $"{effect}: rms {rms:0.000} is next to silence");

        // a jump from or to silence at either end is heard as a click
        Assert.Equal(0, s[0]);
        Assert.Equal(0, s[^1]);
        // the fastest onset rises over a millisecond; every sound fades out over its last few
        for (int i = 0; i < 8; i++)
            Assert.True(Math.Abs((int)s[i]) < 0.2 * peak, $"{effect}: sample {i} of the onset is already at {s[i]}");
        for (int i = 0; i < SoundSynth.SampleRate / 1000; i++)
            Assert.True(Math.Abs((int)s[^(i + 1)]) < 0.2 * peak, $"{effect}: sample {i} before the end is still at {s[^(i + 1)]}");

        Assert.Equal(s, SoundSynth.Make(effect));
    }

    [Fact]
    public void No_two_sounds_are_the_same()
    {
        var made = Enum.GetValues<SoundEffect>().Select(SoundSynth.Make).ToArray();
        for (int a = 0; a < made.Length; a++)
            for (int b = a + 1; b < made.Length; b++)
                Assert.False(made[a].AsSpan().SequenceEqual(made[b]), $"{(SoundEffect)a} and {(SoundEffect)b} are the same sound");
    }

    [Fact]
    public void A_headless_run_gets_no_speaker_and_only_counts_its_sounds()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tessarine-sound-" + Guid.NewGuid().ToString("N"));
        Assert.Null(DesktopApp.PrepareSaveDirectory(dir));
        var headless = new CommandLineOptions { Headless = true, FixedDt = true, SaveDirectory = dir };
        Assert.Null(GameFactory.SpeakerFor(headless));
        Assert.IsType<RaylibAudio>(GameFactory.SpeakerFor(new CommandLineOptions { SaveDirectory = dir }));

        var game = GameFactory.Create(headless, new OfflinePublisherSdk(), GameFactory.SpeakerFor(headless));
        try
        {
            var counts = Assert.IsType<CountingAudio>(SoundController.Instance!.audio);
            SoundController.Instance.Play(SoundEffect.Splash);
            Assert.Equal(1, counts.Count(SoundEffect.Splash));
        }
        finally
        {
            game.Shutdown();
            Tessarine.Tests.TestWorld.Teardown(game.Scene);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
