/*
 * Checks which cells the fill tool reaches and how undo and redo group changes. Expected results
 * are mostly sizes of the colouring order: a fill or stroke adds one entry per changed cell, and
 * undoing it removes them together. Current lists the cells' colours by id, y × width + x, and
 * Order gives the entries as id, colour before and colour after. Each picture is chosen so that
 * the regions, or the cells left over, can be counted by hand.
 */
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engine;

/// <summary>The fill tool, and undo and redo by step (a tap, a stroke or a fill), on the real colouring screen.</summary>
public sealed class FillAndUndoStepTests
{
    private static readonly Color32 Red = new(220, 30, 30, 255);
    private static readonly Color32 Blue = new(30, 60, 220, 255);

    /// <summary>
    /// Rows from the top: R R B R / R B B R / B B R R / R R B R, so red (0) makes three regions: the top left three
    /// cells, the right-hand six, and the two at the bottom left (a diagonal does not join them).
    /// </summary>
    private static Color32[,] Regions()
    {
        string[] rows = ["RRBR", "RBBR", "BBRR", "RRBR"];
        var cells = new Color32[4, 4];
        for (int row = 0; row < 4; row++)
        {
            // The texts run from the top while y counts from the bottom, so the first one goes to
            // y = 3.
            for (int x = 0; x < 4; x++)
                cells[x, 3 - row] = rows[row][x] == 'R' ? Red : Blue;
        }
        return cells;
    }

    private static int[] Current(GameHost host) =>
        [.. host.Worker.Session!.Record.cells.SelectMany(static row => row.Select(static c => c.currentColorId))];

    private static (int, int, int)[] Order(GameHost host) =>
        [.. host.Worker.Session!.Record.coloringQueue.Select(static e => (e.id, e.color1, e.color2))];

    [Fact]
    public void A_fill_colours_the_cells_of_the_number_joined_by_edges_that_are_not_yet_right_each_as_a_tap()
    {
        using GameHost host = GameHost.OpenPicture(Regions());
        ImageWorker worker = host.Worker;
        // Prepares one cell of the region that is already right, id 7, and one that is wrongly
        // blue, id 11, so that the fill meets both kinds.
        host.TapCell(3, 1);
        host.Click("1");
        host.TapCell(3, 2);
        host.Click("0");
        int entriesBefore = Order(host).Length;

        host.Click(nameof(ImageWorker.FillClicked));
        host.TapCell(3, 0);

        // Ids are y × 4 + x: the right-hand region, with (3, 1) right already and (3, 2) blue.
        int[] region = [3, 6, 7, 11, 15];
        int[] current = Current(host);
        Assert.All(region, id => Assert.Equal(0, current[id]));
        // 12, 13, 8, 0 and 1 are red cells of the other two regions, and 10 is a blue cell beside
        // the filled one.
        Assert.All(new[] { 12, 13, 8, 0, 1, 10 }, id => Assert.Equal(-1, current[id]));
        (int Id, int Before, int After)[] added = Order(host)[entriesBefore..];
        // Cell 7 was right already and gets no entry. Cell 11 gets one that remembers blue, 1, as
        // its colour before.
        Assert.Equal([3, 6, 11, 15], added.Select(static e => e.Id).Order());
        Assert.Equal(1, added.Single(static e => e.Id == 11).Before);
        Assert.All(added, static e => Assert.Equal(0, e.After));
        // The picture has ten red cells, and the region's five are now right. The tool stays
        // switched on for a further fill.
        Assert.Equal(5, worker.Session!.CellsLeft(0));
        Assert.Equal(Red, worker.WorkTexture.GetPixel32(2, 1));
        Assert.True(worker.IsFilling);
    }

    /// <summary>
    /// The first fill colours cells 0 and 1. The tap on (2, 0) meets a blue cell while red is
    /// selected, and the one on (1, 0) a region with nothing left to do; it does not clear the cell
    /// as a plain second tap would.
    /// </summary>
    [Fact]
    public void A_fill_on_a_cell_of_another_number_or_a_full_region_changes_nothing()
    {
        using GameHost host = GameHost.OpenPicture(Regions());
        host.Click(nameof(ImageWorker.FillClicked));
        host.TapCell(0, 0);
        int entries = Order(host).Length;

        host.TapCell(2, 0);
        host.TapCell(1, 0);

        Assert.Equal(2, entries);
        Assert.Equal(entries, Order(host).Length);
        Assert.Equal(0, Current(host)[0]);
    }

    [Fact]
    public void Two_fills_finish_a_two_colour_picture_once_and_the_file_keeps_one_entry_per_cell()
    {
        Color32[,] cells = GameHost.Filled(16, Red);
        // A blue block of 8 × 8, 64 cells, inside a red ring of 192 that is joined all the way
        // round. Two fills therefore make 256 entries, one for each cell.
        for (int x = 4; x < 12; x++)
        {
            for (int y = 4; y < 12; y++)
                cells[x, y] = Blue;
        }
        using GameHost host = GameHost.OpenPicture(cells);
        host.PressKey(Dotmosa.Runtime.Input.Key.Fill);
        host.TapCell(0, 0);
        host.Click("1");
        host.TapCell(8, 8);
        host.Wait(3.5f);

        Assert.True(host.Worker.Session!.IsFinished);
        Assert.Single(host.Analytics.Events, static e => e.Name == StoredNames.ImageCompletedEvent);
        Assert.True(host.IsShown("selectMaskPanel"));
        ImageInfo? saved = ProgressFile.TryLoad(host.ProgressPath(host.Worker.Session.Id.Collection, host.Worker.Session.Id.Picture), out _);
        Assert.Equal(256, saved!.coloringQueue.Count);
        Assert.Equal(256, saved.coloringQueue.Select(static e => e.id).Distinct().Count());
    }

