/*
 * Plays small one-colour pictures up to or past their last cell, and checks both the record in
 * memory and the file on the disk. OneCellLeft prepares the moment before completion, and the
 * tests add the last tap and then something that might disturb it. Saves counts log lines, so that
 * a second completion would show as an extra save. The last two tests leave the picture unfinished
 * and check how soon changes are stored.
 */
using System.Numerics;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engine;

/// <summary>
/// The completion runs once, on a picture that is right, whatever arrives in the moment before the completion
/// sequence takes the taps away; and the record of the open picture reaches the disk without a pause.
/// </summary>
public sealed class CompletionTests
{
    private static readonly Color32 Red = new(220, 30, 30, 255);

    /// <summary>A 2 × 2 red picture with every cell coloured but (1, 1).</summary>
    private static GameHost OneCellLeft()
    {
        // The host is handed over running, and the caller disposes of it.
        GameHost host = GameHost.OpenPicture(GameHost.Filled(2, Red));
        host.TapCell(0, 0);
        host.TapCell(1, 0);
        host.TapCell(0, 1);
        return host;
    }

    private static int Saves(GameHost host) => host.Log.Lines.Count(static l => l.Contains("receivedImage 6", StringComparison.Ordinal));

    public static TheoryData<string> SecondTaps => ["on the last cell", "off the picture"];

    [Theory]
    [MemberData(nameof(SecondTaps))]
    public void A_tap_just_after_the_last_cell_neither_undoes_it_nor_completes_again(string secondTap)
    {
        using GameHost host = OneCellLeft();
        // Counted before the last tap, so that saves made while the picture was prepared do not
        // enter the difference.
        int savesBefore = Saves(host);

        host.TapCell(1, 1);
        // A second tap normally clears a cell, so the first case would undo the completion if it
        // got through. The 2 × 2 picture reaches from -1 to 1, so x = 1.8 in the other case lies
        // outside it.
        if (secondTap == "on the last cell")
            host.TapCell(1, 1);
        else
            host.TapScreen(host.Camera.WorldToScreenPoint(new Vector3(1.8f, 0.5f, 0)));
        host.Wait(1.5f);

        PictureSession session = host.Worker.Session!;
        Assert.True(session.IsFinished);
        Assert.All(session.Record.cells.SelectMany(static row => row), static c => Assert.Equal(0, c.currentColorId));
        // Four entries for four cells show that the second tap added none, not even one that was
        // later reversed.
        Assert.Equal(4, session.Record.coloringQueue.Count);
        ImageInfo saved = ProgressFile.TryLoad(host.FilePictureProgressPath, out _)!;
        Assert.All(saved.cells.SelectMany(static row => row), static c => Assert.Equal(0, c.currentColorId));
        Assert.Equal(1, Saves(host) - savesBefore);
        Assert.Single(host.Analytics.Events, static e => e.Name == "image_completed");
        Assert.True(host.IsShown("selectMaskPanel"));
        Assert.Equal(Screen.Finished, host.Controls.CurrentScreen);
    }

    /// <summary>
    /// Tries both ways in, the key and the direct call, because the refusal must not depend on the
    /// key being blocked.
    /// </summary>
    [Fact]
    public void Undo_on_a_finished_picture_changes_nothing()
    {
        using GameHost host = OneCellLeft();
        host.TapCell(1, 1);

        host.PressKey(Key.Undo);
        host.Worker.Undo();

        Assert.Equal(4, host.Worker.Session!.Record.coloringQueue.Count);
        Assert.Equal(0, host.Worker.Session.Record.cells[1][1].currentColorId);
    }

    [Fact]
    public void A_tap_reaches_the_disk_within_two_seconds_without_a_pause()
    {
        using GameHost host = GameHost.OpenPicture(GameHost.Filled(4, Red));
        host.TapCell(1, 1);
        host.TapCell(2, 1);

        host.Wait(2);

        ImageInfo? saved = ProgressFile.TryLoad(host.FilePictureProgressPath, out string? error);
        Assert.True(saved is not null, error);
        Assert.Equal(2, saved.coloringQueue.Count);
        Assert.Equal(0, saved.cells[1][2].currentColorId);
    }

    /// <summary>
    /// The stroke goes from column 1 straight to column 3, and column 2 is coloured as well: the
    /// cells between two positions belong to it. The file is read without any wait, so lifting the
    /// finger must store the stroke at once.
    /// </summary>
    [Fact]
    public void A_stroke_is_on_the_disk_when_the_finger_lifts()
    {
        using GameHost host = GameHost.OpenPicture(GameHost.Filled(4, Red));

        host.Drag([host.CellOnScreen(0, 2), host.CellOnScreen(1, 2), host.CellOnScreen(3, 2)]);

        ImageInfo? saved = ProgressFile.TryLoad(host.FilePictureProgressPath, out string? error);
        Assert.True(saved is not null, error);
        Assert.Equal([0, 0, 0, 0], saved.cells[2].Select(static c => c.currentColorId));
    }
}
