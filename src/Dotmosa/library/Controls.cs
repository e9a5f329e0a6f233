using Dotmosa.Common;
using Dotmosa.Engagement;
using Dotmosa.Engine;
using Dotmosa.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

/// <summary>
/// The app flow controller: it owns the catalogue, the new-picture marks, the lists and their buttons, and moves
/// the player between the collection list, a picture list and the colouring screen. Its topics live in partial
/// files: catalogue, start-up and upgrades, browser, custom collection, completion and sharing.
/// </summary>
public sealed partial class Controls : Component
{
    private const int FrameRate = 60;

    public GameObject picture = null!;
    public GameObject worldCanvas = null!;
    public GameObject imageTemplate = null!;
    public Transform picturesParent = null!;
    public Material picturePrewMaterial = null!;
    public GameObject imagesCollectionObject = null!;
    public GameObject collectionsObject = null!;
    public Text collectionNameText = null!;
    public GameObject loadingPanel = null!;
    public GameObject selectionPanel = null!;
    public GameObject shareButton = null!;
    public GameObject rateUsPanel = null!;
    public GameObject coloringPanel = null!;
    public GameObject sharingPanel = null!;
    public Button[] sharingButtons = [];
    public GameObject goodJob = null!;
    public GameObject selectMaskPanel = null!;
    public GameObject textGrid = null!;
    public TouchController touchController = null!;
    public ImagesController cameraImageController = null!;
    public GameObject addPhotoDialog = null!;
    public GameObject customSelectionPanel = null!;
    public GameObject collectionButtonTemplate = null!;
    public GameObject collectionButtonsParentPanel = null!;
    public Material collectionImageMaterial = null!;
    public int maxNumCustomImages = 500;
    public GameObject exitWindow = null!;
    public AdsChanger adsChanger = null!;

    /// <summary>Shows the game's short messages to the player (a save that failed, a file that could not be read).</summary>
    public Toast toast = null!;

    /// <summary>A picture opened straight from a file (the --picture option) as picture 0 of collection 0, or none.</summary>
    public Texture2D? directPicture;

    /// <summary>The --picture file could not be used; the player is told once the lists are up.</summary>
    public bool directPictureRefused;

    private PicturesCollections collections = new();
    private NewImages newImages = new();
    private List<GameObject> collectionButtonsGO = [];

    /// <summary>The picture buttons of the list shown, by picture number.</summary>
    private GameObject?[]? collectionImagesObjects;

    /// <summary>The collection whose list is shown (or was last): -1 for the custom one.</summary>
    private int currentCollection;

    /// <summary>The picture last chosen in that list, which its dialogs act on.</summary>
    private int currentImage;

    /// <summary>The palette of the stored-data upgrade's numbering.</summary>
    private readonly List<Color32> colors = [];

    private Screen _screen = Screen.CollectionList;

    /// <summary>Raised by every list build begun; a build that finds it moved on was overtaken and shows nothing.</summary>
    private int _listBuild;

    /// <summary>The screen shown under any dialog.</summary>
    public Screen CurrentScreen => _screen;

    /// <summary>The catalogue in use.</summary>
    public PicturesCollections Catalogue => collections;

    private ImageWorker Worker => worldCanvas.RequireComponent<ImageWorker>();

    private ProgressStore Store => new(Services.DataDirectory, Services.Log, () => Services.Clock.Now);

    private string DataDirectory => Services.DataDirectory;

    protected override void Awake()
    {
        Services.Platform.TargetFrameRate = FrameRate;
        Init();
    }

    protected override void Start()
    {
        if (directPicture is not null)
            OpenDirectPicture();
        else if (directPictureRefused)
            ShowMessage(Localized(LocalizationKeys.OwnPictureRefused));
    }

    /// <summary>The back key, in every frame in which it is held, and the undo key on the colouring screen.</summary>
    protected override void Update()
    {
        InputSystem input = Scene.Input;
        if (input.GetKey(Key.Back))
            OnBackKey();
        if (input.GetKey(Key.Undo) && _screen == Screen.Colouring)
            Worker.Undo();
    }

    public void ShowMessage(string text) => toast.Show(text);

    private string Localized(string key) => Services.Localization.Get(key);
}
