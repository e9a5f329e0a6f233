using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Input;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Input;

/// <summary>The touch controller and the camera zoom on the real colouring screen.</summary>
public sealed class TouchControllerTests
{
    private static readonly Color32 Red = new(220, 30, 30, 255);
    private static readonly Color32 Blue = new(30, 60, 220, 255);

    private static GameHost Open(Color32[,] cells) => GameHost.OpenPicture(cells);

    /// <summary>A 2 × 2 picture, given row by row from the top left.</summary>
    private static Color32[,] TwoByTwo(Color32 topLeft, Color32 topRight, Color32 bottomLeft, Color32 bottomRight) =>
        new[,] { { bottomLeft, topLeft }, { bottomRight, topRight } };

    [Fact]
    public void A_fast_mouse_stroke_paints_every_cell_it_crosses()
    {
        using GameHost host = Open(GameHost.Filled(16, Red));

        host.Drag([host.CellOnScreen(0, 8), host.CellOnScreen(1, 8), host.CellOnScreen(15, 8)]);

        Assert.Equal(Enumerable.Range(0, 16), host.Worker.Session!.Record.cells[8].Select(static (c, x) => c.currentColorId == 0 ? x : -1));
    }

    /// <summary>A mouse stroke along row 8 from cell 1 to cell 14, its press, move and release given as the frames they reach the game in.</summary>
    [Theory]
    // All before one slow frame.
    [InlineData("down move up")]
    // Pressed in one frame, moved and released before the next.
    [InlineData("down|move up")]
    // Moved on in one frame, the rest of the way and released before the next.
    [InlineData("down|half|move up")]
    public void A_stroke_whose_events_come_between_slow_frames_paints_the_whole_run(string frames)
    {
        using GameHost host = Open(GameHost.Filled(16, Red));
        InputSystem input = host.Scene.Input;

        foreach (string frame in frames.Split('|'))
        {
            foreach (string e in frame.Split(' '))
            {
                if (e == "down")
                    input.PointerDown(7, host.CellOnScreen(1, 8), FingerKind.Mouse);
                else if (e == "half")
                    input.PointerMove(7, host.CellOnScreen(7, 8));
                else if (e == "move")
                    input.PointerMove(7, host.CellOnScreen(14, 8));
                else
                    input.PointerUp(7);
            }
            host.Step();
        }
        host.Step(3);

        Assert.Equal(Enumerable.Range(1, 14), host.Worker.Session!.Record.cells[8].Index().Where(static c => c.Item.currentColorId == 0).Select(static c => c.Index));
    }

    [Fact]
    public void A_finger_on_a_picture_wider_than_the_resting_view_leaves_the_zoom_where_the_camera_zoom_put_it()
    {
        var cells = new Color32[64, 64];
        for (int x = 0; x < 64; x++)
        {
            for (int y = 0; y < 64; y++)
                cells[x, y] = new Color32((byte)(x * 4), (byte)(y * 4), 100, 255);
        }
        using GameHost host = Open(cells);
        float widest = host.Worker.GridSize + 2;
        Assert.True(widest > CameraZoom.Resting);
        Assert.Equal(widest, host.Camera.OrthographicSize);

        host.Scene.Input.PointerDown(7, new Vector2(270, 480), FingerKind.Touch);
        host.Step();
        Assert.Equal(widest, host.Camera.OrthographicSize);
        host.Scene.Input.PointerMove(7, new Vector2(280, 500));
        host.Step();
        Assert.Equal(widest, host.Camera.OrthographicSize);
        host.Scene.Input.PointerUp(7);
        host.Step();
        Assert.Equal(widest, host.Camera.OrthographicSize);
    }

