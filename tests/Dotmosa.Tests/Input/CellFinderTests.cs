/*
 * Opens a 24 × 24 blue picture with a few red cells and checks where Find takes the camera. Open
 * places the reds, a test taps some of them and triggers Find by key or button, waits for the
 * glide, and AssertShown compares the cell's place on screen with the bars and with the flash
 * ring. Finding must leave the record and the saved progress as they were.
 */
using System.Numerics;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Input;

/// <summary>Find: the camera glides to the nearest cell still to colour with the selected colour, through the real scene.</summary>
public sealed class CellFinderTests
{
    private static readonly Color32 Red = new(220, 30, 30, 255);
    private static readonly Color32 Blue = new(30, 60, 220, 255);

    /// <summary>A 24 × 24 blue picture with red (colour 0) at the top left corner and at <paramref name="reds"/>.</summary>
    private static GameHost Open(params (int X, int Y)[] reds)
    {
        Color32[,] cells = GameHost.Filled(24, Blue);
        // Red in the top left corner is colour 0, the colour selected on opening, so Find looks
        // for red without a palette click.
        cells[0, 23] = Red;
        foreach ((int x, int y) in reds)
            cells[x, y] = Red;
        return GameHost.OpenPicture(cells);
    }

    /// <summary>The found cell is on screen between the top bar and the palette, where the flash ring is (shown or done).</summary>
    private static void AssertShown(GameHost host, int x, int y, bool flashing)
    {
        Vector3 centre = host.CellCentre(x, y);
        Vector2 screen = host.CellOnScreen(x, y);
        Rect between = host.FindShown("Tools")!.GetComponent<Dotmosa.Runtime.UI.RectTransform>()!.ScreenOrWorldRect;
        Rect palette = host.FindShown("pallete")!.GetComponent<Dotmosa.Runtime.UI.RectTransform>()!.ScreenOrWorldRect;
        Assert.InRange(screen.X, 0, host.Scene.ScreenSize.X);
        // Taking the lower of the two upper edges and the higher of the two lower edges works
        // whichever bar is on top. With bars at 0 to 100 and 860 to 960, the cell must lie between
        // 100 and 860.
        Assert.True(screen.Y > MathF.Min(between.YMax, palette.YMax) && screen.Y < MathF.Max(between.Y, palette.Y),
            $"cell ({x}, {y}) is at {screen} on screen, under a bar");
        // The ring is inactive once its flash is over, so the search has to include inactive
        // objects.
        GameObject flash = host.Scene.FindObjectsOfType<Dotmosa.Runtime.Rendering.MeshRenderer>(includeInactive: true)
            .Single(static m => m.GameObject.Name == "findFlash").GameObject;
        Assert.Equal(flashing, flash.ActiveInHierarchy);
        Assert.Equal(new Vector2(centre.X, centre.Y), new Vector2(flash.Transform.Position.X, flash.Transform.Position.Y));
    }

    [Fact]
    public void Find_glides_to_the_nearest_cell_left_then_the_next_and_changes_nothing()
    {
        using GameHost host = Open((20, 3), (3, 12));
        // With the corner done, (3, 12) is about 8.5 cells from the picture's centre and (20, 3)
        // about 12, so (3, 12) comes first.
        host.TapCell(0, 23);
        // The tap must be saved before the bytes are read, or its own autosave would later look
        // like a change made by Find.
        host.Wait(ImageWorker.AutosaveSeconds + 0.1f);
        string progress = host.FilePictureProgressPath;
        byte[] saved = File.ReadAllBytes(progress);

        host.PressKey(Key.Find);
        // Another autosave period would write out any change Find had made; it also outlasts the
        // flash.
        host.Wait(ImageWorker.AutosaveSeconds + 0.1f);
        AssertShown(host, 3, 12, flashing: false);
        Assert.True(host.Camera.OrthographicSize <= 12.01f);
        Assert.Single(host.Worker.Session!.Record.coloringQueue);
        Assert.Equal(saved, File.ReadAllBytes(progress));

        // Colouring the found cell takes it out of the search, so the next Find has to move on.
        host.TapCell(3, 12);
        host.Click("Find");
        host.Wait(0.5f);
        AssertShown(host, 20, 3, flashing: true);
    }

    [Fact]
    public void Find_takes_the_nearest_of_many_cells_neither_the_first_nor_the_last_it_looks_at()
    {
        // Rows are looked at from the bottom: (1, 1) comes first and (0, 23) last; the nearest lie between them.
        using GameHost host = Open((1, 1), (20, 3), (12, 12), (3, 21), (22, 22));

        host.PressKey(Key.Find);
        host.Wait(0.5f);
        AssertShown(host, 12, 12, flashing: true);

        // From (12, 12) the distances are about 12.0 to (20, 3) and 12.7 to (3, 21), with the
        // others further off.
        host.TapCell(12, 12);
        host.PressKey(Key.Find);
        host.Wait(0.5f);
        AssertShown(host, 20, 3, flashing: true);
    }

    [Fact]
    public void Find_with_a_finished_colour_leaves_the_view_alone_and_says_the_colour_is_done()
    {
        using GameHost host = Open();
        host.TapCell(0, 23);
        // The view is noted after the tap, so any movement found later comes from Find.
        Vector3 before = host.Camera.Transform.Position;
        float size = host.Camera.OrthographicSize;

        host.PressKey(Key.Find);
        host.Wait(0.5f);

        Assert.Equal(before, host.Camera.Transform.Position);
        Assert.Equal(size, host.Camera.OrthographicSize);
        Assert.Equal("Every cell of colour 0 is done: choose another colour.", host.Toast.Shown);
    }
}
