/*
 * Checks how ColorTable.For builds a table of at most 255 colours from a frame's pixels, and how
 * NearestIndex looks colours up in it. The lookup is compared with BruteForceNearest, a plain scan
 * over the table's own colours. The other tests cover the two ways a table comes about, exact when
 * the colours fit and trained when they do not, and the kept colours that must be in it either
 * way. Random input comes from fixed seeds, so a run can be repeated.
 */
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Graphics.Gif;

namespace Dotmosa.Tests.Runtime.Graphics.Gif;

public class ColorTableTests
{
    // Values on both sides of the 8-wide cells that the table's search works in, and the ends of the range, so that
    // ties and entries just outside a cell come up often.
    private static readonly byte[] EdgeValues = [0, 1, 6, 7, 8, 9, 15, 16, 23, 24, 100, 103, 104, 111, 112, 127, 128, 247, 248, 254, 255];

    [Theory]
    [InlineData(1, 255)]
    [InlineData(2, 40)]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    public void Every_colour_maps_to_the_lowest_index_among_the_nearest_entries(int seed, int entries)
    {
        var random = new Random(seed);
        var palette = new Color32[entries];
        for (int i = 0; i < palette.Length; i++)
        {
            palette[i] = new Color32(Edge(random), Edge(random), Edge(random), 255);
        }
        ColorTable table = ColorTable.For(palette);
        // The expected index is searched in the table's colours, not in the palette, because the
        // palette may hold duplicates that would shift the indices.
        Color32[] colours = table.Colours.ToArray();

        var queries = new List<Color32>();
        foreach (byte r in EdgeValues)
        {
            foreach (byte g in EdgeValues)
            {
                foreach (byte b in EdgeValues)
                {
                    queries.Add(new Color32(r, g, b, 255));
                }
            }
        }
        for (int i = 0; i < 20_000; i++)
        {
            // Alpha is random here while the brute force search leaves it out, so a lookup that
            // let alpha count would be caught.
            queries.Add(new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)));
        }

        foreach (Color32 query in queries)
        {
            int expected = BruteForceNearest(colours, query);
            int actual = table.NearestIndex(query);
            if (actual != expected)
            {
                Assert.Fail($"{query}: got {actual} ({colours[actual]}), expected {expected} ({colours[expected]})");
            }
        }
    }

    [Fact]
    public void A_frame_of_at_most_255_colours_gets_exactly_its_colours_in_order_of_appearance()
    {
        var pixels = new Color32[600];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Each colour fills two neighbouring pixels, and after 255 colours the sequence starts
            // again: pixels 0 and 1 give 0, pixels 508 and 509 give 254, pixel 510 gives 0. Alpha
            // changes with each pixel, so colours that differ only in alpha must share one entry.
            int colour = i / 2 % 255;
            pixels[i] = new Color32((byte)colour, (byte)(colour * 7), 9, (byte)i);
        }

        ColorTable table = ColorTable.For(pixels);

        Assert.Equal(255, table.Count);
        for (int i = 0; i < table.Count; i++)
        {
            Assert.Equal(new Color32((byte)i, (byte)(i * 7), 9, 255), table.Colours[i]);
        }
    }

    [Fact]
    public void A_frame_of_more_colours_gets_255_trained_ones()
    {
        var pixels = new Color32[256 * 256];
        for (int i = 0; i < pixels.Length; i++)
        {
            // All 65,536 pairs of red and green occur once with blue fixed at 128, far more than
            // an exact table can hold.
            pixels[i] = new Color32((byte)(i % 256), (byte)(i / 256), 128, 255);
        }

        ColorTable table = ColorTable.For(pixels);

        Assert.Equal(ColorTable.MaxColours, table.Count);
        // Training may blend colours, but as blue is 128 throughout the frame, an entry may stray
        // from it by no more than 4.
        Assert.All(table.Colours.ToArray(), colour => Assert.InRange(colour.B, 124, 132));
    }

    // Distinct colours in the frame, whether the kept white is among them, and the table's colours (0: trained, at most 255).
    [Theory]
    [InlineData(1, false, 2)]
    [InlineData(1, true, 1)]
    [InlineData(40, false, 41)]
    [InlineData(254, false, 255)]
    [InlineData(255, true, 255)]
    [InlineData(255, false, 0)]
    [InlineData(300, false, 0)]
    [InlineData(300, true, 0)]
    public void A_kept_colour_is_always_in_the_table_exactly_and_once(int colours, bool frameHasIt, int count)
    {
        // At least 600 pixels are made, and three rounds of the colours when that is more: 300
        // colours give 900 pixels.
        var pixels = new Color32[Math.Max(colours * 3, 600)];
        for (int i = 0; i < pixels.Length; i++)
        {
            int colour = i % colours;
            // Indices below 200 vary red with green at 0, and those from 200 on start red again
            // with green at 90, so index 205 becomes (5, 90, 40). The colours therefore stay
            // distinct up to 300, and white takes the last index when the frame has it.
            pixels[i] = frameHasIt && colour == colours - 1 ? Color32.White : new Color32((byte)(colour % 200), (byte)(colour / 200 * 90), 40, 255);
        }

        // White is passed twice with different alpha, and the table must hold it once and opaque.
        ColorTable table = ColorTable.For(pixels, [Color32.White, Color32.White with { A = 7 }]);

        Color32[] entries = table.Colours.ToArray();
        Assert.Single(entries, colour => colour == Color32.White);
        Assert.Equal(entries.Length, entries.Distinct().Count());
        Assert.Equal(Color32.White, entries[table.NearestIndex(Color32.White)]);
        // The size must leave room for a transparent entry beyond the colours without doubling
        // needlessly. For 2 colours the range is 3 to 5, where 4 is the only power of two.
        Assert.InRange(table.Size, table.Count + 1, 2 * table.Count + 1);
        Assert.Equal(table.Size - 1, table.TransparentIndex);
        if (count > 0)
        {
            Assert.Equal(count, table.Count);
            Assert.Equal(pixels.Append(Color32.White).ToHashSet(), entries.ToHashSet());
        }
        else
        {
            // A trained table may end up with fewer than 255 colours, so only a range is checked.
            Assert.InRange(table.Count, 200, ColorTable.MaxColours);
        }
    }

    [Fact]
    public void Kept_colours_must_leave_room_for_the_frame_s()
    {
        // With 250 kept colours only 5 of the 255 places are left, and that is refused even though
        // this frame needs just one.
        Color32[] kept = [.. Enumerable.Range(0, 250).Select(i => new Color32((byte)i, 0, 0, 255))];

        Assert.Throws<ArgumentException>(() => ColorTable.For([Color32.White], kept));
    }

    private static byte Edge(Random random) => EdgeValues[random.Next(EdgeValues.Length)];

    /// <summary>
    /// Squared distance over red, green and blue is compared with a strict less-than, so the first
    /// of several equally near entries wins. That gives the lowest index, which the table's search
    /// must match.
    /// </summary>
    private static int BruteForceNearest(Color32[] colours, Color32 query)
    {
        int best = 0;
        int bestDistance = int.MaxValue;
        for (int i = 0; i < colours.Length; i++)
        {
            int dr = colours[i].R - query.R;
            int dg = colours[i].G - query.G;
            int db = colours[i].B - query.B;
            int distance = dr * dr + dg * dg + db * db;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        return best;
    }
}
