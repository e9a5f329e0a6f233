/*
 * Runs the real scene from start-up through the collection list, the picture lists and the dialogs
 * to an open picture and back. Most tests lay a small catalogue and, where needed, a progress file
 * in the data directory inside the start callback, so that the start reads them. They then click
 * objects by name or press Back, step some frames for lists and openings to finish, and check what
 * is shown, what the worker holds and which files remain. Helpers share the routes to a collection
 * and to a begun picture.
 */
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Library;

/// <summary>Start-up, the lists, the dialogs and the way back, through the real scene.</summary>
public sealed class BrowserTests
{
    private static readonly Color32 Red = new(200, 40, 40, 255);
    private static readonly Color32 Blue = new(40, 60, 200, 255);

    /// <summary>
    /// Lays a numbered catalogue in the data directory, with its pictures as stored PNGs; it adds no collection
    /// beyond the packed count, so it is taken at once.
    /// </summary>
    private static void UseCatalogue(GameHost host, params int[] pictureCounts)
    {
        // Each number given is the picture count of one collection: 12, 5 makes two collections
        // with pictures c0p0 to c0p11 and c1p0 to c1p4.
        var collections = new List<string>();
        for (int k = 0; k < pictureCounts.Length; k++)
        {
            var paths = new List<string>();
            for (int i = 0; i < pictureCounts[k]; i++)
            {
                string path = $"Test/c{k}p{i}";
                paths.Add(path);
                Directory.CreateDirectory(Path.Combine(host.DataDirectory, "Test"));
                File.WriteAllBytes(StoredNames.StoredSourceImage(host.DataDirectory, path), ImageCodec.EncodePng(TwoColours()));
            }
            string list = string.Join(",", paths.Select(static p => $"\"{p}\""));
            // In this raw string single braces are JSON text and double braces insert a value. The
            // same list serves as names and paths.
            collections.Add($$"""{"collectionName":"animals","pictureName":[{{list}}],"picturePath":[{{list}}],"isNew":[],"coverNumber":0}""");
        }
        // The query has one entry more than there are collections, because 0 stands for the custom
        // one and n for collection n - 1.
        string query = string.Join(",", Enumerable.Range(0, pictureCounts.Length + 1));
        File.WriteAllText(StoredNames.NumberedCatalogue(host.DataDirectory, 1), $$"""{"collections":[{{string.Join(",", collections)}}],"collectionsQuery":[{{query}}]}""");
        // The stored version must match the number in the catalogue's file name, here 1 for both.
        host.Preferences.SetInt(StoredNames.InternetVersionKey, 1);
    }

