/*
 * Plays the custom photo collection through a running GameHost: tests click objects by name, step
 * or wait for the scene to catch up, then check shown tiles, the worker's session and the files on
 * disk. The collection has number -1, its photos count from 1, and Picture0 is the tile that adds
 * one. Files a test needs beforehand are written in the callback passed to GameHost.Start; photos
 * added later arrive through ReceivedImage or OnImageReceived. Most tests recognise a photo by its
 * palette, because a single-colour photo is stored with exactly that one colour.
 */
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Library;

/// <summary>The player's own photos: adding, listing, previews and removing, through the real scene.</summary>
public sealed class CustomCollectionTests
{
    /// <summary>
    /// One flat colour gives a palette of one entry, which lets a test tell later whose photo a
    /// file or session holds. The 40 by 30 shape also means the source is not square.
    /// </summary>
    private static Texture2D Photo(Color32 colour)
    {
        var photo = new Texture2D(40, 30);
        photo.Fill(colour);
        photo.Apply();
        return photo;
    }

    /// <summary>
    /// Returns with the custom list already on screen. The caller owns the host and disposes it.
    /// </summary>
    private static GameHost OpenCustom(Action<GameHost>? prepare = null)
    {
        GameHost host = GameHost.Start(prepare);
        host.Click("Collection-1");
        host.Step(2);
        return host;
    }

    /// <summary>
    /// The wait lets the photo be stored and listed before the caller looks, so photos added one
    /// after another through here never overlap.
    /// </summary>
    private static void AddPhoto(GameHost host, Color32 colour)
    {
        host.Controls.ReceivedImage(Photo(colour));
        host.Wait(0.2f);
    }

    [Fact]
    public void Without_photos_the_list_shows_only_the_add_tile_and_tapping_it_opens_the_dialog()
    {
        using GameHost host = OpenCustom();
        Assert.Equal(["Picture0"], host.ShownTiles());

        host.Click("Picture0");

        Assert.True(host.IsShown("addPhotoDialog"));
        // The event carries the collection and tile numbers, here -1 and 0, so opening the add
        // tile is reported like opening a picture.
        Assert.Equal(("open_image", -1, 0), (host.Analytics.Events[^1].Name,
            (int)host.Analytics.Events[^1].Parameters["collection"], (int)host.Analytics.Events[^1].Parameters["image"]));
    }

    [Fact]
    public void Photos_take_the_lowest_free_numbers_and_a_freed_number_returns_to_its_old_place()
    {
        using GameHost host = OpenCustom();
        AddPhoto(host, new Color32(200, 0, 0, 255));
        AddPhoto(host, new Color32(0, 200, 0, 255));
        AddPhoto(host, new Color32(0, 0, 200, 255));
        Assert.Equal(["Picture0", "Picture1", "Picture2", "Picture3"], host.ShownTiles());

        // An uncoloured photo opens straight away with no dialog between, so the remove button can
        // be clicked after a few steps.
        host.Click("Picture2");
        host.Step(3);
        host.Click("OnRemoveOpenPhotoClicked");
        host.Click("OnRemoveOpenPhotoConfirmed");
        host.Step(2);
        Assert.Equal(["Picture0", "Picture1", "Picture3"], host.ShownTiles());
        Assert.False(File.Exists(StoredNames.ProgressFile(host.DataDirectory, -1, 2)));

        // With 1 and 3 taken, the new photo must become 2 and not 4, and its tile must stand
        // between theirs instead of at the end.
        AddPhoto(host, new Color32(90, 90, 0, 255));
        Assert.Equal(["Picture0", "Picture1", "Picture2", "Picture3"], host.ShownTiles());
        Assert.True(File.Exists(StoredNames.ProgressFile(host.DataDirectory, -1, 2)));
    }

