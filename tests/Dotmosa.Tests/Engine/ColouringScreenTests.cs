/*
 * Opens small pictures in the real scene and checks what taps, strokes, undo, redo, the picker and
 * completion do to them. A test acts through GameHost or calls ImageWorker directly, then compares
 * three views of the same state: the session's record, the texels of the work texture, and the
 * buttons and panels of the scene. Cells are addressed as x, y with y = 0 at the bottom, and a
 * cell's id is y × width + x. Entries of the colouring order are compared as id, colour before and
 * colour after, with -1 for no colour.
 */
using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.UI;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engine;

/// <summary>The colouring screen on a small picture opened straight from a file, driven through the real scene.</summary>
public sealed class ColouringScreenTests
{
    private static readonly Color32 Red = new(220, 30, 30, 255);
    private static readonly Color32 Blue = new(30, 60, 220, 255);
    private static readonly Color32 Green = new(30, 200, 60, 255);
    private static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>Rows from the top: red red blue blue / red red blue blue / green green clear clear / green green green green.</summary>
    private static Color32[,] FourByFour()
    {
        // The array is indexed x first and y upwards, so the top row of the picture is y = 3.
        var cells = new Color32[4, 4];
        for (int x = 0; x < 4; x++)
        {
            cells[x, 3] = x < 2 ? Red : Blue;
            cells[x, 2] = x < 2 ? Red : Blue;
            cells[x, 1] = x < 2 ? Green : Clear;
            cells[x, 0] = Green;
        }
        return cells;
    }

    private static GameHost Open(Color32[,] cells) => GameHost.OpenPicture(cells);

    /// <summary>
    /// The record keeps rows first, hence the swapped indices.
    /// </summary>
    private static ImageCell Cell(GameHost host, int x, int y) => host.Worker.Session!.Record.cells[y][x];

    private static Color32 Texel(GameHost host, int x, int y) => host.Worker.WorkTexture.GetPixel32(x, y);

    /// <summary>
    /// Numbers follow the first sight of a colour from the top left, which is why green, lowest in
    /// the picture, is 2. Six green cells are left: two in the row y = 1 and four in y = 0. An
    /// uncoloured cell is grey, with alpha 100 if its number is the selected one and 200 if not. A
    /// transparent cell has number -1, stays clear and has an invisible label.
    /// </summary>
    [Fact]
    public void Opening_numbers_the_palette_in_reading_order_and_marks_the_first_colour()
    {
        using GameHost host = Open(FourByFour());
        ImageWorker worker = host.Worker;

        Assert.Equal([Red, Blue, Green], worker.Session!.Palette);
        Assert.Equal(0, Cell(host, 0, 3).originalColorId);
        Assert.Equal(1, Cell(host, 3, 3).originalColorId);
        Assert.Equal(2, Cell(host, 0, 0).originalColorId);
        Assert.Equal(-1, Cell(host, 3, 1).originalColorId);
        Assert.Equal([4, 4, 6], CellsLeft(worker));
        Assert.Equal(new Color32(150, 150, 150, 100), Texel(host, 0, 3));
        Assert.Equal(new Color32(150, 150, 150, 200), Texel(host, 3, 3));
        Assert.Equal(Clear, Texel(host, 3, 1));
        Assert.True(host.Named("colorParent").Transform.GetChild(0).GameObject.RequireComponent<Toggle>().IsOn);
        Assert.Equal("0", host.View.LabelAt(0, 3)!.Value);
        Assert.Equal(0, host.View.LabelAt(3, 1)!.Color.A);
    }

    [Fact]
    public void Alpha_at_the_edge_is_opaque_and_one_below_is_transparent()
    {
        Color32[,] cells = FourByFour();
        // AlphaEdge itself still counts as opaque, so (0, 0) keeps green's number 2, while one
        // step lower makes (1, 0) a cell without a number.
        cells[0, 0] = Green with { A = GameSceneBuilder.AlphaEdge };
        cells[1, 0] = Green with { A = GameSceneBuilder.AlphaEdge - 1 };
        using GameHost host = Open(cells);

        Assert.Equal(2, Cell(host, 0, 0).originalColorId);
        Assert.Equal(-1, Cell(host, 1, 0).originalColorId);
        Assert.Equal(Clear, Texel(host, 1, 0));
    }

