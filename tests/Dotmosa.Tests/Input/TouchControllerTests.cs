using System.Numerics;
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

    private static Vector2 CellOnScreen(GameHost host, int x, int y)
    {
        float half = host.Worker.GridSize / 2f;
        return host.Camera.WorldToScreenPoint(new Vector3(x - half + 0.5f, y - half + 0.5f, 0));
    }

    [Fact]
    public void A_fast_mouse_stroke_paints_every_cell_it_crosses()
    {
        using GameHost host = Open(GameHost.Filled(16, Red));
        var input = host.Scene.Input;

        input.PointerDown(1, CellOnScreen(host, 0, 8), FingerKind.Mouse);
        host.Step();
        input.PointerMove(1, CellOnScreen(host, 1, 8));
        host.Step();
        input.PointerMove(1, CellOnScreen(host, 15, 8));
        host.Step();
        input.PointerUp(1);
        host.Step();

        Assert.Equal(Enumerable.Range(0, 16), host.Worker.Session!.Record.cells[8].Select(static (c, x) => c.currentColorId == 0 ? x : -1));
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
        Assert.True(widest > host.Controls.touchController.Maximum);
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
        // Rows from the top: red red / red blue.
        var cells = new Color32[2, 2];
        cells[0, 1] = Red;
        cells[1, 1] = Red;
        cells[0, 0] = Red;
        cells[1, 0] = Blue;
        using GameHost host = Open(cells);
        ImageWorker worker = host.Worker;
        host.Click("1");
        host.TapCell(1, 0);
        host.Click("0");
        host.TapCell(0, 1);
        host.TapCell(1, 1);

        // A finger held on the last red cell starts a stroke that paints it: the picture is finished.
        host.Scene.Input.PointerDown(9, CellOnScreen(host, 0, 0), FingerKind.Touch);
        host.Wait(StrokeGesture.HoldSeconds + 0.2f);
        Assert.True(host.IsShown("selectMaskPanel"));
        int entries = worker.Session!.Record.coloringQueue.Count;

        host.Scene.Input.PointerMove(9, CellOnScreen(host, 1, 0));
        host.Step();
        host.Scene.Input.PointerUp(9);
        host.Step();

        Assert.Equal(1, worker.Session!.Record.cells[0][1].currentColorId);
        Assert.Equal(entries, worker.Session!.Record.coloringQueue.Count);
    }
}
