using System.Globalization;
using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Engagement;
using Dotmosa.Engine;
using Dotmosa.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.Services.Java;
using Dotmosa.Runtime.UI;
using Dotmosa.SceneSetup;

namespace Dotmosa.Library;

/// <summary>
/// The app flow controller: it answers the buttons, the dialogs, the photo picker and the commands after completion,
/// and moves the player between the screens through the <see cref="ScreenFlow"/>, which alone shows and hides them.
/// The catalogue and marks live in <see cref="PictureCatalogue"/>, the upgrade of stored data in
/// <see cref="StoredDataUpgrade"/>, the open picture with the colouring screen.
/// </summary>
public sealed class Controls : Component, IAppFlow
{
    private const int FrameRate = 60;
    private const float ListBuildDelay = 0.01f;
    private const float PhotoDelay = 0.1f;
    private const int PhotoTolerance = 10;
    private const float GifStartDelay = 0.1f;
    private const int GifShareButton = 1;

    /// <summary>The privacy policy's address (a setting).</summary>
    public string privacyPolicyUrl = "https://dotmosa.app/privacy";

    public int maxNumCustomImages = 500;

    private PictureLists lists = null!;
    private GameObject selectionPanel = null!;
    private GameObject rateUsPanel = null!;
    private Button[] sharingButtons = [];
    private TouchController touchController = null!;
    private ImagesController cameraImageController = null!;
    private GameObject addPhotoDialog = null!;
    private GameObject customSelectionPanel = null!;

    /// <summary>Asks before the open photo is removed.</summary>
    private GameObject removePhotoDialog = null!;
    private GameObject exitWindow = null!;

    /// <summary>The desktop controls, opened by the help key or a "?" button.</summary>
    private GameObject helpPanel = null!;
    private AdsChanger adsChanger = null!;

    /// <summary>Shows the game's short messages to the player (a save that failed, a file that could not be read).</summary>
    private Toast toast = null!;

    /// <summary>Follows the privacy link, or shows its address when nothing can.</summary>
    private LinkDialog links = null!;

    /// <summary>The game's own photo chooser, for a desktop without one.</summary>
    private PhotoChooser photoChooser = null!;

    /// <summary>My works, which a picture opened from it goes back to.</summary>
    private MyWorksScreen works = null!;

    /// <summary>The open picture was chosen in My works rather than in its collection's list.</summary>
    private bool _openedFromWorks;

    /// <summary>The daily picture shown on the collection list, and the day it is the picture of.</summary>
    private PictureId? _daily;
    private DateOnly _dailyDay;

    /// <summary>A picture opened straight from a file (the --picture option), or none.</summary>
    private FilePicture? directPicture;

    /// <summary>Why the --picture file could not be used, as the player is told once the lists are up; null when it could.</summary>
    private string? directPictureRefusal;

    /// <summary>The screens and dialogs, which only it shows and hides.</summary>
    private ScreenFlow flow = null!;

    /// <summary>The colouring screen.</summary>
    private ImageWorker worker = null!;

    /// <summary>Numbers given to photos whose pictures are not stored yet, so that photos arriving together never share one.</summary>
    private readonly HashSet<int> photoNumbersPending = [];

    private PictureCatalogue _catalogue = null!;
    private ProgressStore? _store;
    private readonly FileWrites _writes = new();

    /// <summary>The collection whose list is shown (or was last), and the picture last chosen in it, which its dialogs act on.</summary>
    private PictureId _chosen;

    // The chosen picture's progress as read to ask whether to continue it (null: unreadable), with its file's stamp
    // taken before: the opening that follows takes it while the file is unchanged instead of decoding it again.
    private (PictureId Id, FileStamp Stamp, ImageInfo? Record)? _readForAsking;

    /// <summary>The list build under way; a newer one replaces it.</summary>
    private Routine? _listBuild;

    /// <summary>The screen shown under any dialog.</summary>
    public Screen CurrentScreen => flow.Current;

