/*
 * Runs the game through GameHost and checks what the player sees: progress on the colouring screen
 * and tiles, the help overlay, the first frames of a picture or collection, and messages for
 * picture files that do not open. Tests act by taps, keys and named clicks, step the host so that
 * the scene catches up, then read texts and rectangles by object name. TwoColumns and Record
 * describe the same 2 × 2 picture, one as pixels and the other as saved progress, so they must
 * stay in agreement. The tests of collection counts write progress files directly and start a
 * second host with NextRun on the same data.
 */
using System.Globalization;
using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.UI;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.SceneSetup;

/// <summary>Progress on the colouring screen and the tiles, the help overlay, and faults of the first frames, on the real scene.</summary>
public sealed class ProgressAndHelpTests
{
    private static readonly Color32 Blue = new(40, 120, 200, 255);
    private static readonly Color32 Yellow = new(240, 200, 20, 255);

    /// <summary>A 2 × 2 picture: the left column blue (colour 0), the right one yellow (colour 1).</summary>
    private static Color32[,] TwoColumns()
    {
        // Indexed by column and then row, the other way round from the rows of ImageInfo.cells
        // used in Record.
        var cells = new Color32[2, 2];
        for (int y = 0; y < 2; y++)
        {
            cells[0, y] = Blue;
            cells[1, y] = Yellow;
        }
        return cells;
    }

    /// <summary>
    /// Fails with a null reference when the object is not shown, so each use also checks that it is
    /// visible.
    /// </summary>
    private static string ShownText(GameHost host, string name) => host.FindShown(name)!.GetComponentInChildren<Text>()!.Value;

    /// <summary>A tile's progress (child 3), or the part of it of this name.</summary>
    private static GameObject Badge(GameHost host, string tile, string? part = null)
    {
        // Depends on the order of the tile's children. Single also makes a missing or doubled part
        // fail here instead of giving a wrong answer.
        Transform badge = host.Scene.Find(tile)!.Transform.GetChild(3);
        return part is null ? badge.GameObject : badge.Children.Single(c => c.GameObject.Name == part).GameObject;
    }

    [Fact]
    public void The_colouring_screen_the_picture_tile_and_the_collection_tile_follow_the_cells_coloured_right()
    {
        // Picture 2 was opened once and left as it was: its file holds no colouring, so its tile shows no progress.
        using GameHost host = GameHost.OpenFirstPicture(TwoColumns(), h =>
        {
            ImageInfo opened = Record(finished: false);
            // Record leaves only one cell uncoloured, so the other three are cleared here too.
            foreach (ImageCell cell in opened.cells.SelectMany(static row => row))
                cell.currentColorId = -1;
            ProgressFile.Save(h.ProgressPath(0, 2), opened);
        });
        RectTransform fill = host.Scene.Find("ProgressFill")!.RequireComponent<RectTransform>();
        Assert.Equal("0%", ShownText(host, "PercentDone"));

        // One right cell of four gives 25% and a right anchor of 0.25. Both are read at once,
        // because later taps and screens change them.
        host.TapCell(0, 0);
        (string Text, float Fill) one = (ShownText(host, "PercentDone"), fill.AnchorMax.X);
        host.PressKey(Key.Undo);
        host.Step();
        string undone = ShownText(host, "PercentDone");
        // The undo took the first cell back, so it is coloured again. Both left cells are then
        // right, while the tap at (1, 1) lands in the yellow column with blue in use and adds
        // nothing: 2 of 4 is 50%.
        host.TapCell(0, 0);
        host.TapCell(0, 1);
        host.TapCell(1, 1);
        host.Click("OnBackToImages");
        host.Step(3);

        Assert.Equal(("25%", 0.25f), one);
        Assert.Equal("0%", undone);
        Assert.True(Badge(host, "Picture0").ActiveInHierarchy);
        Assert.Equal("50%", Badge(host, "Picture0", "Percent").GetComponentInChildren<Text>()!.Value);
        Assert.False(Badge(host, "Picture0", "Done").ActiveSelf);
        // Picture 1 has no progress file and Picture 2 has one without colouring; both must hide
        // the badge.
        Assert.False(Badge(host, "Picture1").ActiveSelf);
        Assert.False(Badge(host, "Picture2").ActiveSelf);

        host.Click("OnBackToCollections");
        host.Step(2);
        int pictures = host.Controls.Catalogue.collections[0].pictureName.Length;
        // A picture half done does not count as finished.
        Assert.Equal("0 / " + pictures, ShownText(host, "Finished"));

        host.Click("Collection0");
        host.Step(2);
        // Picture 0 is the last tile, below the window's edge.
        host.Controls.OnImageButtonClicked(0);
        host.Step();
        host.Click(nameof(Controls.OnContinueClicked));
        host.Step(3);
        // Picks the second colour, so that the next two taps fill the right column and complete
        // the picture.
        host.Click("1");
        host.TapCell(1, 0);
        host.TapCell(1, 1);
        host.Wait(3.5f);
        host.Click("BackFromFinished");
        host.Step(3);

        Assert.True(Badge(host, "Picture0", "Done").ActiveInHierarchy);
        Assert.False(Badge(host, "Picture0", "Percent").ActiveSelf);
        host.Click("OnBackToCollections");
        host.Step(2);
        // The finished picture now moves the collection's count from 0 to 1.
        Assert.Equal("1 / " + pictures, Badge(host, "Collection0").GetComponentInChildren<Text>()!.Value);
        Assert.False(Badge(host, "Collection-1").ActiveSelf);
    }

