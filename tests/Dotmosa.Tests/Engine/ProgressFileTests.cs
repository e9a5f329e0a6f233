/*
 * Holds ProgressFile to BinaryFormatter, which is reached through BinaryFormatterMirror: the same
 * record must give the same bytes, and either side must read what the other wrote. Further tests
 * go through Save and TryLoad on temporary files and look for leftovers of an earlier save. The
 * last group covers refusals. BrokenRecords names a fault and the expected reason, Breakages holds
 * the action of the same name, and the test applies it to a record that was readable a moment
 * before.
 */
using Dotmosa.Common;
using System.Reflection;
using System.Text;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Tests.Runtime.Serialization;

namespace Dotmosa.Tests.Engine;

/// <summary>The progress file against BinaryFormatter, in both directions, and the checks made before a record is used.</summary>
public class ProgressFileTests
{
    private static readonly BinaryFormatterMirror Mirror = BinaryFormatterMirror.Current;

    /// <summary>
    /// A null count leaves the record without a palette, while 0 gives it an empty one. The two are
    /// different states in the file, so both are tried at each grid size.
    /// </summary>
    public static TheoryData<int, int?> FreshRecords => new()
    {
        { 1, null }, { 1, 0 }, { 1, 3 },
        { 2, null }, { 2, 0 }, { 2, 4 },
        { 64, null }, { 64, 0 }, { 64, 64 },
    };

    /// <summary>Grid, actions, undos: one null slot left, fewer than 256, and more than 256.</summary>
    public static TheoryData<int, int, int> ColouredRecords => new()
    {
        { 2, 3, 0 },
        { 8, 40, 5 },
        { 64, 600, 590 },
        { 64, 4096, 0 },
    };

    [Theory]
    [MemberData(nameof(FreshRecords))]
    public void Fresh_record_is_written_byte_for_byte_as_BinaryFormatter_writes_it(int gridSize, int? colours)
    {
        ImageInfo record = PictureRecords.Fresh(gridSize, colours);

        Assert.Equal(Mirror.SerializeOurs(record), ProgressFile.Serialize(record));
    }

    /// <summary>
    /// The list doubles its slots as it grows, and undos do not shrink it. 40 actions and 5 undos
    /// leave 35 entries in 64 slots, so 29 nulls; 600 and 590 leave 10 in 1,024, so 1,014 nulls;
    /// 4,096 actions fill the list exactly.
    /// </summary>
    [Theory]
    [MemberData(nameof(ColouredRecords))]
    public void Coloured_and_undone_record_is_written_as_BinaryFormatter_writes_it_and_it_reads_it_back(int gridSize, int coloured, int undone)
    {
        ImageInfo record = PictureRecords.ColouredThenUndone(gridSize, coloured, undone);

        byte[] ours = ProgressFile.Serialize(record);

        Assert.Equal(Mirror.SerializeOurs(record), ours);
        RecordAssert.Equal(record, Mirror.DeserializeToOurs<ImageInfo>(ours));
    }

    [Theory]
    [MemberData(nameof(ColouredRecords))]
    public void Reads_what_BinaryFormatter_writes_field_for_field_and_writes_it_again_unchanged(int gridSize, int coloured, int undone)
    {
        ImageInfo record = PictureRecords.ColouredThenUndone(gridSize, coloured, undone);
        byte[] written = Mirror.SerializeOurs(record);

        ImageInfo? read = ProgressFile.TryRead(written, out string? error);

        Assert.Null(error);
        RecordAssert.Equal(record, read!);
        // Writing the record again must restore the same bytes, so the reader has to bring back
        // spare slots and internal counters as well as the visible values.
        Assert.Equal(written, ProgressFile.Serialize(read!));
    }

    [Fact]
    public void The_largest_picture_with_four_colouring_entries_a_cell_is_written_as_BinaryFormatter_writes_it_and_read_back_intact()
    {
        // The actions go round the grid four times, so from the second round on each entry records
        // an earlier colour and not -1.
        ImageInfo record = PictureRecords.ColouredThenUndone(ProgressFile.MaxGridSize, ProgressFile.MaxQueueCapacity, 0);

        byte[] ours = ProgressFile.Serialize(record);
        ImageInfo? read = ProgressFile.TryRead(ours, out string? error);

        Assert.Equal(Mirror.SerializeOurs(record), ours);
        Assert.Null(error);
        RecordAssert.Equal(record, read!);
    }

