/*
 * Plays whole runs of the game as a separate process on a virtual display and judges them by what
 * they leave behind: exit code, terminal text, screenshots, log, stored progress and replay. A
 * test writes its script and pictures into its own temporary directory, calls Run, and reads the
 * results from the same directory. The test that kills the game starts the process itself, since
 * it needs it still running. The tap tests share WriteTapScript and AssertOneTapStored, which have
 * to agree on the name eight.png.
 */
using System.Diagnostics;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Tests.Desktop;

/// <summary>The real window under a virtual X server: it opens, draws, takes scripted input and ends cleanly.</summary>
public sealed class WindowSmokeTests(XvfbServer xvfb) : IClassFixture<XvfbServer>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with an empty
    /// directory and no stored answer or progress. The X server is the class fixture and is shared.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("dotmosa-window-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void The_window_draws_the_scene_and_writes_its_last_frame()
    {
        DesktopApp.Result result = Run("--frames", "30", "--screenshot", "shot.png", "--data-dir", "data");

        Assert.True(result.ExitCode == 0, result.Errors);
        Texture2D shot = ReadPng("shot.png");
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Color32[] pixels = shot.GetPixels32();
        Assert.True(pixels.Distinct().Count() >= 50, "The frame has too few colours to show a picture and text.");
        // Of 540 × 960 = 518,400 pixels, the most frequent colour has to cover fewer than 466,560.
        // This catches a nearly blank frame whose few drawn pixels still bring 50 colours.
        int mostCommon = pixels.GroupBy(p => p).Max(g => g.Count());
        Assert.True(mostCommon < pixels.Length * 0.9, "One colour covers nearly the whole frame.");
    }

    [Fact]
    public void A_script_answers_the_consent_question_and_opens_a_collection_by_name()
    {
        File.WriteAllText(Path.Combine(_directory, "browse.txt"), """
            frames 5
            # offline, the consent question comes first
            click OnNoClicked
            frames 5
            screenshot collections.png
            click Collection0
            wait 0.3
            screenshot pictures.png
            """);

        DesktopApp.Result result = Run("--script", "browse.txt", "--data-dir", "data");

        // A click on a name that is not on screen ends the run with an error, so exit code 0 also
        // shows that both named objects were there to be clicked.
        Assert.True(result.ExitCode == 0, result.Errors);
        Color32[] collections = ReadPng("collections.png").GetPixels32();
        Assert.True(collections.Distinct().Count() >= 50, "the collection list is drawn");
        // This shows only that the click changed the screen; the name in the script is what ties
        // it to the collection.
        Assert.NotEqual(collections, ReadPng("pictures.png").GetPixels32());
    }

    [Fact]
    public void A_start_offline_with_a_tap_and_its_sound_keeps_what_the_player_cannot_act_on_in_the_log()
    {
        WriteTapScript("frames 5");

        DesktopApp.Result result = Run("--script", "tap.txt", "--data-dir", "data", "--picture", "eight.png");

        Assert.True(result.ExitCode == 0, result.Errors);
        // Offline, and on a machine without sound perhaps: nothing the player can mend, so the terminal stays empty.
        Assert.Equal(("", ""), (result.Output, result.Errors));
        // The failure has to be on record here, otherwise the empty terminal above could just mean
        // that nothing went wrong.
        Assert.Contains("offline", File.ReadAllText(Path.Combine(_directory, "data", "dotmosa.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_tap_on_a_picture_opened_from_a_file_is_kept_when_the_run_ends()
    {
        // Only five frames follow the tap, where the test with the killed process waits 2.5
        // seconds, so the save has to come from the end of the run.
        WriteTapScript("frames 5");

        DesktopApp.Result result = Run("--script", "tap.txt", "--data-dir", "data", "--picture", "eight.png");

        Assert.True(result.ExitCode == 0, result.Errors);
        AssertOneTapStored();
    }

    [Fact]
    public async Task A_tap_is_kept_by_a_process_killed_after_the_save_interval()
    {
        // A script run's clock moves a fixed step a frame, so the script marks when the save interval has passed.
        WriteTapScript("wait 2.5\nscreenshot saved.png\nwait 60");
        // Run makes this check for the other tests. Display is null when the server failed, so it
        // has to come before the start.
        if (xvfb.Failure is not null)
            Assert.Fail(xvfb.Failure);

        using Process game = DesktopApp.Start(xvfb.Display!, _directory, "--offline", "--script", "tap.txt", "--data-dir", "data", "--picture", "eight.png");
        // Reading begins at once, so that a full pipe cannot block the game. The task completes
        // only when the stream closes, which is why the messages below await it only after the
        // game has exited.
        Task<string> errors = game.StandardError.ReadToEndAsync();
        string saved = Path.Combine(_directory, "saved.png");
        var clock = Stopwatch.StartNew();
        // The wait ends on the screenshot, on an early exit or after 60 seconds of real time; the
        // asserts below tell the three apart.
        while (!File.Exists(saved) && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
            await Task.Delay(20);
        Assert.True(File.Exists(saved), "The script did not pass the save interval: " + (game.HasExited ? await errors : "still running"));
        // A game that had ended by itself could have saved on its way out, and the test would then
        // pass without proving the save at the interval.
        Assert.False(game.HasExited, "The game ended on its own: " + (game.HasExited ? await errors : ""));
        // Process.Kill sends SIGKILL on Linux: nothing of the game runs after it.
        game.Kill();
        // The progress file is read only once the process is gone, so nothing can still be writing
        // it.
        await game.WaitForExitAsync();

        AssertOneTapStored();
    }

    [Fact]
    public void A_photo_named_on_the_command_line_is_shown_upright_in_my_photos_and_opens_for_colouring()
    {
        // A portrait photo as a phone stores it: landscape pixels, yellow above blue once turned by its orientation 6.
        File.WriteAllBytes(Path.Combine(_directory, "portrait.jpg"),
            Runtime.Graphics.PhotoFixtures.WithOrientation(Runtime.Graphics.PhotoFixtures.Quadrants(400, 300, "YB/YB"), 6));
        File.WriteAllText(Path.Combine(_directory, "photo.txt"), """
            # the photo's loading overlay lies over the consent question until the photo is a picture
            wait 0.5
            click OnNoClicked
            wait 0.3
            screenshot photos.png
            click Picture1
            wait 0.5
            screenshot colouring.png
            """);

        DesktopApp.Result result = Run("--script", "photo.txt", "--data-dir", "data", "--add-photo", "portrait.jpg");

        Assert.True(result.ExitCode == 0, result.Errors);
        // The added photo is stored as picture 1 of collection -1, the same number as in the
        // script's click on Picture1.
        ImageInfo? picture = ProgressFile.TryLoad(StoredNames.ProgressFile(Path.Combine(_directory, "data"), -1, 1), out string? error);
        Assert.True(picture is not null, error);
        // Turned upright, the 400 × 300 photo is 3 wide to 4 high and leaves bare margins left and
        // right in a square grid. The two ends of index 32, halfway through 64, must therefore
        // hold -1.
        Assert.Equal((-1, -1), (picture.cells[32][0].originalColorId, picture.cells[32][63].originalColorId));
        Assert.NotEqual(ReadPng("photos.png").GetPixels32(), ReadPng("colouring.png").GetPixels32());
        // Upright in grey: the light grey of yellow above the dark grey of blue, in the preview (the second tile, at
        // the top right of the add tile) and on the colouring screen (the picture fills the middle of the window).
        Assert.InRange(LighterAbove(ReadPng("photos.png"), 355, 160, 260), 40, 255);
        // Without the turn, yellow lies beside blue, so both points of a column would have the
        // same grey and a difference near 0; upside down it would be negative. Either falls below
        // both lower limits.
        Assert.InRange(LighterAbove(ReadPng("colouring.png"), 270, 300, 650), 20, 255);
    }

    /// <summary>How much lighter the screenshot is at window pixel (x, upper) than at (x, lower), counted from the top.</summary>
    private static int LighterAbove(Texture2D screenshot, int x, int upper, int lower) =>
        screenshot.GetPixel32(x, screenshot.Height - 1 - upper).G - screenshot.GetPixel32(x, screenshot.Height - 1 - lower).G;

    [Theory]
    [InlineData("frames 2\njump 3 4\n", "script line 2: unknown step 'jump'")]
    [InlineData("frames 2\nclick NoSuchButton\nframes 2\n", "script line 2: no active object named 'NoSuchButton' is on screen")]
    public void A_script_that_cannot_be_played_ends_the_run_with_the_reason(string script, string reason)
    {
        File.WriteAllText(Path.Combine(_directory, "bad.txt"), script);

        DesktopApp.Result result = Run("--script", "bad.txt");

        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains(reason, result.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_picture_finished_by_taps_and_shared_through_the_disc_replays_on_a_white_canvas()
    {
        // 2 × 2: three red cells and a transparent one, which has no number. At the opening zoom (4) a cell is 120
        // pixels; rows count from the bottom, window points from the top.
        var red = new Color32(200, 30, 40, 255);
        var picture = new Texture2D(2, 2);
        picture.Fill(red);
        // Rows count from the bottom, so (1, 1) is the top right cell, the one that is not in
        // taps.
        picture.SetPixel32(1, 1, Color32.Clear);
        File.WriteAllBytes(Path.Combine(_directory, "four.png"), ImageCodec.EncodePng(picture));
        (int X, int Y)[] taps = [(0, 0), (1, 0), (0, 1)];
        // The picture is 240 pixels wide and centred on (270, 480), so the lower left cell has its
        // middle at (210, 540). The three taps become 210 540, 330 540 and 210 420: a higher row
        // means a smaller window y.
        string tapping = string.Concat(taps.Select(static c => $"tap {210 + 120 * c.X} {540 - 120 * c.Y}\nframes 3\n"));
        File.WriteAllText(Path.Combine(_directory, "finish.txt"),
            "frames 5\nclick OnNoClicked\nwait 0.5\n" + tapping + "wait 1\nclick 1\nwait 0.3\nclick OnApplyButtonClicked\nwait 2\n");

        DesktopApp.Result result = Run("--script", "finish.txt", "--data-dir", "data", "--picture", "four.png");

        Assert.True(result.ExitCode == 0, result.Errors);
        PictureId four = FilePicture("four.png");
        string gif = StoredNames.ReplayGif(Path.Combine(_directory, "data"), four.Collection, four.Picture);
        Assert.True(File.Exists(gif), "the replay was written: " + result.Errors);
        string unoptimised = Path.Combine(_directory, "unoptimised.gif");
        // A GIF may store only what changes between frames. Gifsicle writes a copy with full
        // frames, and both go through the same checks, so the test does not rest on its own
        // decoder alone.
        Runtime.Graphics.Gif.GifEncoderTests.Gifsicle("--unoptimize", gif, "-o", unoptimised);
        foreach (string written in (string[])[gif, unoptimised])
        {
            var decoded = new Runtime.Graphics.Gif.GifEncoderTests.DecodedGif(File.ReadAllBytes(written));
            // With three taps this is 1 + 3 + 2 = 6 frames: the opening one, one for each tap, and
            // two more that still show the finished picture.
            Assert.Equal(1 + taps.Length + 2, decoded.Frames.Length);
            // The picture is two cells wide, so half the width is the side of one cell's block in
            // pixels.
            int s = decoded.Width / 2;
            for (int f = 1; f < decoded.Frames.Length; f++)
            {
                // Cells 0 to 3 become (0, 0), (1, 0), (0, 1) and (1, 1).
                for (int cell = 0; cell < 4; cell++)
                {
                    (int x, int y) = (cell % 2, cell / 2);
                    // Frame f shows the first f taps. Cell (0, 1) is at index 2, so it is white in
                    // frames 1 and 2 and red from frame 3 on. IndexOf gives -1 for the transparent
                    // cell, which therefore has to stay white throughout.
                    bool coloured = Array.IndexOf(taps, (x, y)) is int at && at >= 0 && at < f;
                    // Decoded rows run from the top while cell rows run from the bottom, hence 1 -
                    // y: cell (0, 0) starts s rows down.
                    Color32 Pixel(int bx, int by) => decoded.Frames[f][((1 - y) * s + by) * decoded.Width + x * s + bx];
                    Assert.Equal(coloured ? red : Color32.White, Pixel(s / 2, s / 2));
                    // The disc leaves the block's corners white.
                    Assert.Equal(Color32.White, Pixel(0, 0));
                    Assert.Equal(Color32.White, Pixel(s - 1, s - 1));
                }
            }
        }
    }

    /// <summary>An 8 × 8 picture eight.png, and tap.txt: answer the consent question, tap the middle, then <paramref name="after"/>.</summary>
    private void WriteTapScript(string after)
    {
        var picture = new Texture2D(8, 8);
        picture.Fill(new Color32(200, 60, 40, 255));
        File.WriteAllBytes(Path.Combine(_directory, "eight.png"), ImageCodec.EncodePng(picture));
        // The point (270, 480) is the middle of the 540 × 960 window.
        File.WriteAllText(Path.Combine(_directory, "tap.txt"), "frames 5\nclick OnNoClicked\nframes 5\ntap 270 480\n" + after + "\n");
    }

    /// <summary>Where the game keeps the picture given as <paramref name="file"/> in the test's directory.</summary>
    private PictureId FilePicture(string file) => PictureId.OfFile(Path.GetFullPath(Path.Combine(_directory, file)));

    private void AssertOneTapStored()
    {
        // The id is made from the full path, so it matches only if the run was given this very
        // file.
        PictureId eight = FilePicture("eight.png");
        ImageInfo? saved = ProgressFile.TryLoad(StoredNames.ProgressFile(Path.Combine(_directory, "data"), eight.Collection, eight.Picture), out string? error);
        Assert.True(saved is not null, error);
        // One tap colours one cell and so leaves one entry; this fails both when the tap was lost
        // and when it was stored twice.
        Assert.Single(saved.coloringQueue);
    }

    [Fact]
    public void The_readme_script_example_plays_to_its_end()
    {
        string readme = File.ReadAllText(Path.Combine(DesktopApp.RepositoryRoot, "README.md"));
        // The example is found by its fence together with its first line, so changing that line in
        // the README means changing it here too.
        int start = readme.IndexOf("```text\n# open the first collection", StringComparison.Ordinal);
        Assert.True(start >= 0, "The README has no script example.");
        // Moves past the fence line, so that the script starts at the example's first line and
        // runs up to the closing fence.
        start = readme.IndexOf('\n', start) + 1;
        File.WriteAllText(Path.Combine(_directory, "example.txt"), readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)]);

        DesktopApp.Result result = Run("--script", "example.txt", "--data-dir", "data");

        Assert.True(result.ExitCode == 0, result.Errors);
        // The file after.png is made by the example itself, so the README's script has to keep
        // taking a screenshot of that name.
        Assert.True(ReadPng("after.png").GetPixels32().Distinct().Count() >= 50, "the example's screenshot shows the game");
    }

    /// <summary>
    /// A session bus and stand-ins for the session scheduler's programs, which only record how they were called: a
    /// player's run schedules its three reminders through them, a counted or scripted run none.
    /// </summary>
    [Theory]
    [InlineData("--frames", "30")]
    [InlineData("--script", "tap.txt")]
    [InlineData]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Only_a_players_run_schedules_reminders(params string[] run)
    {
        string programs = Directory.CreateDirectory(Path.Combine(_directory, "programs")).FullName;
        string calls = Path.Combine(_directory, "calls.txt");
        foreach (string program in new[] { "systemd-run", "systemctl", "notify-send" })
        {
            string path = Path.Combine(programs, program);
            // Each call adds one line, the program's name followed by its arguments, to the shared
            // file; that file does not exist until the first call.
            File.WriteAllText(path, $"#!/bin/sh\necho \"$(basename \"$0\") $*\" >> '{calls}'\n");
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        File.WriteAllText(Path.Combine(_directory, "tap.txt"), "frames 5\ntap 270 480\nframes 5\n");
        var session = new Dictionary<string, string>
        {
            ["PATH"] = programs + ":" + Environment.GetEnvironmentVariable("PATH"),
            ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(_directory, "bus"),
            ["XDG_RUNTIME_DIR"] = _directory,
        };
        // The InlineData without values gives an empty array, which stands for the player's run.
        bool player = run.Length == 0;
        int ScheduledSoFar() => File.Exists(calls) ? File.ReadAllLines(calls).Count(static l => l.StartsWith("systemd-run", StringComparison.Ordinal)) : 0;

        // A player's run has nothing to end it, so it is stopped once three reminders are
        // recorded; the other two end by themselves and need no condition.
        DesktopApp.Result result = Run(session, player ? () => ScheduledSoFar() == 3 : null, [.. run, "--data-dir", "data"]);

        Assert.True(result.ExitCode == 0, result.Errors);
        if (player)
        {
            string[] scheduled = File.ReadAllLines(calls);
            // Split at spaces, a line has the program at 0, --user, --quiet and --unit at 1 to 3,
            // and --on-active at 4. The delays are one, two and three days in seconds.
            Assert.Equal(["86400s", "172800s", "259200s"], scheduled.Select(static l => l.Split(' ')[4]["--on-active=".Length..]));
            // This covers each recorded line, so it also fails if systemctl or notify-send was
            // called.
            Assert.All(scheduled, static l => Assert.StartsWith("systemd-run --user --quiet --unit=dotmosa-reminder-", l, StringComparison.Ordinal));
        }
        else
        {
            Assert.False(File.Exists(calls), "a scripted or counted run ran the scheduler");
        }
    }

    private DesktopApp.Result Run(params string[] arguments) => Run(new Dictionary<string, string>(), until: null, arguments);

    /// <summary>Runs the game offline, so that no window test reaches the network and the consent question is always asked.</summary>
    private DesktopApp.Result Run(IReadOnlyDictionary<string, string> environment, Func<bool>? until, string[] arguments)
    {
        if (xvfb.Failure is not null)
            Assert.Fail(xvfb.Failure);
        return DesktopApp.Run(xvfb.Display!, _directory, environment, until, ["--offline", .. arguments]);
    }

    private Texture2D ReadPng(string name)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(_directory, name));
        // Checking the signature first makes a file that is no PNG fail under its own name, not
        // later as a puzzling difference in pixels.
        Assert.True(bytes.AsSpan().StartsWith(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }), $"{name} is not a PNG file.");
        return ImageCodec.Decode(bytes);
    }
}
