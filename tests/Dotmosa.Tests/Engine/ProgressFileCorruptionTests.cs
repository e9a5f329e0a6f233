/*
 * Damages one small serialised record and hands it to ProgressFile, which must give null with a
 * reason or a record that passes AssertKeepsTheRules. The damage is truncation, random byte flips,
 * false length fields, long stretches of null slots and sheer size. Length fields are found by
 * searching the bytes for type names, so these tests depend on the exact layout that
 * ProgressFile.Serialize writes. Reads that a false length could drive into a huge allocation go
 * through ReadWithinMemoryBound.
 */
using System.Buffers.Binary;
using System.Text;
using Dotmosa.Engine;

namespace Dotmosa.Tests.Engine;

/// <summary>Damaged progress files: the reader ends with "unreadable", within bounded memory, and never throws.</summary>
public class ProgressFileCorruptionTests
{
    /// <summary>
    /// 16 MiB, held against the sum of allocations during one read, not the peak: memory that is
    /// collected meanwhile still counts.
    /// </summary>
    private const long MemoryBound = 16 << 20;

    /// <summary>
    /// Shared by the tests here, so each must damage a copy and never write into this array.
    /// </summary>
    private static readonly byte[] Small = ProgressFile.Serialize(PictureRecords.ColouredThenUndone(2, 3, 0));

    [Fact]
    public void File_cut_short_anywhere_is_unreadable()
    {
        // Stops one byte short of the full length, because the whole file is readable.
        for (int length = 0; length < Small.Length; length++)
        {
            Assert.Null(ProgressFile.TryRead(Small.AsSpan(0, length), out string? error));
            Assert.False(string.IsNullOrEmpty(error));
        }
    }

    [Fact]
    public void Flipped_bytes_give_an_unreadable_file_or_a_record_that_keeps_every_rule()
    {
        // The fixed seed repeats the same damage on each run, so a failing round can be
        // reproduced.
        var random = new Random(1234);
        int unreadable = 0;
        for (int round = 0; round < 3000; round++)
        {
            byte[] damaged = PictureRecords.WithFlippedBytes(Small, random, 3);

            ImageInfo? read = ReadWithinMemoryBound(damaged, out string? error);

            if (read is null)
            {
                Assert.False(string.IsNullOrEmpty(error));
                unreadable++;
            }
            else
            {
                AssertKeepsTheRules(read);
            }
        }
        // The upper bound is just the number of rounds. The lower one demands that at least half
        // the damaged files are refused, so the test cannot pass by accepting nearly everything.
        Assert.InRange(unreadable, 1500, 3000);
    }

    /// <summary>
    /// 1 &lt;&lt; 24 elements would need 128 MiB as eight-byte references, far over the bound if
    /// the array were allocated before its elements are read. The negative values would make an
    /// allocation throw.
    /// </summary>
    public static TheoryData<string, int> AbsurdLengths => new()
    {
        { "grid", int.MaxValue }, { "grid", Array.MaxLength }, { "grid", -1 }, { "grid", 1 << 24 },
        { "row", int.MaxValue }, { "row", 1 << 24 }, { "row", -7 },
        { "colouring order", int.MaxValue }, { "colouring order", Array.MaxLength }, { "colouring order", 1 << 24 },
        { "colour bytes", int.MaxValue }, { "colour bytes", 1 << 30 },
        { "bucket count", int.MaxValue }, { "bucket count", -3 },
    };