    [Fact]
    public void Saves_one_after_another_of_any_size_each_write_the_file_as_BinaryFormatter_writes_it()
    {
        using var folder = new TempDirectory();
        string path = folder.File("1_1.dat");
        // The largest record comes first and a tiny one straight after it, so bytes left over from
        // a longer save would show up as a mismatch. The third and fourth then grow again.
        ImageInfo[] records =
        [
            PictureRecords.ColouredThenUndone(ProgressFile.MaxGridSize, ProgressFile.MaxQueueCapacity, 0),
            PictureRecords.Fresh(2, 4),
            PictureRecords.ColouredThenUndone(64, 600, 590),
            PictureRecords.ColouredThenUndone(ProgressFile.MaxGridSize, 5000, 10),
        ];

        foreach (ImageInfo record in records)
        {
            ProgressFile.Save(path, record);

            Assert.Equal(Mirror.SerializeOurs(record), File.ReadAllBytes(path));
        }
    }

    [Fact]
    public void Reads_any_list_capacity_and_any_counters()
    {
        ImageInfo record = PictureRecords.ColouredThenUndone(4, 10, 2);
        // Doubling never arrives at 37 slots, so the reader must take the capacity from the file
        // and cannot work it out from the eight entries.
        record.coloringQueue.Capacity = 37;
        // Adding an entry and removing it again leaves the content alone but moves the list's
        // version counter, which is part of the file.
        record.coloringQueue.Add(new PixelChange(1, 1, 2));
        record.coloringQueue.RemoveAt(record.coloringQueue.Count - 1);
        // Room for 100 gives the dictionary far more buckets than five colours need, and that
        // bucket count is stored too.
        var palette = new Dictionary<int, ColorArray>(100);
        foreach ((int key, ColorArray colour) in record.colors!)
        {
            palette.Add(key, colour);
        }
        // Taking out id 4 and adding it again advances the dictionary's counter beyond its number
        // of entries. It has to be the last id, because the reader wants the ids in order from 0.
        palette.Remove(4);
        palette.Add(4, new ColorArray(9, 8, 7, 6));
        record.colors = palette;
        byte[] written = Mirror.SerializeOurs(record);

        ImageInfo? read = ProgressFile.TryRead(written, out _);

        RecordAssert.Equal(record, read!);
        Assert.Equal(37, read!.coloringQueue.Capacity);
        Assert.Equal(written, ProgressFile.Serialize(read));
    }

    [Fact]
    public void Record_without_palette_reads_back_without_one_when_no_cell_needs_a_colour()
    {
        // Without a palette the reader accepts no right colour but -1, so each cell is set to that
        // before writing.
        var record = new ImageInfo(3);
        foreach (ImageCell cell in record.cells.SelectMany(row => row))
        {
            (cell.currentColorId, cell.originalColorId) = (-1, -1);
        }

        ImageInfo? read = ProgressFile.TryRead(Mirror.SerializeOurs(record), out _);

        RecordAssert.Equal(record, read!);
    }

    [Fact]
    public void Current_colour_beyond_the_palette_is_legal_and_reads_back_unchanged()
    {
        // The palette has ids 0 to 2, so 7 is outside it. The reader holds only the right colour
        // to the palette; the current colour need only be -1 or more.
        ImageInfo record = PictureRecords.Fresh(2, 3);
        record.cells[1][0].currentColorId = 7;

        ImageInfo? read = ProgressFile.TryRead(Mirror.SerializeOurs(record), out _);

        Assert.Equal(7, read!.cells[1][0].currentColorId);
    }

    [Fact]
    public void Null_colouring_order_reads_back_as_an_empty_one()
    {
        ImageInfo record = PictureRecords.ColouredThenUndone(3, 4, 0);
        // The null is set on the mirror object by reflection, so the bytes come from
        // BinaryFormatter and not from the writer under test.
        object mirror = Mirror.ToMirror(record);
        mirror.GetType().GetField(nameof(ImageInfo.coloringQueue))!.SetValue(mirror, null);

        ImageInfo? read = ProgressFile.TryRead(Mirror.Serialize(mirror), out _);

        // Gives the expected record the empty order that the reader is to supply in place of null.
        record.CreateQueue();
        RecordAssert.Equal(record, read!);
    }

