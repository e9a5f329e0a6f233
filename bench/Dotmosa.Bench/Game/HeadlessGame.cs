using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Bench.Game;

/// <summary>
/// The tests' headless game on a throwaway data directory, for measuring the game's hot paths: its frames run as the
/// scene's own step does, leaving saves to their workers as the window's frames do.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    public const float Frame = GameHost.Frame;

    // The completion zoom and praise, after which the overlay chooser shows.
    private const float CompletionSeconds = 3.5f;

    // The start delay of the share image, its write, and the sharing panel's showing.
    private const float ReplayStartSeconds = 0.2f;

    private readonly GameHost _host;

    private HeadlessGame(GameHost host)
    {
        _host = host;
        Step(3);
    }

    public string Directory => _host.DataDirectory;

    public Scene Scene => _host.Scene;

    public ImageWorker Worker => _host.Worker;
    public FinishedPicture FinishedPicture => _host.FinishedPicture;
    public ReplayRecorder Replay => _host.Replay;

    public static HeadlessGame Start() => new(GameHost.Start(SoundOff));

    /// <summary>A game that opens a random square picture of <paramref name="size"/> cells and <paramref name="colours"/> colours at once.</summary>
    public static HeadlessGame WithPicture(int size, int colours) => WithPicture(RandomPicture(size, colours));

    /// <summary>A game that opens <paramref name="picture"/> at once, as the --picture option does.</summary>
    public static HeadlessGame WithPicture(Texture2D picture)
    {
        string directory = System.IO.Directory.CreateTempSubdirectory("dotmosa-bench-").FullName;
        string path = Path.Combine(directory, "picture.png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(picture));
        return new(GameHost.Start(SoundOff, new GameOptions(path), directory));
    }

    /// <summary>
    /// Colours every cell of the open picture right through the game's own taps, one number after another, each from
    /// the top row down and left to right, as a player colours; then runs the completion to the overlay chooser.
    /// </summary>
    public void FinishPicture()
    {
        PictureSession session = Worker.Session ?? throw new InvalidOperationException("no picture is open");
        int n = session.GridSize;
        float half = n / 2f;
        IEnumerable<(int X, int Y)> order = Enumerable.Range(0, n * n)
            .Select(cell => (X: cell % n, Y: cell / n))
            .Where(cell => session.Cell(cell.X, cell.Y).originalColorId >= 0)
            .OrderBy(cell => session.Cell(cell.X, cell.Y).originalColorId)
            .ThenByDescending(cell => cell.Y)
            .ThenBy(cell => cell.X);
        foreach ((int x, int y) in order)
        {
            session.Select(session.Cell(x, y).originalColorId);
            Worker.ColorPixelInPosition(new Vector3(x - half + 0.5f, y - half + 0.5f, 0), isTap: true);
        }
        Step((int)(CompletionSeconds / Frame));
        if (!session.IsFinished)
            throw new InvalidOperationException("the picture is not finished");
    }

    /// <summary>Switches overlay <paramref name="overlay"/> on in the chooser and applies it, which starts the replay.</summary>
    public void ApplyOverlay(int overlay)
    {
        Scene.Find("masksParent")!.Transform.GetChild(overlay).GameObject.RequireComponent<Toggle>().IsOn = true;
        Step(2);
        _host.Controls.OnApplyButtonClicked();
        // The sharing panel, and with it the replay, follows the share image's write on a worker: these frames wait
        // for that write as the tests' host does, where this game's own frames leave it running.
        _host.Wait(ReplayStartSeconds);
        if (!Replay.IsRecording)
            throw new InvalidOperationException("the replay did not start");
    }

    public static Texture2D RandomPicture(int size, int colours)
    {
        var random = new Random(size);
        var palette = new Color32[colours];
        for (int i = 0; i < colours; i++)
            palette[i] = new Color32((byte)(i * 37 % 256), (byte)(i * 91 % 256), (byte)(i * 173 % 256), 255);
        var texture = new Texture2D(size, size);
        Span<Color32> pixels = texture.Pixels32;
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = palette[random.Next(colours)];
        texture.Apply();
        return texture;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Scene.Step(Frame);
    }

    public void Dispose() => _host.Dispose();

    // The benchmarks measure the game's own work, not a recording of the sounds it asks for.
    private static void SoundOff(GameHost host) => host.Preferences.SetInt(StoredNames.SoundKey, 0);
}
