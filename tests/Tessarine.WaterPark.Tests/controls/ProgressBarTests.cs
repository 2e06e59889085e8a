/*
 * Checks how ProgressBar shows a fraction in its two types: Sliced moves an anchor of the fill
 * rectangle, Filled sets the image's fill amount. Fixture builds the area, fill, label and bar,
 * and the tests call UpdateFillNow, so no time has to pass before reading the result. The last
 * test goes through IdleButtonProgress, which turns a count and a maximum into both text and fill.
 */
using Tessarine.Controls;
using Tessarine.Economy;
using Tessarine.Engine;

namespace Tessarine.Tests.Controls;

public class ProgressBarTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly ProgressBar Bar;
        public readonly RectTransform FillRect;
        public readonly Image Fill;
        public readonly Text Label;

        public Fixture(ProgressBar.Type type, ProgressBar.Direction direction = ProgressBar.Direction.LeftToRight)
        {
            var canvas = W.MakeCanvas();
            var area = W.Rect("Area", canvas.Transform, new Vector2(100, 100), new Vector2(400, 60));
            FillRect = (RectTransform)W.Scene.CreateUIObject("Fill", area).Transform;
            // Stretched over its parent, the fill has anchors from 0 to 1, so an anchor value
            // reads directly as a fraction of the area.
            FillRect.Stretch();
            Fill = FillRect.GameObject.AddComponent<Image>();
            Fill.Color = Color.FromHex("#46D35A");
            var label = W.Rect("Label", area, Vector2.Zero, new Vector2(400, 60));
            Label = label.GameObject.AddComponent<Text>();

            var go = W.Scene.CreateUIObject("Bar", area);
            // Kept inactive until the fill, type and direction are set, because the bar takes its
            // rectangle, area and first colour from the fill on creation.
            go.SetActive(false);
            Bar = go.AddComponent<ProgressBar>();
            Bar.fill = Fill;
            Bar.text = Label;
            Bar.type = type;
            Bar.direction = direction;
            go.SetActive(true);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Creation_takes_the_fill_its_area_and_its_colour()
    {
        using var f = new Fixture(ProgressBar.Type.Sliced);
        Assert.Same(f.FillRect, f.Bar.FillRect);
        Assert.Same(f.FillRect.Parent, f.Bar.FillArea);
        Assert.Equal(f.Fill.Color, f.Bar.InitialColor);
    }

    [Fact]
    public void A_nearly_empty_sliced_fill_shrinks_to_half_height_and_a_wider_one_restores_it()
    {
        using var f = new Fixture(ProgressBar.Type.Sliced);
        f.Bar.UpdateFillNow(0.035f);
        Assert.Equal(0.035f, f.FillRect.AnchorMax.X, 5);
        // The width keeps the true fraction; only the height scale drops, here to 0.75.
        Assert.Equal(0.75f, f.FillRect.LocalScale.Y, 5);

        f.Bar.UpdateFillNow(0.5f);
        Assert.Equal(0.5f, f.FillRect.AnchorMax.X, 5);
        // The scale is set back in full, so nothing of the earlier shrinking remains after a jump
        // to a larger value.
        Assert.Equal(1f, f.FillRect.LocalScale.Y);
        Assert.Equal(1f, f.FillRect.AnchorMax.Y); // height anchors untouched
    }

    [Fact]
    public void A_right_to_left_fill_moves_its_left_edge()
    {
        using var f = new Fixture(ProgressBar.Type.Sliced, ProgressBar.Direction.RightToLeft);
        f.Bar.UpdateFillNow(0.25f);
        // The right edge stays at 1 and the left edge goes to 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, f.FillRect.AnchorMin.X, 5);
        Assert.Equal(1f, f.FillRect.AnchorMax.X);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.03f)]
    [InlineData(0.6f)]
    public void A_filled_bar_sets_the_fill_amount_and_never_changes_its_scale_or_anchors(float v)
    {
        using var f = new Fixture(ProgressBar.Type.Filled);
        f.Bar.UpdateFillNow(v);
        Assert.Equal(v, f.Fill.FillAmount, 5);
        Assert.Equal(Vector3.One, f.FillRect.LocalScale);
        Assert.Equal(Vector2.One, f.FillRect.AnchorMax);
    }

    [Theory]
    [InlineData(3, 10, "3 / 10", 0.3f)]
    [InlineData(12, 10, "12 / 10", 1f)]
    [InlineData(0, 5, "0 / 5", 0f)]
    [InlineData(0, 0, "0 / 0", 1f)] // nothing left to buy: full, not NaN
    public void SetProgress_shows_the_count_and_fills_the_clamped_fraction(int current, int max, string text, float fill)
    {
        using var f = new Fixture(ProgressBar.Type.Filled);
        var go = f.W.Scene.CreateUIObject("Buy Button");
        var button = go.AddComponent<IdleButtonProgress>();
        button.progressBar = f.Bar;

        button.SetProgress(current, max);

        Assert.Equal(text, f.Bar.Text);
        Assert.Equal(text, f.Label.Value);
        Assert.Equal(fill, f.Fill.FillAmount, 5);
    }
}