    [Fact]
    public void Record_from_before_the_colouring_order_reads_back_with_an_empty_one()
    {
        ImageInfo record = PictureRecords.ColouredThenUndone(3, 4, 0);
        // Here the field is absent from the file's layout altogether, whereas in the null case it
        // is present without a value.
        byte[] written = BinaryFormatterMirror.WithoutColoringQueue.SerializeOurs(record);

        ImageInfo? read = ProgressFile.TryRead(written, out string? error);

        Assert.Null(error);
        record.CreateQueue();
        RecordAssert.Equal(record, read!);
    }

    /// <summary>
    /// A save numbers the cells and entries in turn, as the game never refers to one twice; a record that does is
    /// still written whole, each reference an object of its own, and reads back alike.
    /// </summary>
    [Fact]
    public void A_record_sharing_a_cell_and_an_entry_is_saved_with_copies_that_read_back_alike()
    {
        using var folder = new TempDirectory();
        string path = folder.File("shared.dat");
        ImageInfo record = PictureRecords.ColouredThenUndone(3, 6, 0);
        // From here on two slots of the order refer to one entry, and after the next line two
        // neighbouring cells of row 1 are one object.
        record.coloringQueue[1] = record.coloringQueue[0];
        record.cells[1][1] = record.cells[1][0];

        ProgressFile.Save(path, record);

        ImageInfo read = ProgressFile.TryLoad(path, out string? error) ?? throw new InvalidOperationException(error);
        RecordAssert.Equal(record, read);
        Assert.NotSame(read.cells[1][0], read.cells[1][1]);
        Assert.NotSame(read.coloringQueue[0], read.coloringQueue[1]);
        // Save and Serialize give the same bytes only for records in which nothing is shared. This
        // one must differ, since Save writes each reference as a separate object.
        Assert.NotEqual(ProgressFile.Serialize(record), File.ReadAllBytes(path));
    }

