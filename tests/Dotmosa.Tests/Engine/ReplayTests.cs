/*
 * Runs the sharing of a finished picture from the overlay chooser to the stored PNG and GIF.
 * Finished taps a small picture to completion and swaps in a colouring order of the wanted length;
 * each test then applies the overlay and steps the host. The share image comes first, then the
 * sharing panel, while the replay is recorded frame by frame under a temporary name and takes its
 * final name only at the end. Leaving early or a refused write must leave no partial file behind.
 */
using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Tests.Hosting;
using SkiaSharp;

namespace Dotmosa.Tests.Engine;

/// <summary>The animated replay of the colouring order, written while the canvas fills on the screen.</summary>
public sealed class ReplayTests
{
    /// <summary>A finished 4 × 4 one-colour picture waiting on the overlay chooser, with a made-up colouring order of <paramref name="entries"/>.</summary>
    private static GameHost Finished(int entries)
    {
        GameHost host = GameHost.OpenPicture(GameHost.Filled(4, new Color32(40, 120, 200, 255)));
        for (int x = 0; x < 4; x++)
        {
            for (int y = 0; y < 4; y++)
                host.TapCell(x, y);
        }
        // The chooser appears only some time after the last tap, so the wait has to come before
        // the check.
        host.Wait(3.5f);
        Assert.True(host.IsShown("selectMaskPanel"));
        // Replaced after finishing, so the replay's length does not depend on the 16 taps. Entry k
        // acts on cell k % 16, and each fifth one (k = 4, 9, 14...) is a clearing with colour -1.
        host.Worker.Session!.Record.coloringQueue = [.. Enumerable.Range(0, entries).Select(static k => new PixelChange(k % 16, -1, k % 5 == 4 ? -1 : 0))];
        return host;
    }

    private static string GifPath(GameHost host) => StoredNames.ReplayGif(host.DataDirectory, host.FilePicture.Collection, host.FilePicture.Picture);

    /// <summary>
    /// Decodes from memory, so no handle on the GIF stays open while the host and its directory are
    /// disposed.
    /// </summary>
    private static SKCodec Decode(GameHost host) => SKCodec.Create(new MemoryStream(File.ReadAllBytes(GifPath(host))));

    [Fact]
    public void The_sharing_panel_shows_once_the_share_image_a_worker_writes_is_on_the_disk()
    {
        using GameHost host = Finished(16);
        string share = StoredNames.ShareImage(host.DataDirectory, host.FilePicture.Collection, host.FilePicture.Picture);

        host.Controls.OnApplyButtonClicked();
        // The scene's own steps leave the worker's write running, as the game's frames do.
        Assert.False(host.IsShown("sharingPanel"));
        // Steps the scene without waiting for the worker; the bound turns a panel that never shows
        // into a failed assertion instead of a hang.
        for (int frames = 0; !host.IsShown("sharingPanel") && frames < 1_000_000; frames++)
            host.Scene.Step(GameHost.Frame);

        // The file is opened on the very frame the panel appears, so it must be complete by then.
        Assert.True(host.IsShown("sharingPanel"));
        using SKCodec png = SKCodec.Create(new MemoryStream(File.ReadAllBytes(share)));
        Assert.Equal((1024, 1024), (png.Info.Width, png.Info.Height));
    }

    /// <summary>
    /// Each count is one opening frame, the steps and two closing frames. 30 entries take 30 steps,
    /// clearings included. 149 fit 75 steps of two, the last holding one, giving 78; 150 fit 50
    /// steps of three, giving 53.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(30, 33)]
    [InlineData(149, 78)]
    [InlineData(150, 53)]
    public void The_replay_has_an_opening_frame_a_frame_per_step_and_two_closing_frames(int entries, int frames)
    {
        using GameHost host = Finished(entries);
        host.Click("OnApplyButtonClicked");
        host.Wait(0.1f);
        Assert.False(host.GifShareButton.Interactable);

        // Allows 0.12 seconds a frame and one second to spare: 33 frames wait 4.96 seconds.
        host.Wait((frames * 0.12f) + 1);

        Assert.True(host.GifShareButton.Interactable);
        Assert.False(host.Replay.IsRecording);
        using SKCodec codec = Decode(host);
        Assert.Equal(frames, codec.FrameCount);
        // Durations are in milliseconds: the last frame rests for a second, the opening one for a
        // tenth.
        Assert.Equal(1000, codec.FrameInfo[^1].Duration);
        Assert.Equal(100, codec.FrameInfo[0].Duration);
        Assert.Equal((512, 512), (codec.Info.Width, codec.Info.Height));
        Assert.True(File.Exists(StoredNames.ShareImage(host.DataDirectory, host.FilePicture.Collection, host.FilePicture.Picture)));
    }