    [Fact]
    public void A_stroke_that_goes_on_after_the_picture_is_finished_paints_nothing_more()
    {
        using GameHost host = Open(TwoByTwo(Red, Red, Red, Blue));
        ImageWorker worker = host.Worker;
        host.Click("1");
        host.TapCell(1, 0);
        host.Click("0");
        host.TapCell(0, 1);
        host.TapCell(1, 1);

        // A finger held on the last red cell starts a stroke that paints it: the picture is finished.
        host.Scene.Input.PointerDown(9, host.CellOnScreen(0, 0), FingerKind.Touch);
        host.Wait(StrokeGesture.HoldSeconds + 0.2f);
        Assert.True(host.IsShown("selectMaskPanel"));
        int entries = worker.Session!.Record.coloringQueue.Count;

        host.Scene.Input.PointerMove(9, host.CellOnScreen(1, 0));
        host.Step();
        host.Scene.Input.PointerUp(9);
        host.Step();

        Assert.Equal(1, worker.Session!.Record.cells[0][1].currentColorId);
        Assert.Equal(entries, worker.Session!.Record.coloringQueue.Count);
    }

    /// <summary>Zoomed in far enough that the picture overflows the view, the pan limits leave the pointer's point alone.</summary>
    [Theory]
    [InlineData(2f, 200f, 600f)]
    [InlineData(1f, 380f, 450f)]
    [InlineData(-1f, 300f, 520f)]
    public void The_wheel_zooms_about_the_pointer(float notches, float pointerX, float pointerY)
    {
        using GameHost host = Open(GameHost.Filled(32, Red));
        var pointer = new Vector2(pointerX, pointerY);
        host.Scene.Input.MouseMoved(new Vector2(270, 480));
        host.Scene.Input.Wheel(6);
        host.Step();
        float before = host.Camera.OrthographicSize;
        Vector3 under = host.Camera.ScreenToWorldPoint(pointer, 0);

        host.Scene.Input.MouseMoved(pointer);
        host.Scene.Input.Wheel(notches);
        host.Step();

        Assert.NotEqual(before, host.Camera.OrthographicSize);
        Vector3 after = host.Camera.ScreenToWorldPoint(pointer, 0);
        Assert.Equal(under.X, after.X, 0.05f);
        Assert.Equal(under.Y, after.Y, 0.05f);
    }

    /// <summary>
    /// The frames after a roll of the wheel, the pointer still over the picture, only show it closer; a picture
    /// gets no collection while it is open, so each byte they allocated would stay resident.
    /// </summary>
    [Fact]
    public void A_frame_zoomed_in_by_the_wheel_allocates_nothing()
    {
        using GameHost host = Open(GameHost.Filled(32, Red));
        float whole = host.Camera.OrthographicSize;
        host.Scene.Input.MouseMoved(new Vector2(270, 480));
        host.Scene.Input.Wheel(8);
        host.Scene.Step(GameHost.Frame);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
            host.Scene.Step(GameHost.Frame);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(host.Camera.OrthographicSize < whole * 0.5f, $"{host.Camera.OrthographicSize} is not zoomed in from {whole}");
    }

    [Fact]
    public void The_zoom_keys_step_the_zoom_and_the_fit_key_shows_the_whole_picture_again()
    {
        using GameHost host = Open(GameHost.Filled(32, Red));
        float whole = host.Camera.OrthographicSize;

        host.PressKey(Key.ZoomIn);
        host.PressKey(Key.ZoomIn);
        float closer = host.Camera.OrthographicSize;
        Assert.True(closer < whole * 0.8f, $"{closer} is not two steps closer than {whole}");
        host.PressKey(Key.ZoomOut);
        Assert.InRange(host.Camera.OrthographicSize, closer * 1.05f, whole * 0.99f);
        host.PressKey(Key.PanRight);
        host.PressKey(Key.ZoomFit);

        Assert.Equal(whole, host.Camera.OrthographicSize);
        Assert.Equal(Vector2.Zero, new Vector2(host.Camera.Transform.Position.X, host.Camera.Transform.Position.Y));
    }

