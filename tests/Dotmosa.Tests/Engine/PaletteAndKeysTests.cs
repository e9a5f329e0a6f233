/*
 * Exercises the palette strip through simulated mouse, wheel and key input in a hosted game.
 * OpenWithColours builds a picture with a chosen number of colours: 36 overflow the portrait bar,
 * 3 fit. ButtonRect and ShownRect give a button and the visible window of the strip in canvas
 * units, and Shows compares them to tell whether a colour is scrolled into sight. Input is queued
 * on the scene and takes effect when a frame is stepped, so the tests step before they check
 * positions or the selection.
 */
using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engine;

/// <summary>The palette's layout and scrolling, and the keys that choose a colour and redo, through the real scene.</summary>
public sealed class PaletteAndKeysTests
{
    /// <summary>A 6 × 6 picture whose cells are <paramref name="colours"/> colours in reading order, each at least once.</summary>
    private static GameHost OpenWithColours(int colours)
    {
        // Rows are filled from the top, where y is 5. With 36 colours, i = 7 goes to cell (1, 4)
        // as (62, 198, 200). The number of colours must be 1 to 36: zero would divide by zero, and
        // above 36 some would get no cell. The largest step, 35 * 6 = 210, keeps red and green
        // within a byte.
        var cells = new Color32[6, 6];
        for (int i = 0; i < 36; i++)
        {
            int c = i % colours;
            cells[i % 6, 5 - (i / 6)] = new Color32((byte)(20 + (c * 6)), (byte)(240 - (c * 6)), (byte)(c % 2 * 200), 255);
        }
        return GameHost.OpenPicture(cells);
    }

    private static Rect ButtonRect(GameHost host, int colour)
    {
        Transform strip = host.Named("colorParent").Transform;
        // The colour buttons are the last children of the strip, so the index counts back from the
        // end. If there were 38 children and 36 colours, colour 0 would be child 2.
        return strip.GetChild(strip.ChildCount - host.Worker.Session!.Palette.Count + colour).GameObject.RequireComponent<RectTransform>().CanvasRect;
    }

    private static Rect ShownRect(GameHost host) =>
        host.Named("colorParent").Transform.Parent!.GameObject.RequireComponent<RectTransform>().CanvasRect;

