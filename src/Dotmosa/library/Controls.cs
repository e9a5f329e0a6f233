using System.Numerics;
using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Engagement;
using Dotmosa.Engine;
using Dotmosa.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.Services.Java;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

/// <summary>
/// The app flow controller: it moves the player between the screens (<see cref="Screen"/>), builds the lists and
/// their buttons, answers the dialogs, the photo picker and the commands after completion. The catalogue and marks
/// live in <see cref="PictureCatalogue"/>, the upgrade of stored data in <see cref="StoredDataUpgrade"/>, the open
/// picture with the colouring screen.
/// </summary>
public sealed class Controls : Component
{
    private const int FrameRate = 60;
    private const float ListBuildDelay = 0.01f;
    private const float PhotoDelay = 0.1f;
    private const int PhotoTolerance = 10;
    private const float GifStartDelay = 0.1f;
    private const int GifShareButton = 1;
    private static readonly Color ListBackground = new(237 / 255f, 237 / 255f, 237 / 255f, 1);

    /// <summary>The privacy policy's address (a setting).</summary>
    public string privacyPolicyUrl = "https://dotmosa.app/privacy";

    public GameObject picture = null!;
    public GameObject worldCanvas = null!;
    public PictureLists lists = null!;
    public GameObject imagesCollectionObject = null!;
    public GameObject collectionsObject = null!;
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
    public int maxNumCustomImages = 500;
    public GameObject exitWindow = null!;

    /// <summary>The desktop controls, opened by the help key or a "?" button.</summary>
    public GameObject helpPanel = null!;
    public AdsChanger adsChanger = null!;

    /// <summary>Shows the game's short messages to the player (a save that failed, a file that could not be read).</summary>
    public Toast toast = null!;

    /// <summary>A picture opened straight from a file (the --picture option), or none.</summary>
    public FilePicture? directPicture;

    /// <summary>Why the --picture file could not be used, as the player is told once the lists are up; null when it could.</summary>
    public string? directPictureRefusal;

    /// <summary>Numbers given to photos whose pictures are not stored yet, so that photos arriving together never share one.</summary>
    private readonly HashSet<int> photoNumbersPending = [];

    private PictureCatalogue _catalogue = null!;
    private ProgressStore? _store;
    /// <summary>The collection whose list is shown (or was last): -1 for the custom one.</summary>
    private int currentCollection;

    /// <summary>The picture last chosen in that list, which its dialogs act on.</summary>
    private int currentImage;

    private Screen _screen = Screen.CollectionList;

    /// <summary>
    /// Raised by every routine that will change the screen (a list build, a picture opening) and by the way back:
    /// a routine that finds it moved on was overtaken and leaves the screen alone.
    /// </summary>
    private int _flow;

    /// <summary>The screen shown under any dialog.</summary>
    public Screen CurrentScreen => _screen;

    /// <summary>The catalogue in use.</summary>
    public PicturesCollections Catalogue => _catalogue.Collections;

    private ImageWorker Worker => worldCanvas.RequireComponent<ImageWorker>();

    /// <summary>The progress files, shared with the colouring screen.</summary>
    internal ProgressStore Store => _store ??= new ProgressStore(Services.DataDirectory, Services.Log, () => Services.Clock.Now);

    private string DataDirectory => Services.DataDirectory;

    protected override void Awake()
    {
        Services.Platform.TargetFrameRate = FrameRate;
        _catalogue = new PictureCatalogue(Services, directPicture, path => Worker.LoadPNG(path));
        Init();
    }

    protected override void Start()
    {
        if (directPicture is not null)
            OpenDirectPicture(directPicture);
        else if (directPictureRefusal is not null)
            ShowMessage(directPictureRefusal);
    }

    /// <summary>The back key, in every frame in which it is held, the help key, and the undo key on the colouring screen.</summary>
    protected override void Update()
    {
        InputSystem input = Scene.Input;
        if (input.GetKey(Key.Back))
            OnBackKey();
        if (input.GetKey(Key.Help))
            OnHelpClicked();
        if (input.GetKey(Key.Undo) && _screen == Screen.Colouring)
            Worker.Undo();
    }

    public void ShowMessage(string text) => toast.Show(text);

