/*
 * Tests a gauge whose arrow swings along a parabolic arc while the zone it is in sets a
 * multiplier. Each test builds its own Fixture, then either writes normalizedPosition directly or
 * steps the world and reads the arrow back. Two positions matter: normalizedPosition is the raw
 * running value, which can pass an end by one step, while NormalizedPosition is what the easing
 * curve makes of it, held within 0 to 1. The arrow is drawn from the second.
 */
using Tessarine.Engine;
using Tessarine.Interface;

namespace Tessarine.Tests.Interface;

public class TapOnTimeViewTests
{
    /// <summary>
    /// Compared character for character with the log. The string is not interpolated, so the braces
    /// and the spelling are literal parts of the message.
    /// </summary>
    private const string UncoveredError = "noramlizedPosition: {noramlizedPosition} never fit in any range => this must not happen.";

    // ends at different heights, so a mix-up of x, y or the straight line under the parabola shows
    private static readonly Vector3 Start = new(-300f, -50f, 0f);
    private static readonly Vector3 Stop = new(300f, 50f, 0f);
    private const float Height = 100f;
    private const float Tilt = 0.3f; // 30° at either end with this height

    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly TapOnTimeView View;
        public readonly RectTransform Arrow;

        /// <summary>
        /// With no zones given, three touching zones cover 0 to 1; zones passed in replace all
        /// three. The default easing is the straight line from 0 to 1, so within that range the
        /// shown position equals the running one.
        /// </summary>
        public Fixture(AnimationCurve? easing = null, float speed = 1f, params TapOnTimeView.MultiplierRange[] zones)
        {
            var canvas = W.MakeCanvas();
            var root = W.Rect("Gauge", canvas.Transform, new Vector2(540, 960), new Vector2(800, 400));
            var start = W.Rect("Arc Start", root, Vector2.Zero, Vector2.Zero);
            start.LocalPosition = Start;
            var stop = W.Rect("Arc Stop", root, Vector2.Zero, Vector2.Zero);
            stop.LocalPosition = Stop;
            Arrow = W.Rect("Arrow", root, new Vector2(17, 23), new Vector2(40, 60));

            // The view is added while its object is inactive, so its references, speed and zones
            // are all set before activation.
            root.GameObject.SetActive(false);
            View = root.GameObject.AddComponent<TapOnTimeView>();
            View.arrow = Arrow.GameObject.AddComponent<Image>();
            View.arcStart = start;
            View.arcStop = stop;
            View.arcHeight = Height;
            View.rotationOffset = Tilt;
            View.speed = speed;
            View.arrowEasing = easing ?? AnimationCurve.Linear(0f, 0f, 1f, 1f);
            View.multipliers = zones.Length > 0 ? zones : new[]
            {
                new TapOnTimeView.MultiplierRange(0f, 0.3f, 2),
                new TapOnTimeView.MultiplierRange(0.3f, 0.7f, 5),
                new TapOnTimeView.MultiplierRange(0.7f, 1f, 2),
            };
            root.GameObject.SetActive(true);
        }

        public float TiltDegrees
        {
            get
            {
                // Angles above 180° become negative, so 330° reads as −30° and can be compared
                // with the signed lean on the second half of the arc.
                float z = Arrow.LocalEulerAngles.Z;
                return z > 180f ? z - 360f : z;
            }
        }