    [Fact]
    public void The_help_opens_by_key_or_button_and_closes_by_esc_the_key_or_a_click_leaving_the_screen_as_it_was()
    {
        using GameHost host = GameHost.OpenPicture(TwoColumns());
        // Collects one answer after each way of opening or closing, so a failure shows the whole
        // sequence.
        var seen = new List<bool>();

        host.PressKey(Key.Help);
        seen.Add(host.IsShown("helpPanel"));
        host.PressKey(Key.Back);
        seen.Add(host.IsShown("helpPanel"));
        host.Click(nameof(Controls.OnHelpClicked));
        seen.Add(host.IsShown("helpPanel"));
        host.PressKey(Key.Help);
        seen.Add(host.IsShown("helpPanel"));
        // Opens the help again without recording it; the tap after it is the fifth step, which
        // must close it.
        host.PressKey(Key.Help);
        host.TapScreen(new Vector2(270, 480));
        seen.Add(host.IsShown("helpPanel"));

        Assert.Equal([true, false, true, false, false], seen);
        Assert.Equal(Screen.Colouring, host.Controls.CurrentScreen);
        // The tap that closed the help must not also colour the picture beneath it; -1 marks a
        // cell without colour.
        Assert.Equal(-1, host.Worker.Session!.Cell(0, 0).currentColorId);
    }

    [Fact]
    public void The_help_names_every_control_in_every_row()
    {
        using GameHost host = GameHost.Start();
        host.PressKey(Key.Help);

        // Reads the pair Input and Action for each index of HelpRows, so a row missing from the
        // screen fails in ShownText.
        string[] rows = [.. Enumerable.Range(0, LocalizationKeys.HelpRows.Length)
            .SelectMany(i => new[] { ShownText(host, "Input" + i), ShownText(host, "Action" + i) })];

        // A text that starts with help_ is a localization key shown in place of its translation.
        Assert.DoesNotContain(rows, static r => string.IsNullOrWhiteSpace(r) || r.StartsWith("help_", StringComparison.Ordinal));
        Assert.Contains("Ctrl+Z", rows);
        Assert.Contains("F11", rows);
    }

    [Fact]
    public void The_frame_a_picture_opens_shows_it_fitted_with_its_palette_laid_out()
    {
        // One yellow cell in a blue 40 × 40 picture gives the palette the two entries compared
        // below.
        var cells = GameHost.Filled(40, Blue);
        cells[0, 0] = Yellow;
        string directory = Directory.CreateTempSubdirectory("dotmosa-test-").FullName;
        using GameHost host = GameHost.Start(options: new GameOptions(GameHost.WritePicture(directory, cells)), dataDirectory: directory);
        // Stops at the very step in which the picture opens. A further step here would hide a
        // first frame that is not laid out yet; the limit of 10 keeps a failed opening from
        // looping forever.
        for (int i = 0; i < 10 && !host.Worker.IsPictureOpen; i++)
            host.Step();

        Assert.True(host.Worker.IsPictureOpen);
        // The fitted camera size is the grid's side plus 2, here 42.
        Assert.Equal(40 + 2, host.Camera.OrthographicSize);
        Rect palette = host.Scene.Find("pallete")!.RequireComponent<RectTransform>().ScreenOrWorldRect;
        Rect first = host.Scene.Find("colorParent")!.Transform.GetChild(0).GameObject.RequireComponent<RectTransform>().ScreenOrWorldRect;
        Rect second = host.Scene.Find("colorParent")!.Transform.GetChild(1).GameObject.RequireComponent<RectTransform>().ScreenOrWorldRect;
        Assert.True(first.X >= palette.X && first.Y + first.Height <= palette.Y + palette.Height, $"{first} outside {palette}");
        // Entries that had not been laid out would lie on top of each other with the same centre.
        Assert.NotEqual(first.Center, second.Center);
    }