    [Fact]
    public void A_custom_preview_shows_uncoloured_cells_in_single_precision_grey_and_coloured_ones_in_colour()
    {
        using GameHost host = OpenCustom(h =>
        {
            // The four cells cover each case: not coloured (-1), coloured right, no colour
            // belonging there (original -1), and coloured wrongly (5 where 0 belongs). The wrong
            // one must look the same as the uncoloured one.
            var record = new ImageInfo(2);
            record.AddPallette([new Color32(28, 255, 245, 255), new Color32(10, 20, 30, 255)]);
            record.cells[0][0].originalColorId = 0;
            record.cells[0][0].currentColorId = -1;
            record.cells[0][1].originalColorId = 1;
            record.cells[0][1].currentColorId = 1;
            record.cells[1][0].originalColorId = -1;
            record.cells[1][0].currentColorId = -1;
            record.cells[1][1].originalColorId = 0;
            record.cells[1][1].currentColorId = 5;
            ProgressFile.Save(StoredNames.ProgressFile(h.DataDirectory, -1, 1), record);
        });

        Texture2D preview = host.FindShown("Picture1")!.Transform.GetChild(0).GameObject.RequireComponent<Image>().Material!.MainTexture!;

        // The exact mean of 28, 255 and 245 is 528 / 3 = 176, yet 175 is expected, so averaging in
        // whole numbers would fail here. GetPixel32 takes x before y while cells are indexed row
        // first: pixel (1, 0) is cells[0][1].
        Assert.Equal(new Color32(175, 175, 175, 255), preview.GetPixel32(0, 0));
        Assert.Equal(new Color32(10, 20, 30, 255), preview.GetPixel32(1, 0));
        Assert.Equal(Color32.Clear, preview.GetPixel32(0, 1));
        Assert.Equal(new Color32(175, 175, 175, 255), preview.GetPixel32(1, 1));
    }

    [Fact]
    public void An_unreadable_custom_picture_does_not_open_and_says_so()
    {
        using GameHost host = OpenCustom(h => File.WriteAllBytes(StoredNames.ProgressFile(h.DataDirectory, -1, 1), [0, 1, 2, 3]));
        host.Click("Picture1");
        host.Click("OnNewClicked");
        host.Step(3);

        Assert.False(host.Worker.CanTap);
        Assert.True(host.IsShown("imagesCollectionObject"));
        Assert.NotNull(host.Toast.Shown);
        // The file must outlive the failed opening; an unreadable picture is reported, not
        // deleted.
        Assert.True(File.Exists(StoredNames.ProgressFile(host.DataDirectory, -1, 1)));
    }

    [Fact]
    public void An_added_photo_opens_on_the_colouring_screen_rebuilt_from_its_file()
    {
        using GameHost host = OpenCustom();
        AddPhoto(host, new Color32(200, 100, 0, 255));
        host.Click("Picture1");
        host.Step(3);

        ImageWorker worker = host.Worker;
        Assert.True(worker.CanTap);
        // The photo is 40 by 30 and no size was chosen, so the grid comes from the default of 64
        // cells.
        Assert.Equal(64, worker.GridSize);
        Assert.Equal([new Color32(200, 100, 0, 255)], worker.Session!.Palette);
    }

    [Fact]
    public void Photos_that_arrive_together_each_get_a_number_of_their_own()
    {
        using GameHost host = OpenCustom();
        var red = new Color32(200, 0, 0, 255);
        var green = new Color32(0, 200, 0, 255);

        // Both photos are handed over with no step between them, which is why AddPhoto is not
        // used. If both took number 1, one would overwrite the other and no palette could be read
        // for number 2.
        host.Controls.ReceivedImage(Photo(red));
        host.Controls.ReceivedImage(Photo(green));
        host.Wait(0.2f);

        Assert.Equal([red], StoredPalette(host, 1));
        Assert.Equal([green], StoredPalette(host, 2));
    }

    [Fact]
    public void A_photo_dropped_while_a_picture_is_open_joins_my_photos_and_leaves_the_open_picture_alone()
    {
        using GameHost host = OpenCustom();
        var red = new Color32(200, 0, 0, 255);
        AddPhoto(host, red);
        host.Click("Picture1");
        host.Step(2);
        host.TapCell(32, 32);
        string open = StoredNames.ProgressFile(host.DataDirectory, -1, 1);
        // Taken after the tap and compared after the drop, so any write to the open photo's file
        // caused by the new arrival shows up.
        byte[] before = File.ReadAllBytes(open);

        string dropped = Path.Combine(host.DataDirectory, "dropped.png");
        File.WriteAllBytes(dropped, ImageCodec.EncodePng(Photo(new Color32(0, 200, 0, 255))));
        // This route takes the path of an image file, where ReceivedImage takes a finished
        // texture.
        host.Scene.FindObjectOfType<ImagesController>()!.OnImageReceived(dropped);
        host.Wait(0.3f);

        Assert.True(host.Worker.CanTap);
        Assert.Equal(Screen.Colouring, host.Controls.CurrentScreen);
        Assert.False(host.IsShown("imagesCollectionObject"));
        Assert.Equal([red], host.Worker.Session!.Palette);
        // The single queue entry is the tap made before the drop; a session reloaded or replaced
        // by the new photo would not show it together with the red palette.
        Assert.Single(host.Worker.Session.Record.coloringQueue);
        Assert.Equal(before, File.ReadAllBytes(open));
        Assert.Equal([new Color32(0, 200, 0, 255)], StoredPalette(host, 2));
        Assert.Equal("The photo is in My photos.", host.Toast.Shown);

        host.Click("OnBackToImages");
        host.Wait(0.1f);
        Assert.Equal(["Picture0", "Picture1", "Picture2"], host.ShownTiles());
        Assert.Equal([red], StoredPalette(host, 1));
        // Leaving the picture must store the red photo with its one tap under number 1, not the
        // dropped photo's record.
        Assert.Single(ProgressFile.TryLoad(open, out _)!.coloringQueue);
    }