    /// <summary>The source image of a catalogue picture, or null when it has none that may be used.</summary>
    public Texture2D? GetImageOriginalTexture(int collectionNum, int imageNum) => _catalogue.GetImageOriginalTexture(collectionNum, imageNum);

    private string Localized(string key) => Services.Localization.Get(key);

    /// <summary>
    /// The start sequence, run at start and on every return to the collection list: count the start, choose the
    /// catalogue, rebuild the marks, upgrade old progress files, build the collection list, pick a promotion.
    /// </summary>
    public void Init()
    {
        var preferences = Services.Preferences;
        preferences.SetInt(StoredNames.NumStartedKey, preferences.GetInt(StoredNames.NumStartedKey, -1) + 1);
        _catalogue.SetCollectionsFromJson();
        _catalogue.LoadNewImagesInfoFromFile();
        _catalogue.SaveNewImagesInfoToFile();
        new StoredDataUpgrade(Services, Catalogue, Store, Worker.eps, Worker.alphaEdge, path => Worker.LoadPNG(path)).Run();
        lists.GenerateCollectionButtons(_catalogue, OnCustomCollectionButtonClicked, OnCollectionButtonClicked);
        adsChanger.ChangeAd();
    }

    /// <summary>Opens the picture list of collection <paramref name="num"/> − 1.</summary>
    public void OnCollectionButtonClicked(int num)
    {
        loadingPanel.SetActive(true);
        _screen = Screen.PictureList;
        StartRoutine(BuildCollectionList(num));
    }

    private IEnumerator<Wait> BuildCollectionList(int num)
    {
        int flow = ++_flow;
        yield return Wait.Seconds(ListBuildDelay);
        if (flow != _flow)
            yield break;
        int k = num - 1;
        currentCollection = k;
        Services.Analytics.LogEvent(StoredNames.OpenCollectionEvent, new Dictionary<string, object> { [StoredNames.CollectionParameter] = k });
        lists.ShowCollection(_catalogue, k);
        ShowPictureList(scrolledContent: imagesCollectionObject.Transform.GetChild(0).GetChild(0));
    }

    public void OnImageButtonClicked(int n)
    {
        currentImage = n;
        Services.Analytics.LogEvent(StoredNames.OpenImageEvent, new Dictionary<string, object>
        {
            [StoredNames.CollectionParameter] = currentCollection,
            [StoredNames.ImageParameter] = n,
        });
        if (currentCollection == -1)
            CustomCollectionImageClicked();
        else
            StandartCollectionImageClicked();
    }

    public void StandartCollectionImageClicked()
    {
        touchController.Enabled = true;
        textGrid.SetActive(true);
        _catalogue.MarkSeen(currentCollection, currentImage);
        if (File.Exists(StoredNames.ProgressFile(DataDirectory, currentCollection, currentImage)))
            selectionPanel.SetActive(true);
        else
            OnNewClicked();
    }

    public void OnContinueClicked() => BeginOpening(isNew: false);

    public void OnNewClicked() => BeginOpening(isNew: true);

    public void OnCancelClicked() => selectionPanel.SetActive(false);

    /// <summary>Opens the colouring screen on picture <paramref name="n"/>, continued or begun anew.</summary>
    public IEnumerator<Wait> ImageLoading(int n, bool isNew)
    {
        int flow = ++_flow;
        yield return Wait.NextFrame;
        if (flow != _flow)
        {
            loadingPanel.SetActive(false);
            yield break;
        }
        sharingPanel.SetActive(false);
        var id = new PictureId(currentCollection, n);
        ProgressStore store = Store;
        ImageInfo? stored = null;
        if (!isNew && store.Exists(id))
        {
            stored = store.Load(id);
            if (stored is null && !ProgressUnreadable(id))
                yield break;
        }
        Worker.OpenImage(id, stored);
        Material? preview = lists.PreviewOf(n);
        if (preview is not null)
            picture.RequireComponent<MeshRenderer>().Material = preview;
        shareButton.SetActive(false);
        // The colouring tools come back for every picture: finishing the previous one hid them.
        coloringPanel.SetActive(true);
        selectMaskPanel.SetActive(false);
        goodJob.SetActive(false);
        picture.SetActive(true);
        collectionsObject.SetActive(false);
        imagesCollectionObject.SetActive(false);
        _screen = Screen.Colouring;
        worldCanvas.SetActive(true);
    }