    /// <summary>
    /// Cell (0, 3) has id 3 × 4 + 0 = 12. Clearing it is a change of its own and adds the entry
    /// (12, 0, -1) instead of removing the first. Red on the blue cell (3, 3) is stored as colour 0
    /// but leaves the count of blue cells at 4.
    /// </summary>
    [Fact]
    public void A_tap_colours_a_second_tap_clears_and_a_wrong_colour_shows_faded()
    {
        using GameHost host = Open(FourByFour());
        ImageWorker worker = host.Worker;

        host.TapCell(0, 3);
        Assert.Equal(Red, Texel(host, 0, 3));
        Assert.Equal(3, worker.Session!.CellsLeft(0));
        Assert.Equal((12, -1, 0), Last(worker));

        host.TapCell(0, 3);
        Assert.Equal(new Color32(150, 150, 150, 100), Texel(host, 0, 3));
        Assert.Equal(4, worker.Session!.CellsLeft(0));
        Assert.Equal((12, 0, -1), Last(worker));

        host.TapCell(3, 3);
        Assert.Equal(Red with { A = 200 }, Texel(host, 3, 3));
        Assert.Equal(0, Cell(host, 3, 3).currentColorId);
        Assert.Equal(4, worker.Session!.CellsLeft(1));
    }

    [Fact]
    public void Undo_restores_colours_and_marks_as_far_back_as_the_order_goes()
    {
        using GameHost host = Open(FourByFour());
        ImageWorker worker = host.Worker;
        host.TapCell(0, 3);
        SelectColour(host, 1);
        host.TapCell(0, 3);
        Assert.Equal(Blue with { A = 200 }, Texel(host, 0, 3));

        worker.Undo();
        Assert.Equal(Red, Texel(host, 0, 3));
        Assert.Equal(0, Cell(host, 0, 3).currentColorId);
        // Red is selected again first, so that the emptied cell comes back with the marked alpha
        // of 100; with blue still selected it would not be a marked cell.
        SelectColour(host, 0);
        worker.Undo();
        Assert.Equal(new Color32(150, 150, 150, 100), Texel(host, 0, 3));
        Assert.Empty(worker.Session!.Record.coloringQueue);
        // With the order empty, a further undo does nothing and does not throw.
        worker.Undo();
        Assert.Empty(worker.Session!.Record.coloringQueue);
    }

    /// <summary>
    /// A wrongly coloured cell whose own number is selected shows its colour with alpha 100. Undo
    /// has to draw the cell by that same rule, or the picture would change at the next choice of
    /// colour.
    /// </summary>
    [Fact]
    public void A_wrong_colour_put_back_by_undo_is_marked_as_a_fresh_choice_of_colour_marks_it()
    {
        using GameHost host = Open(FourByFour());
        host.TapCell(3, 3);
        SelectColour(host, 1);
        Assert.Equal(Red with { A = 100 }, Texel(host, 3, 3));
        host.TapCell(3, 3);

        host.Worker.Undo();
        Color32 afterUndo = Texel(host, 3, 3);
        host.View.MarkSelectedColour();

        Assert.Equal(Red with { A = 100 }, afterUndo);
        Assert.Equal(afterUndo, Texel(host, 3, 3));
    }

    /// <summary>
    /// The second position is still inside cell 12, so it adds nothing. The return from cell 13
    /// enters cell 12 again: with right cells kept it is passed over, otherwise it is painted once
    /// more as (12, 0, 0). A stroke does not clear a cell the way a second tap does.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drag_acts_once_per_cell_entered_and_paints_again_on_return_only_when_it_may_change_right_cells(bool keepRightCells)
    {
        using GameHost host = Open(FourByFour());
        host.Preferences.SetInt(StoredNames.KeepRightCellsKey, keepRightCells ? 1 : 0);
        ImageWorker worker = host.Worker;
        Vector3 a = new(-1.5f, 1.5f, 0), b = new(-0.5f, 1.5f, 0);

        worker.StrokeStarted();
        worker.ColorPixelInPosition(a, false);
        worker.ColorPixelInPosition(a + new Vector3(0.2f, 0, 0), false);
        worker.ColorPixelInPosition(b, false);
        worker.ColorPixelInPosition(a, false);
        worker.StrokeEnded();

        (int, int, int)[] painted = [(12, -1, 0), (13, -1, 0)];
        Assert.Equal(keepRightCells ? painted : [.. painted, (12, 0, 0)],
            worker.Session!.Record.coloringQueue.Select(static e => (e.id, e.color1, e.color2)));
    }