    [Fact]
    public void One_undo_takes_back_a_whole_fill_or_stroke_and_redo_makes_it_again()
    {
        Color32[,] cells = GameHost.Filled(12, Red);
        // The single blue cell keeps the picture unfinished when all 143 red ones are filled; on a
        // finished picture undo would change nothing.
        cells[11, 11] = Blue;
        using GameHost host = GameHost.OpenPicture(cells);
        ImageWorker worker = host.Worker;
        host.TapCell(0, 5);
        // Just the two ends are given, and the cells between them are coloured too: ids 61 to 70,
        // which with the tap on 60 makes 11 entries.
        host.Drag([host.CellOnScreen(1, 5), host.CellOnScreen(10, 5)]);
        Assert.Equal(11, Order(host).Length);
        Assert.False(host.IsShown(nameof(ImageWorker.Redo)));

        host.Click(nameof(ImageWorker.Undo));
        Assert.Equal([60], Current(host).Index().Where(static c => c.Item == 0).Select(static c => c.Index));
        Assert.True(host.IsShown(nameof(ImageWorker.Redo)));

        host.Click(nameof(ImageWorker.Redo));
        Assert.Equal(11, Order(host).Length);
        Assert.Equal(Enumerable.Range(60, 11), Order(host).Select(static e => e.Item1).Order());
        // The redo button is looked at again after a frame has passed.
        host.Step();
        Assert.False(host.IsShown(nameof(ImageWorker.Redo)));

        host.Click(nameof(ImageWorker.FillClicked));
        host.TapCell(6, 6);
        // The fill adds the 132 red cells still missing to the 11. The undos that follow take back
        // the fill, the stroke and the tap, in that order.
        Assert.Equal(143, Order(host).Length);
        host.Click(nameof(ImageWorker.Undo));
        Assert.Equal(11, Order(host).Length);
        host.Click(nameof(ImageWorker.Undo));
        host.Click(nameof(ImageWorker.Undo));
        Assert.Empty(Order(host));
        Assert.Equal(143, worker.Session!.CellsLeft(0));
    }

    [Fact]
    public void Taps_one_after_another_go_back_one_at_a_time_around_the_strokes_between_them()
    {
        using GameHost host = GameHost.OpenPicture(GameHost.Filled(8, Red));
        host.TapCell(0, 0);
        host.TapCell(1, 0);
        host.Drag([host.CellOnScreen(0, 2), host.CellOnScreen(2, 2)]);
        host.TapCell(2, 0);
        // The stroke begins with the same cell twice, which still makes one entry, so it adds two
        // in all.
        host.Drag([host.CellOnScreen(5, 5), host.CellOnScreen(5, 5), host.CellOnScreen(6, 5)]);
        host.Drag([host.CellOnScreen(0, 6), host.CellOnScreen(1, 6)]);
        host.TapCell(3, 0);
        host.TapCell(4, 0);
        Assert.Equal(12, Order(host).Length);

        var left = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            host.Click(nameof(ImageWorker.Undo));
            left.Add(Order(host).Length);
        }

        // The steps add 1, 1, 3, 1, 2, 2, 1 and 1 entries, 12 together. Taken back from the end
        // they leave 11, 10, 8, 6 and so on: neighbouring taps are not joined, and neither are the
        // two strokes in a row.
        Assert.Equal([11, 10, 8, 6, 5, 2, 1, 0], left);
    }

    [Fact]
    public void A_new_change_after_an_undo_leaves_nothing_to_redo()
    {
        using GameHost host = GameHost.OpenPicture(GameHost.Filled(4, Red));
        host.Drag([host.CellOnScreen(0, 0), host.CellOnScreen(3, 0)]);
        host.Click(nameof(ImageWorker.Undo));
        host.TapCell(2, 2);

        host.PressKey(Dotmosa.Runtime.Input.Key.Redo);

        // The order holds the new tap alone, id 2 × 4 + 2 = 10; the undone stroke of four cells
        // does not return.
        Assert.Equal([(10, -1, 0)], Order(host));
    }

    /// <summary>
    /// The entries survive a restart, but not the knowledge that they were one stroke: six are read
    /// back, and undo removes one of them instead of all six.
    /// </summary>
    [Fact]
    public void After_a_restart_undo_goes_back_one_cell_at_a_time()
    {
        GameHost first = GameHost.OpenPicture(GameHost.Filled(8, Red));
        first.Drag([first.CellOnScreen(0, 0), first.CellOnScreen(5, 0)]);
        using GameHost second = first.NextRun(new GameOptions(Path.Combine(first.DataDirectory, "picture.png")));
        // Gives the second run a few frames to open the picture before its order is read.
        second.Step(3);
        Assert.Equal(6, Order(second).Length);

        second.Worker.Undo();

        Assert.Equal(5, Order(second).Length);
    }
}
