using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Input;
using Dotmosa.Library;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Engine;

/// <summary>
/// The colouring screen: owns the open picture's record, palette, number labels and work texture, and replaces
/// them at each opening. Activating its object opens the picture that the opener chose; deactivating closes it.
/// Its topics live in partial files: palette and numbers, colouring, overlays, the finished picture, the replay
/// and photo pixelisation.
/// </summary>
public sealed partial class ImageWorker : Component
{
    /// <summary>Camera size outside the colouring screen, the widest view of the touch controller.</summary>
    public const float RestingCameraSize = 59;

    private const string SavedLogLine = "receivedImage 6";

    public int eps;
    public byte alphaEdge;
    public Controls controls = null!;
    public GameObject textTemplate = null!;
    public GameObject gridParent = null!;
    public GameObject quadTemplate = null!;
    public MeshRenderer meshRenderer = null!;
    public MeshRenderer gridFrames = null!;
    public GameObject colorTemplate = null!;
    public GameObject colorParent = null!;
    public GameObject pallete = null!;
    public bool canTap;
    public int currentCollection;
    public int currentImageNumber;
    public GameObject loadingPanel = null!;
    public Texture2D[] tileColorImages = [];
    public Texture2D[] maskTextures = [];
    public Material maskMaterial = null!;
    public GameObject maskTemplate = null!;
    public GameObject masksParent = null!;
    public ImageInfo imageInfo = new(0);
    public Text[] texts = [];
    public List<Color32> colors = [];
    public GameObject? imageForColoring;
    public int currentColor;
    public Texture2D textureWork = new(1, 1);
    public int gridSize;
    public bool hasSavedInfo;
    public byte gray = 150;
    public bool creatingGif;
    public int numFrameGif;
    public float timeDelay = 0.1f;
    public float timer;
    public int pixelsPerFrame = 2;
    public int expandedTextureSize = 512;
    public int[] numNotColoredPixels = [];
    public int currentMaskNum;
    public Texture2D? imageMask;
    public Texture2D? tex2d;
    public GameObject savedToGalleryPanel = null!;
    public Texture2D? tempTexture;
    public int scale1;
    public Color32[]? tempColorsForGif;
    public Color[]? maskPixels;
    public int pixelQueueCount;
    public int lastX;
    public int lastY;
    public bool isSelector;

    private string DataDirectory => Services.DataDirectory;

    /// <summary>Reads the progress file of the chosen picture; false (the reason logged) when it is unreadable.</summary>
    public bool LoadMyImage()
    {
        if (!LoadImageFromFile())
            return false;
        hasSavedInfo = true;
        return true;
    }

    public void NotLoadMyImage() => hasSavedInfo = false;

    /// <summary>
    /// Writes the record to the progress file of picture <paramref name="number"/> of the custom collection when
    /// <paramref name="isInit"/>, else of the open picture. The old file stays whole until the new one is complete.
    /// </summary>
    public void SaveImage(int number, bool isInit)
    {
        int picture = currentCollection == -1 && isInit ? number : currentImageNumber;
        string path = StoredNames.ProgressFile(DataDirectory, currentCollection, picture);
        if (TryStore(path, p => ProgressFile.Save(p, imageInfo), LocalizationKeys.SaveFailed))
            Services.Log.Info(SavedLogLine);
    }

    /// <summary>Reads the open picture's progress file into <see cref="imageInfo"/>; an unreadable file leaves the record as it was.</summary>
    public bool LoadImageFromFile()
    {
        string path = StoredNames.ProgressFile(DataDirectory, currentCollection, currentImageNumber);
        ImageInfo? loaded = ProgressFile.TryLoad(path, out string? error);
        if (loaded is null)
        {
            Services.Log.Error("LoadError " + path + ": " + error);
            return false;
        }
        imageInfo = loaded;
        return true;
    }