    /// <summary>
    /// With three cells to a side the centres lie at -1, 0 and 1, and a cell reaches half a unit to
    /// either side. So -1.3 falls in column 0 and 0 in row 1, which gives id 1 × 3 + 0 = 3. A
    /// picture of even size has its centres on the halves instead.
    /// </summary>
    [Theory]
    [InlineData(-1.3f, 0f, 0, 1)]
    [InlineData(0.7f, -1.2f, 2, 0)]
    [InlineData(-0.4f, 1.4f, 1, 2)]
    public void On_a_picture_of_odd_size_a_position_colours_the_cell_drawn_under_it(float worldX, float worldY, int x, int y)
    {
        var cells = new Color32[3, 3];
        for (int cx = 0; cx < 3; cx++)
        {
            for (int cy = 0; cy < 3; cy++)
                cells[cx, cy] = Red;
        }
        using GameHost host = Open(cells);

        host.Worker.ColorPixelInPosition(new Vector3(worldX, worldY, 0), true);

        Assert.Equal(((y * 3) + x, -1, 0), Last(host.Worker));
    }

    /// <summary>
    /// The pick goes by the colour a cell now has, not by its number: (3, 3) is a blue cell painted
    /// green, and picking it selects green. An uncoloured cell leaves the selection as it was.
    /// Either tap ends the picking and colours nothing, so the order keeps its one entry.
    /// </summary>
    [Fact]
    public void The_picker_selects_the_colour_of_a_coloured_cell_and_ends_on_an_uncoloured_one()
    {
        using GameHost host = Open(FourByFour());
        ImageWorker worker = host.Worker;
        SelectColour(host, 2);
        host.TapCell(3, 3);
        SelectColour(host, 0);

        worker.SelectorClicked();
        host.TapCell(3, 3);
        Assert.Equal(2, worker.Session!.SelectedColour);
        Assert.Equal(100, Texel(host, 0, 0).A);
        Assert.False(worker.IsPicking);

        worker.SelectorClicked();
        host.TapCell(0, 0);
        Assert.Equal(2, worker.Session!.SelectedColour);
        Assert.False(worker.IsPicking);
        Assert.Single(worker.Session!.Record.coloringQueue);
    }

    [Fact]
    public void A_finished_colour_gets_the_finished_background_and_badge_and_loses_them_on_undo()
    {
        using GameHost host = Open(FourByFour());
        ImageWorker worker = host.Worker;
        Image button = host.Named("colorParent").Transform.GetChild(0).GameObject.RequireComponent<Image>();
        GameObject badge = button.Transform.Find(ColouringView.FinishedBadgeName)!.GameObject;
        Assert.False(badge.ActiveSelf);
        // These are the four red cells, so the last tap finishes colour 0. Image 0 is the finished
        // background and image 1 the ordinary one.
        foreach ((int x, int y) in new[] { (0, 3), (1, 3), (0, 2), (1, 2) })
            host.TapCell(x, y);
        Assert.Same(host.View.tileColorImages[0], button.Texture);
        Assert.True(badge.ActiveSelf);

        worker.Undo();
        Assert.Same(host.View.tileColorImages[1], button.Texture);
        Assert.False(badge.ActiveSelf);
    }

    /// <summary>
    /// Two undos take back cells 13 and 12, and redo returns them in the opposite order, 12 first.
    /// The tap on (3, 3) then drops what was still waiting, so the second redo leaves cell 13
    /// uncoloured.
    /// </summary>
    [Fact]
    public void Redo_makes_again_what_undo_took_back_until_the_next_change()
    {
        using GameHost host = Open(FourByFour());
        ImageWorker worker = host.Worker;
        host.TapCell(0, 3);
        host.TapCell(1, 3);
        host.PressKey(Key.Undo);
        host.PressKey(Key.Undo);
        Assert.Equal(4, worker.Session!.CellsLeft(0));

        host.PressKey(Key.Redo);
        Assert.Equal(Red, Texel(host, 0, 3));
        Assert.Equal(3, worker.Session!.CellsLeft(0));
        Assert.Equal([(12, -1, 0)], worker.Session.Record.coloringQueue.Select(static e => (e.id, e.color1, e.color2)));

        host.TapCell(3, 3);
        host.PressKey(Key.Redo);
        Assert.Equal(-1, Cell(host, 1, 3).currentColorId);
        Assert.Equal([(12, -1, 0), (15, -1, 0)], worker.Session.Record.coloringQueue.Select(static e => (e.id, e.color1, e.color2)));
    }

