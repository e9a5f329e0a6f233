/*
 * Exercises saving at two levels. The first two tests give FileWrites real files in a temporary
 * directory and look at order and error reports; the other two play on the real colouring screen
 * and read the file back through the store. In both, the wait comes before the assertions:
 * WaitForAll, or a Load that waits for the write under way, makes the outcome independent of how
 * fast the worker is.
 */
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engine;

/// <summary>Saves copy the record on the frame and write the copy on a worker, one write of a file at a time.</summary>
public sealed class BackgroundSaveTests : IDisposable
{
    private static readonly Color32 Red = new(200, 40, 40, 255);

    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [Fact]
    public void Writes_of_one_file_follow_each_other_in_the_order_they_were_started()
    {
        string path = _directory.File("image0b0.txt");
        var writes = new FileWrites();
        List<(int Write, string? Error)> reported = [];
        // The records differ in their second argument, 500 up to 6000, so the content left in the
        // file tells which write came last.
        ImageInfo[] records = [.. Enumerable.Range(1, 12).Select(static k => PictureRecords.ColouredThenUndone(32, k * 500, 0))];

        for (int k = 0; k < records.Length; k++)
        {
            // The loop shares one k between its passes and the lambdas may run after it has moved
            // on, up to 12, which is past the last record. The copy ties a write to its own
            // record.
            int write = k;
            writes.Start(path, file => ProgressFile.Save(file, records[write]), error => reported.Add((write, error)));
        }
        writes.WaitForAll();

        Assert.Equal(Enumerable.Range(0, records.Length).Select(static k => (k, (string?)null)), reported);
        Assert.False(writes.IsWriting);
        RecordAssert.Equal(records[^1], ProgressFile.TryLoad(path, out _)!);
        // The picture's file has to be the single one in the directory, so a save may leave no
        // helper file behind.
        Assert.Equal(path, Assert.Single(Directory.GetFiles(_directory.Path)));
    }

    /// <summary>
    /// The folder does not exist, so the save fails on the worker. The failure arrives as the text
    /// given to the callback, and WaitForAll returns normally.
    /// </summary>
    [Fact]
    public void A_write_the_disk_refuses_is_reported_on_the_frame_with_its_reason()
    {
        string path = Path.Combine(_directory.Path, "no-such-folder", "image0b0.txt");
        var writes = new FileWrites();
        string? reason = null;

        writes.Start(path, file => ProgressFile.Save(file, PictureRecords.Fresh(2, 2)), error => reason = error);
        writes.WaitForAll();

        Assert.NotNull(reason);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void The_player_colours_on_while_a_save_is_written_and_the_next_save_takes_the_rest()
    {
        using GameHost host = GameHost.OpenPicture(GameHost.Filled(4, Red));
        host.TapCell(0, 0);
        host.Wait(ImageWorker.AutosaveSeconds);

        // The autosave's write may still run on its worker: the taps below go to the record, not to its copy.
        host.Worker.ColorPixelInPosition(host.CellCentre(1, 0), isTap: true);
        host.Worker.ColorPixelInPosition(host.CellCentre(2, 0), isTap: true);
        // The record in memory holds three coloured cells by now, but the file holds the one from
        // before the autosave. A save that read the live record could have picked up the later
        // taps as well.
        ImageInfo written = host.Controls.Store.Load(host.FilePicture)!;
        host.Wait(ImageWorker.AutosaveSeconds);
        ImageInfo later = host.Controls.Store.Load(host.FilePicture)!;

        Assert.Single(written.coloringQueue);
        Assert.Equal([0, -1, -1, -1], written.cells[0].Select(static c => c.currentColorId));
        Assert.Equal(3, later.coloringQueue.Count);
        Assert.Equal([0, 0, 0, -1], later.cells[0].Select(static c => c.currentColorId));
    }

    [Fact]
    public void Closing_the_screen_leaves_the_write_to_a_worker_and_a_read_of_the_file_waits_for_it()
    {
        using GameHost host = GameHost.OpenPicture(GameHost.Filled(4, Red));
        host.Worker.ColorPixelInPosition(host.CellCentre(3, 3), isTap: true);
        int saves = Saves(host);

        host.Worker.ScreenClosed();
        ImageInfo? read = host.Controls.Store.Load(host.FilePicture);

        Assert.NotNull(read);
        Assert.Equal(0, read.cells[3][3].currentColorId);
        // Load already waited for the file; this waits for the remaining writes, so that the count
        // shows closing made exactly one save.
        host.Controls.Store.WaitForWrites();
        Assert.Equal(saves + 1, Saves(host));
    }

    /// <summary>
    /// Counts saves by the log line that goes with one; a change to that text breaks the counts.
    /// </summary>
    private static int Saves(GameHost host) => host.Log.Lines.Count(static l => l.Contains("receivedImage 6", StringComparison.Ordinal));
}
