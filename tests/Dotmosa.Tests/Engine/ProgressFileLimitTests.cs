/*
 * Checks that a record over the limits is refused by ProgressFile.Save and that the file saved
 * earlier survives the refusal. The first test calls Save directly with records from WithOrder.
 * The second drives the running game through GameHost and expects a message to the player and a
 * logged error. Both write a good file first, so that a failed save has something to spoil.
 */
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engine;

/// <summary>The writer keeps to the limits of the reader: a record written is a record that reads back.</summary>
public sealed class ProgressFileLimitTests : IDisposable
{
    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    /// <summary>Grid side, colouring-order slots and entries, and whether the record can be kept.</summary>
    public static TheoryData<int, int, int, bool> Records => new()
    {
        { 4, ProgressFile.MaxQueueCapacity, ProgressFile.MaxQueueCapacity, true },
        { 128, ProgressFile.MaxQueueCapacity, ProgressFile.MaxQueueCapacity, true },
        { 4, ProgressFile.MaxQueueCapacity + 1, 1, false },
        { ProgressFile.MaxGridSize + 1, 4, 0, false },
        { ProgressFile.MaxGridSize, ProgressFile.MaxQueueCapacity, ProgressFile.MaxQueueCapacity, true },
    };

    /// <summary>
    /// The limit applies to slots, not entries: the row with one entry in MaxQueueCapacity + 1
    /// slots is refused, while a completely full list of MaxQueueCapacity is kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_is_saved_only_when_it_reads_back(int side, int slots, int entries, bool kept)
    {
        string path = _directory.File("image0b0.txt");
        ImageInfo earlier = PictureRecords.Fresh(2, 2);
        ProgressFile.Save(path, earlier);
        ImageInfo record = WithOrder(side, slots, entries);

        if (kept)
        {
            ProgressFile.Save(path, record);
            ImageInfo? read = ProgressFile.TryLoad(path, out string? error);
            Assert.True(read is not null, error);
            // The capacity is compared too, because the file stores the empty slots along with the
            // entries.
            Assert.Equal((entries, slots), (read.coloringQueue.Count, read.coloringQueue.Capacity));
        }
        else
        {
            IOException refusal = Assert.Throws<IOException>(() => ProgressFile.Save(path, record));
            Assert.Contains("more than", refusal.Message, StringComparison.Ordinal);
            // The refusal must come before the old file is touched, so its bytes are still those
            // of the earlier record.
            Assert.Equal(ProgressFile.Serialize(earlier), File.ReadAllBytes(path));
        }
    }

    [Fact]
    public void The_player_is_told_when_the_colouring_order_has_outgrown_the_file()
    {
        using GameHost host = GameHost.OpenPicture(GameHost.Filled(2, new Color32(200, 40, 40, 255)));
        host.TapCell(0, 0);
        string path = host.FilePictureProgressPath;
        host.Scene.Pause(true);
        byte[] saved = File.ReadAllBytes(path);
        host.Scene.Pause(false);

        // Raising the capacity alone puts the record over the limit, without adding tens of
        // thousands of entries by tapping.
        host.Worker.Session!.Record.coloringQueue.Capacity = ProgressFile.MaxQueueCapacity + 1;
        host.TapCell(1, 0);
        host.Scene.Pause(true);
        host.Step();

        Assert.Equal(host.Services.Localization.Get(LocalizationKeys.SaveFailed), host.Toast.Shown);
        Assert.Contains(host.Log.Errors, static e => e.StartsWith("SaveError ", StringComparison.Ordinal));
        Assert.Equal(saved, File.ReadAllBytes(path));
    }

    /// <summary>
    /// Needs entries to be no more than slots, or the list would grow and change the capacity under
    /// test. The remainder keeps ids inside the grid: on side 4, entry 16 goes back to cell 0.
    /// </summary>
    private static ImageInfo WithOrder(int side, int slots, int entries)
    {
        ImageInfo record = PictureRecords.Fresh(side, 3);
        record.coloringQueue = new List<PixelChange>(slots);
        for (int i = 0; i < entries; i++)
            record.coloringQueue.Add(new PixelChange(i % (side * side), -1, 0));
        return record;
    }
}
