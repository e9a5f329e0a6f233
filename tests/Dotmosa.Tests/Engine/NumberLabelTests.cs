using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engine;

/// <summary>The numbers the player sees over the cells, read from what the number grid draws, as the camera moves.</summary>
public sealed class NumberLabelTests
{
    private const int Size = 40;

    /// <summary>Ten colours in diagonal stripes, so that a number one cell off is a different number; a transparent corner.</summary>
    private static Color32[,] Stripes()
    {
        var cells = new Color32[Size, Size];
        for (int x = 0; x < Size; x++)
        {
            for (int y = 0; y < Size; y++)
            {
                int c = ((x * 3) + (y * 7)) % 10;
                cells[x, y] = x < 3 && y < 3 ? new Color32(0, 0, 0, 0) : new Color32((byte)(20 + (c * 23)), (byte)(250 - (c * 21)), (byte)(c * 11), 255);
            }
        }
        return cells;
    }

    /// <summary>Camera centre and zoom in turn, from the picture's centre to its corners and past its edges, at whole and odd positions.</summary>
    public static TheoryData<float, float, float> Views => new()
    {
        { 0, 0, 6 },
        { -18, -17, 6 },
        { -19.5f, -19.5f, 5 },
        { 25, 22, 8 },
        { 3.5f, -2.25f, 12 },
        { 14.3f, 9.7f, 20 },
        { -7.1f, 18.6f, 29 },
        { 60, 0, 10 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void After_a_pan_and_zoom_each_cell_in_view_shows_its_own_number_and_no_other_does(float x, float y, float zoom)
    {
        using GameHost host = GameHost.OpenPicture(Stripes());
        // The labels of the view before are reused for this one.
        MoveCamera(host, -x, -y, 10);
        MoveCamera(host, x, y, zoom);

        Assert.Equal(Expected(host), Drawn(host));
        Assert.All(Expected(host), cell => Assert.Same(host.View.LabelAt(cell.X, cell.Y), LabelOver(host, cell.X, cell.Y)));
    }

    [Fact]
    public void Coloured_cells_lose_their_numbers_in_view_and_keep_that_after_the_labels_move_away_and_back()
    {
        using GameHost host = GameHost.OpenPicture(Stripes());
        MoveCamera(host, 0, 0, 6);
        ImageCell right = Cell(host, 20, 20), wrong = Cell(host, 21, 20);
        SelectColour(host, right.originalColorId);
        host.TapCell(20, 20);
        host.TapCell(21, 20);
        Assert.Equal(right.originalColorId, right.currentColorId);
        Assert.NotEqual(wrong.originalColorId, wrong.currentColorId);
        Assert.Equal(Expected(host), Drawn(host));
        Assert.DoesNotContain(Drawn(host), c => (c.X, c.Y) == (20, 20));
        Assert.Contains(Drawn(host), c => (c.X, c.Y) == (21, 20));

        MoveCamera(host, -15, -15, 5);
        Assert.Equal(Expected(host), Drawn(host));
        MoveCamera(host, 0.5f, 0.5f, 7);
        Assert.Equal(Expected(host), Drawn(host));
        Assert.DoesNotContain(Drawn(host), c => (c.X, c.Y) == (20, 20));

        host.Worker.Undo();
        host.Worker.Undo();
        host.Step();
        Assert.Contains(Drawn(host), c => c == (20, 20, StoredNames.Decimal(right.originalColorId)));
    }

    [Fact]
    public void Zoomed_out_no_number_shows_and_zoomed_in_again_they_return_for_the_new_view()
    {
        using GameHost host = GameHost.OpenPicture(Stripes());
        MoveCamera(host, 0, 0, 6);
        Assert.NotEmpty(Drawn(host));

        MoveCamera(host, 8, 8, host.Camera.GetComponent<CameraZoom>()!.zoomVisible + 1);
        Assert.Empty(Drawn(host));

        MoveCamera(host, 8, 8, 6);
        Assert.NotEmpty(Drawn(host));
        Assert.Equal(Expected(host), Drawn(host));
    }

    [Fact]
    public void Only_cells_in_view_get_a_label_object()
    {
        using GameHost host = GameHost.OpenPicture(Stripes());
        int most = 0;
        foreach ((float x, float y, float zoom) in new[] { (0f, 0f, 6f), (10f, -4f, 12f), (-3f, 2f, 8f) })
        {
            MoveCamera(host, x, y, zoom);
            most = Math.Max(most, CellsInView(host).Count());
        }

        Assert.Equal(most, host.Named("textGrid").GetComponentsInChildren<Text>(includeInactive: true).Count);
        Assert.True(most < Size * Size / 4);
        // The bars over the picture hide about a third of the camera's view; the cells under them get no label.
        Assert.True(CellsInView(host).Count() < CellsIn(host.Camera.WorldViewRect).Count() * 0.8);
    }

    [Fact]
    public void In_a_wide_window_the_cells_under_the_side_palette_get_no_label_and_the_rest_show_their_numbers()
    {
        using GameHost host = GameHost.OpenPicture(Stripes());
        host.Scene.ScreenSize = new Vector2(960, 540);
        host.Step();
        MoveCamera(host, 2, 1, 6);

        Assert.True(host.Named("pallete").RequireComponent<RectTransform>().ScreenOrWorldRect.X > 0, "the palette is not a side panel");
        Assert.Equal(Expected(host), Drawn(host));
        Assert.True(CellsInView(host).Count() < CellsIn(host.Camera.WorldViewRect).Count() * 0.8);
    }

    private static ImageCell Cell(GameHost host, int x, int y) => host.Worker.Session!.Record.cells[y][x];

    private static void SelectColour(GameHost host, int colour)
    {
        host.View.ToggleOn(colour);
        host.Step();
    }

    /// <summary>Places the camera as the zoom and the touch controller would have and runs a frame.</summary>
    private static void MoveCamera(GameHost host, float x, float y, float zoom)
    {
        host.Camera.GetComponent<CameraZoom>()!.Zoom = zoom;
        host.Camera.Transform.Position = new Vector3(x, y, host.Camera.Transform.Position.Z);
        host.Step();
    }

    /// <summary>The cells whose squares the player can see: in the camera's view and not wholly under the bars over the picture.</summary>
    private static IEnumerable<(int X, int Y)> CellsInView(GameHost host) => CellsIn(OpenView(host));

    /// <summary>
    /// The camera's view between the tools bar's foot and the palette's top, or left of the palette where the
    /// window is wide and the palette a panel along its right edge.
    /// </summary>
    private static Rect OpenView(GameHost host)
    {
        Rect tools = host.Named("Tools").RequireComponent<RectTransform>().ScreenOrWorldRect;
        Rect palette = host.Named("pallete").RequireComponent<RectTransform>().ScreenOrWorldRect;
        Vector2 screen = host.Scene.ScreenSize;
        Rect open = palette.X > 0 ? new Rect(0, 0, palette.X, tools.Y) : new Rect(0, palette.YMax, screen.X, tools.Y - palette.YMax);
        Vector3 min = host.Camera.ScreenToWorldPoint(new Vector2(open.X, open.Y), 0);
        Vector3 max = host.Camera.ScreenToWorldPoint(new Vector2(open.XMax, open.YMax), 0);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static IEnumerable<(int X, int Y)> CellsIn(Rect view)
    {
        float half = Size / 2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                if (new Rect(x - half, y - half, 1, 1).Overlaps(view))
                    yield return (x, y);
            }
        }
    }

    /// <summary>The cells in view that still need colouring, each with its right colour's number.</summary>
    private static List<(int X, int Y, string Number)> Expected(GameHost host) =>
        [.. CellsInView(host)
            .Select(c => (c.X, c.Y, Cell: Cell(host, c.X, c.Y)))
            .Where(static c => c.Cell.originalColorId != -1 && c.Cell.currentColorId != c.Cell.originalColorId)
            .Select(static c => (c.X, c.Y, StoredNames.Decimal(c.Cell.originalColorId)))
            .Order()];

    /// <summary>The numbers the number grid draws in the camera's view, by the cell under each one's square.</summary>
    private static List<(int X, int Y, string Number)> Drawn(GameHost host)
    {
        var items = new List<UiItem>();
        UiWalker.Collect(host.Named("textGrid").RequireComponent<Canvas>(), items, host.Camera.WorldViewRect);
        float half = Size / 2f;
        return [.. items
            .Where(static i => i.Graphic is Text { Value.Length: > 0 } text && text.Color.A > 0 && i.Alpha > 0)
            .Select(i => (CellOf(i.Rect.X + half), CellOf(i.Rect.Y + half), ((Text)i.Graphic).Value, i.Rect))
            .Select(static d =>
            {
                Assert.Equal(new Vector2(1, 1), new Vector2(d.Rect.Width, d.Rect.Height));
                return (d.Item1, d.Item2, d.Value);
            })
            .Order()];
    }

    /// <summary>The drawn label whose square is cell (x, y)'s, if any.</summary>
    private static Text? LabelOver(GameHost host, int x, int y)
    {
        var items = new List<UiItem>();
        UiWalker.Collect(host.Named("textGrid").RequireComponent<Canvas>(), items, host.Camera.WorldViewRect);
        float half = Size / 2f;
        return items.Select(static i => i.Graphic).OfType<Text>().SingleOrDefault(t =>
            t.RectTransform.CanvasRect == new Rect(x - half, y - half, 1, 1));
    }

    /// <summary>A square's edge sits exactly on a whole cell; anything else is a misplaced label.</summary>
    private static int CellOf(float edge)
    {
        Assert.Equal(MathF.Round(edge), edge, 3);
        return (int)MathF.Round(edge);
    }
}
