/*
 * Builds the collection list and the picture lists, and moves the player between them and the
 * colouring screen. A click on a collection starts a routine that fills the picture list after a
 * short pause. A click on a picture goes either straight to the opening routine or first to a
 * panel offering to continue or begin anew. The fields currentCollection and currentImage carry
 * the choice from step to step, and _screen tells the back key where the player is. Collection
 * indexes are zero-based with -1 for the custom collection, while click handlers and catalogue
 * query entries use the index plus one.
 */
using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

public sealed partial class Controls
{
    private const float ListBuildDelay = 0.01f;
    /// <summary>
    /// Given to the camera on the way back from the colouring screen; 237 / 255 is about 0.93 in
    /// each channel, a light grey.
    /// </summary>
    private static readonly Color ListBackground = new(237 / 255f, 237 / 255f, 237 / 255f, 1);

    /// <summary>The collection list: the custom collection first, then the built-in ones in the catalogue's order.</summary>
    public void GenerateCollectionButtons()
    {
        // The old buttons go first, so the method can be called again on each return to this list
        // without doubling it.
        foreach (GameObject button in collectionButtonsGO)
            Scene.Destroy(button);
        collectionButtonsGO = [];
        // The custom collection takes slot 0, and the badge update counts on that by starting its
        // own count at 1.
        GameObject custom = GenerateCollectionButton(OnCustomCollectionButtonClicked,
            GetCoverTextureForCollection(-1), Localized(LocalizationKeys.Custom), -1);
        collectionButtonsGO.Add(custom);
        int[] query = collections.collectionsQuery;
        // Entry 0 of the query is skipped. The others are one-based collection numbers, so an
        // entry of 3 means collections[2]; entries outside the catalogue get no button.
        for (int q = 1; q < query.Length; q++)
        {
            int k = query[q] - 1;
            if (k < 0 || k >= collections.collections.Length)
                continue;
            // A local declared inside the loop gives each click handler its own number.
            int number = k + 1;
            collectionButtonsGO.Add(GenerateCollectionButton(() => OnCollectionButtonClicked(number),
                GetCoverTextureForCollection(k), Localized(collections.collections[k].collectionName), k));
        }
    }

    /// <summary>
    /// The template's children are addressed by position: 0 is the cover, 1 the caption and 2 the
    /// badge, so reordering them in the scene breaks this code and the badge update.
    /// </summary>
    public GameObject GenerateCollectionButton(Action callBack, Texture2D? tex, string text, int numCollection)
    {
        GameObject button = Scene.Instantiate(collectionButtonTemplate, collectionButtonsParentPanel.Transform);
        button.Name = "Collection" + StoredNames.Decimal(numCollection);
        button.RequireComponent<Button>().Click += callBack;
        // Each button gets its own copy of the material, so setting one cover does not change the
        // others.
        button.Transform.GetChild(0).GameObject.RequireComponent<Image>().Material = new Material(collectionImageMaterial) { MainTexture = tex };
        button.Transform.GetChild(1).GameObject.RequireComponent<Text>().Value = text;
        return button;
    }

    /// <summary>A built-in collection's badge shows while it holds a picture marked new; the custom one never shows it.</summary>
    public void CollectionButtonUpdateNewText()
    {
        foreach (GameObject button in collectionButtonsGO)
            button.Transform.GetChild(2).GameObject.SetActive(false);
        int[] query = collections.collectionsQuery;
        // Counts buttons, not query entries. It must skip exactly the entries that
        // GenerateCollectionButtons skipped: with valid, invalid, valid in the query, the third
        // entry's button is at position 2, not 3.
        int position = 1;
        for (int q = 1; q < query.Length; q++)
        {
            int k = query[q] - 1;
            if (k < 0 || k >= collections.collections.Length)
                continue;
            if (HasNewPicture(k))
                collectionButtonsGO[position].Transform.GetChild(2).GameObject.SetActive(true);
            position++;
        }
    }

    /// <summary>Opens the picture list of collection <paramref name="num"/> − 1.</summary>
    public void OnCollectionButtonClicked(int num)
    {
        loadingPanel.SetActive(true);
        _screen = Screen.PictureList;
        // Raising the counter gives this build its own number and makes any build still waiting
        // out of date, so after two quick clicks only the second list is built.
        StartRoutine(BuildCollectionList(num, ++_listBuild));
    }