    /// <summary>Hands the app flow the screens, dialogs and components it works with; once, before it joins the scene.</summary>
    public void Connect(ControlsWiring wiring)
    {
        flow = wiring.Flow;
        lists = wiring.Lists;
        worker = wiring.Worker;
        touchController = wiring.Touch;
        cameraImageController = wiring.PhotoPicker;
        toast = wiring.Messages;
        adsChanger = wiring.Promotion;
        rateUsPanel = wiring.RateUs;
        selectionPanel = wiring.Selection;
        customSelectionPanel = wiring.CustomSelection;
        removePhotoDialog = wiring.RemovePhoto;
        addPhotoDialog = wiring.AddPhoto;
        exitWindow = wiring.Exit;
        helpPanel = wiring.Help;
        links = wiring.Links;
        photoChooser = wiring.Chooser;
        works = wiring.Works;
        sharingButtons = wiring.SharingButtons;
        directPicture = wiring.DirectPicture;
        directPictureRefusal = wiring.DirectPictureRefusal;
    }

    /// <summary>The catalogue in use.</summary>
    public PicturesCollections Catalogue => _catalogue.Collections;


    /// <summary>The progress files, shared with the colouring screen.</summary>
    public ProgressStore Store => _store ??= new ProgressStore(Services.DataDirectory, Services.Log, () => Services.Clock.Now, _writes);

    /// <summary>The files written on workers, progress files among them; the store waits for them before it reads.</summary>
    public FileWrites Writes => _writes;

    protected override void Awake()
    {
        Services.Platform.TargetFrameRate = FrameRate;
        LeftoverTemporaries.Remove(Services.DataDirectory, Services.Clock.Now, Services.Log);
        _catalogue = new PictureCatalogue(Services, directPicture, path => worker.LoadPNG(path));
        Init();
        flow.Begin(Screen.CollectionList);
    }

    protected override void Start()
    {
        if (directPicture is not null)
            OpenDirectPicture(directPicture);
        else if (directPictureRefusal is not null)
            ShowMessage(directPictureRefusal);
    }

    /// <summary>A picture's last save may still be on its way to the disk: the app goes only once it is there.</summary>
    protected override void OnApplicationPause(bool paused) => Store.WaitForWrites();

    protected override void OnApplicationQuit() => Store.WaitForWrites();

    /// <summary>The back key, in every frame in which it is held, and the help key.</summary>
    protected override void Update()
    {
        InputSystem input = Scene.Input;
        if (input.GetKey(Key.Back))
            OnBackKey();
        if (input.GetKey(Key.Help))
            OnHelpClicked();
    }

    public void ShowMessage(string text) => toast.Show(text);

    /// <summary>The source image of a catalogue picture, or null when it has none that may be used.</summary>
    public Texture2D? GetImageOriginalTexture(int collectionNum, int imageNum) => _catalogue.GetImageOriginalTexture(collectionNum, imageNum);

    public Texture2D? SourceOf(PictureId id) => GetImageOriginalTexture(id.Collection, id.Picture);

    public void KeepBegunPicture(PictureId id, Texture2D begun) => _catalogue.KeepSource(id.Collection, id.Picture, begun);

    private string Localized(string key) => Services.Localization.Get(key);

    /// <summary>
    /// The start sequence, run at start and on every return to the collection list: count the start, choose the
    /// catalogue, rebuild the marks, upgrade old progress files, build the collection list, pick a promotion.
    /// </summary>
    public void Init()
    {
        Store.WaitForWrites();
        var preferences = Services.Preferences;
        preferences.SetInt(StoredNames.NumStartedKey, preferences.GetInt(StoredNames.NumStartedKey, -1) + 1);
        _catalogue.SetCollectionsFromJson();
        _catalogue.LoadNewImagesInfoFromFile();
        _catalogue.SaveNewImagesInfoToFile();
        new StoredDataUpgrade(Services, Catalogue, Store, worker.eps, worker.alphaEdge, path => worker.LoadPNG(path)).Run();
        lists.GenerateCollectionButtons(_catalogue, OnCustomCollectionButtonClicked, OnCollectionButtonClicked);
        ShowDaily();
        adsChanger.ChangeAd();
    }

    /// <summary>Today's picture on its tile at the top of the collection list, with the day and the streak.</summary>
    private void ShowDaily()
    {
        DateOnly today = DateOnly.FromDateTime(Services.Clock.Now);
        _daily = DailyPicture.Kept(today, Catalogue, id => lists.Finished.IsFinished(id, gridSize: null), Services.Preferences);
        _dailyDay = today;
        if (_daily is not { } id)
            return;
        (string title, string streak) = DailyTexts();
        lists.ShowDaily(_catalogue, id, title, streak, OpenDaily);
    }

    /// <summary>The texts made at run time, here the daily tile's, told again in the language just chosen.</summary>
    internal void LanguageSwitched()
    {
        (string title, string streak) = DailyTexts();
        lists.RetitleDaily(title, streak);
    }