    [Fact]
    public void The_frame_a_collection_opens_shows_its_tiles_laid_out()
    {
        using GameHost host = GameHost.Start();
        host.Click("Collection0");
        // Also stops on the first step that shows the collection, so the tiles are measured in
        // that frame.
        for (int i = 0; i < 10 && !host.IsShown("imagesCollectionObject"); i++)
            host.Step();

        Vector2[] centres = [.. host.ShownTiles().Take(3).Select(n => host.Scene.Find(n)!.RequireComponent<RectTransform>().ScreenOrWorldRect.Center)];
        Assert.Equal(3, centres.Distinct().Count());
        // Rising x means that the first three tiles run from left to right.
        Assert.True(centres[0].X < centres[1].X && centres[1].X < centres[2].X);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void A_missing_picture_file_is_named_as_missing_below_the_consent_question(int width, int height)
    {
        using GameHost host = GameHost.Start(
            h => h.Preferences.DeleteKey(StoredNames.ConsentAnswerKey),
            new GameOptions(Path.Combine(Path.GetTempPath(), "no-such-picture.png")));
        host.Scene.ScreenSize = new Vector2(width, height);
        host.Step();

        string? shown = host.Toast.Shown;
        Assert.NotNull(shown);
        Assert.Contains("no-such-picture.png", shown);
        // A missing file must get its own message, not the one for a picture that is refused.
        Assert.NotEqual(Refusal(host), shown);
        Rect toast = host.Toast.GameObject.RequireComponent<RectTransform>().ScreenOrWorldRect;
        GameObject consent = host.Scene.Find("gpdrPanel")!;
        // The panel's first child is the card itself; it is the card that the toast must not
        // cover.
        Rect card = consent.Transform.GetChild(0).GameObject.RequireComponent<RectTransform>().ScreenOrWorldRect;
        Assert.False(toast.Overlaps(card), $"{toast} over {card}");
    }

    [Fact]
    public void A_picture_file_that_cannot_be_read_is_refused_as_a_picture_that_cannot_open()
    {
        string directory = Directory.CreateTempSubdirectory("dotmosa-test-").FullName;
        string path = GameHost.WritePicture(directory, GameHost.Filled(2, new Color32(200, 40, 90, 255)));
        // Held without sharing, the file is there but cannot be opened for reading.
        using FileStream held = File.Open(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        using GameHost host = GameHost.Start(null, new GameOptions(path), directory);
        // Using declarations are disposed in reverse order, so the file stays held until the host
        // has ended.
        host.Step(3);

        Assert.False(host.Worker.IsPictureOpen);
        Assert.Equal(Refusal(host), host.Toast.Shown);
        Assert.Contains(host.Log.Errors, line => line.StartsWith("--picture " + path + ": ", StringComparison.Ordinal));
        // The one who gave the flag is told where they gave it, not only in the log.
        Assert.Contains(host.Log.Notices, line => line.StartsWith("--picture " + path + ": ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_picture_file_of_the_largest_side_opens_and_the_refusal_for_a_larger_one_names_that_side()
    {
        string directory = Directory.CreateTempSubdirectory("dotmosa-test-").FullName;
        // Exactly the limit, to show that the largest side is itself allowed.
        var picture = new Texture2D(ProgressFile.MaxGridSize, ProgressFile.MaxGridSize);
        picture.Pixels32.Fill(new Color32(30, 90, 160, 255));
        string path = Path.Combine(directory, "picture.png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(picture));

        using GameHost host = GameHost.Start(null, new GameOptions(path), directory);
        host.Step(3);

        Assert.Equal(ProgressFile.MaxGridSize, host.Worker.GridSize);
        // Refusal puts the limit into the message, so the text must name the same side that has
        // just opened.
        Assert.Contains(ProgressFile.MaxGridSize + " × " + ProgressFile.MaxGridSize, Refusal(host), StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds the expected message in the host's own language and with the current limit, so that
    /// tests need no fixed wording.
    /// </summary>
    private static string Refusal(GameHost host) =>
        string.Format(CultureInfo.InvariantCulture, host.Services.Localization.Get(LocalizationKeys.OwnPictureRefused), ProgressFile.MaxGridSize);

    [Fact]
    public void The_privacy_button_is_written_in_ink_like_the_back_button_beside_it()
    {
        using GameHost host = GameHost.OpenPicture(TwoColumns());
        // Inactive children are included because these buttons belong to a screen that may not be
        // showing while the picture is being coloured.
        Text privacy = host.Scene.Find(nameof(Controls.OpenPrivacyPolicy))!.GetComponentInChildren<Text>(includeInactive: true)!;
        Text back = host.Scene.Find("BackFromFinished")!.GetComponentInChildren<Text>(includeInactive: true)!;

        Assert.Equal(back.Color, privacy.Color);
    }

    /// <summary>A 2 × 2 record of two colours, every cell right, or all but one.</summary>
    private static ImageInfo Record(bool finished)
    {
        var record = new ImageInfo(2);
        record.AddPallette([Blue, Yellow]);
        foreach (ImageCell[] row in record.cells)
        {
            // The column number serves as colour id, matching the blue left and yellow right
            // columns of TwoColumns.
            for (int x = 0; x < 2; x++)
                row[x].originalColorId = row[x].currentColorId = x;
        }
        // Only one cell is cleared, so 3 of 4 stay right and the record falls just short of
        // finished.
        if (!finished)
            record.cells[0][0].currentColorId = -1;
        return record;
    }

    private static string CollectionCount(GameHost host) => Badge(host, "Collection0").GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void The_collection_counts_are_rebuilt_without_the_summary_and_follow_a_file_changed_in_place_with_its_size_and_time()
    {
        using GameHost first = GameHost.Start(h =>
        {
            // The picture is stored along with its finished record, while the summary is left
            // unreadable, so the count can only come from the progress file.
            h.StoreFirstPicture(TwoColumns());
            ProgressFile.Save(h.ProgressPath(0, 0), Record(finished: true));
            File.WriteAllText(StoredNames.ProgressSummaryFile(h.DataDirectory), "{ not json");
        });
        string rebuilt = CollectionCount(first);
        // The spoilt summary is kept under another name with its content unchanged, and exactly
        // one such copy may exist.
        Assert.Equal("{ not json", File.ReadAllText(Assert.Single(Directory.GetFiles(first.DataDirectory, "progressSummary.json.unreadable-*"))));
        // Bytes no reader takes, of the same size and time of writing: the summary must not still call them finished.
        string path = first.ProgressPath(0, 0);
        DateTime written = File.GetLastWriteTimeUtc(path);
        File.WriteAllBytes(path, new byte[new FileInfo(path).Length]);
        // Must follow the write, which sets a new time of its own; otherwise the changed time
        // would give the file away.
        File.SetLastWriteTimeUtc(path, written);

        using GameHost second = first.NextRun();
        string spoilt = CollectionCount(second);
        // Saved while the second host is running, so going into the collection and back must bring
        // the count up to date without a restart.
        ProgressFile.Save(path, Record(finished: true));
        second.Click("Collection0");
        second.Step(2);
        second.Click("OnBackToCollections");
        second.Step(2);

        int pictures = second.Controls.Catalogue.collections[0].pictureName.Length;
        // The count goes from 1 to 0 for the spoilt file, then back to 1 for the repaired one.
        Assert.Equal(($"1 / {pictures}", $"0 / {pictures}", $"1 / {pictures}"), (rebuilt, spoilt, CollectionCount(second)));
    }

    [Fact]
    public void A_progress_file_rewritten_to_the_same_length_at_another_time_is_counted_anew()
    {
        // The record fits the first picture, which is 2 × 2 here: only a record that fits its picture counts.
        using GameHost first = GameHost.Start(h =>
        {
            h.StoreFirstPicture(TwoColumns());
            ProgressFile.Save(h.ProgressPath(0, 0), Record(finished: true));
        });
        string counted = CollectionCount(first);
        string path = first.ProgressPath(0, 0);
        DateTime written = File.GetLastWriteTimeUtc(path);
        byte[] unfinished = ProgressFile.Serialize(Record(finished: false));
        // Guards the test's own premise: with a different length, the change could be noticed
        // without looking at the time.
        Assert.Equal(new FileInfo(path).Length, unfinished.Length);
        File.WriteAllBytes(path, unfinished);
        // A whole minute apart, so the two times differ even where file times are stored coarsely.
        File.SetLastWriteTimeUtc(path, written.AddMinutes(1));

        using GameHost second = first.NextRun();

        int pictures = second.Controls.Catalogue.collections[0].pictureName.Length;
        // Three right cells of four are not a finished picture, so the count drops from 1 to 0.
        Assert.Equal(($"1 / {pictures}", $"0 / {pictures}"), (counted, CollectionCount(second)));
    }
}
