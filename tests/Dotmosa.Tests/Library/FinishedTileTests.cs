/*
 * Checks what tapping a picture's tile does at the two ends of its progress: a finished picture
 * goes to its finished screen, and one with a record but no coloured cell goes straight to
 * colouring. Neither may show the selection panel. The first test colours a picture through the
 * scene and reopens it, then shares and starts it again; the second writes the untouched record to
 * disk before the start.
 */
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Library;

/// <summary>Only a picture begun and not finished asks whether to go on; a finished one opens on its finished screen.</summary>
public sealed class FinishedTileTests
{
    private static readonly Color32 Red = new(200, 40, 40, 255);
    private static readonly Color32 Blue = new(40, 60, 200, 255);

    /// <summary>A 2 × 2 picture: red on the left, blue on the right.</summary>
    private static Color32[,] TwoColumns() => new[,] { { Red, Red }, { Blue, Blue } };

    /// <summary>
    /// Counts the completion events logged so far, so that a test can compare before and after.
    /// </summary>
    private static int Completions(GameHost host) => host.Analytics.Events.Count(static e => e.Name == StoredNames.ImageCompletedEvent);

    [Fact]
    public void A_finished_pictures_tile_opens_its_finished_screen_which_shares_and_colours_again()
    {
        using GameHost host = GameHost.OpenFirstPicture(TwoColumns());
        host.FinishPicture();
        host.Click("BackFromFinished");
        host.Wait(1);
        // The file and the number of completions are noted after leaving the finished screen, as
        // the state that reopening must not disturb.
        byte[] finished = File.ReadAllBytes(host.ProgressPath(0, 0));
        int completions = Completions(host);

        host.Controls.OnImageButtonClicked(0);
        host.Step(3);
        Assert.False(host.IsShown("selectionPanel"));
        Assert.Equal(Screen.Finished, host.Controls.CurrentScreen);
        // Showing the finished screen again is not another completion, so no further event may be
        // logged.
        Assert.Equal(completions, Completions(host));
        host.Click("OnApplyButtonClicked");
        host.Wait(1);
        Assert.Equal(Screen.Sharing, host.Controls.CurrentScreen);
        Assert.All(new[] { "ShareImage", "ShareGIF", "SaveGalleryImage" }, name => Assert.True(host.IsShown(name), name));

        host.Click("OnColourAgainClicked");
        host.Step(3);
        Assert.Equal(Screen.Colouring, host.Controls.CurrentScreen);
        Assert.True(host.Worker.CanTap);
        // Colouring again begins with an empty record in the session, while the finished one
        // remains on disk.
        Assert.Empty(host.Worker.Session!.Record.coloringQueue);
        host.PressKey(Key.Back);
        host.Step(3);
        // Leaving without a single tap must keep the finished file byte for byte; the old work is
        // not lost merely by starting over.
        Assert.Equal(finished, File.ReadAllBytes(host.ProgressPath(0, 0)));
    }

    [Fact]
    public void A_picture_with_nothing_coloured_opens_at_once()
    {
        using GameHost host = GameHost.Start(h =>
        {
            h.StoreFirstPicture(TwoColumns());
            var record = new ImageInfo(2);
            record.AddPallette([Red, Blue]);
            foreach ((ImageCell cell, int id) in record.cells.SelectMany(static row => row).Select(static (c, i) => (c, i)))
            {
                // Ids run over the flattened rows, so in a 2 × 2 grid they give colours 0, 1, 0,
                // 1. A current colour of -1 marks a cell as not coloured, and the change queue
                // stays empty.
                cell.originalColorId = id % 2;
                cell.currentColorId = -1;
            }
            ProgressFile.Save(h.ProgressPath(0, 0), record);
        });
        host.Click("Collection0");
        host.Step(2);

        host.Controls.OnImageButtonClicked(0);
        host.Step(3);

        // A progress file alone is no reason to ask: with no cell coloured there is nothing to
        // continue, and the picture can be tapped at once.
        Assert.False(host.IsShown("selectionPanel"));
        Assert.True(host.Worker.CanTap);
        Assert.False(host.IsShown("OnRemoveOpenPhotoClicked"));
    }
}