    private (string Title, string Streak) DailyTexts() => (
        string.Format(CultureInfo.InvariantCulture, Localized(LocalizationKeys.DailyTitle), _dailyDay.Day, Localized(LocalizationKeys.Month(_dailyDay.Month))),
        string.Format(CultureInfo.InvariantCulture, Localized(LocalizationKeys.DailyStreak), new DailyStreak(Services.Preferences).On(_dailyDay)));

    /// <summary>
    /// A reminder's text for <paramref name="day"/>: that day's picture, by its collection and its place there, as
    /// the daily tile will offer it; null while the catalogue has no picture.
    /// </summary>
    internal string? DailyReminderText(DateOnly day)
    {
        if (DailyPicture.For(day, Catalogue, id => lists.Finished.IsFinished(id, gridSize: null)) is not { } id)
            return null;
        return string.Format(CultureInfo.InvariantCulture, Localized(LocalizationKeys.DailyReminder),
            Localized(Catalogue.collections[id.Collection].collectionName), id.Picture + 1);
    }

    /// <summary>The daily tile: today's picture opens where it was, or on its finished screen once finished.</summary>
    public void OpenDaily()
    {
        if (_daily is not { } id)
            return;
        _chosen = id;
        _openedFromWorks = false;
        _catalogue.MarkSeen(id.Collection, id.Picture);
        BeginOpening(isNew: false);
    }

    /// <summary>Opens the picture list of collection <paramref name="num"/> − 1.</summary>
    public void OnCollectionButtonClicked(int num) => BuildList(BuildCollectionList(num - 1));

    private IEnumerator<Wait> BuildCollectionList(int k)
    {
        yield return Wait.Seconds(ListBuildDelay);
        _chosen = _chosen with { Collection = k };
        Services.Analytics.LogEvent(StoredNames.OpenCollectionEvent, new Dictionary<string, object> { [StoredNames.CollectionParameter] = k });
        lists.ShowCollection(_catalogue, k);
        ShowPictureList();
    }

    public void OnImageButtonClicked(int n)
    {
        _chosen = _chosen with { Picture = n };
        _openedFromWorks = false;
        Services.Analytics.LogEvent(StoredNames.OpenImageEvent, new Dictionary<string, object>
        {
            [StoredNames.CollectionParameter] = _chosen.Collection,
            [StoredNames.ImageParameter] = n,
        });
        if (_chosen.IsCustom)
            CustomCollectionImageClicked();
        else
            StandartCollectionImageClicked();
    }

    public void StandartCollectionImageClicked()
    {
        _catalogue.MarkSeen(_chosen.Collection, _chosen.Picture);
        if (AsksToContinue(_chosen))
            flow.Open(selectionPanel);
        else
            OnContinueClicked();
    }

    /// <summary>
    /// Only a picture begun and not finished asks whether to go on, and one whose progress cannot be read (going on
    /// tells why it starts anew): one never coloured opens at once, a finished one on its finished screen.
    /// </summary>
    private bool AsksToContinue(PictureId id)
    {
        _readForAsking = null;
        if (!Store.Exists(id))
            return false;
        FileStamp? stamp = Store.StampOf(id);
        ImageInfo? stored = Store.Load(id);
        if (stamp is { } read)
            _readForAsking = (id, read, stored);
        return stored is null || (PictureProgress.IsColoured(stored) && !PictureProgress.Of(stored).IsFinished);
    }

    /// <summary>The chosen picture's stored record: the one read to ask about it while its file is as it was, else read now.</summary>
    private ImageInfo? LoadChosen(PictureId id)
    {
        (PictureId Id, FileStamp Stamp, ImageInfo? Record)? asked = _readForAsking;
        _readForAsking = null;
        return asked is { } read && read.Id == id && Store.StampOf(id) == read.Stamp ? read.Record : Store.Load(id);
    }

    public void OnContinueClicked() => BeginOpening(isNew: false);

    public void OnNewClicked() => BeginOpening(isNew: true);

    public void OnCancelClicked()
    {
        _readForAsking = null;
        flow.Close(selectionPanel);
    }

