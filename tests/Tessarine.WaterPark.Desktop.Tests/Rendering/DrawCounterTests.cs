using System.Numerics;
using System.Text.Json;
using Tessarine.Desktop.Rendering;

namespace Tessarine.Desktop.Tests.Rendering;

public sealed class DrawCounterTests
{
    // The bench's floor draws as many interface pixels as the report counts, so a pop-up drawn out of view must
    // not count the pixels it never covers, and one half in view only its half.
    [Theory]
    [InlineData(10f, 10f, 20f, 10f, 200f)]    // a 20 × 10 quad in the window
    [InlineData(-10f, 10f, 20f, 10f, 100f)]   // half of it left of the window
    [InlineData(90f, 95f, 20f, 10f, 50f)]     // a quarter in the window's bottom right corner
    [InlineData(-50f, 10f, 20f, 10f, 0f)]     // out of view
    [InlineData(10f, 200f, 20f, 10f, 0f)]     // below the window
    public void A_quad_counts_the_pixels_it_covers_in_the_window(float x, float y, float w, float h, float pixels)
    {
        var counter = new DrawCounter { Measuring = true };
        counter.Screen(100, 100);
        counter.Quad(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y));
        counter.EndFrame();
        var quads = Quads(counter);
        Assert.Equal(1.0, quads.Count);
        Assert.Equal(pixels, quads.Pixels, 3);
    }

    [Fact]
    public void A_fan_triangle_counts_as_half_a_quad_and_half_its_box()
    {
        var counter = new DrawCounter { Measuring = true };
        counter.Screen(100, 100);
        var (a, b, c) = (new Vector2(0f, 0f), new Vector2(0f, 20f), new Vector2(20f, 20f));
        counter.Quad(a, b, c, c, 0.5f);
        counter.EndFrame();
        var quads = Quads(counter);
        Assert.Equal(0.5, quads.Count);
        Assert.Equal(200.0, quads.Pixels, 3);
    }

    private static (double Count, double Pixels) Quads(DrawCounter counter)
    {
        using var json = JsonDocument.Parse(counter.Report());
        var q = json.RootElement.GetProperty("quads");
        return (q[0].GetDouble(), q[1].GetDouble());
    }
}
