/*
 * Opens a 3 × 3 picture of two colours on the colouring screen and checks what the player sees of
 * the work left: grey shades, highlight strength, palette counts and number size. Open stores the
 * preferences and loads the picture, the tests then tap, click or change a preference, and Texel
 * and CellsLeftOn read the result back from the work texture and the palette. A setting changed
 * while the picture is open is followed by ApplySettings before anything is read.
 */
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engine;

/// <summary>What the colouring screen shows of the colours still to do: shaded greys, counts on the palette, highlight and number size.</summary>
public sealed class ShadingAndCountsTests
{
    private static readonly Color32 Navy = new(20, 30, 90, 255);
    private static readonly Color32 Lemon = new(250, 240, 120, 255);

    /// <summary>Left column navy, the rest lemon: navy is colour 0, lemon colour 1.</summary>
    private static Color32[,] NavyAndLemon()
    {
        // The navy column holds 3 cells and leaves 6 lemon ones, which is where the starting
        // counts "3" and "6" come from.
        Color32[,] cells = GameHost.Filled(3, Lemon);
        for (int y = 0; y < 3; y++)
            cells[0, y] = Navy;
        return cells;
    }

    /// <summary>
    /// The preferences are set in the callback, so the picture is first drawn with them and needs
    /// no ApplySettings.
    /// </summary>
    private static GameHost Open(int shading = 0, int highlight = 1) =>
        GameHost.OpenPicture(NavyAndLemon(), h =>
        {
            h.Preferences.SetInt(StoredNames.ShadingKey, shading);
            h.Preferences.SetInt(StoredNames.HighlightKey, highlight);
        });

    private static Color32 Texel(GameHost host, int x, int y) => host.Worker.WorkTexture.GetPixel32(x, y);

    /// <summary>
    /// The palette's children stand in colour order, so the colour number serves as the child
    /// index.
    /// </summary>
    private static string CellsLeftOn(GameHost host, int colour) =>
        host.Named("colorParent").Transform.GetChild(colour).Find(ColouringView.CellsLeftName)!.GameObject.RequireComponent<Text>().Value;

    [Fact]
    public void Shading_gives_uncoloured_cells_a_grey_as_light_as_their_colour_and_without_it_one_grey()
    {
        using GameHost flat = Open();
        using GameHost shaded = Open(shading: 1);

        // Alpha carries the highlight and differs between the two cells, so it is levelled before
        // the greys are compared.
        Assert.Equal(Texel(flat, 0, 0) with { A = 0 }, Texel(flat, 1, 0) with { A = 0 });
        Assert.Equal(150, Texel(flat, 1, 0).R);
        Color32 dark = Texel(shaded, 0, 0), light = Texel(shaded, 1, 0);
        Assert.True(dark.R < 150 && light.R > 200, $"navy shows {dark.R}, lemon {light.R}");
        // Navy itself has red 30 and blue 90, so equal channels show that a grey was drawn and not
        // the colour.
        Assert.Equal(dark.R, dark.B);
        // Shading leaves the highlight alone: the selected navy keeps alpha 100 and lemon 200.
        Assert.Equal((100, 200), (dark.A, light.A));
    }

    [Fact]
    public void Turning_shading_on_redraws_the_open_picture_at_once()
    {
        using GameHost host = Open();
        host.Preferences.SetInt(StoredNames.ShadingKey, 1);

        host.View.ApplySettings();

        // Lemon shows 150 without shading, so a value above 200 can come only from a redraw with
        // shading on.
        Assert.True(Texel(host, 1, 1).R > 200);
    }

    /// <summary>
    /// Navy is selected on opening, so cell (0, 0) takes the alpha of the strength while the lemon
    /// cell stays at 200 in all three cases.
    /// </summary>
    [Theory]
    [InlineData(0, 150)]
    [InlineData(1, 100)]
    [InlineData(2, 40)]
    public void The_highlight_strength_sets_how_far_the_cells_of_the_selected_colour_stand_out(int strength, byte alpha)
    {
        using GameHost host = Open(highlight: strength);

        Assert.Equal((alpha, (byte)200), (Texel(host, 0, 0).A, Texel(host, 1, 0).A));
    }

