/*
 * Checks where the palette, the picture and a photo's remove button lie when the window changes
 * shape. Each test opens a picture in a hosted game, sets the scene's screen size, runs two frames
 * and only then reads the rectangles, which are in screen pixels with y growing upwards. Palette
 * and Picture do the measuring, the first from the panel itself and the second from the positions
 * of two cells.
 */
using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engine;

/// <summary>The colouring screen in a landscape window: the palette beside the picture, the picture the window's height.</summary>
public sealed class LandscapeLayoutTests
{
    private static readonly Color32 Red = new(220, 30, 30, 255);

    private static Rect Palette(GameHost host) => host.FindShown("pallete")!.RequireComponent<RectTransform>().ScreenOrWorldRect;

    /// <summary>The picture's square on screen, from its corner cells' centres.</summary>
    private static Rect Picture(GameHost host, int n)
    {
        // Cell centres span one cell less than the picture, so half a cell is added on each side.
        // With n = 24 and centres 230 pixels apart, a cell is 230 / 23 = 10 and the square is 240
        // wide. n must be at least 2, or the division is by zero.
        Vector2 low = host.CellOnScreen(0, 0), high = host.CellOnScreen(n - 1, n - 1);
        float cell = (high.X - low.X) / (n - 1);
        return new Rect(low.X - (cell / 2), low.Y - (cell / 2), high.X - low.X + cell, high.Y - low.Y + cell);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1600, 900)]
    public void A_landscape_window_lays_the_palette_beside_the_picture_which_takes_the_height(int width, int height)
    {
        using GameHost host = GameHost.OpenPicture(GameHost.Filled(24, Red));
        host.Scene.ScreenSize = new Vector2(width, height);
        host.Step(2);

        Rect palette = Palette(host), picture = Picture(host, 24);
        Assert.Equal(width, palette.XMax, 1f);
        Assert.True(palette.Height > height * 0.8f, $"the palette panel is {palette.Height} px high");
        Assert.True(picture.XMax <= palette.X && picture.X >= 0, $"the picture {picture} lies beside the palette {palette}");
        // The room under the top bar and left of the palette, whose shorter side the picture nearly fills.
        float room = MathF.Min(palette.X, height * (1 - (GameSceneBuilder.TopBarHeight / 1920)));
        Assert.True(picture.Height > 0.85f * room, $"the picture is {picture.Height} px high in a room of {room} px");
        Assert.True(picture.Height > height * 0.7f, $"the picture is {picture.Height} of {height} px high");

        // A tap after the resize shows that touches follow the moved picture. The picture has one
        // colour, so the tapped cell must take id 0.
        host.TapCell(3, 3);
        Assert.Equal(0, host.Worker.Session!.Record.cells[3][3].currentColorId);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    public void A_photos_remove_button_covers_none_of_the_picture(int width, int height)
    {
        using GameHost host = GameHost.Start();
        host.Click("Collection-1");
        host.Step(2);
        var photo = new Texture2D(40, 40);
        photo.Fill(Red);
        photo.Apply();
        // The photo is received while collection -1 is open and is then opened as Picture1; the
        // remove button has to be showing before it can be measured.
        host.Controls.ReceivedImage(photo);
        host.Wait(0.2f);
        host.Click("Picture1");
        host.Step(3);

        host.Scene.ScreenSize = new Vector2(width, height);
        host.Step(2);

        Rect remove = host.FindShown("OnRemoveOpenPhotoClicked")!.RequireComponent<RectTransform>().ScreenOrWorldRect;
        // The grid size is asked of the worker, so the measurement does not assume that the photo
        // keeps its 40 cells a side.
        Rect picture = Picture(host, host.Worker.GridSize);
        Assert.False(remove.Overlaps(picture), $"the remove button {remove} lies over the picture {picture}");
        Assert.True(remove.X >= 0 && remove.XMax <= width && remove.Y >= 0 && remove.YMax <= height, $"the remove button {remove} is in the window");
        GameObject bar = host.FindShown("coloringPanel")!.Transform.Find("Tools")!.GameObject;
        // Lying over the tools bar is allowed, but then the two colours must differ so that the
        // button stands out.
        if (remove.Overlaps(bar.RequireComponent<RectTransform>().ScreenOrWorldRect))
            Assert.NotEqual(bar.RequireComponent<Image>().Color, host.FindShown("OnRemoveOpenPhotoClicked")!.RequireComponent<Image>().Color);
    }

    [Fact]
    public void Turning_the_window_back_to_portrait_puts_the_palette_back_along_the_foot()
    {
        using GameHost host = GameHost.OpenPicture(GameHost.Filled(24, Red));
        // The window goes wide first, so the portrait layout has to be restored and not merely
        // left as it was.
        host.Scene.ScreenSize = new Vector2(1000, 600);
        host.Step(2);

        host.Scene.ScreenSize = new Vector2(540, 960);
        host.Step(2);

        Rect palette = Palette(host), picture = Picture(host, 24);
        Assert.Equal((0f, 540f), (palette.X, palette.Width));
        // The picture's lower edge must be at or above the palette's upper edge.
        Assert.True(picture.Y >= palette.YMax, $"the picture {picture} lies above the palette {palette}");
    }
}