    /// <summary>Opens the colouring screen on the chosen picture, continued or begun anew.</summary>
    private IEnumerator<Wait> OpenChosen(bool isNew)
    {
        yield return Wait.NextFrame;
        PictureId id = _chosen;
        ProgressStore store = Store;
        ImageInfo? stored = null;
        if (!isNew && store.Exists(id))
        {
            stored = LoadChosen(id);
            if (stored is null && !ProgressUnreadable(id))
                yield break;
        }
        _readForAsking = null;
        worker.OpenImage(id, stored);
        flow.GoTo(Screen.Colouring);
    }

    /// <summary>Back from the colouring screen: the progress is saved, a replay abandoned, and the list rebuilt.</summary>
    public void OnBackToImages()
    {
        worker.SaveImage();
        if (_openedFromWorks)
        {
            flow.GoTo(Screen.MyWorks);
            return;
        }
        // A picture opened from a file belongs to no list: the way back leads to the collections.
        if (_chosen.IsFromFile)
        {
            OnBackToCollections();
            return;
        }
        flow.GoTo(Screen.PictureList);
        Services.Resources.UnloadUnused();
        if (_chosen.IsCustom)
            OnCustomCollectionButtonClicked();
        else
            OnCollectionButtonClicked(_chosen.Collection + 1);
    }

    /// <summary>The colouring screen is up: fingers colour the picture.</summary>
    internal void ColouringShown() => touchController.Enabled = true;

    /// <summary>My works, read afresh each time it is shown.</summary>
    public void OnMyWorksClicked() => flow.GoTo(Screen.MyWorks);

    internal void MyWorksShown() => works.Refresh(_catalogue);

    /// <summary>A tile of My works: the picture continues where it was, or a finished one opens on its finished screen.</summary>
    public void OpenWork(PictureId id)
    {
        _chosen = id;
        _openedFromWorks = true;
        if (!id.IsCustom)
            _catalogue.MarkSeen(id.Collection, id.Picture);
        BeginOpening(isNew: false);
    }

    /// <summary>Back from a picture list to the collection list; the start sequence runs again.</summary>
    public void OnBackToCollections()
    {
        _openedFromWorks = false;
        flow.GoTo(Screen.CollectionList);
        if (Services.Preferences.GetInt(StoredNames.NumStartedKey) > 1 && RateUsPanel.ShouldAsk(Services))
            flow.Open(rateUsPanel);
    }

    /// <summary>The collection list is up again: the start sequence runs again, and the picture list's buttons go.</summary>
    internal void CollectionListShown()
    {
        Init();
        lists.RemovePictureButtons();
        Services.Resources.UnloadUnused();
    }

    public void ExitClicked() => Services.Platform.Quit();

    /// <summary>Opens the help, or closes it when it is open.</summary>
    public void OnHelpClicked()
    {
        if (flow.IsOpen(helpPanel))
            flow.Close(helpPanel);
        else
            flow.Open(helpPanel);
    }

    /// <summary>The back key: close the help, the exit question or the top dialog of a picture list, else go back one screen, else ask to leave.</summary>
    private void OnBackKey()
    {
        if (flow.CloseTopDialog())
            return;
        switch (CurrentScreen)
        {
            case Screen.PictureList or Screen.MyWorks:
                OnBackToCollections();
                break;
            case Screen.Colouring or Screen.Finished or Screen.Sharing:
                OnBackToImages();
                break;
            default:
                flow.Open(exitWindow);
                break;
        }
    }

    private void BeginOpening(bool isNew)
    {
        flow.Cover();
        flow.Close(selectionPanel);
        flow.Run(OpenChosen(isNew));
    }

    /// <summary>Builds a list under the cover, as a routine of the screen it starts on; a newer build replaces it.</summary>
    private void BuildList(IEnumerator<Wait> build)
    {
        flow.Cover();
        _listBuild?.Stop();
        _listBuild = flow.Run(build);
    }

    /// <summary>Brings a freshly built list to its top and shows it.</summary>
    private void ShowPictureList()
    {
        lists.ScrollToTop();
        flow.GoTo(Screen.PictureList);
    }

    /// <summary>Opens (or rebuilds) the custom collection's list: the add tile, then every custom picture by number.</summary>
    public void OnCustomCollectionButtonClicked() => BuildList(BuildCustomList());

