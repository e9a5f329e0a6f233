/*
 * Starts the game through GameHost on a data directory that a callback fills beforehand, then
 * checks what startup made of it. Three tests store old progress: an image, a record without its
 * queue, or an unreadable file. They read the result back through ProgressFile and expect the
 * stored layout version to end at 2. The last test stores numbered catalogues and looks at the one
 * the controls ended up with. The catalogue packed in the resources is the common base: it
 * supplies a source picture, the expected collection count and the start of each numbered
 * catalogue.
 */
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services;
using Dotmosa.Tests.Hosting;
using Dotmosa.Tests.Runtime.Serialization;

namespace Dotmosa.Tests.Library;

/// <summary>The choice of catalogue and the upgrades of progress stored by older versions.</summary>
public sealed class StartupTests
{
    private static readonly EmbeddedResources s_resources = new(typeof(ImageWorker).Assembly, "Dotmosa.Resources/");

    /// <summary>
    /// Parsed again on each call, because WriteNumbered replaces the collections array of the
    /// object it receives; a shared instance would carry the extra collection into later counts.
    /// </summary>
    private static PicturesCollections PackedCatalogue() =>
        CatalogueReader.TryParse(s_resources.LoadText(StoredNames.CatalogueResource), out _)!;

    [Fact]
    public void An_old_progress_image_becomes_a_record_numbered_from_the_packed_source()
    {
        PicturesCollections catalogue = PackedCatalogue();
        // Collection 0, picture 3 must be the same pair as in the old image's file name and in
        // ProgressPath below, since the upgrade finds its source picture by those numbers.
        Texture2D source = s_resources.LoadTexture(catalogue.collections[0].picturePath[3])!;
        int g = source.Width;
        var old = new Texture2D(g, g);
        (int X, int Y) coloured = FirstOpaque(source);
        // "Right" means the correct colour for this cell, not a direction.
        Color32 right = source.GetPixel32(coloured.X, coloured.Y);
        old.SetPixel32(coloured.X, coloured.Y, right);
        // The neighbour gets a wrong colour. The modulo keeps it inside the row: at the last
        // column, X = g - 1, it wraps to column 0.
        old.SetPixel32((coloured.X + 1) % g, coloured.Y, new Color32(127, 10, 10, 255));

        using GameHost host = GameHost.Start(h =>
            File.WriteAllBytes(StoredNames.OldProgressImage(h.DataDirectory, 0, 3), ImageCodec.EncodePng(old)));

        ImageInfo record = ProgressFile.TryLoad(host.ProgressPath(0, 3), out _)!;
        // The expected numbering is rebuilt here by the rule itself: rows from the highest y down,
        // each from left to right, with alpha below 50 giving -1. TryAddColor extends the list and
        // returns the number, so another scan order would number the colours differently.
        var expectedPalette = new List<Color32>();
        for (int y = g - 1; y >= 0; y--)
        {
            for (int x = 0; x < g; x++)
            {
                Color32 p = source.GetPixel32(x, y);
                int id = p.A >= 50 ? PaletteRule.TryAddColor(expectedPalette, p, 10) : -1;
                Assert.Equal(id, record.cells[y][x].originalColorId);
            }
        }
        Assert.Equal(expectedPalette, record.colors!.Values.Select(static c => c.GetColor32()));
        Assert.Equal(record.cells[coloured.Y][coloured.X].originalColorId, record.cells[coloured.Y][coloured.X].currentColorId);
        // The wrongly coloured pixel counts as not coloured, so the queue holds one entry, for the
        // matching pixel alone.
        Assert.Equal(-1, record.cells[coloured.Y][(coloured.X + 1) % g].currentColorId);
        Assert.Single(record.coloringQueue);
        Assert.True(File.Exists(StoredNames.OldProgressImage(host.DataDirectory, 0, 3)));
        Assert.Equal(2, host.Preferences.GetInt(StoredNames.VersionKey));
    }