    /// <summary>Back from the colouring screen: the progress is saved, a replay abandoned, and the list rebuilt.</summary>
    public void OnBackToImages()
    {
        Camera? camera = Scene.MainCamera;
        if (camera is not null)
            camera.Transform.Position = Vector3.Zero;
        Worker.SaveImage();
        picture.SetActive(false);
        collectionsObject.SetActive(false);
        worldCanvas.SetActive(false);
        Services.Resources.UnloadUnused();
        sharingPanel.SetActive(false);
        selectMaskPanel.SetActive(false);
        if (camera is not null)
            camera.BackgroundColor = ListBackground;
        // A picture opened from a file belongs to no list: the way back leads to the collections.
        if (currentCollection == PictureId.FileCollection)
        {
            OnBackToCollections();
            return;
        }
        if (currentCollection == -1)
            OnCustomCollectionButtonClicked();
        else
            OnCollectionButtonClicked(currentCollection + 1);
        Services.Resources.UnloadUnused();
        imagesCollectionObject.SetActive(true);
    }

    /// <summary>Back from a picture list to the collection list; the start sequence runs again.</summary>
    public void OnBackToCollections()
    {
        _screen = Screen.CollectionList;
        // A list still being built, or a picture still opening, would otherwise show itself over the collection list.
        _flow++;
        loadingPanel.SetActive(false);
        Init();
        lists.RemovePictureButtons();
        collectionsObject.SetActive(true);
        imagesCollectionObject.SetActive(false);
        selectionPanel.SetActive(false);
        Services.Resources.UnloadUnused();
        if (Services.Preferences.GetInt(StoredNames.NumStartedKey) > 1 && RateUsPanel.ShouldAsk(Services))
            rateUsPanel.SetActive(true);
    }

    public void ExitClicked() => Services.Platform.Quit();

    /// <summary>Opens the help, or closes it when it is open.</summary>
    public void OnHelpClicked() => helpPanel.SetActive(!helpPanel.ActiveSelf);

    /// <summary>The back key: close the help, the exit question or the top dialog of a picture list, else go back one screen, else ask to leave.</summary>
    private void OnBackKey()
    {
        GameObject? over = helpPanel.ActiveSelf ? helpPanel : exitWindow.ActiveSelf ? exitWindow : null;
        if (over is not null)
        {
            over.SetActive(false);
            return;
        }
        switch (_screen)
        {
            case Screen.PictureList:
                GameObject? dialog = new[] { addPhotoDialog, selectionPanel, customSelectionPanel }.FirstOrDefault(static d => d.ActiveSelf);
                if (dialog is not null)
                    dialog.SetActive(false);
                else
                    OnBackToCollections();
                break;
            case Screen.Colouring or Screen.Finished:
                OnBackToImages();
                break;
            default:
                exitWindow.SetActive(true);
                break;
        }
    }

    private void BeginOpening(bool isNew)
    {
        loadingPanel.SetActive(true);
        selectionPanel.SetActive(false);
        StartRoutine(ImageLoading(currentImage, isNew));
    }

    /// <summary>Brings a freshly built list to its top and shows it in place of the collection list.</summary>
    private void ShowPictureList(Transform scrolledContent)
    {
        collectionsObject.SetActive(false);
        scrolledContent.LocalPosition = scrolledContent.LocalPosition with { Y = 0 };
        imagesCollectionObject.SetActive(true);
        loadingPanel.SetActive(false);
    }

    /// <summary>Opens (or rebuilds) the custom collection's list: the add tile, then every custom picture by number.</summary>
    public void OnCustomCollectionButtonClicked()
    {
        loadingPanel.SetActive(true);
        _screen = Screen.PictureList;
        StartRoutine(BuildCustomList());
    }

    public void CustomCollectionImageClicked()
    {
        touchController.Enabled = true;
        textGrid.SetActive(true);
        if (currentImage == 0)
            addPhotoDialog.SetActive(true);
        else
            customSelectionPanel.SetActive(true);
    }

