using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Engagement;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.Services.Java;
using Dotmosa.Runtime.UI;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.Hosting;

/// <summary>
/// The real game scene without a window: a clock the test advances, fingers and keys fed through the same input
/// path as the desktop host's, and recording services. Each host has its own data directory, deleted at the end.
/// </summary>
internal sealed class GameHost : IDisposable
{
    public const float Frame = 1 / 60f;
    private int _nextFinger = 1;

    private bool _keepDirectory;

    private GameHost(string dataDirectory, DateTime now, IHttp? http)
    {
        DataDirectory = dataDirectory;
        Services = HeadlessServices.Create(dataDirectory, typeof(ImageWorker).Assembly, "Dotmosa.Resources/", "en", now, http);
        Scene = new Scene(Services) { ScreenSize = new Vector2(540, 960) }.FailingOnRoutineFaults();
    }

    public string DataDirectory { get; }
    public AppServices Services { get; }
    public Scene Scene { get; }
    public RecordingLog Log => (RecordingLog)Services.Log;
    public RecordingAnalytics Analytics => (RecordingAnalytics)Services.Analytics;
    public RecordingPlatform Platform => (RecordingPlatform)Services.Platform;
    public FakeClock Clock => (FakeClock)Services.Clock;
    public FakeHttp Http => (FakeHttp)Services.Http;
    public JavaBridge Java => (JavaBridge)Services.Java;
    public IPreferences Preferences => Services.Preferences;

    public Controls Controls => Scene.FindObjectOfType<Controls>(includeInactive: true)!;
    public ImageWorker Worker => Scene.FindObjectOfType<ImageWorker>(includeInactive: true)!;
    public ColouringView View => Scene.FindObjectOfType<ColouringView>(includeInactive: true)!;
    public FinishedPicture FinishedPicture => Scene.FindObjectOfType<FinishedPicture>(includeInactive: true)!;
    public ReplayRecorder Replay => Scene.FindObjectOfType<ReplayRecorder>(includeInactive: true)!;
    public Toast Toast => Scene.FindObjectOfType<Toast>(includeInactive: true)!;
    public AdsChanger Promotion => Scene.FindObjectOfType<AdsChanger>(includeInactive: true)!;

    /// <summary>The finished picture's button that shares the replay's GIF.</summary>
    public Button GifShareButton => Named(nameof(global::Dotmosa.Library.Controls.ShareGIF)).RequireComponent<Button>();
    public Camera Camera => Scene.MainCamera!;

    /// <summary>
    /// A game on a fresh data directory, consent already given. <paramref name="prepare"/> runs before the scene is built, to lay files
    /// in the data directory or set preferences as an earlier run would have. <paramref name="http"/> replaces the
    /// network, by default a <see cref="FakeHttp"/>.
    /// </summary>
    public static GameHost Start(Action<GameHost>? prepare = null, GameOptions? options = null, string? dataDirectory = null, IHttp? http = null)
    {
        string directory = dataDirectory ?? Directory.CreateTempSubdirectory("dotmosa-test-").FullName;
        var host = new GameHost(directory, new DateTime(2026, 12, 22, 10, 0, 0, DateTimeKind.Local), http);
        // A player who already answered the consent question, so that its dialog does not cover the game.
        host.Preferences.SetInt(StoredNames.ConsentAnswerKey, 1);
        if (options?.PicturePath is { } picture)
            host.FilePicture = PictureId.OfFile(Path.GetFullPath(picture));
        prepare?.Invoke(host);
        GameSceneBuilder.Build(host.Scene, options ?? new GameOptions(PicturePath: null));
        host.Step();
        return host;
    }

    /// <summary>
    /// Ends this run as closing the window does and starts the app's next run on the same data directory;
    /// <paramref name="between"/> runs in between, on the data directory, as a player or another program might.
    /// </summary>
    public GameHost NextRun(GameOptions? options = null, IHttp? http = null, Action<string>? between = null)
    {
        _keepDirectory = true;
        Dispose();
        between?.Invoke(DataDirectory);
        return Start(options: options, dataDirectory: DataDirectory, http: http);
    }

