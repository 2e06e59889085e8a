using Tessarine.Content;
using Tessarine.Engine;

namespace Tessarine.Tests.Content;

public class GaugeContentTests
{
    [Fact]
    public void The_built_gauge_covers_every_position_and_swings_its_arrow_along_the_arc()
    {
        using var w = new TestWorld();
        var canvas = w.MakeCanvas();
        var view = GaugeContent.Build(w.Scene, canvas.Transform);
        w.Step();
        Assert.True(view.IsActive);

        // no gap between the zones anywhere along the gauge, so a claim never meets the uncovered case
        for (int i = 0; i <= 1000; i++)
        {
            view.normalizedPosition = i / 1000f;
            Assert.InRange(view.GetCurrentMultiplier(), 1, 100);
        }
        Assert.Equal(0, w.Scene.Log.ErrorCount);
        view.normalizedPosition = 0.5f;
        Assert.Equal(5, view.GetCurrentMultiplier());

        // the arrow leaves the start of the arc and climbs towards its middle
        view.PlayArrow();
        w.Step(10);
        var arrow = view.arrow!.RectTransform.LocalPosition;
        var start = view.arcStart!.LocalPosition;
        Assert.True(arrow.X > start.X && arrow.Y > start.Y);
        Assert.Equal(view.Transform, view.arrow.Transform.Parent);
    }
}
