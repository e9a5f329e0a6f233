using System.Globalization;
using System.Numerics;
using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Input;
using Dotmosa.Library;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.UI;

namespace Dotmosa.SceneSetup;

/// <summary>
/// Builds the whole game scene in code: the camera, the colouring screen in the world, the screens, panels and
/// dialogs, and the wiring between the components. Objects are named so that scripts and tests can find them:
/// panels by the field that holds them, buttons by the method their click runs.
/// Its parts live in partial files: world, lists, colouring UI, dialogs, help, engagement.
/// </summary>
public sealed partial class GameSceneBuilder
{
    /// <summary>The colour tolerance of screen palettes: channel differences up to 9 share an entry, as the stored-data upgrade numbers them.</summary>
    public const int ColourTolerance = 5;

    /// <summary>Pixels with less alpha than this are transparent: no colour, no number.</summary>
    public const byte AlphaEdge = 50;

    /// <summary>The colouring screen's bars in reference pixels; the camera keeps the picture between them.</summary>
    public const float TopBarHeight = 170;
    public const float BottomBarHeight = 480;

    /// <summary>Every screen's back button, at the top left: wide enough for "Zurück".</summary>
    private const float BackWidth = 210;

    /// <summary>The camera's zoom at which cell frames and numbers appear: about 16 screen pixels per cell at the default window.</summary>
    public const float NumbersVisibleBelowZoom = 30;

    private readonly Scene _scene;
    private readonly GameOptions _options;
    private readonly Controls _controls = new();
    private readonly PictureLists _lists = new();
    private readonly ImageWorker _worker = new();
    private readonly ColouringView _view = new();
    private readonly ColouringSounds _sounds;
    private readonly FinishedPicture _finished = new();
    private readonly ReplayRecorder _replay = new();
    private readonly CellFinder _finder = new();
    private readonly ShareImage _sharing = new();

    /// <summary>The painted shapes, each shared by every image that shows it.</summary>
    private readonly Textures _shapes = new();
    private CameraZoom _cameraZoom = null!;

    private GameSceneBuilder(Scene scene, GameOptions options)
    {
        _scene = scene;
        _options = options;
        _sounds = new ColouringSounds(scene.Services);
    }

    /// <summary>Builds the game into an empty scene; the app flow starts when the controller joins the scene, last.</summary>
    public static void Build(Scene scene, GameOptions options) => new GameSceneBuilder(scene, options).Build();

    private void Build()
    {
        ApplyStoredLanguage();
        Camera camera = BuildCamera();
        GameObject world = BuildWorld();
        TouchController touch = BuildTouch(camera);

        GameObject main = ScreenCanvas("UI", sortingOrder: 0);
        GameObject colouringUi = ScreenCanvas("ColouringUI", sortingOrder: 1);
        colouringUi.Transform.SetParent(world.Transform);
        GameObject overlay = ScreenCanvas("Overlay", sortingOrder: 2);

        BuildLists(main.Transform);
        BuildMyWorks(main.Transform, main.Transform.Find("collectionsObject")!.Find("Tools")!);
        BuildColouringUi(colouringUi.Transform);
        BuildDialogs(overlay.Transform);
        BuildPhotoChooser(overlay.Transform);
        GameObject[] questions = BuildEngagement(main.Transform, overlay.Transform);
        BuildExitDialog(overlay.Transform, questions);
        BuildCelebration(overlay.Transform);
        BuildHelp(overlay.Transform);
        BuildSettings(overlay.Transform, questions[1].RequireComponent<Dotmosa.Engagement.MyGDPR>());
        BuildTopLayers(overlay.Transform);
        WireColouringScreen();

        _world = world;
        ImagesController picker = BuildPicker();
        if (_options.PicturePath is not null)
        {
            Texture2D? source = LoadDirectPicture(_options.PicturePath);
            if (source is not null)
                _directPicture = new FilePicture(PictureId.OfFile(Path.GetFullPath(_options.PicturePath)), source);
        }

        _scene.Add(world);
        _scene.Add(main);
        _scene.Add(overlay);
        AddEngagementOwners();
        var controls = new GameObject("Controls");
        controls.AddComponent(_sharing);
        _controls.Connect(new ControlsWiring
        {
            Flow = BuildScreenFlow(),
            Lists = _lists,
            Worker = _worker,
            Touch = touch,
            PhotoPicker = picker,
            Messages = _messages,
            Promotion = _promotion,
            RateUs = _rateUsDialog,
            Selection = _selectionDialog,
            CustomSelection = _customSelectionDialog,
            RemovePhoto = _removePhotoDialog,
            AddPhoto = _addPhotoDialog,
            Links = _links,
            Chooser = _photoChooser,
            Works = _works,
            Exit = _exitDialog,
            Help = _helpDialog,
            SharingButtons = _sharingButtons,
            DirectPicture = _directPicture,
            DirectPictureRefusal = _directPictureRefusal,
        });
        ConnectPhotoChooser(picker);
        _links.Connect(_flow, _messages);
        controls.AddComponent(_lists);
        controls.AddComponent(_controls);
        _scene.Add(controls);
    }

