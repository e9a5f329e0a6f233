using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Tests.Engine;

/// <summary>The copy that saves write follows the open record through every kind of change, reading only the changes.</summary>
public sealed class RecordCopyTests
{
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
                    ImageInfo copied = copy.Update();
                    Assert.NotSame(session.Record.cells, copied.cells);
                    RecordAssert.Equal(session.Record, copied);
                    Assert.Equal(session.Record.coloringQueue.Capacity, copied.coloringQueue.Capacity);
                    Assert.Equal(ProgressFile.Serialize(session.Record).Length, ProgressFile.Serialize(copied).Length);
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
        ImageInfo copied = copy.Update();

        session.Colour(1, 0, isTap: true);
        session.Undo();
        session.Undo();

        Assert.Single(copied.coloringQueue);
        Assert.Equal(0, copied.cells[0][0].currentColorId);
        Assert.Equal(-1, copied.cells[0][1].currentColorId);
    }
}