        /// <summary>
        /// Takes the shown position, not the running one. The expected place is the straight line
        /// between the ends plus a rise of 4·Height·v·(1−v), which is 0 at either end and Height in
        /// the middle. For v = 0.25 that gives x = −150, y = −25 + 75 = 50 and a lean of
        /// 0.3·100·0.5 = 15°.
        /// </summary>
        public void AssertArrowAt(float v, float precision = 0.5f)
        {
            var p = Arrow.LocalPosition;
            Assert.Equal(Start.X + v * (Stop.X - Start.X), p.X, precision);
            Assert.Equal(Start.Y + v * (Stop.Y - Start.Y) + 4f * Height * v * (1f - v), p.Y, precision);
            Assert.Equal(Tilt * Height * (1f - 2f * v), TiltDegrees, 0.05f);
        }

        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.29f, 2)]
    [InlineData(0.3f, 2)] // both the first and the second zone hold it: the first one wins
    [InlineData(0.5f, 5)]
    [InlineData(0.7f, 5)]
    [InlineData(0.71f, 2)]
    [InlineData(1f, 2)]
    public void The_first_zone_that_holds_the_shown_position_gives_the_multiplier(float v, int expected)
    {
        using var f = new Fixture();
        f.View.normalizedPosition = v;
        Assert.Equal(expected, f.View.GetCurrentMultiplier());
        Assert.Equal((ulong)expected, f.View.GetClaimMultiplier());
        Assert.Equal(0, f.W.Scene.Log.ErrorCount);
    }

    // With speed 1 the arrow crosses the arc in a second, on the parabola, leaning from +30° at the start to −30° at
    // the stop. The running position is not held at the end: it reaches 1 on frame 60, runs one step past it on
    // frame 61 and only then heads back, so the way back lags two frames.
    [Theory]
    [InlineData(15, 0.25f, false)]
    [InlineData(30, 0.5f, false)]
    [InlineData(45, 0.75f, false)]
    [InlineData(77, 0.75f, true)]
    [InlineData(92, 0.5f, true)]
    [InlineData(107, 0.25f, true)]
    public void The_arrow_runs_the_arc_there_and_back_at_its_speed(int frames, float v, bool left)
    {
        using var f = new Fixture();
        // Each frame moves the running value by 1/60. On the way back it is (122 − frames) / 60,
        // so frame 77 gives 45/60 = 0.75.
        f.W.Step(frames);
        Assert.Equal(v, f.View.NormalizedPosition, 1e-3f);
        Assert.Equal(left, f.View.isDirectionLeft);
        f.AssertArrowAt(v);
    }

    [Fact]
    public void The_arrow_turns_on_the_frame_it_passes_an_end_and_no_sooner()
    {
        using var f = new Fixture();
        int frame = StepUntilTurn(f, out float before);
        Assert.InRange(frame, 60, 61);
        Assert.True(before <= 1f);
        // The running value may overshoot by one frame's step at most, while the arrow is already
        // drawn exactly at the end.
        Assert.InRange(f.View.normalizedPosition, 1f + 1e-6f, 1f + TestWorld.Dt + 1e-5f);
        f.AssertArrowAt(1f, 1e-3f);

        // From 61/60 it takes 62 steps to get below 0, so the second turn is due around frame 61 +
        // 62 = 123; the range leaves room for rounding.
        frame += StepUntilTurn(f, out before);
        Assert.InRange(frame, 121, 123);
        Assert.True(before >= 0f);
        Assert.InRange(f.View.normalizedPosition, -TestWorld.Dt - 1e-5f, -1e-6f);
        f.AssertArrowAt(0f, 1e-3f);
    }

    /// <summary>
    /// Returns the frames stepped since this call, not since the start, and leaves in before the
    /// running value just ahead of the turning step. An arrow that does not turn within 200 frames
    /// fails the test instead of looping forever.
    /// </summary>
    private static int StepUntilTurn(Fixture f, out float before)
    {
        bool left = f.View.isDirectionLeft;
        for (int frame = 1; frame <= 200; frame++)
        {
            before = f.View.normalizedPosition;
            f.W.Step();
            if (f.View.isDirectionLeft != left) return frame;
        }
        throw new Xunit.Sdk.XunitException("the arrow never turned");
    }

    [Fact]
    public void A_curve_that_leaves_the_range_holds_the_arrow_at_the_end_of_the_arc()
    {
        // shown = 2·running − 0.5: below 0 for the first quarter second, above 1 for the last
        using var f = new Fixture(AnimationCurve.Linear(0f, -0.5f, 1f, 1.5f));
        // The limits 0.24 and 0.76 stay clear of the exact crossings at 0.25 and 0.75, where
        // rounding could put a frame on either side.
        for (int frame = 1; frame <= 60; frame++)
        {
            f.W.Step();
            float running = f.View.normalizedPosition;
            if (running < 0.24f)
            {
                Assert.Equal(0f, f.View.NormalizedPosition);
                f.AssertArrowAt(0f, 1e-3f);
            }
            else if (running > 0.76f)
            {
                Assert.Equal(1f, f.View.NormalizedPosition);
                f.AssertArrowAt(1f, 1e-3f);
            }
            else Assert.InRange(f.View.NormalizedPosition, 0f, 1f);
        }
    }

    [Fact]
    public void A_stopped_arrow_stays_put_and_plays_again_from_the_start_keeping_its_direction()
    {
        using var f = new Fixture();
        f.W.Step(90); // half way back
        f.View.StopArrow();
        var at = f.Arrow.LocalPosition;
        float running = f.View.normalizedPosition;
        f.W.Step(20);
        Assert.False(f.View.IsActive);
        Assert.Equal(at, f.Arrow.LocalPosition);
        Assert.Equal(running, f.View.normalizedPosition);

        f.View.PlayArrow();
        f.W.Step();
        // it ran left from 0, went below it and turned at once; the arrow shows at the start
        Assert.True(f.View.normalizedPosition < 0f);
        Assert.False(f.View.isDirectionLeft);
        f.AssertArrowAt(0f, 1e-3f);
        // Two steps are needed: the first only brings the value from −1/60 back to about 0.
        f.W.Step(2);
        Assert.True(f.View.normalizedPosition > 0f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.45f)]
    public void A_position_no_zone_covers_logs_the_error_and_claims_with_one(float v)
    {
        using var f = new Fixture(null, 1f,
            new TapOnTimeView.MultiplierRange(0f, 0.4f, 2),
            new TapOnTimeView.MultiplierRange(0.6f, 1f, 5));
        f.View.normalizedPosition = v;

        Assert.Equal(-1, f.View.GetCurrentMultiplier());
        Assert.Equal(UncoveredError, f.W.Scene.Log.Entries[^1].Message);
        Assert.Equal(LogLevel.Error, f.W.Scene.Log.Entries[^1].Level);

        // a claim must not wrap −1 into an enormous unsigned multiplier, and the error still shows in the log
        Assert.Equal(1UL, f.View.GetClaimMultiplier());
        // Both calls above look up the zone and log for themselves, hence two errors.
        Assert.Equal(2, f.W.Scene.Log.ErrorCount);
    }

    [Fact]
    public void A_zone_worth_nothing_still_claims_with_one()
    {
        // The zone covers the whole range, so this checks the minimum claim of one apart from the
        // −1 case.
        using var f = new Fixture(null, 1f, new TapOnTimeView.MultiplierRange(0f, 1f, 0));
        f.View.normalizedPosition = 0.5f;
        Assert.Equal(0, f.View.GetCurrentMultiplier());
        Assert.Equal(1UL, f.View.GetClaimMultiplier());
    }
}