    [Fact]
    public void A_photo_arriving_closes_the_dialog_of_the_picture_chosen_before()
    {
        using GameHost host = OpenCustom();
        AddPhoto(host, new Color32(200, 0, 0, 255));
        host.Click("Picture1");
        host.Step(2);
        // The tap matters: a photo with nothing coloured opens at once, and only one already begun
        // brings up the selection panel this test needs.
        host.TapCell(32, 32);
        host.Click("OnBackToImages");
        host.Wait(0.1f);
        host.Click("Picture1");
        Assert.True(host.IsShown("customSelectionPanel"));

        AddPhoto(host, new Color32(0, 200, 0, 255));

        Assert.False(host.IsShown("customSelectionPanel"));
        Assert.True(File.Exists(StoredNames.ProgressFile(host.DataDirectory, -1, 1)));
        Assert.True(File.Exists(StoredNames.ProgressFile(host.DataDirectory, -1, 2)));
    }

    [Fact]
    public void Photos_dropped_on_a_built_in_list_open_my_photos_with_the_add_tile_first_then_by_number()
    {
        using GameHost host = GameHost.Start();
        host.Click("Collection0");
        host.Step(2);
        // The built-in list must start with more tiles than the three expected at the end,
        // otherwise tiles left over from it might go unnoticed.
        Assert.True(host.ShownTiles().Count > 3);

        AddPhoto(host, new Color32(200, 0, 0, 255));
        AddPhoto(host, new Color32(0, 200, 0, 255));

        Assert.Equal(["Picture0", "Picture1", "Picture2"], host.ShownTiles());
    }

    [Fact]
    public void The_add_photo_dialog_offers_sizes_from_64_and_64_and_a_photo_takes_the_size_chosen_there()
    {
        using GameHost host = OpenCustom();
        host.Click("Picture0");
        Assert.Equal((64, 64), ChosenInDialog(host));

        host.Click("PhotoCells96");
        host.Click("PhotoColours16");
        string photo = Path.Combine(host.DataDirectory, "photo.png");
        // Red follows x and green follows y, so all 14,400 pixels differ and the palette has to be
        // reduced. The largest value is 2 × 119 = 238, which fits a byte.
        var busy = new Texture2D(120, 120);
        for (int y = 0; y < 120; y++)
        {
            for (int x = 0; x < 120; x++)
                busy.SetPixel32(x, y, new Color32((byte)(x * 2), (byte)(y * 2), (byte)(x + y), 255));
        }
        File.WriteAllBytes(photo, ImageCodec.EncodePng(busy));
        host.Scene.FindObjectOfType<ImagesController>()!.OnImageReceived(photo);
        host.Wait(0.3f);

        ImageInfo stored = ProgressFile.TryLoad(StoredNames.ProgressFile(host.DataDirectory, -1, 1), out _)!;
        Assert.Equal(96, stored.cells.Length);
        // The upper bound is the chosen 16; the lower one stops a picture collapsed to a handful
        // of colours from passing.
        Assert.InRange(stored.colors!.Count, 9, 16);
        host.Click("Picture0");
        // Reopening the dialog must show the last choice, not the 64 and 64 it first offered.
        Assert.Equal((96, 16), ChosenInDialog(host));
    }

    /// <summary>Stores photo <paramref name="picture"/>: 2 × 2 cells of two colours, none coloured or all coloured right.</summary>
    private static void StorePhoto(GameHost host, int picture, bool finished)
    {
        var record = new ImageInfo(2);
        record.AddPallette([new Color32(200, 40, 40, 255), new Color32(40, 60, 200, 255)]);
        // Cells are numbered row by row from 0 to 3, so i % 2 gives each row colour 0 then colour
        // 1. A finished cell has its current colour equal to its original.
        foreach ((ImageCell cell, int i) in record.cells.SelectMany(static row => row).Select(static (c, i) => (c, i)))
        {
            cell.originalColorId = i % 2;
            cell.currentColorId = finished ? i % 2 : -1;
        }
        ProgressFile.Save(StoredNames.ProgressFile(host.DataDirectory, -1, picture), record);
    }