    /// <summary>Launches the photo picker; a desktop without one says how to add a photo instead.</summary>
    public void OnAddPhotoClicked()
    {
        try
        {
            cameraImageController.GetImage();
        }
        catch (JavaException e)
        {
            Services.Log.Error("Exeption in receiving image:" + e.Message);
            PhotoDialogNote.Value = Localized(LocalizationKeys.PickerUnavailable);
        }
    }

    /// <summary>A photo file is on its way to being decoded: the lists are covered while it is; an open picture stays in view.</summary>
    public void PhotoArriving()
    {
        if (!IsOnPicture)
            loadingPanel.SetActive(true);
    }

    /// <summary>
    /// A decoded photo becomes a custom picture under the lowest number that no picture and no photo on its way
    /// holds. On the lists the custom list then shows it; over an open picture it is only added to "My photos".
    /// </summary>
    public void ReceivedImage(Texture2D texture)
    {
        int m = LowestFreeCustomNumber();
        if (m == maxNumCustomImages)
        {
            loadingPanel.SetActive(false);
            TellAboutPhoto(Localized(LocalizationKeys.CustomFull));
            return;
        }
        if (!IsOnPicture)
        {
            // The picture dialogs act on the chosen picture, which the rebuilt list moves elsewhere.
            selectionPanel.SetActive(false);
            customSelectionPanel.SetActive(false);
            loadingPanel.SetActive(true);
        }
        photoNumbersPending.Add(m);
        StartRoutine(AddNewTexture(texture, m));
    }

    public IEnumerator<Wait> AddNewTexture(Texture2D texture, int num)
    {
        yield return Wait.Seconds(PhotoDelay);
        photoNumbersPending.Remove(num);
        ImageInfo record = Pixelisation.Pixelise(texture, PhotoTolerance, Worker.alphaEdge);
        if (!Store.TrySave(new PictureId(-1, num), record))
        {
            loadingPanel.SetActive(false);
            TellAboutPhoto(Localized(LocalizationKeys.SaveFailed));
            yield break;
        }
        addPhotoDialog.SetActive(false);
        // A picture may have opened while the photo waited; it stays, and the photo waits in its list.
        if (IsOnPicture)
        {
            ShowMessage(Localized(LocalizationKeys.PhotoAdded));
            yield break;
        }
        OnCustomCollectionButtonClicked();
    }

