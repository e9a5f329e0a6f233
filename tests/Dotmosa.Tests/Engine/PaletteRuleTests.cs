/*
 * Checks PaletteRule.TryAddColor through the index it returns and the list it fills. Both tests
 * add two colours to one fresh list at tolerance 10, so a second index of 0 means the first entry
 * was reused and 1 means a new one was appended.
 */
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Tests.Engine;

public sealed class PaletteRuleTests
{
    /// <summary>
    /// The limit is exclusive: a difference of 9 still shares, while 10 in a single channel is
    /// enough to part two colours.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 100, 109, 91, 100, true)]
    [InlineData(100, 100, 100, 110, 100, 100, false)]
    [InlineData(100, 100, 100, 100, 100, 90, false)]
    [InlineData(0, 0, 0, 9, 9, 9, true)]
    [InlineData(255, 255, 255, 246, 255, 250, true)]
    public void Colours_share_an_entry_only_when_every_channel_is_within_the_tolerance(
        byte r1, byte g1, byte b1, byte r2, byte g2, byte b2, bool shared)
    {
        var palette = new List<Color32>();
        int first = PaletteRule.TryAddColor(palette, new Color32(r1, g1, b1, 255), 10);
        int second = PaletteRule.TryAddColor(palette, new Color32(r2, g2, b2, 255), 10);

        Assert.Equal(0, first);
        Assert.Equal(shared ? 0 : 1, second);
    }

    [Fact]
    public void Alpha_is_not_compared_and_entries_are_opaque_in_the_first_pixels_colour()
    {
        var palette = new List<Color32>();
        PaletteRule.TryAddColor(palette, new Color32(10, 20, 30, 60), 10);
        int again = PaletteRule.TryAddColor(palette, new Color32(12, 22, 32, 250), 10);

        Assert.Equal(0, again);
        Assert.Equal([new Color32(10, 20, 30, 255)], palette);
    }
}
