using System.Threading;
using Tessarine.Content.Art;
using Tessarine.Content;

namespace Tessarine.Tests.Content.Art;

public class ArtPainterTests
{
    [Fact]
    public void Art_painted_by_the_background_painter_is_the_art_read_on_demand()
    {
        // the painter stays on for the rest of the test run: later art is painted ahead too, to the same pixels
        ArtPainter.Start();
        // the gauge's arc is made anew on every call and is large enough to be painted in parallel rows on demand
        var ahead = ArtPixelsTests.Sprites["GaugeArc"]();
        var onDemand = ArtPixelsTests.Sprites["GaugeArc"]();
        string expected = ArtPixelsTests.Checksums.Single(row => (string)row[0] == "GaugeArc")[1].ToString()!;

        // read at once, while the painter works on the one queued before it
        Assert.Equal(expected, ArtPixelsTests.Checksum(onDemand));
        // never read here until painted, so only the painter's thread can have painted it
        Assert.True(SpinWait.SpinUntil(() => ahead[0].IsPainted, TimeSpan.FromSeconds(30)), "the painter never painted the queued sprite");
        Assert.Equal(expected, ArtPixelsTests.Checksum(ahead));
    }
}