    /// <summary>
    /// Frames that only wait, on the overlay chooser, under the loading cover before the share image is made and on
    /// the sharing panel after the replay, allocate nothing: a large picture's collections would stall them.
    /// </summary>
    [Theory]
    [InlineData("chooser")]
    [InlineData("cover")]
    [InlineData("shared")]
    public void A_frame_that_waits_beside_the_share_allocates_nothing(string stage)
    {
        using GameHost host = Finished(30);
        // Called directly rather than through host.Click, so that the few steps below are the only
        // frames run under the cover.
        if (stage != "chooser")
            host.Controls.OnApplyButtonClicked();
        if (stage == "shared")
        {
            host.Wait((30 * 0.12f) + 1);
            Assert.False(host.Replay.IsRecording);
        }
        // A save of the finishing taps that a busy worker ends only now is told on the frame, once: not a waiting frame's cost.
        host.Controls.Store.WaitForWrites();
        host.Scene.Step(GameHost.Frame);

        // Counts this thread alone, so what a worker allocates meanwhile does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
            host.Scene.Step(GameHost.Frame);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Still at the stage named: the share image is made only after the cover's short wait.
        string share = StoredNames.ShareImage(host.DataDirectory, host.FilePicture.Collection, host.FilePicture.Picture);
        // Checked after the measurement, since touching the file system and building paths
        // allocate on this thread.
        Assert.Equal(stage == "shared", File.Exists(share));
        Assert.Equal(stage == "shared", host.IsShown("sharingPanel"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_replay_is_written_beside_its_name_and_closing_the_screen_meanwhile_by_either_way_deletes_it(bool backButton)
    {
        using GameHost host = Finished(60);
        // 60 entries need several seconds of replay, so half a second later it is still being
        // recorded.
        host.Click("OnApplyButtonClicked");
        host.Wait(0.5f);
        Assert.True(host.Replay.IsRecording);
        Assert.True(File.Exists(AtomicFile.TemporaryPathOf(GifPath(host))));
        Assert.False(File.Exists(GifPath(host)));

        if (backButton)
            host.Click("BackFromFinished");
        else
            host.Worker.GameObject.SetActive(false);

        Assert.False(host.Replay.IsRecording);
        // The pattern matches the final name and also a temporary one that has a suffix after
        // .gif.
        Assert.Equal([], Directory.GetFiles(host.DataDirectory, "*.gif*"));
    }

    /// <summary>
    /// The flag tells whether the share PNG survives: it does when only the GIF is blocked, while a
    /// blocked PNG leaves neither file.
    /// </summary>
    public static TheoryData<string, bool> Blocked => new()
    {
        { "share.png.tmp", false },
        { "gif.gif.tmp", true },
        { "gif.gif", true },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void A_share_file_the_disk_refuses_is_told_and_leaves_nothing_half_written(string blocked, bool pngWritten)
    {
        using GameHost host = Finished(60);
        string files = Path.GetFileName(StoredNames.ReplayGif(host.DataDirectory, host.FilePicture.Collection, host.FilePicture.Picture))[..^"gif.gif".Length];
        string path = Path.Combine(host.DataDirectory, files + blocked);
        // A directory standing at the path makes the write or the final rename fail. For a .tmp
        // case the suffix is cut off and AtomicFile is asked for the real temporary name, so the
        // block follows its naming.
        Directory.CreateDirectory(path.EndsWith(".tmp", StringComparison.Ordinal) ? AtomicFile.TemporaryPathOf(path[..^".tmp".Length]) : path);
        var shown = new HashSet<string?>();

        host.Click("OnApplyButtonClicked");
        for (int frame = 0; frame < 600; frame++)
        {
            // Collected on every frame, because the message may have gone by the time the loop
            // ends.
            shown.Add(host.Toast.Shown);
            host.Step();
        }

        Assert.Contains(host.Services.Localization.Get(LocalizationKeys.ExportFailed), shown);
        Assert.False(host.Replay.IsRecording);
        Assert.False(host.GifShareButton.Interactable && host.Scene.Find("sharingPanel")!.ActiveSelf);
        // GetFiles lists files and not directories, so the blocking directory itself is not
        // counted.
        Assert.Equal(pngWritten ? [files + "share.png"] : [], Directory.GetFiles(host.DataDirectory, files + "*").Select(Path.GetFileName));
    }

    [Fact]
    public void Leaving_the_picture_before_the_replay_begins_starts_no_replay()
    {
        using GameHost host = Finished(60);
        host.Click("OnApplyButtonClicked");
        host.PressKey(Key.Back);

        // A replay of 60 entries, once begun, would still be recording after this wait, so the
        // check below cannot pass merely because it had ended.
        host.Wait(0.5f);

        Assert.False(host.Replay.IsRecording);
        Assert.False(File.Exists(GifPath(host)));
        Assert.False(host.Scene.Find("sharingPanel")!.ActiveSelf);
        Assert.Equal(Vector3.Zero, host.Camera.Transform.Position);
    }

    [Fact]
    public void Saving_to_the_gallery_during_the_replay_leaves_the_replay_whole()
    {
        using GameHost host = Finished(40);
        host.Click("OnApplyButtonClicked");
        host.Wait(0.5f);

        host.Worker.SaveImageToGallery();
        // With the half second before, 6.5 seconds pass, more than the 43 × 0.12 = 5.16 the replay
        // needs.
        host.Wait(6);

        using SKCodec codec = Decode(host);
        // 1 + 40 + 2 frames: the gallery save neither drops nor adds one.
        Assert.Equal(43, codec.FrameCount);
    }
}