    [Theory]
    [InlineData(Key.PanRight, 1, 0)]
    [InlineData(Key.PanLeft, -1, 0)]
    [InlineData(Key.PanUp, 0, 1)]
    [InlineData(Key.PanDown, 0, -1)]
    public void A_held_arrow_key_moves_the_view_that_way_and_stops_at_the_picture_edge(Key key, int dx, int dy)
    {
        using GameHost host = Open(GameHost.Filled(32, Red));
        for (int i = 0; i < 8; i++)
            host.PressKey(Key.ZoomIn);
        Vector3 start = host.Camera.Transform.Position;

        host.PressKey(key);
        Vector3 moved = host.Camera.Transform.Position - start;
        for (int i = 0; i < 600; i++)
            host.PressKey(key);
        Vector3 end = host.Camera.Transform.Position;

        Assert.True(moved.X * dx > 0 || moved.Y * dy > 0, $"one frame moved the view by {moved}");
        Assert.Equal(0, dx == 0 ? moved.X : moved.Y);
        Vector2 viewHalf = new(host.Camera.OrthographicSize * host.Camera.Aspect, host.Camera.OrthographicSize);
        Assert.True(MathF.Abs(end.X) - viewHalf.X < 16 + 1.2f && MathF.Abs(end.Y) - viewHalf.Y < 16 + 1.2f,
            $"the view at {end} has left the picture");
    }
    /// <summary>
    /// A stroke that starts on the cell of the last tap paints that cell too: a wrong tap then the right colour, or a
    /// tap taken back by undo, must not leave the cell the stroke began on as it was.
    /// </summary>
    [Theory]
    [InlineData(FingerKind.Touch, false)]
    [InlineData(FingerKind.Touch, true)]
    [InlineData(FingerKind.Mouse, false)]
    [InlineData(FingerKind.Mouse, true)]
    public void A_stroke_that_starts_on_the_last_tapped_cell_paints_it(FingerKind kind, bool undoTheTap)
    {
        using GameHost host = Open(TwoByTwo(Red, Red, Blue, Blue));
        ImageWorker worker = host.Worker;
        host.Click(undoTheTap ? "0" : "1");
        host.TapCell(0, 1);
        if (undoTheTap)
            worker.Undo();
        host.Click("0");

        Vector2 start = host.CellOnScreen(0, 1);
        // Past the tap slop, still inside the start cell, then into the next.
        Vector2 pastSlop = start + new Vector2(host.Scene.Input.TapSlopPixels(host.Scene.ScreenSize) + 4, 0);
        host.Drag([start, pastSlop, host.CellOnScreen(1, 1)], kind, kind == FingerKind.Touch ? StrokeGesture.HoldSeconds + 0.1f : 0);

        Assert.Equal([0, 0], worker.Session!.Record.cells[1].Select(static c => c.currentColorId));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mouse_stroke_paints_from_the_cell_the_button_went_down_on_at_every_zoom(bool zoomedIn)
    {
        using GameHost host = Open(GameHost.Filled(64, Red));
        if (zoomedIn)
        {
            host.Camera.GetComponent<CameraZoom>()!.Zoom = 8;
            host.Wait(1);
        }
        Vector3 cameraBefore = host.Camera.Transform.Position;
        Vector2 start = host.CellOnScreen(30, 32);
        float cell = host.CellOnScreen(31, 32).X - start.X;

        // Two pixels a frame, as a slow hand moves: the stroke begins several frames after the button went down.
        host.Drag([.. Enumerable.Range(0, (int)(3.4f * cell / 2)).Select(i => start + new Vector2(2 * i, 0))]);

        Assert.Equal([0, 0, 0, 0], host.Worker.Session!.Record.cells[32].Skip(30).Take(4).Select(static c => c.currentColorId));
        Assert.Equal(-1, host.Worker.Session.Record.cells[32][29].currentColorId);
        Assert.Equal(cameraBefore, host.Camera.Transform.Position);
    }

    [Theory]
    [InlineData(true, new[] { 0, 1, 0 })]
    [InlineData(false, new[] { 1, 1, 1 })]
    public void A_stroke_passes_over_right_cells_unless_the_player_turned_that_off(bool keepRightCells, int[] after)
    {
        Color32[,] cells = GameHost.Filled(3, Red);
        cells[0, 0] = Blue;
        using GameHost host = Open(cells);
        host.Preferences.SetInt(StoredNames.KeepRightCellsKey, keepRightCells ? 1 : 0);
        host.TapCell(0, 2);
        host.TapCell(2, 2);
        host.Click("1");

        host.Drag([host.CellOnScreen(0, 2), host.CellOnScreen(2, 2)]);

        Assert.Equal(after, host.Worker.Session!.Record.cells[2].Select(static c => c.currentColorId));
    }
}