    /// <summary>
    /// Runs frames; the saves that their workers write have reached the disk by the end of each, so that a test may
    /// read the files at once (<see cref="Scene"/>'s own step leaves them running).
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
            Controls.Store.WaitForWrites();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Wait(float seconds) => Step((int)MathF.Ceiling(seconds / Frame) + 1);

    /// <summary>Presses the visible UI object of this name with a finger at its centre, as a player would.</summary>
    public void Click(string name)
    {
        GameObject target = FindShown(name) ?? throw new InvalidOperationException($"No visible '{name}' to click.");
        Rect rect = target.RequireComponent<RectTransform>().ScreenOrWorldRect;
        TapScreen(rect.Center);
    }

    public void TapScreen(Vector2 screen, FingerKind kind = FingerKind.Touch)
    {
        int id = _nextFinger++;
        Scene.Input.PointerDown(id, screen, kind);
        Step();
        Scene.Input.PointerUp(id);
        Step();
    }

    /// <summary>
    /// A finger put down at the first point, moved to each next one and lifted, a frame after each; a touch finger
    /// first held <paramref name="holdSeconds"/> where it went down.
    /// </summary>
    public void Drag(Vector2[] path, FingerKind kind = FingerKind.Mouse, float holdSeconds = 0)
    {
        int id = _nextFinger++;
        Scene.Input.PointerDown(id, path[0], kind);
        Step();
        if (holdSeconds > 0)
            Wait(holdSeconds);
        foreach (Vector2 point in path.Skip(1))
        {
            Scene.Input.PointerMove(id, point);
            Step();
        }
        Scene.Input.PointerUp(id);
        Step();
    }

    /// <summary>The world point at the centre of the open picture's cell, row 0 at the bottom.</summary>
    public Vector3 CellCentre(int x, int y)
    {
        float half = Worker.GridSize / 2f;
        return new Vector3(x - half + 0.5f, y - half + 0.5f, 0);
    }

    /// <summary>Where the centre of a picture cell is on screen, through the camera.</summary>
    public Vector2 CellOnScreen(int x, int y) => Camera.WorldToScreenPoint(CellCentre(x, y));

    /// <summary>Taps the centre of a picture cell, through the camera, as a finger on the screen would.</summary>
    public void TapCell(int x, int y) => TapScreen(CellOnScreen(x, y));

    /// <summary>
    /// Colours every cell of the open picture right, as the touch controller's taps do, each with its colour
    /// selected, and waits for the completion to show the overlay chooser.
    /// </summary>
    public void FinishPicture()
    {
        PictureSession session = Worker.Session!;
        for (int y = 0; y < session.GridSize; y++)
        {
            for (int x = 0; x < session.GridSize; x++)
            {
                if (session.Cell(x, y).originalColorId < 0)
                    continue;
                session.Select(session.Cell(x, y).originalColorId);
                Worker.ColorPixelInPosition(CellCentre(x, y), isTap: true);
            }
        }
        Wait(3.5f);
    }

    public void PressKey(Key key)
    {
        Scene.Input.KeyPressed(key);
        Step();
    }