    private static bool Shows(GameHost host, int colour)
    {
        Rect shown = ShownRect(host), button = ButtonRect(host, colour);
        // Only the vertical extent matters, as the strip scrolls up and down; half a unit is
        // allowed for rounding.
        return button.Y >= shown.Y - 0.5f && button.YMax <= shown.YMax + 0.5f;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void The_palette_reads_in_rows_across_the_whole_bar_and_says_when_it_holds_more(int width, int height)
    {
        using GameHost host = OpenWithColours(36);
        host.Scene.ScreenSize = new Vector2(width, height);
        host.Step(2);

        Rect first = ButtonRect(host, 0), second = ButtonRect(host, 1), shown = ShownRect(host);
        Assert.Equal(first.Y, second.Y, 0.01f);
        Assert.True(second.X > first.X);
        // The row length is measured by counting the buttons level with the first one, since it
        // depends on the window's shape.
        int perRow = Enumerable.Range(0, 36).Count(i => MathF.Abs(ButtonRect(host, i).Y - first.Y) < 0.01f);
        Rect lastOfRow = ButtonRect(host, perRow - 1);
        // The room left over must be less than about one button at either end, otherwise the row
        // could have held more.
        Assert.True(first.X - shown.X < first.Width && shown.XMax - lastOfRow.XMax < first.Width + 20,
            $"a row of {perRow} from {first.X} to {lastOfRow.XMax} leaves the bar {shown.X} to {shown.XMax} half empty");
        Assert.True(ButtonRect(host, perRow).Y < first.Y);
        // A bar shows two rows; a landscape window's side panel as many as its height holds.
        Assert.Equal(ButtonRect(host, 35).Y < shown.Y - 0.5f, host.IsShown("ScrollHint"));
        // Portrait must have more than two rows and show the hint; in the landscape window the two
        // may not both hold.
        Assert.Equal(width < height, 36 > 2 * perRow && host.IsShown("ScrollHint"));
    }

    [Fact]
    public void A_palette_that_fits_shows_no_scroll_hint()
    {
        using GameHost host = OpenWithColours(3);
        host.Step(2);

        Assert.False(host.IsShown("ScrollHint"));
    }

    [Fact]
    public void The_wheel_over_the_palette_scrolls_it_and_leaves_the_zoom()
    {
        using GameHost host = OpenWithColours(36);
        host.Step(2);
        float zoom = host.Camera.OrthographicSize;
        // The last colour has to start out of sight, or the check after scrolling would prove
        // nothing.
        Assert.False(Shows(host, 35));
        Vector2 pointer = host.Named("colorParent").Transform.Parent!.GameObject.RequireComponent<RectTransform>().ScreenOrWorldRect.Center;

        host.Scene.Input.MouseMoved(pointer);
        for (int i = 0; i < 6; i++)
        {
            host.Scene.Input.Wheel(-1);
            host.Step();
        }

        Assert.True(Shows(host, 35));
        Assert.Equal(zoom, host.Camera.OrthographicSize);
    }

    [Fact]
    public void A_flick_over_the_palette_scrolls_it_though_the_pointer_moved_on_to_the_picture_before_the_frame()
    {
        using GameHost host = OpenWithColours(36);
        host.Step(2);
        float zoom = host.Camera.OrthographicSize;
        Vector2 palette = host.Named("colorParent").Transform.Parent!.GameObject.RequireComponent<RectTransform>().ScreenOrWorldRect.Center;

        // All three events arrive before a single frame runs. The wheel turn belongs to where the
        // pointer was when it happened, so the palette must scroll and the zoom must not change,
        // although the pointer ends over the picture.
        host.Scene.Input.MouseMoved(palette);
        host.Scene.Input.Wheel(-6);
        host.Scene.Input.MouseMoved(host.CellOnScreen(3, 3));
        host.Step();

        Assert.True(Shows(host, 35));
        Assert.Equal(zoom, host.Camera.OrthographicSize);
    }

    [Fact]
    public void A_drag_up_over_the_palette_scrolls_it_and_chooses_nothing()
    {
        using GameHost host = OpenWithColours(36);
        host.Step(2);
        Transform strip = host.Named("colorParent").Transform;
        // The drag starts on the button of colour 8, so a press wrongly taken for a tap would
        // select 8 instead of leaving 0.
        Vector2 start = strip.GetChild(strip.ChildCount - 36 + 8).GameObject.RequireComponent<RectTransform>().ScreenOrWorldRect.Center;
        // Turns canvas units into screen pixels, the canvas being 1920 units high: in a window 960
        // high, a button of 200 units covers 100 pixels.
        float rowOnScreen = ButtonRect(host, 0).Height * host.Scene.ScreenSize.Y / 1920;

        host.Scene.Input.PointerDown(3, start, FingerKind.Mouse);
        host.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Ten moves of 0.4 of a button's height pull the strip up by about four rows, in steps
            // small enough to look like a drag.
            host.Scene.Input.PointerMove(3, start + new Vector2(0, i * rowOnScreen * 0.4f));
            host.Step();
        }
        host.Scene.Input.PointerUp(3);
        host.Wait(1);

        Assert.True(Shows(host, 35));
        Assert.Equal(0, host.Worker.Session!.SelectedColour);
    }

    /// <summary>
    /// Digits count from zero like the ids. Colour 0 is selected at the start, so next gives 1 and
    /// previous wraps round to the last, 35.
    /// </summary>
    [Theory]
    [InlineData(Key.Digit4, 4)]
    [InlineData(Key.Digit0, 0)]
    [InlineData(Key.NextColour, 1)]
    [InlineData(Key.PreviousColour, 35)]
    public void A_key_selects_its_colour_as_the_button_would_and_the_palette_scrolls_to_it(Key key, int colour)
    {
        using GameHost host = OpenWithColours(36);
        host.Step(2);

        host.PressKey(key);
        host.Step();

        Assert.Equal(colour, host.Worker.Session!.SelectedColour);
        Assert.Equal(colour.ToString(System.Globalization.CultureInfo.InvariantCulture),
            host.Named("colorParent").RequireComponent<ToggleGroup>().FirstActiveToggle()!.GameObject.Name);
        Assert.True(Shows(host, colour));
        // With 36 colours each has exactly one cell, found by the same reading order as in
        // OpenWithColours: colour 4 is at (4, 5) and colour 35 at (5, 0). Alpha 100 there shows
        // that the selection reached the picture as well as the button.
        Assert.Equal(100, host.Worker.WorkTexture.GetPixel32(colour % 6, 5 - (colour / 6)).A);
    }

    [Fact]
    public void A_digit_beyond_the_palette_keeps_the_selected_colour()
    {
        using GameHost host = OpenWithColours(3);
        // Colour 2 is chosen first, so keeping the selection can be told apart from falling back
        // to colour 0. It is also the highest id in a palette of three.
        host.PressKey(Key.Digit2);

        host.PressKey(Key.Digit7);

        Assert.Equal(2, host.Worker.Session!.SelectedColour);
    }
}
