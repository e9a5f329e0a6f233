/*
 * Runs photos built in memory through Pixelisation.Pixelise and checks the record that comes out:
 * where the transparent letterbox bars fall, how many colours the palette keeps and which id each
 * cell gets. Photo paints the input from a colour function, and the local Pixelise fixes the
 * default size, tolerance 10 and the game's alpha edge. Cells are addressed as cells[y][x], and an
 * originalColorId of -1 marks a transparent cell. The last test pins the whole result by the
 * length and hash of the serialised file.
 */
using System.Security.Cryptography;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using Dotmosa.SceneSetup;

namespace Dotmosa.Tests.Engine;

public sealed class PixelisationTests
{
    private static Texture2D Photo(int width, int height, Func<int, int, Color32> colourAt)
    {
        var photo = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
                photo.SetPixel32(x, y, colourAt(x, y));
        }
        photo.Apply();
        return photo;
    }

    private static ImageInfo Pixelise(Texture2D photo) => Pixelisation.Pixelise(photo, PhotoSize.Default, 10, GameSceneBuilder.AlphaEdge);

    /// <summary>
    /// A column counts only when its cell is -1 in all rows. The range of 64 is the default grid
    /// side, so a record with a smaller side would be indexed out of range.
    /// </summary>
    private static int[] TransparentColumns(ImageInfo record) =>
        [.. Enumerable.Range(0, 64).Where(x => record.cells.All(row => row[x].originalColorId == -1))];

    /// <summary>
    /// The 300 by 400 photo sits in the middle of a 400 pixel square with 50 pixels free on each
    /// side. One cell covers 400 / 64 = 6.25 pixels, so each bar is 50 / 6.25 = 8 columns wide: 0
    /// to 7 and 56 to 63.
    /// </summary>
    [Theory]
    [InlineData(300, 400, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 56, 57, 58, 59, 60, 61, 62, 63 })]
    [InlineData(400, 400, new int[0])]
    public void A_portrait_photo_is_letterboxed_with_transparent_bars(int width, int height, int[] expectedBars)
    {
        ImageInfo record = Pixelise(Photo(width, height, static (_, _) => new Color32(200, 100, 50, 255)));

        Assert.Equal(64, record.cells.Length);
        Assert.Equal(expectedBars, TransparentColumns(record));
        Assert.Empty(record.coloringQueue);
        Assert.All(record.cells.SelectMany(static r => r), static c => Assert.Equal(-1, c.currentColorId));
    }

    [Theory]
    [InlineData(301, 400)]
    [InlineData(400, 301)]
    public void An_odd_short_side_starts_at_49_and_leaves_the_odd_pixel_to_the_far_bar(int width, int height)
    {
        // The photo's first line across its short side is red, its second green: grid line 8 reads canvas pixel 50,
        // which is the photo's second line when the photo starts at 49 (its first at 50, a bar at 51).
        ImageInfo record = Pixelise(Photo(width, height, (x, y) => (width < height ? x : y) switch
        {
            0 => new Color32(255, 0, 0, 255),
            1 => new Color32(0, 255, 0, 255),
            _ => new Color32(0, 0, 255, 255),
        }));
        Color32 At(int across) => width < height
            ? record.GetColor(record.cells[32][across].originalColorId)
            : record.GetColor(record.cells[across][32].originalColorId);

        Assert.Equal(new Color32(0, 255, 0, 255), At(8));
        Assert.Equal(Color32.Clear, At(7));
        Assert.Equal(new Color32(0, 0, 255, 255), At(55));
        Assert.Equal(Color32.Clear, At(56));
    }

    [Fact]
    public void Sixty_five_colours_at_tolerance_ten_are_redone_at_the_first_tolerance_that_fits_sixty_four()
    {
        // 64 colours 60 apart, and one 21 from black: apart at tolerance 10 (21 ≥ 20), one with black from 11 (21 < 22)
        // up to 30, where the 60 steps would merge too.
        Color32[] colours = [.. Enumerable.Range(0, 64).Select(static i => new Color32((byte)(i % 4 * 60), (byte)(i / 4 % 4 * 60), (byte)(i / 16 * 60), 255)),
            new Color32(21, 0, 0, 255)];
        Texture2D photo = Photo(64, 64, (x, y) => colours[((y * 64) + x) % colours.Length]);
        // Proves the precondition: a single pass at tolerance 10 really yields 65 entries, one too
        // many, so the call below has to raise the tolerance.
        Assert.Equal(65, PictureNumbering.Number(photo.GetPixels32(), 64, 10, GameSceneBuilder.AlphaEdge).Palette.Count);

        ImageInfo record = Pixelise(photo);

        Assert.Equal(64, record.colors!.Count);
        // Cell [0][0] shows colour 0, black, and cell [1][0] shows colour 64 % 65 = 64, the extra
        // one. Equal ids prove that these two were merged and not some other pair.
        Assert.Equal(record.cells[0][0].originalColorId, record.cells[1][0].originalColorId);
    }

    [Fact]
    public void A_long_thin_photo_is_letterboxed_without_a_canvas_of_its_long_side_squared()
    {
        // A square canvas of this height would need 4,000,000,000,000 pixels, so bars have to be
        // worked out without building one.
        var strip = new Texture2D(3, 2_000_000);
        strip.Fill(new Color32(200, 100, 50, 255));
        strip.Apply();

        ImageInfo record = Pixelise(strip);

        // The strip covers canvas columns 999,998 to 1,000,000. Grid column 32 reads 32 * 31,250 =
        // 1,000,000 and hits its last pixel; the neighbouring columns read 31,250 pixels away and
        // miss it.
        Assert.Equal([.. Enumerable.Range(0, 64).Where(static x => x != 32)], TransparentColumns(record));
        Assert.All(record.cells, static row => Assert.Equal(0, row[32].originalColorId));
    }

    [Fact]
    public void A_landscape_photo_gets_its_bars_at_the_bottom_and_the_top()
    {
        ImageInfo record = Pixelise(Photo(400, 300, static (_, _) => new Color32(10, 100, 200, 255)));

        Assert.All(record.cells[0], static c => Assert.Equal(-1, c.originalColorId));
        Assert.All(record.cells[63], static c => Assert.Equal(-1, c.originalColorId));
        Assert.All(record.cells[32], static c => Assert.Equal(0, c.originalColorId));
    }

    [Fact]
    public void Distinct_colours_keep_their_own_entries_and_a_busy_photo_is_held_to_sixty_four_opaque_colours()
    {
        // The red channel takes the eight values 0, 30, up to 210, far enough apart to stay
        // separate at the starting tolerance.
        ImageInfo few = Pixelise(Photo(64, 64, static (x, _) => new Color32((byte)(x / 8 * 30), 0, 0, 255)));
        Assert.Equal(8, few.colors!.Count);

        ImageInfo busy = Pixelise(Photo(64, 64, static (x, y) => new Color32((byte)(x * 4), (byte)(y * 4), (byte)((x + y) * 2), 255)));
        // The exact count depends on the tolerance at which the colours fit, so only the limit is
        // pinned.
        Assert.InRange(busy.colors!.Count, 1, 64);
        Assert.All(busy.colors.Values, static c => Assert.Equal(255, c.colorArray[3]));
    }

    [Fact]
    public void A_fully_transparent_photo_is_stored_with_nothing_to_colour()
    {
        // Alpha 10 falls below the alpha edge, so no pixel reaches the palette, which ends up
        // empty and not null.
        ImageInfo record = Pixelise(Photo(50, 50, static (_, _) => new Color32(90, 90, 90, 10)));

        Assert.Empty(record.colors!);
        Assert.All(record.cells.SelectMany(static r => r), static c => Assert.Equal(-1, c.originalColorId));
    }

    /// <summary>Every size the add-photo dialog offers: the grid side it asks for and never more colours.</summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 32, 16 }, { 48, 32 }, { 64, 64 }, { 96, 16 }, { 128, 64 }, { 128, 32 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_photo_becomes_a_picture_of_the_chosen_side_and_at_most_the_chosen_colours(int cells, int colours)
    {
        Texture2D photo = Photo(400, 300, static (x, y) => new Color32((byte)(x * 5), (byte)(y * 3), (byte)((x ^ y) * 7), 255));

        ImageInfo record = Pixelisation.Pixelise(photo, new PhotoSize(cells, colours), 10, GameSceneBuilder.AlphaEdge);

        Assert.Equal(cells, record.cells.Length);
        Assert.All(record.cells, row => Assert.Equal(cells, row.Length));
        // The lower bound catches a tolerance raised further than needed, which would merge the
        // photo into far fewer colours than were asked for.
        Assert.InRange(record.colors!.Count, colours / 2, colours);
        // The letterbox keeps a quarter of the rows (300 of 400) transparent at any side.
        int transparentRows = record.cells.Count(static row => row.All(static c => c.originalColorId == -1));
        // At 48 cells a side this expects 12 rows. One row of slack allows for rounding where the
        // bars meet the photo.
        Assert.Equal(cells / 4, transparentRows, tolerance: 1);
    }

    [Fact]
    public void A_photo_made_at_the_default_size_is_the_same_file_as_before_sizes_could_be_chosen()
    {
        var photo = new Texture2D(300, 200);
        for (int y = 0; y < 200; y++)
        {
            // The first 20 columns are nearly transparent and the rest opaque, so the pinned file
            // covers see-through pixels as well as the bars of a landscape photo.
            for (int x = 0; x < 300; x++)
                photo.SetPixel32(x, y, new Color32((byte)(x * 7 % 256), (byte)(y * 5 % 256), (byte)((x + y) * 3 % 256), (byte)(x < 20 ? 30 : 255)));
        }
        photo.Apply();

        byte[] file = ProgressFile.Serialize(Pixelisation.Pixelise(photo, PhotoSize.Default, 10, GameSceneBuilder.AlphaEdge));

        // Written by the build before the add-photo dialog offered sizes, from this same photo.
        Assert.Equal((113809, "3E768ED5596AA87969861129522C58F4C81689A1E046CA77E2300911D585CF1D"),
            (file.Length, Convert.ToHexString(SHA256.HashData(file))));
    }
}