    /// <summary>
    /// Takes the one-based number. Everything after the pause runs in one go, so the build number
    /// needs checking only once.
    /// </summary>
    private IEnumerator<Wait> BuildCollectionList(int num, int build)
    {
        yield return Wait.Seconds(ListBuildDelay);
        if (build != _listBuild)
            yield break;
        int k = num - 1;
        // Must be set before the buttons are made, because CreateImageButton reads it to decide on
        // the badge.
        currentCollection = k;
        Services.Analytics.LogEvent(StoredNames.OpenCollectionEvent, new Dictionary<string, object> { [StoredNames.CollectionParameter] = k });
        PicturesCollection collection = collections.collections[k];
        int n = collection.pictureName.Length;
        // The array must hold n slots before CreateImageButton writes into it; growing it keeps
        // the old buttons, which the next loop then destroys.
        EnsureButtonSlots(n);
        collectionNameText.Value = Localized(collection.collectionName);
        foreach (GameObject? button in collectionImagesObjects!)
        {
            if (button is not null)
                Scene.Destroy(button);
        }
        // Each new button goes last in the grid, so counting down puts the highest index first:
        // three pictures appear as 2, 1, 0.
        for (int i = n - 1; i >= 0; i--)
        {
            GameObject button = CreateImageButton(i);
            button.Transform.GetChild(0).GameObject.RequireComponent<Image>().Material = CreateImageButtonMaterial(num, i);
            ImageParametersScript script = button.RequireComponent<ImageParametersScript>();
            script.c = this;
            script.num = i;
        }
        DisableUnusedImagesButtons(num);
        ShowPictureList(scrolledContent: imagesCollectionObject.Transform.GetChild(0).GetChild(0));
    }

    /// <summary>A new picture button, last in the grid, with its badge when the picture is marked new.</summary>
    public GameObject CreateImageButton(int i)
    {
        // Expects currentCollection to be set and the slot array to be long enough for i.
        GameObject button = Scene.Instantiate(imageTemplate, picturesParent);
        button.Name = "Picture" + StoredNames.Decimal(i);
        button.Transform.SetAsLastSibling();
        collectionImagesObjects![i] = button;
        button.Transform.GetChild(2).GameObject.SetActive(IsNewPicture(currentCollection, i));
        return button;
    }

    /// <summary>
    /// A picture's preview: its source image in grey, with the colour each cell has received in its progress file.
    /// An empty progress file is deleted; any other unreadable one leaves the preview without a picture and stays.
    /// </summary>
    public Material CreateImageButtonMaterial(int collectionNum, int imageNum)
    {
        var material = new Material(picturePrewMaterial);
        Texture2D? source = GetImageOriginalTexture(collectionNum - 1, imageNum);
        if (source is null)
            return material;
        string path = StoredNames.ProgressFile(DataDirectory, collectionNum - 1, imageNum);
        ImageInfo? record = null;
        if (File.Exists(path))
        {
            record = ProgressFile.TryLoad(path, out string? error);
            // The record's first dimension must equal the picture's width. An empty file is
            // deleted and the preview continues without progress; any other bad file, or an empty
            // one that cannot be deleted, is logged and ends here.
            if ((record is null || record.cells.Length != source.Width) && !DeleteIfEmpty(path))
            {
                Services.Log.Error("Preview without progress " + path + ": " + (error ?? "does not fit its picture"));
                return material;
            }
            // Also true for a null record, since null differs from any width; past this point the
            // record is either a fitting one or null.
            if (record?.cells.Length != source.Width)
                record = null;
        }
        material.MainTexture = PreviewPainter.Paint(PreviewPainter.Grey(source.Pixels32), source.Width, record);
        return material;
    }

    /// <summary>Hides the buttons of a bigger collection shown before, beyond this collection's count.</summary>
    public void DisableUnusedImagesButtons(int collectionNum)
    {
        int n = collections.collections[collectionNum - 1].pictureName.Length;
        for (int i = n; i < collectionImagesObjects!.Length; i++)
            collectionImagesObjects[i]?.SetActive(false);
    }

