/*
 * Plays short sessions through GameHost and compares the progress files before and after as bytes.
 * NextRun carries the data directory from one run to the next, optionally changing it in between,
 * and the returned host replaces the old one in the local variable. The tests cover lost
 * preferences, starting a picture over, and pictures opened from a file. A snapshot must be taken
 * after the step that is meant to write, and before the one that must not.
 */
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.UI;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Hosting;
using Dotmosa.Tests.Runtime.Serialization;

namespace Dotmosa.Tests.Library;

/// <summary>What the player does around the data directory leaves the progress already stored exactly as it was.</summary>
public sealed class StoredProgressTests
{
    private static readonly Color32 Red = new(200, 40, 40, 255);
    private static readonly Color32 Blue = new(40, 60, 200, 255);

    /// <summary>A 2 × 2 picture: red on the left, blue on the right.</summary>
    private static Color32[,] TwoColumns() => new[,] { { Red, Red }, { Blue, Blue } };

    /// <summary>Every progress file of the data directory, by name, with its bytes.</summary>
    private static Dictionary<string, byte[]> ProgressFiles(string directory) =>
        Directory.GetFiles(directory, "image*b*.txt").ToDictionary(static p => Path.GetFileName(p), File.ReadAllBytes);

    /// <summary>
    /// The names are compared first, sorted because a dictionary promises no order. That also
    /// catches added or missing files and makes the lookup by name below sure to succeed. Content
    /// is compared, not the time of writing.
    /// </summary>
    private static void AssertSameFiles(Dictionary<string, byte[]> expected, string directory)
    {
        Dictionary<string, byte[]> now = ProgressFiles(directory);
        Assert.Equal(expected.Keys.Order(), now.Keys.Order());
        foreach ((string name, byte[] bytes) in expected)
            Assert.True(bytes.AsSpan().SequenceEqual(now[name]), name + " was rewritten");
    }

    /// <summary>
    /// The preferences file is either missing or present but cut off in the middle of its JSON.
    /// </summary>
    public static TheoryData<string> PreferenceLosses => ["deleted", "damaged"];

    [Theory]
    [MemberData(nameof(PreferenceLosses))]
    public void Losing_the_preferences_again_and_again_rewrites_no_progress_file(string loss)
    {
        // The picture coloured has an old progress image too, as an upgraded installation keeps it.
        GameHost run = GameHost.OpenFirstPicture(TwoColumns());
        run.TapCell(0, 0);
        run.TapCell(1, 1);
        // Leaving the picture and running a few frames puts the two taps on disk; the snapshot
        // below relies on exactly one file being there.
        run.PressKey(Key.Back);
        run.Step(3);
        var old = new Texture2D(2, 2);
        // The old image is red all over, which fits both left cells, while the record holds one
        // left and one right cell. Converting it again would therefore change the stored bytes.
        old.Fill(Red);
        File.WriteAllBytes(StoredNames.OldProgressImage(run.DataDirectory, 0, 0), ImageCodec.EncodePng(old));
        Dictionary<string, byte[]> stored = ProgressFiles(run.DataDirectory);
        Assert.Single(stored);

        // Each round loses the preferences that the round before wrote anew, so a rewrite that
        // shows only on a later start is caught too.
        for (int reset = 0; reset < 3; reset++)
        {
            run = run.NextRun(between: directory =>
            {
                string preferences = Path.Combine(directory, "preferences.json");
                if (loss == "deleted")
                    File.Delete(preferences);
                else
                    File.WriteAllText(preferences, "{ \"version\": ");
            });
            AssertSameFiles(stored, run.DataDirectory);
            // The layout number is back at 2 although its file was lost, so startup did go through
            // the upgrade without touching the record.
            Assert.Equal(2, run.Preferences.GetInt(StoredNames.VersionKey));
        }
        run.Dispose();
    }

    [Fact]
    public void A_record_is_given_its_made_up_colouring_order_once_however_often_the_layout_number_is_lost()
    {
        var record = new ImageInfo(2);
        record.AddPallette([Red, Blue]);
        // All four cells are set to -1, not coloured, before two of them get a colour; the queue
        // made up from this record should then hold two entries.
        foreach (ImageCell cell in record.cells.SelectMany(static row => row))
            cell.currentColorId = -1;
        record.cells[0][0].currentColorId = 0;
        record.cells[1][1].currentColorId = 1;
        GameHost run = GameHost.Start(h =>
        {
            h.Preferences.SetInt(StoredNames.VersionKey, 1);
            File.WriteAllBytes(h.ProgressPath(0, 0), BinaryFormatterMirror.WithoutColoringQueue.SerializeOurs(record));
        });
        // Taken after the first run has added the queue, so the second run is compared with the
        // upgraded file and not with the one written above.
        Dictionary<string, byte[]> upgraded = ProgressFiles(run.DataDirectory);

        // Without the preferences the next run no longer knows that the layout is current, and
        // must tell from the record that its queue is already there.
        run = run.NextRun(between: directory => File.Delete(Path.Combine(directory, "preferences.json")));

        AssertSameFiles(upgraded, run.DataDirectory);
        // One entry for each coloured cell; a second pass that appended its own would give four.
        Assert.Equal(2, ProgressFile.TryLoad(run.ProgressPath(0, 0), out _)!.coloringQueue.Count);
        run.Dispose();
    }

