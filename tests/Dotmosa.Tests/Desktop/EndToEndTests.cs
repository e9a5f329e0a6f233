using System.Diagnostics;
using System.Numerics;
using System.Text;
using Dotmosa.Common;
using Dotmosa.Desktop.Hosting;
using Dotmosa.Desktop.Scripting;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.UI;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Hosting;
using SkiaSharp;
using Xunit.Abstractions;

namespace Dotmosa.Tests.Desktop;

/// <summary>
/// A new player's whole road through the real window, with real mouse input from the X server: a collection, its
/// smallest picture coloured cell by cell, an overlay, the GIF, back to the list. Where to click comes from a twin
/// of the game, the same scene run headless at the same window size and given the same input, so no position is
/// written into the test; the real game's files and last frame are what is checked. The real game takes its input
/// in the order it was sent, however slow its frames, so the test waits only for what it reports: its log lines
/// (the consent answer, each screen opened, each stroke saved) and its files. The twin is given the game time that
/// the real game's answers stand for. A stroke the game never said it saved is sent again; a failed run keeps its
/// folder and log and names the cells that are wrong.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class EndToEndTests(XvfbServer xvfb, ITestOutputHelper output) : IClassFixture<XvfbServer>, IDisposable
{
    /// <summary>The window opens at its default size on a fresh data directory, the size the twin is given.</summary>
    private const int WindowHeight = DesktopHost.DefaultHeight;
    private const int MaxScrollNotches = 30;

    /// <summary>The twin's mouse finger for drags, as the host numbers the left button.</summary>
    private const int WindowInputFinger = 0;
    private static readonly TimeSpan s_logTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan s_gifTimeout = TimeSpan.FromSeconds(60);

    /// <summary>How long a stroke waits for the game's word that it saved it, before it is sent again; how often.</summary>
    private static readonly TimeSpan s_strokeTimeout = TimeSpan.FromSeconds(8);
    private const int StrokeAttempts = 3;

    private readonly string _directory = Directory.CreateTempSubdirectory("dotmosa-e2e-").FullName;
    private GameHost? _twin;
    private XdoTool? _xdo;
    private string? _window;
    private int _paletteSize;
    private bool _keepDirectory;

    /// <summary>How far the waits have read, so each finds the next report: the real game's log lines, the twin's events.</summary>
    private int _logLinesRead, _twinEventsRead;

    private string DataDirectory => Path.Combine(_directory, "data");

    private string LogPath => Path.Combine(DataDirectory, "dotmosa.log");

    private GameHost Twin => _twin!;

    private XdoTool Xdo => _xdo!;

    public void Dispose()
    {
        _twin?.Dispose();
        if (_keepDirectory)
            output.WriteLine($"The run's folder and the game's log are kept in {_directory}.");
        else
            Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void A_new_player_colours_the_smallest_picture_of_a_collection_with_the_mouse_and_gets_its_png_and_gif()
    {
        if (xvfb.Failure is not null)
            Assert.Fail(xvfb.Failure);
        Assert.True(XdoTool.Path is not null, "xdotool is not installed (Debian: apt-get install xdotool; ./test.sh installs it).");
        // A first start, as the real game's: no consent answer yet; both run offline, so both ask.
        _twin = GameHost.Start(static h => h.Preferences.DeleteKey(StoredNames.ConsentAnswerKey));
        int collection = -1, picture = -1;

        try
        {
            using Process game = DesktopApp.Start(xvfb.Display!, _directory, "--data-dir", "data", "--offline", "--screenshot", "last.png");
            DesktopApp.Result end;
            try
            {
                (collection, picture) = PlayThrough();
            }
            finally
            {
                // Ended as closing the window does, also after a failed step, so no game outlives its test.
                end = DesktopApp.Stop(game);
            }
            Assert.True(end.ExitCode == 0, end.Errors);

            AssertFinishedRecord(collection, picture);
            AssertShareFiles(collection, picture);
            AssertThePictureListShowsItFinished(collection, picture);
        }
        catch
        {
            _keepDirectory = true;
            throw;
        }
    }

    /// <summary>The player's road, in both games; the collection and the picture it coloured.</summary>
    private (int Collection, int Picture) PlayThrough()
    {
        _window = XdoTool.WaitForWindow(xvfb.Display!, "Dotmosa");
        _xdo = new XdoTool(xvfb.Display!, _window);
        AnswerTheConsentQuestion();
        (int collection, int picture) = SmallestPictureOfAShownCollection();
        Press("Collection" + collection, settle: 0.8f);
        // A loaded machine slows the real game more than the twin: each screen change waits for the game's word.
        WaitForEvent(StoredNames.OpenCollectionEvent, $"{{collection={collection}}}");
        ScrollUntilShown("Picture" + picture);
        Press("Picture" + picture, settle: 1.5f);
        WaitForEvent(StoredNames.OpenImageEvent, $"{{collection={collection},image={picture}}}");
        Assert.True(Twin.Worker.CanTap, "the picture opened");
        // A step closer with the keyboard: were the key lost, the cells would not be where the twin shows them.
        PressKey("plus", Key.ZoomIn);
        ColourEveryCell();
        // Reported once the progress is saved, as the overlay chooser opens.
        WaitForEvent(StoredNames.ImageCompletedEvent, $"{{collection={collection},image={picture}}}");
        AssertFinishedRecord(collection, picture);
        Assert.True(Twin.IsShown("selectMaskPanel"), "the finished picture offers its overlays");
        Press("1", settle: 0.3f);
        Press("OnApplyButtonClicked", settle: 0.5f);
        WaitForFinishedGif(StoredNames.ReplayGif(DataDirectory, collection, picture), s_gifTimeout);
        PressKey("Escape", Key.Back);
        WaitForEvent(StoredNames.OpenCollectionEvent, $"{{collection={collection}}}");
        ScrollUntilShown("Picture" + picture);
        // Two notches on at once, then one back: a game that kept only one notch of the flick would end a notch
        // short of the twin, and its window would not show the tile where the twin has it.
        Flick(notches: -2);
        Flick(notches: 1);
        Assert.True(IsWellInside("Picture" + picture), $"Picture{picture} is still shown after the flick");
        // The pointer off the list, so no tile is lit by hover in the last frame.
        Xdo.MoveTo(new Vector2(5, 5)).Send();
        Twin.Scene.Input.MouseMoved(new Vector2(5, WindowHeight - 5));
        Twin.Wait(0.3f);
        // Nothing the game logs tells that it scrolled too: what its window shows does.
        WaitForTheWindowToShowItFinished(collection, picture);
        return (collection, picture);
    }

    /// <summary>Among the collections shown at the start, the one whose smallest picture is smallest, and that picture.</summary>
    private (int Collection, int Picture) SmallestPictureOfAShownCollection()
    {
        var candidates = new List<(int Cells, int Collection, int Picture)>();
        for (int c = 0; c < Twin.Controls.Catalogue.collections.Length; c++)
        {
            if (ScreenLocator.FindCentre(Twin.Scene, "Collection" + c) is null)
                continue;
            for (int p = 0; p < Twin.Controls.Catalogue.collections[c].picturePath.Length; p++)
                candidates.Add((Twin.Controls.GetImageOriginalTexture(c, p)!.Width, c, p));
        }
        Assert.NotEmpty(candidates);
        (_, int collection, int picture) = candidates.Min();
        return (collection, picture);
    }

    /// <summary>Offline, the region check fails at once and the game asks for consent, as the twin does.</summary>
    private void AnswerTheConsentQuestion()
    {
        WaitForLogLine("GeoCountry", s_logTimeout);
        Twin.Wait(0.2f);
        Assert.True(Twin.IsShown("gpdrPanel"), "the twin asks for consent");
        Press("OnNoClicked", settle: 0.5f);
        WaitForLogLine("started with the consent answer no", s_logTimeout);
        Assert.False(Twin.IsShown("gpdrPanel"));
    }

    /// <summary>
    /// Each colour in turn: its palette button, then a stroke along every run of its cells in a row, a run of one
    /// crossed within its cell. A stroke paints and never clears, so one the game did not hear is sent again; and
    /// when the saved progress shows a run not in its colour (the palette press was lost), the colour is pressed
    /// again and those runs stroked again.
    /// </summary>
    private void ColourEveryCell()
    {
        PictureSession session = Twin.Worker.Session!;
        ImageCell[][] cells = session.Record.cells;
        _paletteSize = session.Palette.Count;
        // Within a cell, the stroke runs across most of it: farther than the pointer may move in a tap.
        float across = 0.4f * (Twin.CellOnScreen(1, 0).X - Twin.CellOnScreen(0, 0).X);
        Assert.True(2 * across > Twin.Scene.Input.TapSlopPixels(Twin.Scene.ScreenSize), $"a cell of {2.5f * across} pixels is too small to stroke within");
        // Only a save after a stroke is its word; none before the first counts.
        _logLinesRead = Encoding.UTF8.GetString(ReadShared(LogPath)).Split('\n').Length - 1;
        for (int colour = 0; colour < _paletteSize; colour++)
        {
            List<(int Y, int X, int End)> runs = RunsOf(cells, colour);
            for (int attempt = 1; runs.Count > 0; attempt++)
            {
                Assert.True(attempt <= StrokeAttempts, $"Colour {colour} is still not where it belongs after {StrokeAttempts} tries. {WrongCells()}");
                Press(StoredNames.Decimal(colour), settle: 0.1f);
                foreach ((int y, int x, int end) in runs)
                {
                    Vector2 from = Twin.CellOnScreen(x, y), to = Twin.CellOnScreen(end, y);
                    if (end == x)
                        (from, to) = (from - new Vector2(across, 0), to + new Vector2(across, 0));
                    Stroke(from, to);
                }
                runs = [.. runs.Where(run => !IsSavedInColour(run, colour))];
                // A save line may have answered an earlier stroke, so the file can lag the game: stroking a run
                // again that is in fact coloured would make a tap, if the drag falls between two frames, and a tap
                // clears. Only what is still missing once the saves have settled is stroked again.
                if (runs.Count > 0)
                {
                    SettleSaves();
                    runs = [.. runs.Where(run => !IsSavedInColour(run, colour))];
                }
            }
        }
        Assert.True(cells.All(static row => row.All(static c => c.currentColorId == c.originalColorId)), "the twin's picture is complete after the same input");
    }

    /// <summary>The runs of cells of this colour in each row, from the bottom row up, each as its row, first and last cell.</summary>
    private static List<(int Y, int X, int End)> RunsOf(ImageCell[][] cells, int colour)
    {
        var runs = new List<(int, int, int)>();
        int size = cells.Length;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                if (cells[y][x].originalColorId != colour || (x > 0 && cells[y][x - 1].originalColorId == colour))
                    continue;
                int end = x;
                while (end + 1 < size && cells[y][end + 1].originalColorId == colour)
                    end++;
                runs.Add((y, x, end));
            }
        }
        return runs;
    }

    /// <summary>Whether the real game's saved progress, written before it said so, has the run in its colour.</summary>
    private bool IsSavedInColour((int Y, int X, int End) run, int colour)
    {
        PictureSession twin = Twin.Worker.Session!;
        ImageInfo? saved = ProgressFile.TryLoad(StoredNames.ProgressFile(DataDirectory, twin.Id.Collection, twin.Id.Picture), out _);
        return saved is not null && Enumerable.Range(run.X, run.End - run.X + 1).All(x => saved.cells[run.Y][x].currentColorId == colour);
    }

    /// <summary>A drag in both games, sent again while the real game does not say it saved it.</summary>
    private void Stroke(Vector2 from, Vector2 to)
    {
        DragScreen(from, to);
        for (int attempt = 1; ; attempt++)
        {
            Xdo.Drag(ToWindow(from), ToWindow(to)).Send();
            if (TryWaitForLogLine(ImageWorker.SavedLogLine, s_strokeTimeout))
                return;
            if (attempt == StrokeAttempts)
                Assert.Fail($"The game never said it saved the stroke from {from} to {to}, sent {StrokeAttempts} times. {WrongCells()}");
        }
    }

    /// <summary>Waits until the real game has logged no save for longer than its autosave takes, reading past those it logs.</summary>
    private void SettleSaves()
    {
        var quiet = TimeSpan.FromSeconds(ImageWorker.AutosaveSeconds + 1);
        var clock = Stopwatch.StartNew();
        while (TryWaitForLogLine(ImageWorker.SavedLogLine, quiet))
            Assert.True(clock.Elapsed < s_strokeTimeout * StrokeAttempts, "The game's saves never settled.");
    }

    /// <summary>The cells of the real game's last saved progress that differ from the twin's, for a failure's message.</summary>
    private string WrongCells()
    {
        PictureSession twin = Twin.Worker.Session!;
        ImageInfo? saved = ProgressFile.TryLoad(StoredNames.ProgressFile(DataDirectory, twin.Id.Collection, twin.Id.Picture), out string? error);
        if (saved is null)
            return "The game saved no progress: " + error;
        var wrong = new List<string>();
        for (int y = 0; y < twin.GridSize; y++)
        {
            for (int x = 0; x < twin.GridSize; x++)
            {
                int expected = twin.Record.cells[y][x].currentColorId, got = saved.cells[y][x].currentColorId;
                if (expected != got)
                    wrong.Add($"({x}, {y}) {got} not {expected}");
            }
        }
        return $"{wrong.Count} cells of the saved progress differ from the twin's: {string.Join(", ", wrong.Take(40))}";
    }

    /// <summary>
    /// Rolls the wheel over the list's middle until the named tile is wholly on screen: the twin a notch at a time,
    /// to count how many it takes, then the real game all of them at once, as a flick of the wheel sends them.
    /// </summary>
    private void ScrollUntilShown(string name)
    {
        var middle = new Vector2(270, WindowHeight / 2f);
        Twin.Scene.Input.MouseMoved(middle);
        int notches = 0;
        for (; notches < MaxScrollNotches && !IsWellInside(name); notches++)
        {
            Twin.Scene.Input.Wheel(-1);
            Twin.Wait(0.3f);
        }
        Assert.True(IsWellInside(name), $"{name} did not scroll into view");
        output.WriteLine($"{name} is shown after {notches} notches of the wheel.");
        Xdo.Wheel(ToWindow(middle), -notches).Send();
    }

    /// <summary>Rolls the wheel over the screen's middle some notches, a notch at a time in the twin and all at once in the real game.</summary>
    private void Flick(int notches)
    {
        var middle = new Vector2(270, WindowHeight / 2f);
        Twin.Scene.Input.MouseMoved(middle);
        for (int notch = 0; notch < Math.Abs(notches); notch++)
        {
            Twin.Scene.Input.Wheel(Math.Sign(notches));
            Twin.Wait(0.3f);
        }
        Xdo.Wheel(ToWindow(middle), notches).Send();
    }

    private bool IsWellInside(string name) =>
        ScreenLocator.FindCentre(Twin.Scene, name) is not null
        && Twin.FindShown(name)!.RequireComponent<RectTransform>().ScreenOrWorldRect is { Y: >= 0 } tile && tile.YMax <= WindowHeight;

    /// <summary>Presses the named control in both games, at the place the twin shows it, and lets the twin settle.</summary>
    private void Press(string name, float settle)
    {
        Vector2 screen = ScreenLocator.FindCentre(Twin.Scene, name)
            ?? throw new InvalidOperationException($"The twin shows no '{name}' to press.");
        ClickScreen(screen);
        Xdo.Send();
        Twin.Wait(settle);
    }

    /// <summary>A real key on the game's window with the pointer at a point of the screen (by default its middle), and its meaning pressed in the twin.</summary>
    private void PressKey(string name, Key key, Vector2? pointer = null)
    {
        Vector2 at = pointer ?? new Vector2(270, WindowHeight / 2f);
        Xdo.MoveTo(ToWindow(at)).Key(name).Send();
        Twin.Scene.Input.MouseMoved(at);
        Twin.PressKey(key);
        Twin.Wait(0.2f);
    }

    private void ClickScreen(Vector2 screen)
    {
        Xdo.Click(ToWindow(screen));
        Twin.TapScreen(screen, FingerKind.Mouse);
        Twin.Step(2);
    }

    /// <summary>The twin's half of a drag; the real game's is sent by <see cref="Stroke"/>.</summary>
    private void DragScreen(Vector2 from, Vector2 to)
    {
        InputSystem input = Twin.Scene.Input;
        input.PointerDown(WindowInputFinger, from, FingerKind.Mouse);
        Twin.Step(3);
        input.PointerMove(WindowInputFinger, to);
        Twin.Step(3);
        input.PointerUp(WindowInputFinger);
        Twin.Step(3);
    }

    private static Vector2 ToWindow(Vector2 screen) => new(screen.X, WindowHeight - screen.Y);

    /// <summary>Waits for the real game's next log line with this text, after the lines found before.</summary>
    private void WaitForLogLine(string text, TimeSpan timeout)
    {
        if (!TryWaitForLogLine(text, timeout))
            throw new TimeoutException($"The game's log had no '{text}' line within {timeout.TotalSeconds} s.");
    }

    private bool TryWaitForLogLine(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            string[] lines = Encoding.UTF8.GetString(ReadShared(LogPath)).Split('\n');
            int found = Array.FindIndex(lines, _logLinesRead, l => l.Contains(text, StringComparison.Ordinal));
            if (found >= 0)
            {
                _logLinesRead = found + 1;
                return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Waits for the real game to report this analytics event next, then runs the twin until it reports it too.</summary>
    private void WaitForEvent(string name, string parameters)
    {
        WaitForLogLine($"analytics {name} {parameters}", s_logTimeout);
        for (int frame = 0; frame < s_logTimeout.TotalSeconds / GameHost.Frame; frame++)
        {
            IReadOnlyList<AnalyticsEvent> events = Twin.Analytics.Events;
            int found = Enumerable.Range(_twinEventsRead, events.Count - _twinEventsRead).FirstOrDefault(i => events[i].Name == name, -1);
            if (found >= 0)
            {
                _twinEventsRead = found + 1;
                return;
            }
            Twin.Step();
        }
        Assert.Fail($"The twin did not report {name}.");
    }

    /// <summary>A file the game may be writing, as far as it is written; empty while it is missing or the game holds it alone.</summary>
    private static byte[] ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        catch (IOException)
        {
            return [];
        }
    }

    /// <summary>
    /// Waits until the real game has written the whole GIF (it grows frame by frame and ends with the trailer byte);
    /// the twin is given the same time.
    /// </summary>
    private void WaitForFinishedGif(string path, TimeSpan timeout)
    {
        const byte Trailer = 0x3B;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout && ReadShared(path) is not [.., Trailer])
            Thread.Sleep(200);
        Assert.True(ReadShared(path) is [.., Trailer], $"{Path.GetFileName(path)} was not finished within {timeout.TotalSeconds} s.");
        Twin.Wait((float)clock.Elapsed.TotalSeconds);
    }

    private void AssertFinishedRecord(int collection, int picture)
    {
        ImageInfo? saved = ProgressFile.TryLoad(StoredNames.ProgressFile(DataDirectory, collection, picture), out string? error);
        Assert.True(saved is not null, $"the real game saved no progress: {error}");
        ImageCell[] all = [.. saved.cells.SelectMany(static row => row)];
        string[] wrong = [.. all.Select((cell, i) => (cell, i)).Where(static c => c.cell.currentColorId != c.cell.originalColorId)
            .Select(c => $"({c.i % saved.cells.Length}, {c.i / saved.cells.Length}) {c.cell.currentColorId} not {c.cell.originalColorId}")];
        Assert.True(wrong.Length == 0,
            $"the real game has {wrong.Length} of {all.Length} cells not in their colour after the twin's input: {string.Join(", ", wrong.Take(40))}");
        // The colouring order replays every cell (a stroke may paint a cell twice, with equal colours before and after).
        Assert.Equal(all.Count(static c => c.originalColorId >= 0), saved.coloringQueue.Where(static e => e.color2 >= 0).Select(static e => e.id).Distinct().Count());
    }

    private void AssertShareFiles(int collection, int picture)
    {
        Texture2D share = ImageCodec.Decode(File.ReadAllBytes(StoredNames.ShareImage(DataDirectory, collection, picture)));
        Assert.True(share.GetPixels32().Distinct().Count() >= _paletteSize, "the share PNG shows the picture's colours");

        using var codec = SKCodec.Create(StoredNames.ReplayGif(DataDirectory, collection, picture));
        Assert.NotNull(codec);
        Assert.Equal(SKEncodedImageFormat.Gif, codec.EncodedFormat);
        Assert.True(codec.FrameCount > 10, $"the GIF replays the colouring in {codec.FrameCount} frames");
    }

    /// <summary>In the real game's last frame, the picture's tile shows every cell in its right colour.</summary>
    private void AssertThePictureListShowsItFinished(int collection, int picture)
    {
        Assert.True(Twin.IsShown("imagesCollectionObject"), "the twin is back on the picture list");
        (int right, int opaque) = CellsShownInColour(ImageCodec.Decode(File.ReadAllBytes(Path.Combine(_directory, "last.png"))), collection, picture);
        Assert.True(right >= opaque * 0.95, $"{right} of {opaque} cells of the tile show their colour");
    }

    /// <summary>Waits until the real game's window shows the picture's tile, where the twin has it, with its cells in their colours.</summary>
    private void WaitForTheWindowToShowItFinished(int collection, int picture)
    {
        Assert.True(WindowCapture.Path is not null, "xwd is not installed (Debian: apt-get install x11-apps; ./test.sh installs it).");
        var clock = Stopwatch.StartNew();
        for (; ; )
        {
            (int right, int opaque) = CellsShownInColour(WindowCapture.Take(xvfb.Display!, _window!), collection, picture);
            if (right >= opaque * 0.95)
                return;
            Assert.True(clock.Elapsed < s_logTimeout, $"the game's window showed only {right} of {opaque} cells of the tile in their colour within {s_logTimeout.TotalSeconds} s");
            Thread.Sleep(200);
        }
    }

    /// <summary>Of the picture's opaque cells, how many a frame of the real game shows in their colour on the tile where the twin has it.</summary>
    private (int Right, int Opaque) CellsShownInColour(Texture2D shot, int collection, int picture)
    {
        GameObject tile = Twin.FindShown("Picture" + picture)!;
        Rect preview = tile.Transform.GetChild(0).GameObject.RequireComponent<RectTransform>().ScreenOrWorldRect;
        Texture2D source = Twin.Controls.GetImageOriginalTexture(collection, picture)!;
        int size = source.Width, right = 0, opaque = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Color32 expected = source.GetPixel32(x, y);
                if (expected.A < GameSceneBuilder.AlphaEdge)
                    continue;
                opaque++;
                var screen = new Vector2(preview.X + ((x + 0.5f) * preview.Width / size), preview.Y + ((y + 0.5f) * preview.Height / size));
                Color32 shown = shot.GetPixel32((int)screen.X, (int)screen.Y);
                if (Math.Abs(shown.R - expected.R) + Math.Abs(shown.G - expected.G) + Math.Abs(shown.B - expected.B) <= 24)
                    right++;
            }
        }
        return (right, opaque);
    }
}