    public void OnImageButtonClicked(int n)
    {
        // Stored before anything else because the continue and new buttons carry no picture number
        // and read it from here.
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
        MarkSeen(currentCollection, currentImage);
        // Without a progress file there is nothing to continue, so the question is skipped and the
        // picture is begun anew.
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
        // Gives the loading panel, switched on just before the routine started, a frame to appear.
        yield return Wait.NextFrame;
        sharingPanel.SetActive(false);
        var id = new PictureId(currentCollection, n);
        ProgressStore store = Store;
        ImageInfo? stored = null;
        if (!isNew && store.Exists(id))
        {
            stored = store.Load(id);
            // When the load yields nothing, ProgressUnreadable decides: false abandons the opening
            // and leaves the current screen, true goes on with no stored progress, as for a new
            // picture.
            if (stored is null && !ProgressUnreadable(id))
                yield break;
        }
        Worker.OpenImage(id, stored);
        GameObject? button = collectionImagesObjects?[n];
        // The picture is shown with the material already made for its list button, so no second
        // preview is painted.
        if (button is not null)
            picture.RequireComponent<MeshRenderer>().Material = button.Transform.GetChild(0).GameObject.RequireComponent<Image>().Material;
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
        ImageWorker worker = Worker;
        // Saved before the list is rebuilt, because the previews are painted from the progress
        // files.
        worker.SaveImage();
        worker.replay.StopEncoding();
        picture.SetActive(false);
        collectionsObject.SetActive(false);
        worldCanvas.SetActive(false);
        Services.Resources.UnloadUnused();
        // The built-in handler takes the one-based number, hence the added one: collection 0 is
        // reopened as 1.
        if (currentCollection == -1)
            OnCustomCollectionButtonClicked();
        else
            OnCollectionButtonClicked(currentCollection + 1);
        Services.Resources.UnloadUnused();
        imagesCollectionObject.SetActive(true);
        sharingPanel.SetActive(false);
        selectMaskPanel.SetActive(false);
        if (camera is not null)
            camera.BackgroundColor = ListBackground;
    }

    /// <summary>Back from a picture list to the collection list; the start sequence runs again.</summary>
    public void OnBackToCollections()
    {
        _screen = Screen.CollectionList;
        // A list still being built would otherwise show itself over the collection list.
        _listBuild++;
        // An abandoned build stops before it would hide this panel, so it is hidden here.
        loadingPanel.SetActive(false);
        Init();
        foreach (GameObject? button in collectionImagesObjects ?? [])
        {
            if (button is not null)
                Scene.Destroy(button);
        }
        collectionsObject.SetActive(true);
        imagesCollectionObject.SetActive(false);
        selectionPanel.SetActive(false);
        GenerateCollectionButtons();
        // Runs after the buttons are generated, since it finds them by their position in the new
        // list.
        CollectionButtonUpdateNewText();
        Services.Resources.UnloadUnused();
        var preferences = Services.Preferences;
        // The rating panel needs a start count of at least 2 and a stored rate value other than 2.
        if (preferences.GetInt(StoredNames.NumStartedKey) > 1 && preferences.GetInt(StoredNames.RateKey) != 2)
            rateUsPanel.SetActive(true);
    }

    public void ExitClicked() => Services.Platform.Quit();

    /// <summary>The back key: close the top dialog of a picture list, else go back one screen, else ask to leave.</summary>
    private void OnBackKey()
    {
        switch (_screen)
        {
            case Screen.PictureList:
                // One press closes one dialog, the first active one in this order; the list itself
                // is left only when none is open.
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

    /// <summary>
    /// The array only grows: 10 slots become 25 for 25 pictures, but stay 10 for 4, which is why
    /// the slots past the count are handled separately.
    /// </summary>
    private void EnsureButtonSlots(int count)
    {
        if (collectionImagesObjects is null || collectionImagesObjects.Length < count)
        {
            GameObject?[] grown = new GameObject?[count];
            collectionImagesObjects?.CopyTo(grown, 0);
            collectionImagesObjects = grown;
        }
    }

    /// <summary>Brings a freshly built list to its top and shows it in place of the collection list.</summary>
    private void ShowPictureList(Transform scrolledContent)
    {
        collectionsObject.SetActive(false);
        // Only the vertical offset is reset; the other coordinates keep their values.
        scrolledContent.LocalPosition = scrolledContent.LocalPosition with { Y = 0 };
        imagesCollectionObject.SetActive(true);
        loadingPanel.SetActive(false);
    }

    /// <summary>
    /// True only when the file was empty and is now deleted. A failed check or deletion counts as
    /// false, so the caller treats the file as unreadable instead of throwing.
    /// </summary>
    private bool DeleteIfEmpty(string path)
    {
        try
        {
            if (new FileInfo(path).Length != 0)
                return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