    /// <summary>The add tile opens the add-photo dialog; a photo asks as a built-in picture does, with its remove choice.</summary>
    public void CustomCollectionImageClicked()
    {
        if (_chosen.Picture == 0)
            flow.Open(addPhotoDialog);
        else if (AsksToContinue(_chosen))
            flow.Open(customSelectionPanel);
        else
            OnContinueClicked();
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
            OpenOwnChooser(e.Message);
        }
    }

    /// <summary>Without a chooser of the desktop's, the game's own one always works.</summary>
    /// <param name="reason">Why the desktop's chooser is not there, for the log.</param>
    public void OpenOwnChooser(string reason)
    {
        Services.Log.Info("Photo picker: " + reason + "; the game's own chooser opens");
        photoChooser.Open();
    }

    /// <summary>A photo file is on its way to being decoded: the lists are covered while it is; an open picture stays in view.</summary>
    public void PhotoArriving()
    {
        if (!IsOnPicture)
            flow.Cover();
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
            flow.Uncover();
            TellAboutPhoto(Localized(LocalizationKeys.CustomFull));
            return;
        }
        if (!IsOnPicture)
        {
            // The picture dialogs act on the chosen picture, which the rebuilt list moves elsewhere.
            flow.Close(selectionPanel);
            flow.Close(customSelectionPanel);
            flow.Cover();
        }
        photoNumbersPending.Add(m);
        StartRoutine(AddNewTexture(texture, m));
    }

    public IEnumerator<Wait> AddNewTexture(Texture2D texture, int num)
    {
        yield return Wait.Seconds(PhotoDelay);
        photoNumbersPending.Remove(num);
        ImageInfo record = Pixelisation.Pixelise(texture, PhotoSizeChooser.Chosen(Services.Preferences), PhotoTolerance, GameSceneBuilder.AlphaEdge);
        if (!Store.TrySave(PictureId.OfCustom(num), record))
        {
            flow.Uncover();
            TellAboutPhoto(Localized(LocalizationKeys.SaveFailedIn(Services.DataDirectory)));
            yield break;
        }
        flow.Close(addPhotoDialog);
        // A picture may have opened while the photo waited; it stays, and the photo waits in its list.
        if (IsOnPicture)
        {
            ShowMessage(Localized(LocalizationKeys.PhotoAdded));
            yield break;
        }
        OnCustomCollectionButtonClicked();
    }

    /// <summary>The remove choice of a begun photo's dialog.</summary>
    public void OnRemovePhotoClicked()
    {
        if (!Store.Exists(_chosen))
            return;
        if (!TryRemovePhoto(_chosen))
            return;
        flow.Close(customSelectionPanel);
        OnCustomCollectionButtonClicked();
    }

    /// <summary>The remove button of an open photo, on its colouring and finished screens: the player is asked first.</summary>
    public void OnRemoveOpenPhotoClicked()
    {
        if (worker.Session is { Id.IsCustom: true })
            flow.Open(removePhotoDialog);
    }

    /// <summary>
    /// The open photo removed, once the player said so: the picture closes (a change not yet written is written, so
    /// that a photo that stays keeps it), its files go, and "My photos" shows without it.
    /// </summary>
    public void OnRemoveOpenPhotoConfirmed()
    {
        flow.Close(removePhotoDialog);
        if (worker.Session is not { Id: { IsCustom: true } id })
            return;
        _chosen = id;
        _openedFromWorks = false;
        flow.GoTo(Screen.PictureList);
        TryRemovePhoto(id);
        OnCustomCollectionButtonClicked();
    }

    /// <summary>Deletes a photo's files; the player is told when they stay.</summary>
    private bool TryRemovePhoto(PictureId id)
    {
        if (Store.TryRemovePhoto(id))
            return true;
        ShowMessage(Localized(LocalizationKeys.RemoveFailed));
        return false;
    }

    /// <summary>A picked file that gives no photo: the player is told <paramref name="message"/>, nothing is stored.</summary>
    public void PhotoRefused(string path, string reason, string message)
    {
        Services.Log.Error("Photo refused " + path + ": " + reason);
        flow.Uncover();
        TellAboutPhoto(message);
    }

    /// <summary>
    /// Why a photo gave no picture: on the add-photo dialog's own line while it is open, where it stays until the
    /// dialog closes (a toast fades after three seconds, perhaps unread); else as a toast.
    /// </summary>
    private void TellAboutPhoto(string message)
    {
        if (flow.IsOpen(addPhotoDialog))
            PhotoDialog.Note = message;
        else
            ShowMessage(message);
    }

    private CheckAvailablePhotos PhotoDialog => addPhotoDialog.RequireComponent<CheckAvailablePhotos>();

    private IEnumerator<Wait> BuildCustomList()
    {
        yield return Wait.Seconds(ListBuildDelay);
        _chosen = _chosen with { Collection = PictureId.CustomCollection };
        Services.Analytics.LogEvent(StoredNames.OpenCollectionEvent, new Dictionary<string, object>
        {
            [StoredNames.CollectionParameter] = -1,
            [StoredNames.CustomParameter] = true,
        });
        lists.ShowCustom(maxNumCustomImages);
        ShowPictureList();
    }

    /// <summary>The colouring screen or the finished picture is shown.</summary>
    private bool IsOnPicture => CurrentScreen is Screen.Colouring or Screen.Finished or Screen.Sharing;

    private int LowestFreeCustomNumber()
    {
        HashSet<PictureId> stored = Store.List();
        for (int m = 1; m < maxNumCustomImages; m++)
        {
            if (!photoNumbersPending.Contains(m) && !stored.Contains(PictureId.OfCustom(m)))
                return m;
        }
        return maxNumCustomImages;
    }

    /// <summary>The finished picture: report it and turn the colouring screen into the overlay chooser.</summary>
    public void PictureFinished()
    {
        PictureId id = worker.Session!.Id;
        if (id == _daily && DateOnly.FromDateTime(Services.Clock.Now) == _dailyDay)
            new DailyStreak(Services.Preferences).Finished(_dailyDay);
        Services.Analytics.LogEvent(StoredNames.ImageCompletedEvent, new Dictionary<string, object>
        {
            [StoredNames.CollectionParameter] = id.Collection,
            [StoredNames.ImageParameter] = id.Picture,
        });
        flow.GoTo(Screen.Finished);
    }

    /// <summary>A picture opened finished: straight to its finished screen, with nothing to report.</summary>
    public void FinishedPictureOpened() => flow.GoTo(Screen.Finished);

    /// <summary>
    /// The finished picture coloured again from the start. Its finished record stays on the disk until the first
    /// change, so going back before one keeps it finished.
    /// </summary>
    public void OnColourAgainClicked()
    {
        if (worker.Session is not { } open)
            return;
        _chosen = open.Id;
        flow.GoTo(Screen.PictureList);
        BeginOpening(isNew: true);
    }

    /// <summary>The overlay chooser is up: fingers no longer colour, and the picture shows through the chosen overlay.</summary>
    internal void FinishedShown()
    {
        touchController.Enabled = false;
        worker.ChangeMask(true);
    }

    public void OnApplyButtonClicked()
    {
        flow.Cover();
        flow.Run(StartCreateGif());
    }

    /// <summary>Writes the picture to share, then shows the sharing panel; leaving the finished picture meanwhile stops it.</summary>
    private IEnumerator<Wait> StartCreateGif()
    {
        yield return Wait.Seconds(GifStartDelay);
        bool? written = null;
        worker.SaveImageSharing(saved => written = saved);
        while (written is null)
            yield return Wait.NextFrame;
        if (written.Value)
            flow.GoTo(Screen.Sharing);
        else
            flow.Uncover();
    }

    /// <summary>The sharing panel is up: the replay starts, and the GIF button waits for its end.</summary>
    internal void SharingShown()
    {
        sharingButtons[GifShareButton].Interactable = false;
        worker.CreateGif();
    }

    /// <summary>The replay's GIF is written: its share button may be pressed.</summary>
    public void ReplayWritten() => sharingButtons[GifShareButton].Interactable = true;

    public void ShareImage()
    {
        if (worker.Session is { } open)
            Sharing.ShareImageNow(open.Id.Collection, open.Id.Picture);
    }

    public void ShareGIF()
    {
        if (worker.Session is { } open)
            Sharing.ShareGIFNow(open.Id.Collection, open.Id.Picture);
    }

    public void SaveGalleryImage()
    {
        if (CurrentScreen == Screen.Sharing)
            worker.SaveImageToGallery();
    }

    public void OpenPrivacyPolicy() => links.Open(privacyPolicyUrl);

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
        flow.GoTo(Screen.PictureList);
        flow.Close(customSelectionPanel);
        ShowMessage(Localized(_chosen.IsCustom ? LocalizationKeys.CustomUnreadable : LocalizationKeys.PictureMissing));
    }

    /// <summary>The --picture option: the file opens at once in its own place, continued when it has progress there.</summary>
    private void OpenDirectPicture(FilePicture file)
    {
        _chosen = file.Id;
        flow.Cover();
        flow.Run(OpenChosen(isNew: false));
    }
}
