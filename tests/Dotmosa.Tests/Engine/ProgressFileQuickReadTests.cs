using Dotmosa.Engine;
using Dotmosa.Tests.Runtime.Serialization;

namespace Dotmosa.Tests.Engine;

/// <summary>
/// The quick reading of progress files as the game writes them: it takes every such file, agrees with the decoder on
/// everything it takes, and leaves anything else (older, damaged) to the decoder.
/// </summary>
public sealed class ProgressFileQuickReadTests
{
    public static TheoryData<int, int, int> Records => new()
    {
        { 1, 0, 0 }, { 2, 3, 0 }, { 8, 40, 5 }, { 64, 600, 590 }, { 64, 4096, 0 }, { 128, 30000, 100 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Files_as_written_by_the_game_and_by_BinaryFormatter_are_read_quickly_and_intact(int gridSize, int coloured, int undone)
    {
        ImageInfo record = PictureRecords.ColouredThenUndone(gridSize, coloured, undone);

        StoredRecord? ours = ProgressFile.ReadAsWritten(ProgressFile.Serialize(record));
        StoredRecord? theirs = ProgressFile.ReadAsWritten(BinaryFormatterMirror.Current.SerializeOurs(record));

        Assert.NotNull(ours);
        Assert.True(ours.HasOrder);
        RecordAssert.Equal(record, ours.Record);
        Assert.Equal(record.coloringQueue.Capacity, ours.Record.coloringQueue.Capacity);
        Assert.NotNull(theirs);
        RecordAssert.Equal(record, theirs.Record);
    }

    [Fact]
    public void A_file_from_before_the_colouring_order_is_left_to_the_decoder()
    {
        ImageInfo record = PictureRecords.Fresh(4, 3);
        byte[] old = BinaryFormatterMirror.WithoutColoringQueue.SerializeOurs(record);

        Assert.Null(ProgressFile.ReadAsWritten(old));
        Assert.NotNull(ProgressFile.TryRead(old, out _));
    }

    [Fact]
    public void On_damaged_files_the_quick_reading_agrees_with_the_decoder_or_leaves_them_to_it()
    {
        byte[] file = ProgressFile.Serialize(PictureRecords.ColouredThenUndone(3, 12, 2));
        var random = new Random(4321);
        int quick = 0;
        for (int round = 0; round < 4000; round++)
        {
            byte[] damaged = PictureRecords.WithFlippedBytes(file, random, 2);

            StoredRecord? read = ProgressFile.ReadAsWritten(damaged);
            if (read is null)
                continue;
            quick++;
            ImageInfo? decoded = ProgressFile.TryReadWithDecoder(damaged, out string? error);
            Assert.True(decoded is not null, error);
            RecordAssert.Equal(decoded, read.Record);
        }
        // Flips in colour bytes, ids and counters still give files as the game writes them.
        Assert.InRange(quick, 1, 4000);
    }
}