    [Fact]
    public void Saved_file_loads_back_and_replaces_the_previous_one_whole()
    {
        string directory = Directory.CreateTempSubdirectory("dotmosa-progress").FullName;
        try
        {
            string path = StoredNames.ProgressFile(directory, -1, 3);
            // The earlier file is much larger than the next one, so a save that overwrote it in
            // place without cutting it would leave a tail behind.
            ProgressFile.Save(path, PictureRecords.Fresh(64, 64));
            ImageInfo record = PictureRecords.ColouredThenUndone(2, 3, 1);

            ProgressFile.Save(path, record);

            Assert.Equal(ProgressFile.Serialize(record), File.ReadAllBytes(path));
            RecordAssert.Equal(record, ProgressFile.TryLoad(path, out _)!);
            // The target must be the only file left, so a save may not leave a temporary file
            // beside it.
            Assert.Equal([path], Directory.GetFiles(directory));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void Missing_file_is_reported_not_thrown()
    {
        // A fresh GUID as the name makes sure that no such file exists.
        ImageInfo? read = ProgressFile.TryLoad(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N")), out string? error);

        Assert.Null(read);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>Each breaks one rule of a readable record; the reason names what is wrong.</summary>
    public static TheoryData<string, string> BrokenRecords => new()
    {
        { "no grid", "ImageCell[][] is missing" },
        { "empty grid", "without cells" },
        { "short row", "row 1 has 2 cells" },
        { "long row", "more than 3" },
        { "missing row", "ImageCell[] is missing" },
        { "missing cell", "ImageCell is missing" },
        { "current colour below -1", "colour id -2" },
        { "right colour below -1", "colour id -2" },
        { "right colour outside the palette", "outside the palette" },
        { "right colour without a palette", "outside the palette" },
        { "palette ids with a gap", "palette id 5" },
        { "missing palette colour", "ColorArray is missing" },
        { "colour of three bytes", "3 bytes" },
        { "missing colouring entry", "PixelChange is missing" },
        { "colouring entry outside the grid", "cell 9 outside the grid" },
        { "colouring entry below -1", "colour id -2" },
        { "colouring order longer than its slots", "list size" },
    };

    /// <summary>
    /// The keys must match those in BrokenRecords, or the lookup throws. The actions rely on the
    /// record built in the test: a grid of side 3, palette ids 0 to 3, right colour 3 in each cell
    /// and two colouring entries. That makes 4 the first id outside the palette and 9 the first
    /// cell outside the grid. A list cannot outgrow its slots through its own methods, so that case
    /// writes the private _size field.
    /// </summary>
    private static readonly Dictionary<string, Action<ImageInfo>> Breakages = new()
    {
        ["no grid"] = record => record.cells = null!,
        ["empty grid"] = record => record.cells = [],
        ["short row"] = record => record.cells[1] = record.cells[1][..2],
        ["long row"] = record => record.cells[1] = [.. record.cells[1], new ImageCell()],
        ["missing row"] = record => record.cells[2] = null!,
        ["missing cell"] = record => record.cells[0][1] = null!,
        ["current colour below -1"] = record => record.cells[2][0].currentColorId = -2,
        ["right colour below -1"] = record => record.cells[2][0].originalColorId = -2,
        ["right colour outside the palette"] = record => record.cells[1][1].originalColorId = 4,
        ["right colour without a palette"] = record => record.colors = null,
        ["palette ids with a gap"] = record =>
        {
            // Moves colour 3 to id 5, which leaves 0, 1, 2 and 5. There are still four colours, so
            // the cells' right colour 3 passes a check against the count, and only the ids reveal
            // the gap.
            ColorArray moved = record.colors![3];
            record.colors.Remove(3);
            record.colors.Add(5, moved);
        },
        ["missing palette colour"] = record => record.colors![0] = null!,
        ["colour of three bytes"] = record => record.colors![2].colorArray = [1, 2, 3],
        ["missing colouring entry"] = record => record.coloringQueue[0] = null!,
        ["colouring entry outside the grid"] = record => record.coloringQueue[1].id = 9,
        ["colouring entry below -1"] = record => record.coloringQueue[0].color2 = -2,
        ["colouring order longer than its slots"] = record =>
            typeof(List<PixelChange>).GetField("_size", BindingFlags.Instance | BindingFlags.NonPublic)!
                .SetValue(record.coloringQueue, record.coloringQueue.Capacity + 1),
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void Record_that_breaks_the_rules_is_unreadable(string breakage, string reason)
    {
        var record = new ImageInfo(3);
        // Black appears twice on purpose of the count: a palette given directly keeps one id per
        // colour listed, so id 3 exists for the cells below.
        record.AddPallette([Color32.Black, Color32.White, Color32.Clear, Color32.Black]);
        foreach (ImageCell cell in record.cells.SelectMany(row => row))
        {
            (cell.currentColorId, cell.originalColorId) = (-1, 3);
        }
        record.coloringQueue.AddRange([new PixelChange(0, -1, 1), new PixelChange(1, -1, 2)]);
        // A control read: the record must be accepted before the breakage, so that the refusal
        // afterwards can only come from that one change.
        Assert.NotNull(ProgressFile.TryRead(ProgressFile.Serialize(record), out _));
        Breakages[breakage](record);

        ImageInfo? read = ProgressFile.TryRead(ProgressFile.Serialize(record), out string? error);

        Assert.Null(read);
        // Matching the reason makes sure that the intended rule refused the record and not another
        // one that happened to be checked earlier.
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("Assembly-CSharp, Version=0.0.0.0", "Assembly-CSharp, Version=1.0.0.0")]
    [InlineData("ImageInfo", "ImageInfx")]
    [InlineData("PixelChange,", "PixelChangx,")]
    public void Record_under_other_names_is_unreadable(string recorded, string other)
    {
        // Latin-1 maps each byte to one character and back, so the binary parts survive the round
        // trip. Each replacement is as long as the name it replaces, which keeps the length
        // prefixes correct and leaves the name as the only fault.
        byte[] written = ProgressFile.Serialize(PictureRecords.ColouredThenUndone(2, 2, 0));
        byte[] renamed = Encoding.Latin1.GetBytes(Encoding.Latin1.GetString(written).Replace(recorded, other, StringComparison.Ordinal));
        // Replace returns the text unchanged when it finds nothing, and the test would then be
        // reading an intact file.
        Assert.NotEqual(written, renamed);

        Assert.Null(ProgressFile.TryRead(renamed, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Marks_file_is_not_a_picture_record()
    {
        // This is a properly written file of another kind, so the refusal has to come from the
        // type of its content. The reason must name ImageInfo, the type that was expected.
        byte[] marks = NewImagesFile.Serialize(new NewImages { collections = [null, new ImagesCollection(2)] });

        Assert.Null(ProgressFile.TryRead(marks, out string? error));
        Assert.Contains("ImageInfo", error);
    }
}
