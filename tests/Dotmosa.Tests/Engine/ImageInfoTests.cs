/*
 * Checks the record that holds a picture's cells, palette and colouring order, and the name of the
 * file its progress is kept in. The record tests build an ImageInfo directly, without a hosted
 * game, and look at its fields after each call. AddPallette and CreateQueue both replace what was
 * there, and GetColor treats -1 as no colour. The file name tests call StoredNames alone.
 */
using Dotmosa.Common;
using System.Globalization;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Tests.Engine;

public class ImageInfoTests
{
    [Fact]
    public void New_record_has_a_square_grid_of_zero_cells_no_palette_and_an_empty_colouring_order()
    {
        var record = new ImageInfo(3);

        Assert.Equal(3, record.cells.Length);
        Assert.All(record.cells, row => Assert.Equal(3, row.Length));
        Assert.All(record.cells.SelectMany(row => row), cell => Assert.Equal((0, 0, 0), (cell.numColored, cell.currentColorId, cell.originalColorId)));
        // All nine cells hold the same zeros, so nine distinct ones can only be counted if each is
        // an object of its own. A shared cell would make colouring one square colour others.
        Assert.Equal(9, record.cells.SelectMany(row => row).Distinct().Count());
        Assert.Null(record.colors);
        Assert.Empty(record.coloringQueue);
        Assert.Equal((0, 0), (record.number, record.collection));
    }

    [Fact]
    public void Palette_holds_the_colours_under_their_positions_and_replaces_the_previous_one()
    {
        var record = new ImageInfo(1);
        // Keys 0 and 1 are taken before the real palette arrives, so adding to the old table
        // instead of replacing it would be noticed.
        record.AddPallette([Color32.White, Color32.White]);
        Color32[] colours = [new(1, 2, 3, 4), new(250, 0, 9, 255), Color32.Clear];

        record.AddPallette([.. colours]);

        Assert.Equal([0, 1, 2], record.colors!.Keys);
        Assert.Equal(colours, record.colors.Values.Select(color => color.GetColor32()));
        // The stored bytes run red, green, blue, alpha.
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, record.colors[0].colorArray);
        Assert.Equal(new Color32(250, 0, 9, 255), record.GetColor(1));
    }

    [Fact]
    public void Empty_palette_is_an_empty_table()
    {
        var record = new ImageInfo(1);

        record.AddPallette([]);

        Assert.NotNull(record.colors);
        Assert.Empty(record.colors);
    }

    [Fact]
    public void No_colour_is_transparent_black_even_without_a_palette()
    {
        var record = new ImageInfo(1);

        // The table is still null at this point, so -1 has to be answered before any lookup.
        Assert.Equal(new Color32(0, 0, 0, 0), record.GetColor(-1));
        record.AddPallette([]);
        Assert.Equal(new Color32(0, 0, 0, 0), record.GetColor(-1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_id_outside_the_palette_is_a_missing_key(bool withPalette)
    {
        // Id 1 is just past a palette of one colour. Without a palette the table is null, and the
        // same exception is still expected rather than a null reference.
        var record = new ImageInfo(1);
        if (withPalette)
        {
            record.AddPallette([Color32.Black]);
        }

        Assert.Throws<KeyNotFoundException>(() => record.GetColor(1));
    }

    [Fact]
    public void New_colouring_order_replaces_the_old_one()
    {
        var record = new ImageInfo(2);
        // The old list is kept so that the last check can tell a new list from the same one
        // emptied.
        List<PixelChange> old = record.coloringQueue;
        old.Add(new PixelChange(3, -1, 0));

        record.CreateQueue();

        Assert.Empty(record.coloringQueue);
        Assert.NotSame(old, record.coloringQueue);
    }

    [Theory]
    [InlineData(0, 12, "/data/image0b12.txt")]
    [InlineData(-1, 3, "/data/image-1b3.txt")]
    [InlineData(-1, 0, "/data/image-1b0.txt")]
    [InlineData(14, 1234, "/data/image14b1234.txt")]
    public void Progress_file_is_named_after_collection_and_picture(int collection, int picture, string expected)
    {
        Assert.Equal(expected, StoredNames.ProgressFile("/data", collection, picture));
    }

    [Fact]
    public void Progress_file_name_keeps_its_minus_sign_whatever_the_culture()
    {
        // The invariant culture is read-only, so a clone is changed. Its minus sign becomes a
        // tilde, which would show up in the name if the number were formatted with the current
        // culture.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NegativeSign = "~";
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            Assert.Equal("/data/image-1b7.txt", StoredNames.ProgressFile("/data", -1, 7));
        }
        finally
        {
            // Restored even when the assertion fails, so that later code on this thread does not
            // format with the altered sign.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