    [Fact]
    public void Colouring_every_cell_right_completes_saves_and_shows_the_chooser()
    {
        using GameHost host = Open(FourByFour());
        ImageWorker worker = host.Worker;
        string progress = host.FilePictureProgressPath;
        Assert.False(File.Exists(progress));

        for (int colour = 0; colour < 3; colour++)
        {
            SelectColour(host, colour);
            for (int y = 0; y < 4; y++)
            {
                for (int x = 0; x < 4; x++)
                {
                    // Transparent cells have number -1, which matches none of the three colours,
                    // so they are not tapped and keep -1 as their current colour too.
                    if (Cell(host, x, y).originalColorId == colour)
                        host.TapCell(x, y);
                }
            }
        }

        Assert.False(host.View.PaletteShown);
        // The file is read before time moves on: the completing tap itself has to bring the record
        // to the disk.
        ImageInfo saved = ProgressFile.TryLoad(progress, out _)!;
        Assert.All(saved.cells.SelectMany(static row => row), static c => Assert.Equal(c.originalColorId, c.currentColorId));
        host.Wait(1.2f);
        Assert.Contains(host.Analytics.Events, static e => e.Name == "image_completed");
        Assert.True(host.IsShown("goodJob"));
        Assert.True(host.IsShown("selectMaskPanel"));
        // Length is the number of rows, 4, so the camera ends at a size of 6.
        Assert.Equal(worker.Session!.Record.cells.Length + 2, host.Camera.OrthographicSize, 3);
    }

