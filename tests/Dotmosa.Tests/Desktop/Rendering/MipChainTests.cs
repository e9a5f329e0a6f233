/*
 * Checks the size and the contents of a mip chain kept in one array, level 0 first and each
 * smaller level straight after it. Size tells how long the array must be, the caller copies level
 * 0 to its start, and FillLevels computes the rest in place.
 */
using Dotmosa.Desktop.Rendering;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Tests.Desktop.Rendering;

public sealed class MipChainTests
{
    /// <summary>
    /// Halves round down but stay at least 1: 5 × 3 gives 2 × 1 and then 1 × 1, so 15 + 2 + 1 = 18
    /// texels in 3 levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(4, 4, 21, 3)]
    [InlineData(256, 256, 87381, 9)]
    [InlineData(8, 2, 16 + 4 + 2 + 1, 4)]
    [InlineData(5, 3, 15 + 2 + 1, 3)]
    public void The_chain_halves_each_side_down_to_one_texel(int width, int height, int texels, int levels)
    {
        Assert.Equal((texels, levels), MipChain.Size(width, height));
        MipChain.FillLevels(new Color32[texels], width, height);
        // The array must fit exactly; one texel too many is refused just like one too few.
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.FillLevels(new Color32[texels - 1], width, height));
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.FillLevels(new Color32[texels + 1], width, height));
    }

    [Fact]
    public void Each_texel_is_the_rounded_mean_of_the_four_under_it()
    {
        // 4 × 2: two blocks of two by two, then one texel of both.
        Color32[] level0 =
        [
            Grey(0), Grey(10), Grey(100), Grey(100),
            Grey(20), Grey(31), Grey(200), Grey(201),
        ];

        Color32[] chain = Chain(level0, 4, 2);

        Assert.Equal(level0, chain[..8]);
        // The sums are 61 and 601, so the means 15.25 and 150.25 round down.
        Assert.Equal([Grey(15), Grey(150)], chain[8..10]);
        // The mean of 15 and 150 is 82.5, which rounds up.
        Assert.Equal(Grey(83), chain[10]);
    }

    [Fact]
    public void Alpha_is_averaged_like_the_colours()
    {
        Color32[] level0 = [new(255, 0, 0, 255), new(255, 0, 0, 0), new(255, 0, 0, 0), new(255, 0, 0, 0)];

        // Alpha is 255 / 4 = 63.75, rounded to 64. Red stays 255 because the three clear texels
        // count fully. Index 4 is the first texel after level 0.
        Assert.Equal(new Color32(255, 0, 0, 64), Chain(level0, 2, 2)[4]);
    }

    private static Color32[] Chain(Color32[] level0, int width, int height)
    {
        var chain = new Color32[MipChain.Size(width, height).Texels];
        level0.CopyTo(chain, 0);
        MipChain.FillLevels(chain, width, height);
        return chain;
    }

    private static Color32 Grey(byte value) => new(value, value, value, 255);
}
