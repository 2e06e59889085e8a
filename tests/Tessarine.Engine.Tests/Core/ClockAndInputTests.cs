/*
 * Exercises what a Scene hands to game code each frame: scaled and real time, the pointer and
 * keys, and beside them the seeded random generator and hex colour parsing. Input is set between
 * frames and takes effect when Frame runs, so each input check follows its own Frame call. The
 * tests share no state, since each builds its own scene or generators.
 */
using System.Numerics;
using Tessarine.Engine;

namespace Tessarine.Engine.Tests.Core;

public class ClockAndInputTests
{
    [Fact]
    public void The_clock_keeps_scaled_and_real_time_apart()
    {
        var scene = new Scene(1);
        scene.Time.TimeScale = 0.5f;
        scene.Frames(60);
        scene.Frame(-1f); // a backwards clock counts as no time
        scene.Frame(float.NaN);

        // The backwards and NaN frames still count, so 60 + 2 = 62, but they add no time. Sixty
        // frames make one real second, halved by the scale of 0.5.
        Assert.Equal(62, scene.Time.FrameCount);
        Assert.Equal(0.5, scene.Time.TimeSinceStart, 4);
        Assert.Equal(1.0, scene.Time.UnscaledTimeSinceStart, 4);
        Assert.Equal(0f, scene.Time.DeltaTime);
    }

    [Fact]
    public void One_seed_gives_one_sequence_and_ranges_keep_their_ends()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            int n = a.Range(0, 3);
            Assert.Equal(n, b.Range(0, 3));
            Assert.InRange(n, 0, 2);
            float f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
            Assert.True(a.InsideUnitSphere().LengthSquared() <= 1f);
            // The result is unused, but b has to make the same draws as a or the next comparison
            // would be out of step.
            b.InsideUnitSphere();
        }
        Assert.Equal(5, a.Range(5, 5));
        // An empty or reversed range gives back its first argument instead of failing.
        Assert.Equal(5, a.Range(5, 2));
    }

    [Fact]
    public void Pointer_and_keys_latch_once_per_frame()
    {
        var scene = new Scene(1);
        var input = scene.Input;
        input.SetPointer(new Vector2(10, 10), false);
        scene.Frame(SceneExtensions.Dt);

        input.SetPointer(new Vector2(20, 30), true);
        input.SetKey(7, true);
        scene.Frame(SceneExtensions.Dt);
        Assert.Equal((true, true, false), (input.PointerPressed, input.PointerHeld, input.PointerReleased));
        Assert.Equal(Vector2.Zero, input.PointerDelta); // a press is no movement
        Assert.True(input.GetKeyDown(7) && input.GetKey(7));

        input.SetPointer(new Vector2(25, 20), true);
        scene.Frame(SceneExtensions.Dt);
        Assert.Equal((false, true, false), (input.PointerPressed, input.PointerHeld, input.PointerReleased));
        // The delta is the new position minus the one at the previous frame: 25 - 20 = 5 and 20 -
        // 30 = -10.
        Assert.Equal(new Vector2(5, -10), input.PointerDelta);
        Assert.False(input.GetKeyDown(7));
        Assert.True(input.GetKey(7));

        input.SetPointer(new Vector2(25, 20), false);
        input.SetKey(7, false);
        scene.Frame(SceneExtensions.Dt);
        Assert.Equal((false, false, true), (input.PointerPressed, input.PointerHeld, input.PointerReleased));
        Assert.False(input.GetKey(7));
    }

    /// <summary>
    /// Each pair of digits is divided by 255, so 80 gives 128/255. The # is optional, and six
    /// digits leave alpha at 1.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 128f / 255f)]
    public void Hex_colours_parse(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));

    /// <summary>
    /// The cases are a wrong length, letters outside hex, and a minus sign that a plain number
    /// parser might accept although the length is right.
    /// </summary>
    [Theory]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#-12345")]
    public void Bad_hex_colours_name_themselves(string hex)
    {
        var e = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains(hex, e.Message);
    }
}