    [Fact]
    public void Each_palette_button_counts_the_cells_left_of_its_colour_and_shows_none_once_finished()
    {
        using GameHost host = Open();
        Assert.Equal(("3", "6"), (CellsLeftOn(host, 0), CellsLeftOn(host, 1)));

        host.TapCell(0, 0);
        host.TapCell(0, 1);
        Assert.Equal("1", CellsLeftOn(host, 0));

        // The third navy cell brings the count to zero, which is shown as empty text and not as
        // "0".
        host.TapCell(0, 2);
        Assert.Equal(("", "6"), (CellsLeftOn(host, 0), CellsLeftOn(host, 1)));

        // A second tap with the same colour takes it off the cell again, so one navy cell is left
        // and the number returns.
        host.TapCell(0, 2);
        Assert.Equal("1", CellsLeftOn(host, 0));
    }

    /// <summary>Steps on the navy and lemon picture: "tap X Y", "colour C", "fill", "undo", "redo".</summary>
    [Theory]
    [InlineData("tap 1 0", "3", "6")]
    [InlineData("colour 1|tap 1 0|colour 0|undo", "3", "6")]
    [InlineData("colour 1|fill|tap 2 2", "3", "")]
    [InlineData("colour 1|fill|tap 2 2|undo", "3", "6")]
    [InlineData("colour 1|fill|tap 2 2|undo|redo", "3", "")]
    [InlineData("tap 0 0|tap 0 0|tap 0 1", "2", "6")]
    [InlineData("tap 1 1|colour 1|tap 1 1|tap 2 1", "3", "4")]
    public void Each_palette_button_counts_what_is_left_of_its_colour_after_taps_fills_undo_and_redo(string steps, string navy, string lemon)
    {
        using GameHost host = Open();
        // Steps are parted by '|' and their arguments by spaces. In "tap 1 1|colour 1|tap 1 1|tap
        // 2 1" the first tap puts navy on lemon and leaves 6, then two right taps bring lemon to
        // 4.
        foreach (string[] step in steps.Split('|').Select(static s => s.Split(' ')))
        {
            switch (step[0])
            {
                case "tap":
                    host.TapCell(int.Parse(step[1]), int.Parse(step[2]));
                    break;
                case "colour":
                    host.Click(step[1]);
                    break;
                case "fill":
                    // The click only arms the fill; the next tap carries it out, and one undo
                    // takes the whole fill back.
                    host.Click(nameof(ImageWorker.FillClicked));
                    break;
                // Any word other than "undo" ends up here as a redo, so a misspelt step would not
                // be reported.
                default:
                    host.Click(step[0] == "undo" ? nameof(ImageWorker.Undo) : nameof(ImageWorker.Redo));
                    break;
            }
        }

        Assert.Equal((navy, lemon), (CellsLeftOn(host, 0), CellsLeftOn(host, 1)));
    }

    [Fact]
    public void A_larger_number_size_makes_the_labels_larger_at_once()
    {
        using GameHost host = Open();
        // The zoom gets a second to settle before the normal size is measured, so the later
        // difference is due to the setting alone.
        host.Camera.GetComponent<Dotmosa.Input.CameraZoom>()!.Zoom = 4;
        host.Wait(1);
        float normal = host.View.LabelAt(1, 1)!.FontSize;

        host.Preferences.SetInt(StoredNames.NumberSizeKey, 2);
        host.View.ApplySettings();

        // No frame runs after ApplySettings, so the label must already have grown by more than a
        // fifth.
        Assert.True(host.View.LabelAt(1, 1)!.FontSize > normal * 1.2f);
    }
}