    [Theory]
    [MemberData(nameof(AbsurdLengths))]
    public void Absurd_length_is_unreadable_within_bounded_memory(string field, int length)
    {
        byte[] damaged = (byte[])Small.Clone();
        (int offset, int written) = field switch
        {
            "grid" => (OffsetBefore(Small, "ImageCell[]", 5), 2),
            "row" => (OffsetBefore(Small, "ImageCell", 5), 2),
            "colouring order" => (OffsetBefore(Small, "PixelChange", 5), 4),
            // The last record is one colour's four bytes: kind, id, length, element type, bytes.
            "colour bytes" => (Small.Length - 1 - 14 + 5, 4),
            // The dictionary's members follow its last member type: Version, the comparer's reference, HashSize.
            "bucket count" => (IndexOf(Small, "]][]") + 4 + 4 + 5, 7),
            _ => throw new ArgumentOutOfRangeException(nameof(field)),
        };
        // Confirms that the offset hits the intended field before it is overwritten. If the layout
        // moved, the test fails here and does not pass by spoiling some unrelated bytes.
        Assert.Equal(written, BinaryPrimitives.ReadInt32LittleEndian(damaged.AsSpan(offset)));
        BinaryPrimitives.WriteInt32LittleEndian(damaged.AsSpan(offset), length);

        Assert.Null(ReadWithinMemoryBound(damaged, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// A length that the stream backs with empty slots past the real elements: single nulls for the rows (the decoder
    /// takes no runs there), one run of a few bytes for the colouring order. The grid has two rows; the colouring
    /// order three entries and one empty slot.
    /// </summary>
    [Theory]
    [InlineData("grid", ProgressFile.MaxGridSize + 1)]
    [InlineData("grid", 1 << 19)]
    [InlineData("colouring order", ProgressFile.MaxQueueCapacity + 1)]
    [InlineData("colouring order", 1 << 24)]
    [InlineData("colouring order", 0x7FFFFFC7)]
    public void Huge_array_of_empty_slots_is_unreadable_within_bounded_memory(string field, int length)
    {
        (string elementType, int used, int replaced) = field == "grid" ? ("ImageCell[]", 2, 0) : ("PixelChange", 3, 1);
        // One byte per null for the grid, but a single run marker with an Int32 count for the
        // colouring order, so there five bytes can claim two billion slots.
        byte[] emptySlots = field == "grid"
            ? Enumerable.Repeat<byte>(0x0A, length - used).ToArray()
            : [0x0E, .. BitConverter.GetBytes(length - used)];
        int lengthOffset = OffsetBefore(Small, elementType, 5);
        // Skips the length (4), the type byte (1), the name's length prefix (1), the name, the
        // library id (4) and the real elements, each a five-byte reference. For the colouring
        // order, the one-byte null already there is then replaced by the run.
        int elementsOffset = lengthOffset + 4 + 1 + 1 + elementType.Length + 4 + used * 5;
        byte[] damaged = [.. Small[..lengthOffset], .. BitConverter.GetBytes(length),
            .. Small[(lengthOffset + 4)..elementsOffset], .. emptySlots, .. Small[(elementsOffset + replaced)..]];

        Assert.Null(ReadWithinMemoryBound(damaged, out string? error));
        // The reason must quote the length, which shows that the file was refused for its size and
        // not for some later mismatch.
        Assert.Contains($"{length} elements", error);
    }

    [Fact]
    public void Payload_beyond_the_size_limit_is_not_decoded()
    {
        // The bytes start with a complete, valid record, so only the total size can be the ground
        // for refusal.
        byte[] large = [.. Small, .. new byte[ProgressFile.MaxFileBytes]];

        Assert.Null(ReadWithinMemoryBound(large, out string? error));
        Assert.Contains("bytes, more than", error);
    }

    private static ImageInfo? ReadWithinMemoryBound(byte[] payload, out string? error)
    {
        // The counter belongs to the current thread, so tests running in parallel do not disturb
        // it, but it would miss work that the reader moved to another thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ImageInfo? read = ProgressFile.TryRead(payload, out error);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, MemoryBound);
        return read;
    }

    /// <summary>Where an Int32 lies <paramref name="back"/> bytes before the first length-prefixed <paramref name="text"/>.</summary>
    private static int OffsetBefore(byte[] payload, string text, int back)
    {
        // The length prefix tells names apart that start alike: 9 before ImageCell does not match
        // the 11 before ImageCell[]. One byte is enough only for names shorter than 128
        // characters.
        byte[] marker = [(byte)text.Length, .. Encoding.ASCII.GetBytes(text)];
        return payload.AsSpan().IndexOf(marker) - back;
    }

    private static int IndexOf(byte[] payload, string text) => payload.AsSpan().IndexOf(Encoding.ASCII.GetBytes(text));

    private static void AssertKeepsTheRules(ImageInfo record)
    {
        int gridSize = record.cells.Length;
        // A missing palette counts as size 0, which leaves -1 as the only legal originalColorId.
        int paletteSize = record.colors?.Count ?? 0;
        Assert.InRange(gridSize, 1, ProgressFile.MaxGridSize);
        Assert.All(record.cells, row => Assert.Equal(gridSize, row.Length));
        Assert.All(record.cells.SelectMany(row => row), cell =>
        {
            // Only the lower end is bounded: a current colour may lie beyond the palette, unlike
            // the right colour below.
            Assert.InRange(cell.currentColorId, -1, int.MaxValue);
            Assert.InRange(cell.originalColorId, -1, paletteSize - 1);
        });
        if (record.colors is not null)
        {
            Assert.Equal(Enumerable.Range(0, paletteSize), record.colors.Keys);
            Assert.All(record.colors.Values, colour => Assert.Equal(4, colour.colorArray.Length));
        }
        Assert.All(record.coloringQueue, change =>
        {
            // Cell ids run from 0 to side * side - 1, so 0 to 3 on a grid of side two.
            Assert.InRange(change.id, 0, gridSize * gridSize - 1);
            Assert.InRange(change.color1, -1, int.MaxValue);
            Assert.InRange(change.color2, -1, int.MaxValue);
        });
    }
}
