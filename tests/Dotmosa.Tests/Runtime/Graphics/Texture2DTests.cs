/*
 * Checks how Texture2D stores and hands out pixels: resizing, formats without alpha, painting on
 * first use, block writes and copying. The tests write known colours to a small texture and
 * compare exact values read back. Pixels lie row by row from the bottom, so (x, y) is at index y *
 * width + x. The case names in Writes and Uses are matched as text by a switch in the test that
 * takes them, so list and switch have to change together.
 */
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Tests.Runtime.Graphics;

public class Texture2DTests
{
    // Output columns (and rows) at which the nearest source texel moves on by one: 3 → 64 splits 22 + 21 + 21,
    // 3 → 300 splits 100 + 100 + 100 (large enough to be resized on several threads).
    [Theory]
    [InlineData(3, 64, new[] { 22, 43 })]
    [InlineData(3, 300, new[] { 100, 200 })]
    public void Nearest_neighbour_resize_takes_whole_source_texels(int sourceSize, int size, int[] steps)
    {
        var texture = new Texture2D(sourceSize, sourceSize);
        for (int y = 0; y < sourceSize; y++)
        {
            for (int x = 0; x < sourceSize; x++)
            {
                // Red and green hold the texel's own position, so any output pixel tells which
                // source texel it came from.
                texture.SetPixel32(x, y, new Color32((byte)x, (byte)y, 0, 255));
            }
        }
        int version = texture.Version;

        texture.Resize(size, size);

        Assert.Equal((size, size), (texture.Width, texture.Height));
        Assert.True(texture.Version > version);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The number of steps already passed is the source index: at size 64, column 21
                // has passed none and gives 0, column 22 gives 1 and column 43 gives 2.
                var expected = new Color32((byte)steps.Count(s => s <= x), (byte)steps.Count(s => s <= y), 0, 255);
                Assert.Equal(expected, texture.GetPixel32(x, y));
            }
        }
    }

    [Fact]
    public void A_letterboxed_400_canvas_resized_to_64_keeps_eight_transparent_columns_each_side()
    {
        var canvas = new Texture2D(400, 400);
        Span<Color32> pixels = canvas.Pixels32;
        for (int y = 0; y < 400; y++)
        {
            // Columns 50 to 349 turn opaque, which leaves 50 clear ones on each side.
            pixels.Slice(y * 400 + 50, 300).Fill(Color32.Black);
        }

        canvas.Resize(64, 64);

        for (int x = 0; x < 64; x++)
        {
            // One output column spans 400 / 64 = 6.25 source columns, so the 50 clear ones become
            // 8 and the 300 opaque ones become 48, from 8 up to 55.
            byte expectedAlpha = x is < 8 or >= 56 ? (byte)0 : (byte)255;
            Assert.All(Enumerable.Range(0, 64), y => Assert.Equal(expectedAlpha, canvas.GetPixel32(x, y).A));
        }
    }

    public static TheoryData<string> Writes => new() { "pixel", "pixels32", "floats", "block", "fill", "span and apply" };

    [Theory]
    [MemberData(nameof(Writes))]
    public void An_rgb_texture_drops_alpha_on_every_write(string write)
    {
        var texture = new Texture2D(2, 2, TextureFormat.RGB24);
        var translucent = new Color32(10, 20, 30, 40);
        Color[] floats = Enumerable.Repeat(translucent.ToColor(), 4).ToArray();
        // There is no default arm: a name without a case writes nothing, and the Contains check at
        // the end then catches it.
        switch (write)
        {
            case "pixel": texture.SetPixel32(1, 1, translucent); break;
            case "pixels32": texture.SetPixels32(Enumerable.Repeat(translucent, 4).ToArray()); break;
            case "floats": texture.SetPixels(floats); break;
            case "block": texture.SetPixels(0, 1, 2, 1, floats.AsSpan(0, 2)); break;
            case "fill": texture.Fill(translucent); break;
            // Writing through the span runs no texture code, so the alpha of 40 can be dropped
            // only after the fill, which is why Apply follows it.
            case "span and apply": texture.Pixels32.Fill(translucent); texture.Apply(); break;
        }

        // Alpha is checked on all four pixels, but the colour only on some, because the pixel and
        // block cases leave part of the texture unwritten.
        Assert.All(texture.GetPixels32(), pixel => Assert.Equal(255, pixel.A));
        Assert.Contains(new Color32(10, 20, 30, 255), texture.GetPixels32());
    }

    public static TheoryData<string> Uses => new() { "pixels32", "copy", "floats", "pixel", "write pixel", "write block", "resize", "clone" };

    /// <summary>
    /// A painted texture is painted by the first use of its pixels, whichever it is, once, and that use sees (or
    /// keeps on top of) the painting; its size, name, filter and applying it (as a point-filtered cover is) are no use.
    /// </summary>
    [Theory]
    [MemberData(nameof(Uses))]
    public void A_painted_texture_is_painted_once_by_the_first_use_of_its_pixels(string use)
    {
        var red = new Color32(200, 0, 0, 255);
        int paintings = 0;
        var texture = new Texture2D(2, 3, pixels =>
        {
            paintings++;
            pixels.Fill(red);
            // Index 5 is 2 * 2 + 1, the top right pixel (1, 2). Its different colour lets the test
            // tell a real painting from a plain fill.
            pixels[5] = Color32.White;
        }) { Name = "shape" };
        texture.FilterMode = FilterMode.Point;
        texture.Apply();
        // The painter has not run although the filter was set and Apply called; that one Apply
        // accounts for the version of 1.
        Assert.Equal((2, 3, "shape", 1, 0), (texture.Width, texture.Height, texture.Name, texture.Version, paintings));

        // Each arm makes its use the first one and yields the top right pixel. The discard arm
        // serves "clone", so a new name without its own arm would silently test cloning again.
        Color32 topRight = use switch
        {
            "pixels32" => texture.Pixels32[5],
            "copy" => texture.GetPixels32()[5],
            "floats" => texture.GetPixels()[5].ToColor32(),
            "pixel" => texture.GetPixel32(1, 2),
            "write pixel" => Write(() => texture.SetPixel32(0, 0, Color32.Black)),
            "write block" => Write(() => texture.SetPixels(0, 0, 1, 1, [Color.Black])),
            "resize" => Write(() => texture.Resize(4, 6), 3, 5),
            _ => texture.Clone().GetPixel32(1, 2),
        };
        // Writes first and reads after, so the write is what triggers the painting. The default
        // corner is (1, 2); resizing to 4 by 6 doubles both sides and moves it to (3, 5).
        Color32 Write(Action write, int x = 1, int y = 2)
        {
            write();
            return texture.GetPixel32(x, y);
        }

        Assert.Equal(Color32.White, topRight);
        Assert.Equal(red, texture.GetPixel32(1, 0));
        // The write cases put black at (0, 0). Red there would mean that the painting ran after
        // the write and covered it.
        Assert.Equal(use.StartsWith("write", StringComparison.Ordinal) ? Color32.Black : red, texture.GetPixel32(0, 0));
        // Counted after the further reads above, so a second painting caused by any of them would
        // show.
        Assert.Equal(1, paintings);
    }

    /// <summary>A painted texture that is only drawn is painted into each upload's own memory, over whatever was there, and never holds its pixels; once it does, it is copied from them.</summary>
    [Fact]
    public void A_painted_texture_paints_a_copy_without_holding_its_pixels_until_they_are_needed()
    {
        int paintings = 0;
        var texture = new Texture2D(2, 1, pixels =>
        {
            paintings++;
            pixels[1] = Color32.White;
        });
        // The target starts black and the painter sets only pixel 1, so pixel 0 can end up clear
        // only if the memory is cleared before painting.
        Color32[] upload = [Color32.Black, Color32.Black];

        Assert.True(texture.TryPaintCopy(upload));
        Assert.True(texture.TryPaintCopy(upload));
        Assert.Equal([Color32.Clear, Color32.White], upload);
        // Two uploads cost two paintings, since nothing is kept between them.
        Assert.Equal((2, false), (paintings, texture.HoldsPixels));
        // The target must fit the texture: 3 colours are refused for 2 pixels.
        Assert.Throws<ArgumentException>(() => texture.TryPaintCopy(new Color32[3]));

        // A write needs stored pixels, so the painter runs a third time, now into the texture
        // itself. From here TryPaintCopy returns false without painting.
        texture.SetPixel32(0, 0, Color32.Black);

        Assert.Equal((3, true), (paintings, texture.HoldsPixels));
        Assert.False(texture.TryPaintCopy(upload));
        Assert.Equal(3, paintings);
        // A texture that was given no painter has nothing to paint and returns false too.
        Assert.False(new Texture2D(2, 1).TryPaintCopy(upload));
    }

    [Fact]
    public void A_block_write_fills_its_rectangle_row_by_row_from_the_bottom_and_nothing_else()
    {
        var texture = new Texture2D(4, 3);
        // In block order these land on (1, 1), (2, 1), (1, 2) and (2, 2).
        Color[] block = [Color.White, new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1)];

        texture.SetPixels(1, 1, 2, 2, block);

        Assert.Equal(Color32.White, texture.GetPixel32(1, 1));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(2, 1));
        Assert.Equal(new Color32(0, 255, 0, 255), texture.GetPixel32(1, 2));
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel32(2, 2));
        // The texture has 12 pixels and the block covers 4, so 8 must still be clear.
        Assert.Equal(8, texture.GetPixels32().Count(pixel => pixel == Color32.Clear));
    }

    /// <summary>
    /// The cases leave by the right (3 + 2 &gt; 4), by the top (2 + 2 &gt; 3) and by the left. The
    /// array has the right length each time, so only the position can be the cause.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2, 2)]
    [InlineData(1, 2, 2, 2)]
    [InlineData(-1, 0, 1, 1)]
    public void A_block_that_leaves_the_texture_is_refused(int x, int y, int width, int height)
    {
        var texture = new Texture2D(4, 3);

        Assert.Throws<ArgumentException>(() => texture.SetPixels(x, y, width, height, new Color[width * height]));
    }

    [Fact]
    public void Copies_and_clones_do_not_share_pixels_with_the_texture()
    {
        var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point, Name = "work" };
        texture.Fill(Color32.White);

        // Changes the returned array only; if it were the texture's own store, the white check on
        // (0, 0) would fail.
        texture.GetPixels32()[0] = Color32.Black;
        Texture2D clone = texture.Clone();
        clone.SetPixel32(0, 0, Color32.Black);

        Assert.Equal(Color32.White, texture.GetPixel32(0, 0));
        Assert.Equal((FilterMode.Point, "work", TextureFormat.RGBA32), (clone.FilterMode, clone.Name, clone.Format));
        // The clone was not written here, so white shows that it took over the pixels and not just
        // the settings.
        Assert.Equal(Color32.White, clone.GetPixel32(1, 1));
    }
}