    [Fact]
    public void Leaving_during_the_completion_zoom_ends_it_with_the_screen()
    {
        var cells = new Color32[2, 2];
        for (int x = 0; x < 2; x++)
        {
            cells[x, 0] = Red;
            cells[x, 1] = Red;
        }
        using GameHost host = Open(cells);
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 2; x++)
                host.TapCell(x, y);
        }
        // Stops part of the way into the completion: the mask chooser is there, but the message
        // and the zoom are still to come.
        host.Wait(0.3f);
        Assert.True(host.IsShown("selectMaskPanel"));

        host.PressKey(Key.Back);
        // Long enough for the rest of the sequence to have run if leaving had not ended it. The
        // message must stay hidden and the camera must be back at its resting size and position.
        host.Wait(1.5f);
        Assert.False(host.Scene.Find("goodJob")!.ActiveSelf);
        host.Wait(2.5f);
        Assert.Equal(CameraZoom.Resting, host.Camera.OrthographicSize);
        Assert.Equal(Vector3.Zero, host.Camera.Transform.Position);
    }

    /// <summary>
    /// The palette has numbers 0 to 2. A stored 7 is outside it and does not count against the
    /// picture; a stored 1 is a real colour on a green cell, number 2, and so an ordinary mistake
    /// that keeps the picture open.
    /// </summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(1, false)]
    public void A_stored_colour_beyond_the_palette_does_not_hold_back_completion(int storedColour, bool completes)
    {
        using GameHost host = GameHost.OpenPicture(FourByFour(), h =>
        {
            // The file is written in the setup callback, so that it is there when the picture
            // opens.
            ImageInfo record = RightRecord();
            record.cells[0][0].currentColorId = storedColour;
            ProgressFile.Save(h.FilePictureProgressPath, record);
        });

        Assert.Equal(completes, host.Worker.Session!.IsFinished);
        Assert.Equal(!completes, host.View.PaletteShown);
    }

    /// <summary>
    /// Buttons taken off the strip are still its children until a frame has passed, and no frame is
    /// stepped here. The strip thus holds three old and three new ones, and the new button of
    /// colour 0 is child 3. Counting from the front would give the finished background to an old
    /// button.
    /// </summary>
    [Fact]
    public void Backgrounds_go_to_the_last_buttons_while_old_ones_await_removal()
    {
        using GameHost host = Open(FourByFour());
        ImageWorker worker = host.Worker;
        foreach ((int x, int y) in new[] { (0, 3), (1, 3), (0, 2), (1, 2) })
            host.TapCell(x, y);
        host.View.RemoveOldColorsFromPallete();
        for (int i = 0; i < worker.Session!.Palette.Count; i++)
            host.View.InstantiatePalletCell(i, worker.ChangeColor);

        worker.CheckCompletedColor();

        Transform strip = host.Named("colorParent").Transform;
        Assert.Equal(6, strip.ChildCount);
        Assert.Same(host.View.tileColorImages[0], strip.GetChild(3).GameObject.RequireComponent<Image>().Texture);
        Assert.Same(host.View.tileColorImages[1], strip.GetChild(4).GameObject.RequireComponent<Image>().Texture);
        Assert.Same(host.View.tileColorImages[1], strip.GetChild(5).GameObject.RequireComponent<Image>().Texture);
    }

    [Fact]
    public void Quitting_with_a_change_not_yet_written_writes_it()
    {
        using GameHost host = Open(FourByFour());
        host.TapCell(0, 3);
        Assert.False(File.Exists(host.FilePictureProgressPath));

        // The file is read straight after, so quitting has to finish the write before it returns.
        host.Scene.Quit();

        Assert.Single(ProgressFile.TryLoad(host.FilePictureProgressPath, out _)!.coloringQueue);
    }

    [Fact]
    public void Going_to_the_background_stores_every_change_made_so_far()
    {
        using GameHost host = Open(FourByFour());
        host.TapCell(0, 3);
        host.TapCell(1, 3);

        // No time passes between the taps and the pause, so the autosave cannot have stored them;
        // the pause must, and before it returns.
        host.Scene.Pause(true);

        ImageInfo saved = ProgressFile.TryLoad(host.FilePictureProgressPath, out _)!;
        Assert.Equal(2, saved.coloringQueue.Count);
        Assert.Equal(0, saved.cells[3][1].currentColorId);
    }

    /// <summary>
    /// One row breaks the square shape, the other is square but one cell over the limit. In both
    /// cases the player ends on the collection list with a message and cannot tap a picture.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(ProgressFile.MaxGridSize + 1, ProgressFile.MaxGridSize + 1)]
    public void A_picture_of_ones_own_that_is_not_square_or_too_big_is_refused_with_a_message(int width, int height)
    {
        string directory = Directory.CreateTempSubdirectory("dotmosa-test-").FullName;
        string path = Path.Combine(directory, "own.png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(new Texture2D(width, height)));

        using GameHost host = GameHost.Start(null, new GameOptions(path), directory);
        host.Step(3);

        Assert.False(host.Worker.CanTap);
        Assert.True(host.IsShown("collectionsObject"));
        Assert.NotNull(host.Toast.Shown);
    }

    /// <summary>The record of <see cref="FourByFour"/> with every cell coloured right: red 0, blue 1, green 2.</summary>
    private static ImageInfo RightRecord()
    {
        Color32[,] cells = FourByFour();
        Color32[] palette = [Red, Blue, Green];
        var record = new ImageInfo(4);
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                // IndexOf gives -1 for the clear cells, which is just the number a transparent
                // cell has, so they need no case of their own.
                int id = Array.IndexOf(palette, cells[x, y]);
                record.cells[y][x].originalColorId = id;
                record.cells[y][x].currentColorId = id;
            }
        }
        // The palette has to be in the order in which opening the picture numbers its colours, or
        // the ids above would mean other colours.
        record.AddPallette([.. palette]);
        return record;
    }

    private static int[] CellsLeft(ImageWorker worker) =>
        [.. Enumerable.Range(0, worker.Session!.Palette.Count).Select(worker.Session.CellsLeft)];

    /// <summary>
    /// Needs at least one entry in the order; on an empty one the index throws.
    /// </summary>
    private static (int, int, int) Last(ImageWorker worker)
    {
        PixelChange e = worker.Session!.Record.coloringQueue[^1];
        return (e.id, e.color1, e.color2);
    }

    /// <summary>
    /// Uses the colour's number as the child index, which holds while the strip has one button per
    /// colour in palette order. The frame stepped afterwards lets the choice take effect before the
    /// next tap.
    /// </summary>
    private static void SelectColour(GameHost host, int id)
    {
        host.Named("colorParent").Transform.GetChild(id).GameObject.RequireComponent<Toggle>().IsOn = true;
        host.Step();
    }
}