    public void OnRemovePhotoClicked()
    {
        string path = StoredNames.ProgressFile(DataDirectory, currentCollection, currentImage);
        if (!File.Exists(path))
            return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            Services.Log.Error("RemoveError " + path + ": " + e.Message);
            ShowMessage(Localized(LocalizationKeys.RemoveFailed));
            return;
        }
        customSelectionPanel.SetActive(false);
        OnCustomCollectionButtonClicked();
    }

    /// <summary>A picked file that gives no photo: the player is told <paramref name="message"/>, nothing is stored.</summary>
    public void PhotoRefused(string path, string reason, string message)
    {
        Services.Log.Error("Photo refused " + path + ": " + reason);
        loadingPanel.SetActive(false);
        TellAboutPhoto(message);
    }

    /// <summary>
    /// Why a photo gave no picture: on the add-photo dialog's own line while it is open, where it stays until the
    /// dialog closes (a toast fades after three seconds, perhaps unread); else as a toast.
    /// </summary>
    private void TellAboutPhoto(string message)
    {
        if (addPhotoDialog.ActiveSelf)
            PhotoDialogNote.Value = message;
        else
            ShowMessage(message);
    }

    private Text PhotoDialogNote => addPhotoDialog.RequireComponent<CheckAvailablePhotos>().remText;

    private IEnumerator<Wait> BuildCustomList()
    {
        int flow = ++_flow;
        yield return Wait.Seconds(ListBuildDelay);
        if (flow != _flow)
            yield break;
        currentCollection = -1;
        Services.Analytics.LogEvent(StoredNames.OpenCollectionEvent, new Dictionary<string, object>
        {
            [StoredNames.CollectionParameter] = -1,
            [StoredNames.CustomParameter] = true,
        });
        lists.ShowCustom(maxNumCustomImages);
        ShowPictureList(scrolledContent: imagesCollectionObject.Transform.GetChild(0).GetChild(0));
    }

    /// <summary>The colouring screen or the finished picture is shown.</summary>
    private bool IsOnPicture => _screen is Screen.Colouring or Screen.Finished;

    private int LowestFreeCustomNumber()
    {
        for (int m = 1; m < maxNumCustomImages; m++)
        {
            if (!photoNumbersPending.Contains(m) && !File.Exists(StoredNames.ProgressFile(DataDirectory, -1, m)))
                return m;
        }
        return maxNumCustomImages;
    }

    /// <summary>The finished picture: report it and turn the colouring screen into the overlay chooser.</summary>
    public void OnImageCompleted()
    {
        PictureId id = Worker.Session!.Id;
        Services.Analytics.LogEvent(StoredNames.ImageCompletedEvent, new Dictionary<string, object>
        {
            [StoredNames.CollectionParameter] = id.Collection,
            [StoredNames.ImageParameter] = id.Picture,
        });
        _screen = Screen.Finished;
        touchController.Enabled = false;
        Worker.ChangeMask(true);
        coloringPanel.SetActive(false);
        textGrid.SetActive(false);
        selectMaskPanel.SetActive(true);
    }

    public void GoodJobActivate() => goodJob.SetActive(true);

    public void GoodJobDeactivate() => goodJob.SetActive(false);

    public void OnApplyButtonClicked()
    {
        loadingPanel.SetActive(true);
        StartRoutine(StartCreateGif());
    }

    /// <summary>Writes the picture to share, shows the sharing panel and starts the replay; the GIF button waits for its end.</summary>
    public IEnumerator<Wait> StartCreateGif()
    {
        yield return Wait.Seconds(GifStartDelay);
        // The player may have left the picture meanwhile: there is no finished picture left to replay.
        if (_screen != Screen.Finished)
            yield break;
        if (!Worker.SaveImageSharing())
        {
            loadingPanel.SetActive(false);
            yield break;
        }
        textGrid.SetActive(false);
        selectMaskPanel.SetActive(false);
        sharingPanel.SetActive(true);
        coloringPanel.SetActive(false);
        sharingButtons[GifShareButton].Interactable = false;
        Worker.CreateGif();
        loadingPanel.SetActive(false);
    }

    public void EnableShareButtons() => sharingButtons[GifShareButton].Interactable = true;

    public void ShareImage()
    {
        if (Worker.Session is { } open)
            Sharing.ShareImageNow(open.Id.Collection, open.Id.Picture);
    }

    public void ShareGIF()
    {
        if (Worker.Session is { } open)
            Sharing.ShareGIFNow(open.Id.Collection, open.Id.Picture);
    }

    public void SaveGalleryImage()
    {
        if (_screen == Screen.Finished)
            Worker.SaveImageToGallery();
    }

    public void OpenPrivacyPolicy() => Services.Platform.OpenUrl(privacyPolicyUrl);

    private ShareImage Sharing => GameObject.RequireComponent<ShareImage>();

    /// <summary>
    /// The chosen picture's progress file cannot be used. A built-in picture starts anew and the file is kept aside
    /// under another name (true: go on opening); a custom picture is nothing but its file, so it stays closed (false).
    /// Either way the player is told.
    /// </summary>
    public bool ProgressUnreadable(PictureId id)
    {
        if (id.IsCustom)
        {
            PictureCouldNotOpen();
            return false;
        }
        Store.KeepAside(id);
        ShowMessage(Localized(LocalizationKeys.ProgressUnreadable));
        return true;
    }

    /// <summary>The colouring screen could not open its picture: back to the list, with a message.</summary>
    public void PictureCouldNotOpen()
    {
        _screen = Screen.PictureList;
        worldCanvas.SetActive(false);
        picture.SetActive(false);
        loadingPanel.SetActive(false);
        imagesCollectionObject.SetActive(true);
        customSelectionPanel.SetActive(false);
        ShowMessage(Localized(currentCollection == -1 ? LocalizationKeys.CustomUnreadable : LocalizationKeys.PictureMissing));
    }

    /// <summary>The --picture option: the file opens at once in its own place, continued when it has progress there.</summary>
    private void OpenDirectPicture(FilePicture file)
    {
        currentCollection = file.Id.Collection;
        currentImage = file.Id.Picture;
        touchController.Enabled = true;
        textGrid.SetActive(true);
        loadingPanel.SetActive(true);
        StartRoutine(ImageLoading(currentImage, isNew: false));
    }
}
