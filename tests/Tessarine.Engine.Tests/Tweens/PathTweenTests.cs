namespace Tessarine.Engine.Tests.Tweens;

public class PathTweenTests
{
    private static readonly Vector3[] Zigzag =
    {
        new(0, 0, 0), new(3, 1, 0), new(3.5f, 4, 1), new(-1, 5, 2), new(0, 9, 0),
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    public void Passes_through_every_point_in_order_and_ends_exactly_on_the_last(int resolution)
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        scene.Tweens.LocalPath(t, Zigzag, 10f, resolution).SetEase(Ease.Linear);

        // closest approach to each point: where along the run, and how close
        var bestFrame = new int[Zigzag.Length];
        var bestDistance = new float[Zigzag.Length];
        Array.Fill(bestDistance, float.MaxValue);
        for (int frame = 0; frame < 600; frame++)
        {
            scene.Frame(TweenKit.Dt);
            for (int i = 0; i < Zigzag.Length; i++)
            {
                float d = Vector3.Distance(t.LocalPosition, Zigzag[i]);
                if (d < bestDistance[i]) { bestDistance[i] = d; bestFrame[i] = frame; }
            }
        }

        // a frame covers about 0.03 units of this path, so every point is met within one frame's travel
        for (int i = 0; i < Zigzag.Length; i++) Assert.True(bestDistance[i] < 0.04f, $"point {i} missed by {bestDistance[i]}");
        for (int i = 1; i < Zigzag.Length; i++) Assert.True(bestFrame[i] > bestFrame[i - 1], $"point {i} met before point {i - 1}");
        Assert.Equal(Zigzag[^1], t.LocalPosition);
    }

    // An arch whose two halves are mirror images: the apex is half the length, so linear time meets it half way.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void Meets_each_point_at_its_share_of_the_length(int resolution)
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        scene.Tweens.LocalPath(t, new[] { Vector3.Zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0) }, 1f, resolution).SetEase(Ease.Linear);
        scene.Frames(30);
        TweenKit.Near(new Vector3(1, 2, 0), t.LocalPosition, 1e-3f);
    }

    [Fact]
    public void Walks_the_curve_at_an_even_speed_over_uneven_segments()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        // one short leg and one five times longer: by the curve's own parameter the speed would differ about five-fold
        scene.Tweens.LocalPath(t, new[] { Vector3.Zero, new Vector3(1, 0.3f, 0), new Vector3(6, 1, 0) }, 2f).SetEase(Ease.Linear);
        var last = t.LocalPosition;
        float min = float.MaxValue, max = 0f;
        for (int i = 0; i < 120; i++)
        {
            scene.Frame(TweenKit.Dt);
            float step = Vector3.Distance(last, t.LocalPosition);
            last = t.LocalPosition;
            min = MathF.Min(min, step);
            max = MathF.Max(max, step);
        }
        Assert.True(max < min * 1.05f, $"steps between {min} and {max}");
    }

    // Two points: the straight line between them, under any ease (InQuad at half time covers a quarter).
    [Theory]
    [InlineData(Ease.Linear, 1, 0.5f)]
    [InlineData(Ease.Linear, 2, 0.5f)]
    [InlineData(Ease.InQuad, 2, 0.25f)]
    public void Two_points_are_a_straight_line(Ease ease, int resolution, float halfWay)
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(5, -2, 7);
        scene.Tweens.LocalPath(t, new[] { a, b }, 1f, resolution).SetEase(ease);
        for (int i = 1; i <= 60; i++)
        {
            scene.Frame(TweenKit.Dt);
            // distance from the line through a and b
            var ap = t.LocalPosition - a;
            var dir = Vector3.Normalize(b - a);
            Assert.True((ap - dir * Vector3.Dot(ap, dir)).Length() < 1e-4f, $"off the line at frame {i}: {t.LocalPosition}");
            if (i == 30) TweenKit.Near(Vector3.Lerp(a, b, halfWay), t.LocalPosition, 1e-3f);
        }
        Assert.Equal(b, t.LocalPosition);
    }

    // Three points, 1 s a loop, two loops, sampled half way through the second loop and at the end.
    [Theory]
    [InlineData(LoopType.Restart, 1f, 1f, 2f, 0f)]
    [InlineData(LoopType.Yoyo, 1f, 1f, 0f, 0f)]
    [InlineData(LoopType.Incremental, 3f, 1f, 4f, 0f)]
    public void Loops(LoopType type, float midX, float midY, float endX, float endY)
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        int completed = 0;
        scene.Tweens.LocalPath(t, new[] { Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0) }, 1f)
            .SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completed++);
        t.LocalPosition = new Vector3(50, 50, 50); // the path does not start where the transform stood
        scene.Frames(90);
        TweenKit.Near(new Vector3(midX, midY, 0), t.LocalPosition, 1e-3f);
        scene.Frames(30);
        Assert.Equal(new Vector3(endX, endY, 0), t.LocalPosition);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Plays_inside_a_sequence_and_stops_when_its_transform_is_killed_as_a_tag()
    {
        var scene = new Scene();
        var tw = scene.Tweens;
        var a = scene.NewTransform("a");
        var path = new[] { new Vector3(0, 0, 0), new Vector3(2, 2, 0), new Vector3(4, 0, 0) };
        tw.Sequence()
            .AppendInterval(0.5f)
            .Append(tw.LocalPath(a, path, 1f).SetEase(Ease.Linear))
            .Append(tw.MoveLocal(a, new Vector3(4, -4, 0), 0.5f).SetEase(Ease.Linear))
            .SetId("seq");
        scene.Frames(60);
        TweenKit.Near(new Vector3(2, 2, 0), a.LocalPosition, 1e-3f);
        scene.Frames(60);
        Assert.Equal(new Vector3(4, -4, 0), a.LocalPosition);

        var b = scene.NewTransform("b");
        tw.LocalPath(b, path, 1f).SetLoops(-1, LoopType.Yoyo).SetId("hint");
        scene.Frames(20);
        var stoppedAt = b.LocalPosition;
        Assert.Equal(1, tw.Kill(b));
        scene.Frames(20);
        Assert.Equal(stoppedAt, b.LocalPosition);
        Assert.False(tw.IsTweening("hint"));
    }

    [Fact]
    public void The_points_are_copied_and_an_empty_path_is_refused()
    {
        var scene = new Scene();
        var t = scene.NewTransform();
        var path = new[] { Vector3.Zero, new Vector3(1, 0, 0) };
        scene.Tweens.LocalPath(t, path, 0.5f);
        path[1] = new Vector3(100, 0, 0);
        scene.Frames(30);
        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);

        Assert.Throws<ArgumentException>(() => scene.Tweens.LocalPath(t, Array.Empty<Vector3>(), 1f));
        Assert.Throws<ArgumentException>(() => scene.Tweens.LocalPath(t, null!, 1f));
    }
}
