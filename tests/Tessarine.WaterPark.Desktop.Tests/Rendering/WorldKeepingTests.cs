using Tessarine.Desktop.Rendering;

namespace Tessarine.Desktop.Tests.Rendering;

public class WorldKeepingTests
{
    // a frame per letter: '-' its world differs from the last frame's, 'r' it is the same (at rest); what each
    // frame does: d draws, k draws and keeps a copy, c starts from the copy
    [Theory]
    [InlineData("-rrrr", "ddkcc")]
    // a change makes the copy useless, even when the park is at rest again at once
    [InlineData("-rrr-rrr", "ddkcddkc")]
    [InlineData("-rrr-r-rr", "ddkcddddk")]
    // something held for two frames at a time never earns a copy
    [InlineData("-r-r-r-r", "dddddddd")]
    // at rest from the first frame (a record like the one before the camera was gone)
    [InlineData("rrr", "dkc")]
    public void AKeptWorldIsUsedOnlyUntilTheWorldChanges(string frames, string expected)
    {
        var keeping = new WorldKeeping();
        var actions = string.Concat(frames.Select(f => keeping.Next(f == 'r') switch
        {
            (true, _) => 'c',
            (_, true) => 'k',
            _ => 'd',
        }));
        Assert.Equal(expected, actions);
    }
}
