/*
 * Drives a picture session or a prepared record, saves its RecordCopy through ProgressFile, and
 * checks the resulting bytes. The copy changes only when Update is called, so a test decides the
 * moment at which it catches up with the session. Expected bytes come from the BinaryFormatter
 * mirror, fed a record that WithOrderOf joins from the source's cells and palette and the copy's
 * own order.
 */
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Tests.Runtime.Serialization;

namespace Dotmosa.Tests.Engine;

/// <summary>
/// The copy that saves write follows the open record through every kind of change, reading only the changes, and is
/// written byte for byte as BinaryFormatter writes the record with the copy's colouring order.
/// </summary>
public sealed class RecordCopyTests
{
    private static readonly BinaryFormatterMirror Mirror = BinaryFormatterMirror.Current;

    /// <summary>
    /// Three colours, picked in turn by tap number: nine taps over the grid are a multiple of
    /// three, so a second pass taps each cell with the same colour as the first.
    /// </summary>
    private static readonly Color32[] Colours = [new(200, 30, 30, 255), new(30, 200, 30, 255), new(30, 30, 200, 255)];

    /// <summary>Steps between copies: c = colour cell (tap), u = undo, r = redo, | = bring the copy in step.</summary>
    public static TheoryData<string> Histories => new()
    {
        "c0c1c2|",
        "c0c1c2|uu|",
        "c0c1|uuc5c6|",
        "c0c1c2|uuur|c3|",
        "c0c0c0c0|u|c0|",
        "|uuu|",
        "c0c1c2c3c4c5c6c7c8c0c1c2c3c4c5c6c7c8c0c1|uuuuuuuuuuuu|c4|",
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void The_copy_equals_the_record_after_each_step(string history)
    {
        var session = new PictureSession(new PictureId(0, 0), PictureRecords.Fresh(3, 3), [.. Colours]);
        var copy = new RecordCopy(session.Record);
        int step = 0;

        for (int i = 0; i < history.Length; i++)
        {
            switch (history[i])
            {
                // Takes two characters, the letter and its cell digit: c5 taps x = 5 % 3 = 2, y =
                // 5 / 3 = 1. Only taps advance the colour, not undo or redo.
                case 'c':
                    int cell = history[++i] - '0';
                    session.Select(step++ % Colours.Length);
                    session.Colour(cell % 3, cell / 3, isTap: true);
                    break;
                case 'u':
                    session.Undo();
                    break;
                case 'r':
                    session.Redo();
                    break;
                case '|':
                    copy.Update();
                    byte[] written = Written(copy);
                    ImageInfo copied = ProgressFile.TryRead(written, out string? error) ?? throw new InvalidOperationException(error);
                    RecordAssert.Equal(session.Record, copied);
                    // Capacity is checked apart because RecordAssert compares only the entries,
                    // while BinaryFormatter writes a list's whole backing array, spare slots
                    // included.
                    Assert.Equal(session.Record.coloringQueue.Capacity, copied.coloringQueue.Capacity);
                    Assert.Equal(Mirror.SerializeOurs(WithOrderOf(session.Record, copy)), written);
                    break;
            }
        }
    }

    [Fact]
    public void A_change_after_the_copy_is_brought_in_step_does_not_reach_it()
    {
        var session = new PictureSession(new PictureId(0, 0), PictureRecords.Fresh(3, 3), [.. Colours]);
        session.Colour(0, 0, isTap: true);
        var copy = new RecordCopy(session.Record);
        copy.Update();
        byte[] before = Written(copy);

        session.Colour(1, 0, isTap: true);
        session.Undo();
        session.Undo();

        // The session is back to no coloured cells by now, so equal bytes show that saving does
        // not itself bring the copy in step.
        Assert.Equal(before, Written(copy));
        // Reading the earlier bytes proves that they hold the first tap and not the second, rather
        // than two empty records being equal. Cells are indexed row first, so [0][1] is x = 1, y =
        // 0.
        ImageInfo copied = ProgressFile.TryRead(before, out _)!;
        Assert.Single(copied.coloringQueue);
        Assert.Equal(0, copied.cells[0][0].currentColorId);
        Assert.Equal(-1, copied.cells[0][1].currentColorId);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(64, 600, 590)]
    [InlineData(ProgressFile.MaxGridSize, 5000, 10)]
    public void A_copy_is_saved_byte_for_byte_as_BinaryFormatter_writes_the_record_with_the_copy_s_order(int gridSize, int coloured, int undone)
    {
        using var folder = new TempDirectory();
        string path = folder.File("image0b0.txt");
        ImageInfo record = PictureRecords.ColouredThenUndone(gridSize, coloured, undone);
        // Set before the copy is made, and in the last cell of the last row, so a copy that stops
        // short or assumes a usual count gives different bytes.
        record.cells[^1][^1].numColored = 7;
        var copy = new RecordCopy(record);

        // No Update comes first: the constructor alone must have taken in the record's present
        // cells.
        ProgressFile.Save(path, copy);

        Assert.Equal(Mirror.SerializeOurs(WithOrderOf(record, copy)), File.ReadAllBytes(path));
    }

    /// <summary>The bytes a save of the copy writes.</summary>
    private static byte[] Written(RecordCopy copy)
    {
        using var folder = new TempDirectory();
        string path = folder.File("image0b0.txt");
        ProgressFile.Save(path, copy);
        return File.ReadAllBytes(path);
    }

    /// <summary>The record as the copy holds it: its cells and palette, and the copy's own colouring order (capacity and counter too).</summary>
    private static ImageInfo WithOrderOf(ImageInfo record, RecordCopy copy) => new(0)
    {
        cells = record.cells,
        colors = record.colors,
        coloringQueue = copy.Order,
        number = record.number,
        collection = record.collection,
    };
}