    [Theory]
    [InlineData(false, Screen.Colouring)]
    [InlineData(true, Screen.Finished)]
    public void A_photo_never_coloured_opens_at_once_and_a_finished_one_on_its_finished_screen(bool finished, Screen opensOn)
    {
        using GameHost host = OpenCustom(h => StorePhoto(h, 1, finished));
        byte[] stored = File.ReadAllBytes(StoredNames.ProgressFile(host.DataDirectory, -1, 1));

        host.Click("Picture1");
        host.Step(3);

        Assert.False(host.IsShown("customSelectionPanel"));
        Assert.Equal(opensOn, host.Controls.CurrentScreen);
        Assert.True(host.IsShown("OnRemoveOpenPhotoClicked"));
        host.Click(opensOn == Screen.Finished ? "BackFromFinished" : "OnBackToImages");
        host.Wait(0.1f);
        // Opening and leaving without a tap must not change a byte of the stored photo, on either
        // screen.
        Assert.Equal(stored, File.ReadAllBytes(StoredNames.ProgressFile(host.DataDirectory, -1, 1)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Removing_the_open_photo_after_asking_deletes_its_files_and_no_other_and_returns_to_my_photos(bool finished)
    {
        using GameHost host = OpenCustom(h =>
        {
            foreach (int photo in new[] { 1, 2 })
            {
                StorePhoto(h, photo, finished);
                // One byte is enough, as only the presence of these files is checked. Photo 1 gets
                // the same set as photo 2, so a removal that reaches too far is caught.
                File.WriteAllBytes(StoredNames.ShareImage(h.DataDirectory, -1, photo), [1]);
                File.WriteAllBytes(StoredNames.ReplayGif(h.DataDirectory, -1, photo), [2]);
            }
            StorePhoto(h, 3, finished: false);
        });
        string[] before = PictureFiles(host);
        host.Click("Picture2");
        host.Step(3);
        // The tap gives the unfinished photo progress of its own. Should leaving the screen save
        // it after removal, its file would reappear and the last comparison would fail.
        if (!finished)
            host.TapCell(0, 0);

        host.Click("OnRemoveOpenPhotoClicked");
        host.Click("OnKeepPhotoClicked");
        // Declining must leave the photo open and every file in place, before the same button is
        // used again to confirm.
        Assert.True(host.Worker.IsPictureOpen);
        Assert.Equal(before, PictureFiles(host));

        host.Click("OnRemoveOpenPhotoClicked");
        host.Click("OnRemoveOpenPhotoConfirmed");
        host.Wait(0.1f);

        Assert.Equal(Screen.PictureList, host.Controls.CurrentScreen);
        Assert.Equal(["Picture0", "Picture1", "Picture3"], host.ShownTiles());
        string[] removed = [.. new[]
        {
            StoredNames.ProgressFile(host.DataDirectory, -1, 2),
            StoredNames.ShareImage(host.DataDirectory, -1, 2),
            StoredNames.ReplayGif(host.DataDirectory, -1, 2),
        }.Select(Path.GetFileName)!];
        // Except keeps the order of the sorted list, so the remaining names can be compared
        // directly as a sequence.
        Assert.Equal(before.Except(removed), PictureFiles(host));
    }

    /// <summary>The names of the pictures' files in the data directory, in order.</summary>
    private static string[] PictureFiles(GameHost host) =>
        [.. Directory.GetFiles(host.DataDirectory, "image*").Select(Path.GetFileName).Order()!];

    /// <summary>The cells and colours switched on in the open add-photo dialog.</summary>
    private static (int Cells, int Colours) ChosenInDialog(GameHost host)
    {
        // Joins the row name and the value into an object name such as PhotoCells96. Assert.Single
        // also fails when no toggle or more than one in the row is on, so each call checks that
        // the choice is exclusive.
        int On(string row, IReadOnlyList<int> values) =>
            Assert.Single(values, value => host.Named(row + StoredNames.Decimal(value)).RequireComponent<Toggle>().IsOn);
        return (On("PhotoCells", PhotoSize.CellChoices), On("PhotoColours", PhotoSize.ColourChoices));
    }

    private static Color32[] StoredPalette(GameHost host, int picture)
    {
        // A record that cannot be loaded stops the test with the loader's own error, which tells
        // more than a failed palette comparison.
        ImageInfo record = ProgressFile.TryLoad(StoredNames.ProgressFile(host.DataDirectory, -1, picture), out string? error)
            ?? throw new InvalidOperationException(error);
        return [.. record.colors!.Values.Select(static c => c.GetColor32())];
    }
}