    [Fact]
    public void Start_over_writes_nothing_until_the_first_change_and_back_before_it_keeps_the_old_progress()
    {
        using GameHost host = GameHost.OpenFirstPicture(TwoColumns());
        host.TapCell(0, 0);
        host.TapCell(0, 1);
        host.PressKey(Key.Back);
        host.Step(3);
        byte[] stored = File.ReadAllBytes(host.ProgressPath(0, 0));

        // Starting over empties the record in memory only, as the session's empty queue shows,
        // while the file still holds the two taps.
        host.Controls.OnImageButtonClicked(0);
        host.Click("OnNewClicked");
        host.Step(3);
        Assert.Empty(host.Worker.Session!.Record.coloringQueue);
        // Each occasion to save is tried in turn with the empty record: the autosave interval, a
        // pause and leaving the picture.
        host.Wait(ImageWorker.AutosaveSeconds + 1);
        host.Scene.Pause(true);
        host.Scene.Pause(false);
        host.PressKey(Key.Back);
        host.Step(3);
        Assert.Equal(stored, File.ReadAllBytes(host.ProgressPath(0, 0)));

        host.Controls.OnImageButtonClicked(0);
        // The choice panel appears again because the old progress is still stored.
        Assert.True(host.IsShown("selectionPanel"));
        host.Click("OnNewClicked");
        host.Step(3);
        // The first tap after starting over is the change that lets the file be replaced. The
        // queue then has one entry, not the two old ones or three.
        host.TapCell(1, 1);
        host.PressKey(Key.Back);
        host.Step(3);
        Assert.Single(ProgressFile.TryLoad(host.ProgressPath(0, 0), out _)!.coloringQueue);
    }

    [Fact]
    public void A_picture_given_as_a_file_keeps_its_own_progress_apart_from_every_collection_and_from_other_files()
    {
        string files = Directory.CreateTempSubdirectory("dotmosa-test-files-").FullName;
        // Both files hold the same picture and differ in their folder, so the content cannot tell
        // their progress apart.
        string first = GameHost.WritePicture(Directory.CreateDirectory(Path.Combine(files, "a")).FullName, TwoColumns());
        string second = GameHost.WritePicture(Directory.CreateDirectory(Path.Combine(files, "b")).FullName, TwoColumns());
        // A built-in picture already begun: the files' pictures must leave it alone.
        GameHost run = GameHost.OpenFirstPicture(TwoColumns());
        try
        {
            run.TapCell(0, 0);
            run.PressKey(Key.Back);
            run.Step(3);
            Dictionary<string, byte[]> builtIn = ProgressFiles(run.DataDirectory);

            // A run with a file path opens that picture directly. Its queue must be empty even
            // though a built-in picture with the same cells has been begun.
            run = run.NextRun(new GameOptions(first));
            run.Step(3);
            Assert.Empty(run.Worker.Session!.Record.coloringQueue);
            run.FinishPicture();
            Assert.DoesNotContain(Path.GetFileName(run.FilePictureProgressPath), builtIn.Keys);

            run = run.NextRun(new GameOptions(second));
            run.Step(3);
            // The first file's picture is finished by now, so an empty queue shows that the second
            // does not pick up its progress.
            Assert.Empty(run.Worker.Session!.Record.coloringQueue);
            run.PressKey(Key.Back);
            run.Step(3);
            Assert.DoesNotContain(run.Log.Errors, static e => e.StartsWith("Progress unreadable", StringComparison.Ordinal));
            int pictures = run.Controls.Catalogue.collections[0].pictureName.Length;
            // The finished file picture must not count towards the first collection, where the
            // built-in picture is only begun.
            Assert.Equal("0 / " + pictures, FinishedCount(run, "Collection0"));

            run = run.NextRun(new GameOptions(first));
            run.Step(3);
            Assert.True(run.Worker.Session!.IsFinished);
            // The picture has 2 × 2 cells, each coloured once by FinishPicture, hence four
            // entries.
            Assert.Equal(4, run.Worker.Session.Record.coloringQueue.Count);
            Assert.Equal(builtIn["image0b0.txt"], File.ReadAllBytes(run.ProgressPath(0, 0)));
        }
        finally
        {
            // The variable holds the latest host by now. It is disposed before the folder with the
            // picture it opened is deleted.
            run.Dispose();
            Directory.Delete(files, recursive: true);
        }
    }

    /// <summary>
    /// Finds the label by position, as the fourth child of the tile, so a change in the tile's
    /// layout breaks it. Inactive objects are included because the tile may be hidden while a
    /// picture is open.
    /// </summary>
    private static string FinishedCount(GameHost host, string tile) =>
        host.Scene.Find(tile)!.Transform.GetChild(3).GameObject.GetComponentInChildren<Text>(includeInactive: true)!.Value;
}
