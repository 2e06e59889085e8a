using Tessarine.Desktop.Rendering;

namespace Tessarine.Desktop.Tests.Rendering;

public class MipChainTests
{
    // one channel; each level follows the one before in the chain
    public static TheoryData<string, int, int, byte[], byte[]> Chains => new()
    {
        // across first, rounding each half up: a lone 1 among zeros survives, where a plain rounded mean (0.25) would not
        { "2x2 rounds across, then down", 2, 2, [1, 0, 0, 0], [1, 0, 0, 0, 1] },
        { "2x2 mean of the two row means", 2, 2, [108, 25, 255, 252], [108, 25, 255, 252, 161] },
        // an odd width samples the middle texel for a level of one: not a mean of the first two
        { "3x1 samples its centre", 3, 1, [10, 200, 30], [10, 200, 30, 200] },
        // 5 wide halves to 2: texel centres fall at 0.75 and 3.25 of the level above, weights 192 and 64 of 256
        { "5x1 weights between texels", 5, 1, [0, 100, 0, 200, 0], [0, 100, 0, 200, 0, 75, 150, 113] },
        { "4x4 keeps halving to one texel", 4, 4, [0, 0, 4, 4, 0, 0, 4, 4, 8, 8, 12, 12, 8, 8, 12, 12],
            [0, 0, 4, 4, 0, 0, 4, 4, 8, 8, 12, 12, 8, 8, 12, 12, 0, 4, 8, 12, 6] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Each_level_is_the_rounded_bilinear_sample_of_the_one_above(string name, int width, int height, byte[] image, byte[] expected)
    {
        var chain = new byte[TextureCache.ChainLength(width, height, 1, out int levels)];
        TextureCache.MipChain(image, width, height, 1, chain);
        Assert.Equal(expected, chain);
        int count = 1;
        for (int w = width, h = height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) count++;
        Assert.True(levels == count, name);
    }

    [Fact]
    public void Channels_are_filtered_apart()
    {
        // two texels of RGBA: each channel is the rounded mean of its own two values
        var chain = new byte[TextureCache.ChainLength(2, 1, 4, out int levels)];
        TextureCache.MipChain(new byte[] { 10, 20, 30, 255, 11, 40, 0, 0 }, 2, 1, 4, chain);
        Assert.Equal(2, levels);
        Assert.Equal(new byte[] { 11, 30, 15, 128 }, chain[8..]);
    }
}