    /// <summary>The active object of this name that is shown: active in the hierarchy, under no fully faded group.</summary>
    public GameObject? FindShown(string name) =>
        Scene.FindObjectsOfType<RectTransform>()
            .Select(static r => r.GameObject)
            .FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(o.Transform) > 0);

    public bool IsShown(string name) => FindShown(name) is not null;

    /// <summary>The scene object of this name, shown or not.</summary>
    public GameObject Named(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"No object '{name}' in the scene.");

    /// <summary>The names of the picture list's tiles, in their order on screen.</summary>
    public List<string> ShownTiles() =>
        [.. Named("PictureList").Transform.GetChild(0).Children.Where(static c => c.GameObject.ActiveSelf && !c.GameObject.IsDestroyPending).Select(static c => c.GameObject.Name)];

    public string ProgressPath(int collection, int picture) =>
        StoredNames.ProgressFile(DataDirectory, collection, picture);

    /// <summary>Where the picture given as a file (the --picture option) keeps its progress; default when none was given.</summary>
    public PictureId FilePicture { get; private set; }

    public string FilePictureProgressPath => ProgressPath(FilePicture.Collection, FilePicture.Picture);

    /// <summary>
    /// A game that opens a square picture of these cells (<c>cells[x, y]</c>, row 0 at the bottom) straight from a
    /// file, as the --picture option does, and is ready to colour it.
    /// </summary>
    /// <exception cref="InvalidOperationException">The picture did not open.</exception>
    public static GameHost OpenPicture(Color32[,] cells, Action<GameHost>? prepare = null)
    {
        string directory = Directory.CreateTempSubdirectory("dotmosa-test-").FullName;
        GameHost host = Start(prepare, new GameOptions(WritePicture(directory, cells)), directory);
        host.Step(3);
        if (!host.Worker.IsPictureOpen)
        {
            host.Dispose();
            throw new InvalidOperationException("The picture did not open.");
        }
        return host;
    }

    /// <summary>
    /// A game whose first picture of the first collection is a square picture of these cells (stored under its path in
    /// the data directory, as a downloaded picture is), opened from its collection's list.
    /// </summary>
    /// <exception cref="InvalidOperationException">The picture did not open.</exception>
    public static GameHost OpenFirstPicture(Color32[,] cells, Action<GameHost>? prepare = null)
    {
        GameHost host = Start(h =>
        {
            h.StoreFirstPicture(cells);
            prepare?.Invoke(h);
        });
        host.Click("Collection0");
        host.Step(2);
        // Picture 0 is the last tile of its list, below the screen's edge.
        host.Controls.OnImageButtonClicked(0);
        host.Step(3);
        if (!host.Worker.IsPictureOpen)
        {
            host.Dispose();
            throw new InvalidOperationException("The picture did not open.");
        }
        return host;
    }

    /// <summary>Makes the first picture of the first collection a square picture of these cells, stored under its path as a downloaded picture is.</summary>
    public void StoreFirstPicture(Color32[,] cells)
    {
        PicturesCollections catalogue = CatalogueReader.TryParse(Services.Resources.LoadText(StoredNames.CatalogueResource), out _)!;
        string stored = StoredNames.StoredSourceImage(DataDirectory, catalogue.collections[0].picturePath[0]);
        Directory.CreateDirectory(Path.GetDirectoryName(stored)!);
        File.WriteAllBytes(stored, ImageCodec.EncodePng(PictureOf(cells)));
    }

    /// <summary>Cells of one colour, for <see cref="OpenPicture"/>.</summary>
    public static Color32[,] Filled(int size, Color32 colour)
    {
        var cells = new Color32[size, size];
        for (int x = 0; x < size; x++)
        {
            for (int y = 0; y < size; y++)
                cells[x, y] = colour;
        }
        return cells;
    }

    /// <summary>Writes a square PNG for the --picture option and returns its path.</summary>
    public static string WritePicture(string directory, Color32[,] cells)
    {
        string path = Path.Combine(directory, "picture.png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(PictureOf(cells)));
        return path;
    }

    /// <summary>A square texture of these cells (<c>cells[x, y]</c>, row 0 at the bottom).</summary>
    public static Texture2D PictureOf(Color32[,] cells)
    {
        int size = cells.GetLength(0);
        var texture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                texture.SetPixel32(x, y, cells[x, y]);
        }
        return texture;
    }

    public void Dispose()
    {
        Scene.Pause(true);
        Scene.Quit();
        if (_keepDirectory)
            return;
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a failing test must not hide that test's own failure.
        }
    }
}