    /// <summary>A new texture from a PNG or JPEG file, or null when the file is missing or not an image.</summary>
    public Texture2D? LoadPNG(string filePath)
    {
        if (!File.Exists(filePath))
            return null;
        string? error;
        try
        {
            if (ImageCodec.TryDecode(File.ReadAllBytes(filePath), out Texture2D? texture, out error))
                return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        Services.Log.Error("LoadPNG " + filePath + ": " + error);
        return null;
    }

    protected override void OnEnable() => ScreenOpened();

    protected override void OnDisable() => ScreenClosed();

    protected override void OnApplicationPause(bool paused) => AppPauseChanged(paused);

    protected override void OnApplicationQuit() => AppQuitting();

    protected override void Update() => StepReplay();

    /// <summary>Builds the screen for the chosen picture. A custom picture whose file cannot be read closes the screen again with a message.</summary>
    public void ScreenOpened()
    {
        RemoveOldMasks();
        InitializeMasks();

        Texture2D? source = LoadSourceImage();
        if (source is null)
        {
            controls.PictureCouldNotOpen();
            return;
        }
        Color32[] pixels = source.GetPixels32();
        gridSize = (int)Math.Sqrt(pixels.Length);
        texts = new Text[gridSize * gridSize];
        colors = [];
        if (!hasSavedInfo)
            imageInfo = new ImageInfo(gridSize);

        NumberGridLayout.ColumnCount = gridSize;
        RemoveOldColorsFromPallete();
        if (hasSavedInfo && imageInfo.cells.Length != gridSize && !StartAnewWithoutRecord())
            return;
        InitializeColorsAndTextGrid(pixels, false, eps);
        if (hasSavedInfo && !RecordFitsPalette())
        {
            if (!StartAnewWithoutRecord())
                return;
            InitializeColorsAndTextGrid(pixels, false, eps);
        }
        imageInfo.AddPallette(colors);
        for (int i = 0; i < colors.Count; i++)
            InstantiatePalletCell(i);

        textureWork = new Texture2D(source.Width, source.Height) { Name = "work" };
        FillTexture(pixels);
        CheckNotColoredPixels();

        var material = new Material(quadTemplate.RequireComponent<MeshRenderer>().Material!)
        {
            BlendMode = BlendMode.Alpha,
            MainTexture = textureWork,
        };
        var size = new Vector3(gridSize, gridSize, 1);
        meshRenderer.Transform.LocalScale = size;
        gridFrames.Material!.MainTextureScale = new Vector2(gridSize, gridSize);
        gridFrames.Transform.LocalScale = size;
        Transform.GetChild(0).GameObject.RequireComponent<RectTransform>().SizeDelta = new Vector2(gridSize, gridSize);
        quadTemplate.Transform.LocalScale = new Vector3(gridSize, gridSize, gridSize);

        imageForColoring = Scene.Instantiate(quadTemplate, Transform);
        imageForColoring.Transform.Position = new Vector3(0, 0, 1);
        imageForColoring.RequireComponent<MeshRenderer>().Material = material;

        meshRenderer.GameObject.SetActive(false);
        pallete.SetActive(true);
        colorParent.Transform.LocalPosition = Vector3.Zero;

        CameraZoom? zoom = Scene.MainCamera?.GetComponent<CameraZoom>();
        if (zoom is not null)
        {
            zoom.Zoom = zoom.ZoomMax = imageInfo.cells.Length + 2;
            zoom.Enabled = true;
        }

        canTap = true;
        currentColor = 0;
        // Picker mode shows nowhere, so one left on would silently turn the new picture's first tap into a pick.
        isSelector = false;
        ChangeColor(true);
        loadingPanel.SetActive(false);
        CompareImages();
        CheckCompletedColor();
    }

    public void ScreenClosed()
    {
        canTap = false;
        StopCompletion();
        if (imageForColoring is not null)
            Scene.Destroy(imageForColoring);
        imageForColoring = null;
        Camera? camera = Scene.MainCamera;
        CameraZoom? zoom = camera?.GetComponent<CameraZoom>();
        if (camera is not null && zoom is not null)
        {
            zoom.Zoom = RestingCameraSize;
            zoom.Enabled = false;
            camera.OrthographicSize = RestingCameraSize;
        }
        foreach (Text label in texts)
        {
            if (label is not null)
                Scene.Destroy(label.GameObject);
        }
        texts = [];
        pallete.SetActive(false);
    }

    /// <summary>Progress is stored whenever the app goes to the background or comes back.</summary>
    public void AppPauseChanged(bool pause)
    {
        if (IsPictureOpen)
            SaveImage(0, false);
    }

    public void AppQuitting()
    {
        if (creatingGif)
            CancelReplay();
    }

    /// <summary>A picture is on the screen (opened and not closed), so there is a record worth saving.</summary>
    public bool IsPictureOpen => imageForColoring is not null;

    private GridLayout NumberGridLayout => Transform.GetChild(0).GameObject.RequireComponent<GridLayout>();

    private Texture2D? LoadSourceImage()
    {
        if (controls.currentCollection != -1)
            return controls.GetImageOriginalTexture(controls.currentCollection, controls.currentImage);
        if (!LoadImageFromFile())
            return null;
        int w = imageInfo.cells.Length;
        var texture = new Texture2D(w, w);
        Span<Color32> pixels = texture.Pixels32;
        for (int y = 0; y < w; y++)
        {
            for (int x = 0; x < w; x++)
                pixels[(y * w) + x] = imageInfo.GetColor(imageInfo.cells[y][x].originalColorId);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The stored record does not fit the picture (another size, or numbered with another palette), so it could
    /// never be finished: the opener keeps the file aside and the picture starts anew (true), or, for a photo
    /// picture that is nothing but its file, the screen closes again (false).
    /// </summary>
    private bool StartAnewWithoutRecord()
    {
        string path = StoredNames.ProgressFile(DataDirectory, currentCollection, currentImageNumber);
        Services.Log.Error("LoadError the stored record does not fit picture " + path);
        foreach (Text label in texts)
        {
            if (label is not null)
                Scene.Destroy(label.GameObject);
        }
        if (!controls.ProgressUnreadable(path))
            return false;
        hasSavedInfo = false;
        imageInfo = new ImageInfo(gridSize);
        texts = new Text[gridSize * gridSize];
        colors = [];
        return true;
    }

    /// <summary>Every stored right colour must name a colour of the rebuilt palette, or the picture could never be finished.</summary>
    private bool RecordFitsPalette()
    {
        foreach (ImageCell[] row in imageInfo.cells)
        {
            foreach (ImageCell cell in row)
            {
                if (cell.originalColorId >= colors.Count)
                    return false;
            }
        }
        return true;
    }
}