    private Camera BuildCamera()
    {
        var gameObject = new GameObject("Main Camera");
        Camera camera = gameObject.AddComponent(new Camera { OrthographicSize = CameraZoom.Resting, BackgroundColor = Palette.Paper });
        // The zoom runs before the touch controller each frame (it joins the scene first), so panning sees the size shown.
        _cameraZoom = gameObject.AddComponent(new CameraZoom
        {
            Enabled = false,
            zoomVisible = NumbersVisibleBelowZoom,
            ZoomClamp = true,
            ZoomMin = CameraZoom.Closest,
            WheelSensitivity = 0.12f,
            topPanelHeightPx = TopBarHeight,
            botPanelHeightPx = BottomBarHeight,
            replayDrop = (FinishedPanelHeight - TopBarHeight) / Canvas.ReferenceResolution.Y,
            restingBackground = Palette.Paper,
        });
        _scene.Add(gameObject);
        return camera;
    }

    private TouchController BuildTouch(Camera camera)
    {
        var gameObject = new GameObject("TouchController");
        TouchController touch = gameObject.AddComponent(new TouchController { Enabled = false });
        touch.Connect(camera, _worker, _cameraZoom);
        gameObject.AddComponent<StrokeGesture>().Connect(touch);
        _scene.Add(gameObject);
        return touch;
    }

    private ImagesController BuildPicker()
    {
        var gameObject = new GameObject(ImagesController.ObjectName);
        ImagesController picker = gameObject.AddComponent<ImagesController>();
        picker.Connect(_controls);
        _scene.Add(gameObject);
        return picker;
    }

    private GameObject ScreenCanvas(string name, int sortingOrder)
    {
        var gameObject = new GameObject(name);
        gameObject.AddComponent(new RectTransform());
        gameObject.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpace, SortingOrder = sortingOrder });
        return gameObject;
    }

    /// <summary>The --picture file's image, or null after the refusal was logged and kept for the player.</summary>
    private Texture2D? LoadDirectPicture(string path)
    {
        string? problem = null;
        if (ImageCodec.LoadFile(path, (int)ImageCodec.MaxFileBytes, refused => problem = refused) is { } texture)
        {
            if (texture.Width == texture.Height && texture.Width <= ProgressFile.MaxGridSize)
                return texture;
            problem = texture.Width == texture.Height
                ? "the picture has more than " + ProgressFile.MaxGridSize + " cells a side"
                : "the picture is not square";
        }
        _directPictureRefusal = problem is null
            ? string.Format(CultureInfo.InvariantCulture, T(LocalizationKeys.OwnPictureMissing), Path.GetFileName(path))
            : string.Format(CultureInfo.InvariantCulture, T(LocalizationKeys.OwnPictureRefused), ProgressFile.MaxGridSize);
        _scene.Services.Log.Notice("--picture " + path + ": " + (problem ?? "no such file"));
        return null;
    }

    private string T(string key) => _scene.Services.Localization.Get(key);

    private static Vector2 V(float x, float y) => new(x, y);
}