    [Fact]
    public void A_record_without_colouring_order_gets_one_made_up_column_by_column()
    {
        var record = new ImageInfo(2);
        record.AddPallette([new Color32(1, 2, 3, 255), new Color32(200, 2, 3, 255)]);
        // Cells are indexed row first. The ids expected below are row * 2 + column, so cells[1][0]
        // is id 2 and cells[0][1] is id 1.
        record.cells[0][0].currentColorId = 1;
        record.cells[1][0].currentColorId = 0;
        record.cells[0][1].currentColorId = 1;
        record.cells[1][1].currentColorId = -1;

        using GameHost host = GameHost.Start(h =>
        {
            // Version 1 makes startup begin with the step that fills in the missing queue.
            h.Preferences.SetInt(StoredNames.VersionKey, 1);
            File.WriteAllBytes(StoredNames.ProgressFile(h.DataDirectory, 0, 0), BinaryFormatterMirror.WithoutColoringQueue.SerializeOurs(record));
        });

        ImageInfo upgraded = ProgressFile.TryLoad(host.ProgressPath(0, 0), out _)!;
        // Column 0 comes first with ids 0 and 2, then column 1 with id 1. Id 3 is missing because
        // its cell is -1. The last number of each entry is the cell's current colour.
        Assert.Equal([(0, -1, 1), (2, -1, 0), (1, -1, 1)], upgraded.coloringQueue.Select(static e => (e.id, e.color1, e.color2)));
    }

    [Fact]
    public void An_unreadable_old_file_is_skipped_and_kept_while_the_upgrade_goes_on()
    {
        using GameHost host = GameHost.Start(h =>
        {
            File.WriteAllText(StoredNames.OldProgressImage(h.DataDirectory, 0, 0), "not an image");
            h.Preferences.SetInt(StoredNames.VersionKey, 0);
        });

        // The version still moves to 2, so one bad file does not hold up the upgrade, and no
        // progress file is made from it.
        Assert.Equal(2, host.Preferences.GetInt(StoredNames.VersionKey));
        Assert.True(File.Exists(StoredNames.OldProgressImage(host.DataDirectory, 0, 0)));
        Assert.False(File.Exists(host.ProgressPath(0, 0)));
    }

    [Theory]
    [InlineData(new[] { 2 }, 2)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 1, 2, 3 }, 3)]
    public void The_highest_numbered_catalogue_whose_new_pictures_are_all_present_wins(int[] complete, int expected)
    {
        int builtIn = PackedCatalogue().collections.Length;
        using GameHost host = GameHost.Start(h =>
        {
            // Catalogues 1 to 3 are all written, but only those listed in "complete" get their
            // picture. With { 2 }, number 3 lacks its file and 2 wins; with none complete, the
            // packed catalogue stays.
            h.Preferences.SetInt(StoredNames.InternetVersionKey, 3);
            for (int n = 1; n <= 3; n++)
                WriteNumbered(h, n, withFiles: complete.Contains(n));
        });

        int collections = host.Controls.Catalogue.collections.Length;
        Assert.Equal(expected == 0 ? builtIn : builtIn + 1, collections);
        // The count only shows that some numbered catalogue won; the path of its extra picture,
        // such as "Extra/n2", tells which.
        if (expected != 0)
            Assert.Equal("Extra/n" + expected, host.Controls.Catalogue.collections[builtIn].picturePath[0]);
    }

    /// <summary>A numbered catalogue: the packed collections plus one more, whose picture is stored only when asked.</summary>
    private static void WriteNumbered(GameHost host, int n, bool withFiles)
    {
        PicturesCollections catalogue = PackedCatalogue();
        string path = "Extra/n" + n;
        // The new collection goes last, so the test finds it at the index equal to the packed
        // count.
        catalogue.collections = [.. catalogue.collections, new PicturesCollection { collectionName = "animals", pictureName = ["x"], picturePath = [path] }];
        // IncludeFields is needed because System.Text.Json leaves public fields out by default.
        File.WriteAllText(StoredNames.NumberedCatalogue(host.DataDirectory, n),
            System.Text.Json.JsonSerializer.Serialize(catalogue, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        if (!withFiles)
            return;
        // The picture path has a folder in it, and WriteAllBytes does not create folders. Creating
        // one that already exists does nothing.
        Directory.CreateDirectory(Path.Combine(host.DataDirectory, "Extra"));
        var texture = new Texture2D(2, 2);
        texture.Fill(new Color32(9, 9, 9, 255));
        File.WriteAllBytes(StoredNames.StoredSourceImage(host.DataDirectory, path), ImageCodec.EncodePng(texture));
    }

    /// <summary>
    /// Scans in the same order and with the same alpha limit of 50 as the expected palette, so the
    /// pixel found is one that has a colour number.
    /// </summary>
    private static (int X, int Y) FirstOpaque(Texture2D texture)
    {
        for (int y = texture.Height - 1; y >= 0; y--)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                if (texture.GetPixel32(x, y).A >= 50)
                    return (x, y);
            }
        }
        throw new InvalidOperationException("The picture has no opaque pixel.");
    }
}