    /// <summary>A 2 × 2 picture: red on the left, blue on the right.</summary>
    private static Texture2D TwoColours()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixel32(0, 0, Red);
        texture.SetPixel32(0, 1, Red);
        texture.SetPixel32(1, 0, Blue);
        texture.SetPixel32(1, 1, Blue);
        return texture;
    }

    /// <summary>
    /// The index counts from 0 in catalogue order, and the two frames let the picture list fill
    /// before a test reads it.
    /// </summary>
    private static void OpenCollection(GameHost host, int collection)
    {
        host.Click("Collection" + collection);
        host.Step(2);
    }

    /// <summary>Colours one cell of the first collection's first picture and goes back to its list, leaving it begun.</summary>
    private static void BeginFirstPicture(GameHost host)
    {
        OpenCollection(host, 0);
        host.Click("Picture0");
        host.Step(3);
        // Red is selected and (0, 0) is red, so the record left behind holds one right cell and
        // one queue entry.
        host.TapCell(0, 0);
        host.PressKey(Key.Back);
        host.Step(3);
    }

    [Fact]
    public void The_first_start_counts_zero_reaches_the_current_layout_and_writes_the_marks()
    {
        using GameHost host = GameHost.Start();

        // The fallback of -5 tells a stored zero from a count that was never written.
        Assert.Equal(0, host.Preferences.GetInt(StoredNames.NumStartedKey, -5));
        Assert.Equal(2, host.Preferences.GetInt(StoredNames.VersionKey));
        NewImages marks = NewImagesFile.TryLoad(StoredNames.MarksFile(host.DataDirectory), out _)!;
        // The marks file must hold one flag per picture in each collection, since the two are
        // matched by index.
        Assert.Equal(host.Controls.Catalogue.collections.Select(static c => c.pictureName.Length), marks.collections.Select(static m => m!.isNewImage.Length));
        Assert.All(marks.collections, static m => Assert.DoesNotContain(true, m!.isNewImage));
        Assert.Empty(Directory.GetFiles(host.DataDirectory, "image*b*.txt"));
        Assert.True(host.IsShown("collectionsObject"));
        Assert.Equal(60, host.Platform.TargetFrameRate);
    }

    [Fact]
    public void Collection_buttons_follow_the_query_after_the_custom_one_and_skip_entries_past_the_end()
    {
        using GameHost host = GameHost.Start(h =>
        {
            UseCatalogue(h, 1, 1, 1);
            string path = StoredNames.NumberedCatalogue(h.DataDirectory, 1);
            // The replacement depends on the exact text UseCatalogue writes; if that changes,
            // nothing is replaced and the default order is tested.
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"collectionsQuery\":[0,1,2,3]", "\"collectionsQuery\":[0,3,9,1,2]"));
        });

        // Query 0, 3, 9, 1, 2 gives the custom Collection-1, then Collection2, nothing for 9 as
        // there are three collections, then Collection0 and Collection1. Buttons waiting to be
        // destroyed are still children, so they are filtered out.
        Assert.Equal(["Daily", "Collection-1", "Collection2", "Collection0", "Collection1"], host.Named("CollectionList").Transform.GetChild(0).Children.Where(static b => !b.GameObject.IsDestroyPending).Select(static b => b.GameObject.Name));
    }

    [Fact]
    public void A_collection_lists_its_last_picture_first_and_a_smaller_one_hides_the_rest()
    {
        using GameHost host = GameHost.Start(h => UseCatalogue(h, 12, 5));

        OpenCollection(host, 0);
        List<string> shown = host.ShownTiles();
        Assert.Equal(12, shown.Count);
        Assert.Equal("Picture11", shown[0]);
        Assert.Equal("Picture0", shown[^1]);

        host.Click("OnBackToCollections");
        host.Step(2);
        // Going from 12 pictures to 5 must hide the seven tiles left over from the larger list.
        OpenCollection(host, 1);
        Assert.Equal(["Picture4", "Picture3", "Picture2", "Picture1", "Picture0"], host.ShownTiles());
    }

    [Fact]
    public void A_preview_is_grey_without_progress_and_shows_a_wrong_colour_where_one_was_given()
    {
        using GameHost host = GameHost.Start(h =>
        {
            UseCatalogue(h, 2);
            // The record is built by hand to match TwoColours: column 0 is red, colour 0, and
            // column 1 is blue, colour 1. Its cells are indexed row first, unlike the pixel calls,
            // which take x first.
            var record = new ImageInfo(2);
            record.AddPallette([Red, Blue]);
            foreach ((int x, int y) in new[] { (0, 0), (0, 1) })
                record.cells[y][x].originalColorId = 0;
            foreach ((int x, int y) in new[] { (1, 0), (1, 1) })
                record.cells[y][x].originalColorId = 1;
            // -1 marks a cell as not coloured yet; 0 would mean coloured with red.
            foreach (ImageCell cell in record.cells.SelectMany(static r => r))
                cell.currentColorId = -1;
            // Blue is put on a red cell, so the preview must show the colour given and not the
            // right one.
            record.cells[0][0].currentColorId = 1;
            ProgressFile.Save(StoredNames.ProgressFile(h.DataDirectory, 0, 1), record);
        });

        OpenCollection(host, 0);

        Texture2D withProgress = Preview(host, 1);
        Assert.Equal(Blue, withProgress.GetPixel32(0, 0));
        // The grey is the mean of the channels: (200 + 40 + 40) / 3 is 93 in whole numbers.
        byte grey = (byte)((Red.R + Red.G + Red.B) / 3);
        Assert.Equal(new Color32(grey, grey, grey, 255), withProgress.GetPixel32(0, 1));
        Assert.Equal(new Color32(grey, grey, grey, 255), Preview(host, 0).GetPixel32(0, 0));
    }

    [Fact]
    public void An_empty_progress_file_is_deleted_and_the_picture_opens_without_the_dialog()
    {
        using GameHost host = GameHost.Start(h =>
        {
            UseCatalogue(h, 1);
            File.WriteAllBytes(StoredNames.ProgressFile(h.DataDirectory, 0, 0), []);
        });

        OpenCollection(host, 0);
        // The file is gone as soon as the list is open, before the picture is clicked, so no
        // question has a reason to appear.
        Assert.False(File.Exists(host.ProgressPath(0, 0)));
        host.Click("Picture0");
        host.Step(3);

        Assert.False(host.IsShown("selectionPanel"));
        Assert.True(host.Worker.CanTap);
    }

    [Fact]
    public void A_started_picture_asks_and_continues_or_begins_anew()
    {
        using GameHost host = GameHost.Start(h => UseCatalogue(h, 1));
        BeginFirstPicture(host);
        Assert.True(File.Exists(host.ProgressPath(0, 0)));

        host.Click("Picture0");
        Assert.True(host.IsShown("selectionPanel"));
        host.Click("OnContinueClicked");
        host.Step(3);
        // The one entry is the tap made in BeginFirstPicture, so the old record was taken up
        // again.
        Assert.Single(host.Worker.Session!.Record.coloringQueue);

        host.PressKey(Key.Back);
        host.Step(3);
        host.Click("Picture0");
        host.Click("OnNewClicked");
        host.Step(3);
        // The same stored progress was there to continue, so an empty queue shows that the new
        // start dropped it.
        Assert.Empty(host.Worker.Session!.Record.coloringQueue);
    }

    [Fact]
    public void Picker_mode_left_on_does_not_follow_into_the_next_opening()
    {
        using GameHost host = GameHost.Start(h => UseCatalogue(h, 1));
        OpenCollection(host, 0);
        host.Click("Picture0");
        host.Step(3);
        // The mode is switched on and left on, and nothing is coloured, so the picture reopens
        // without the question.
        host.Worker.SelectorClicked();
        host.PressKey(Key.Back);
        host.Step(3);

        host.Click("Picture0");
        host.Step(3);
        host.TapCell(0, 0);

        // In picker mode the tap would not have coloured the cell; one red cell and one queue
        // entry show that the mode was reset.
        Assert.Equal(0, host.Worker.Session!.Record.cells[0][0].currentColorId);
        Assert.Single(host.Worker.Session!.Record.coloringQueue);
    }

    /// <summary>
    /// The first case is not square; the second is square but one cell wider than a progress file
    /// allows.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(ProgressFile.MaxGridSize + 1, ProgressFile.MaxGridSize + 1)]
    public void A_stored_source_image_that_is_not_square_or_too_big_for_its_progress_is_passed_over(int width, int height)
    {
        using GameHost host = GameHost.Start(h =>
        {
            UseCatalogue(h, 1);
            // This overwrites the good picture UseCatalogue has just stored under the same path.
            File.WriteAllBytes(StoredNames.StoredSourceImage(h.DataDirectory, "Test/c0p0"), ImageCodec.EncodePng(new Texture2D(width, height)));
            ImageInfo record = new(2);
            record.AddPallette([Red]);
            ProgressFile.Save(StoredNames.ProgressFile(h.DataDirectory, 0, 0), record);
        });

        OpenCollection(host, 0);

        // The tile stays in the list although its source image counts as missing.
        Assert.Equal(["Picture0"], host.ShownTiles());
        Assert.Null(host.Controls.GetImageOriginalTexture(0, 0));
    }

    [Fact]
    public void An_unreadable_progress_file_is_kept_aside_and_the_picture_opens_fresh_with_a_message()
    {
        using GameHost host = GameHost.Start(h =>
        {
            UseCatalogue(h, 1);
            // Unlike an empty file, these five bytes are not deleted when the list opens: the
            // picture still asks whether to continue.
            File.WriteAllBytes(StoredNames.ProgressFile(h.DataDirectory, 0, 0), [1, 2, 3, 4, 5]);
        });
        OpenCollection(host, 0);
        host.Click("Picture0");
        host.Click("OnContinueClicked");
        host.Step(3);

        Assert.True(host.Worker.CanTap);
        Assert.Empty(host.Worker.Session!.Record.coloringQueue);
        // The damaged file is renamed and not deleted, so its bytes stay available after the
        // picture has started afresh.
        Assert.Single(Directory.GetFiles(host.DataDirectory, "image0b0.txt.unreadable-*"));
        Assert.NotNull(host.Toast.Shown);
    }

    /// <summary>The question and the opening after it share one reading: a damaged file is found unreadable once.</summary>
    [Fact]
    public void Asking_to_continue_and_continuing_read_the_progress_file_once()
    {
        using GameHost host = GameHost.Start(h =>
        {
            UseCatalogue(h, 1);
            File.WriteAllBytes(StoredNames.ProgressFile(h.DataDirectory, 0, 0), [1, 2, 3, 4, 5]);
        });
        OpenCollection(host, 0);
        string path = host.ProgressPath(0, 0);
        int ReadFailures() => host.Log.Errors.Count(e => e.StartsWith("LoadError " + path, StringComparison.Ordinal));
        // Counted after the list has opened, since drawing the previews may already have read the
        // file and logged a failure.
        int before = ReadFailures();

        host.Click("Picture0");
        Assert.True(host.IsShown("selectionPanel"));
        host.Click("OnContinueClicked");
        host.Step(3);

        Assert.Equal(1, ReadFailures() - before);
        Assert.True(host.Worker.CanTap);
    }

    /// <summary>A file that changed while the question was up is read again: the opening continues what it now holds.</summary>
    [Fact]
    public void A_progress_file_changed_after_the_question_is_read_again_on_continuing()
    {
        using GameHost host = GameHost.Start(h => UseCatalogue(h, 1));
        BeginFirstPicture(host);

        host.Click("Picture0");
        Assert.True(host.IsShown("selectionPanel"));
        ImageInfo changed = ProgressFile.TryLoad(host.ProgressPath(0, 0), out _)!;
        // The queue entry and the cell are changed together so that the record stays consistent:
        // cell 1 of a grid two wide is row 0, column 1.
        changed.coloringQueue.Add(new PixelChange(1, -1, 0));
        changed.cells[0][1].currentColorId = 0;
        ProgressFile.Save(host.ProgressPath(0, 0), changed);
        host.Click("OnContinueClicked");
        host.Step(3);

        // One entry is the first tap and the other was added on disk, so a record kept from the
        // question would give 1.
        Assert.Equal(2, host.Worker.Session!.Record.coloringQueue.Count);
    }

    /// <summary>
    /// The first case has a grid of 3 for a picture of 2. In the second the grid fits, but the
    /// cells claim colour 3 where the picture has only colours 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(2, 3)]
    public void A_stored_record_that_does_not_fit_its_picture_is_kept_aside_and_the_picture_starts_anew(int grid, int rightColour)
    {
        using GameHost host = GameHost.Start(h =>
        {
            UseCatalogue(h, 1);
            var record = new ImageInfo(grid);
            record.AddPallette([Red, Blue, new Color32(1, 200, 1, 255), new Color32(200, 200, 1, 255)]);
            foreach (ImageCell cell in record.cells.SelectMany(static r => r))
            {
                // Right and given colour are equal throughout, which makes the record finished, so
                // the click opens the picture without a question.
                cell.originalColorId = rightColour;
                cell.currentColorId = rightColour;
            }
            ProgressFile.Save(StoredNames.ProgressFile(h.DataDirectory, 0, 0), record);
        });
        // Finished for its own grid, but not for this picture: it opens at once, and starts anew.
        OpenCollection(host, 0);
        host.Click("Picture0");
        host.Step(3);

        Assert.True(host.Worker.CanTap);
        Assert.Equal(2, host.Worker.GridSize);
        Assert.All(host.Worker.Session!.Record.cells.SelectMany(static r => r), static c => Assert.Equal(-1, c.currentColorId));
        Assert.All(new[] { (0, 0), (1, 0), (0, 1), (1, 1) }, c => Assert.NotNull(host.View.LabelAt(c.Item1, c.Item2)));
        Assert.Single(Directory.GetFiles(host.DataDirectory, "image0b0.txt.unreadable-*"));
        Assert.NotNull(host.Toast.Shown);
    }

    [Fact]
    public void The_back_key_goes_from_the_picture_to_the_list_to_the_collections_to_the_exit_question()
    {
        using GameHost host = GameHost.Start(h => UseCatalogue(h, 1));
        OpenCollection(host, 0);
        host.Click("Picture0");
        host.Step(3);
        Assert.True(host.Worker.CanTap);

        host.PressKey(Key.Back);
        // Tapping ends with the key press itself, before the frames that bring the list back.
        Assert.False(host.Worker.CanTap);
        host.Step(2);
        Assert.True(host.IsShown("imagesCollectionObject"));
        host.PressKey(Key.Back);
        Assert.True(host.IsShown("collectionsObject"));
        host.PressKey(Key.Back);
        Assert.True(host.IsShown("exitWindow"));
        host.Click("ExitClicked");
        // Leaving is a request to the platform, which the test can read without the process
        // ending.
        Assert.True(host.Platform.QuitRequested);
    }

    [Fact]
    public void The_back_key_closes_the_exit_question_as_its_stay_button_does()
    {
        using GameHost host = GameHost.Start(h => UseCatalogue(h, 1));
        host.PressKey(Key.Back);
        Assert.True(host.IsShown("exitWindow"));

        host.PressKey(Key.Back);

        Assert.False(host.IsShown("exitWindow"));
        Assert.True(host.IsShown("collectionsObject"));
        Assert.False(host.Platform.QuitRequested);
    }

    [Fact]
    public void The_back_key_held_for_three_frames_goes_from_the_picture_to_the_exit_question()
    {
        using GameHost host = GameHost.OpenFirstPicture(GameHost.Filled(2, new Color32(200, 40, 40, 255)));

        // The three presses lead to the picture list, the collection list and the exit question,
        // one level each, with no idle frames between them.
        for (int frame = 0; frame < 3; frame++)
            host.PressKey(Key.Back);
        host.Wait(0.5f);

        AssertOnCollectionList(host);
        Assert.True(host.IsShown("exitWindow"));
    }

    [Fact]
    public void The_back_key_in_the_frame_a_picture_begins_to_open_stays_on_the_way_back()
    {
        using GameHost host = GameHost.Start(h => UseCatalogue(h, 1));
        OpenCollection(host, 0);

        host.Click("Picture0");
        // Back arrives before the opening has finished and must cancel it. The wait that follows
        // would give a late opening time to appear over the list.
        host.PressKey(Key.Back);
        host.Wait(0.5f);

        AssertOnCollectionList(host);
        Assert.False(host.Worker.IsPictureOpen);
    }

    /// <summary>The collection list is shown alone: no picture list and no loading overlay left over it.</summary>
    private static void AssertOnCollectionList(GameHost host)
    {
        Assert.Equal(Screen.CollectionList, host.Controls.CurrentScreen);
        Assert.True(host.IsShown("collectionsObject"));
        Assert.False(host.IsShown("imagesCollectionObject"));
        Assert.False(host.IsShown("loadingPanel"));
    }

    [Fact]
    public void The_back_key_on_an_open_dialog_closes_only_the_dialog()
    {
        using GameHost host = GameHost.Start(h =>
        {
            UseCatalogue(h, 1);
            ImageInfo begun = FreshRecord();
            // One coloured cell makes the picture a begun one, so the click brings up the question
            // that Back is to close.
            begun.cells[0][0].currentColorId = 1;
            ProgressFile.Save(StoredNames.ProgressFile(h.DataDirectory, 0, 0), begun);
        });
        OpenCollection(host, 0);
        host.Click("Picture0");
        Assert.True(host.IsShown("selectionPanel"));

        host.PressKey(Key.Back);

        Assert.False(host.IsShown("selectionPanel"));
        Assert.True(host.IsShown("imagesCollectionObject"));
    }

    [Fact]
    public void The_rate_us_dialog_shows_from_the_second_return_to_the_collections_unless_finished()
    {
        using GameHost host = GameHost.Start(h => UseCatalogue(h, 1));
        OpenCollection(host, 0);
        host.Click("OnBackToCollections");
        // The panel's own state is read here, and the first return must not have switched it on.
        Assert.False(host.Named("rateUsPanel").ActiveSelf);

        OpenCollection(host, 0);
        host.Click("OnBackToCollections");
        Assert.True(host.Named("rateUsPanel").ActiveSelf);

        // Hidden by hand, as the panel from the second return would otherwise still be active at
        // the last check.
        host.Named("rateUsPanel").SetActive(false);
        host.Preferences.SetInt(StoredNames.RateKey, 2);
        OpenCollection(host, 0);
        host.Click("OnBackToCollections");
        Assert.False(host.Named("rateUsPanel").ActiveSelf);
    }

    [Fact]
    public void A_return_to_the_collections_builds_the_list_once_as_the_start_does()
    {
        using GameHost host = GameHost.Start(h =>
        {
            UseCatalogue(h, 1);
            string path = StoredNames.NumberedCatalogue(h.DataDirectory, 1);
            // A cover with a refused path logs an error when it is looked up, which makes the log
            // a counter for how often the list is built.
            const string refusedCover = """{"collectionName":"animals","pictureName":["x"],"picturePath":["../outside"],"isNew":[],"coverNumber":0}""";
            // The first replacement adds the collection at the end of the array, the second adds
            // its query entry; without the entry it would get no button.
            File.WriteAllText(path, File.ReadAllText(path).Replace("}],", "}," + refusedCover + "],").Replace("[0,1]", "[0,1,2]"));
        });
        int Refusals() => host.Log.Errors.Count(static line => line.Contains("../outside", StringComparison.Ordinal));
        int atStart = Refusals();
        // Without this check, two counts of zero would pass as equal.
        Assert.True(atStart > 0);
        OpenCollection(host, 0);
        int beforeReturn = Refusals();

        host.Click("OnBackToCollections");

        // The difference leaves out errors logged at the start and while the collection was open;
        // building the list twice would give double the starting count.
        Assert.Equal(atStart, Refusals() - beforeReturn);
    }

    [Fact]
    public void A_path_climbing_out_of_the_data_directory_is_refused_and_counts_as_missing()
    {
        // Declared before the host, so it is disposed after it, and the folder outlives the game
        // that uses it.
        using var folder = new TempDirectory();
        using GameHost host = GameHost.Start(h =>
        {
            // The data directory is the subfolder "data", so "../outside" leads to this file's
            // folder. As the file exists, its absence cannot explain the null texture.
            File.WriteAllText(folder.File("outside.png"), "x");
            File.WriteAllText(StoredNames.NumberedCatalogue(h.DataDirectory, 1),
                """{"collections":[{"collectionName":"animals","pictureName":["x"],"picturePath":["../outside"],"isNew":[],"coverNumber":0}],"collectionsQuery":[0,1]}""");
            h.Preferences.SetInt(StoredNames.InternetVersionKey, 1);
        }, dataDirectory: Directory.CreateDirectory(folder.File("data")).FullName);

        Assert.Null(host.Controls.GetImageOriginalTexture(0, 0));
        Assert.Contains(host.Log.Errors, static line => line.Contains("../outside", StringComparison.Ordinal));
    }

    /// <summary>
    /// The picture is drawn by the tile's first child through its material, so the pixels are read
    /// from that material's main texture.
    /// </summary>
    private static Texture2D Preview(GameHost host, int picture) =>
        host.FindShown("Picture" + picture)!.Transform.GetChild(0).GameObject.RequireComponent<Image>().Material!.MainTexture!;

    /// <summary>
    /// The cells are set to -1 because a value of 0 would count as coloured with the first colour.
    /// </summary>
    private static ImageInfo FreshRecord()
    {
        var record = new ImageInfo(2);
        record.AddPallette([Red, Blue]);
        foreach (ImageCell cell in record.cells.SelectMany(static r => r))
            cell.currentColorId = -1;
        return record;
    }
}
