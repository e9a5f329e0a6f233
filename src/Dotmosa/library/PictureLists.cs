using System.Globalization;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

/// <summary>
/// The buttons of the collection list and of the picture lists, with their covers, badges and progress previews.
/// It builds what the app flow asks for and decides nothing about which screen is shown.
/// </summary>
public sealed class PictureLists : Component
{
    /// <summary>The materials the previews and covers are shown through.</summary>
    public Material picturePrewMaterial = new();
    public Material collectionImageMaterial = new();

    private Controls controls = null!;
    private GameObject imageTemplate = null!;
    private Transform picturesParent = null!;
    private Text collectionNameText = null!;
    private GameObject collectionButtonTemplate = null!;
    private GameObject collectionButtonsParentPanel = null!;

    /// <summary>
    /// Hands the lists the app flow, the card and tile templates, the grids they are copied into and the picture
    /// list's title; once, when the scene is wired.
    /// </summary>
    public void Connect(Controls app, GameObject collectionCard, GameObject collectionGrid, GameObject pictureTile, Transform pictureGrid, Text title)
    {
        controls = app;
        collectionButtonTemplate = collectionCard;
        collectionButtonsParentPanel = collectionGrid;
        imageTemplate = pictureTile;
        picturesParent = pictureGrid;
        collectionNameText = title;
    }

    /// <summary>Brings the picture list back to its top.</summary>
    public void ScrollToTop() => picturesParent.LocalPosition = picturesParent.LocalPosition with { Y = 0 };

    private FinishedPictures? _finishedPictures;

    private List<GameObject> _collectionButtons = [];

    /// <summary>The picture buttons of the list shown, by picture number.</summary>
    private GameObject?[] _pictureButtons = [];

    /// <summary>The buttons held are the custom list's, which keeps them from one build to the next.</summary>
    private bool _customShown;

    /// <summary>
    /// The collection list: the custom collection first, then the built-in ones in the catalogue's order. Each tile
    /// shows its finished pictures out of its pictures (the custom one only once it holds a picture); a built-in
    /// one shows its badge while it holds a picture marked new, the custom one never.
    /// </summary>
    public void GenerateCollectionButtons(PictureCatalogue catalogue, Action openCustom, Action<int> openCollection)
    {
        foreach (GameObject button in _collectionButtons)
            Scene.Destroy(button);
        Finished.List();
        int customs = 0, customsFinished = 0;
        for (int m = 1; m < controls.maxNumCustomImages; m++)
        {
            PictureId photo = PictureId.OfCustom(m);
            if (!Finished.Exists(photo))
                continue;
            customs++;
            if (Finished.IsFinished(photo, gridSize: null))
                customsFinished++;
        }
        _collectionButtons = [GenerateCollectionButton(openCustom, catalogue.GetCoverTextureForCollection(-1), Localized(LocalizationKeys.Custom), -1,
            customsFinished, customs, isNew: false)];
        foreach (int k in ListedCollections(catalogue))
        {
            int number = k + 1;
            int total = catalogue.Collections.collections[k].pictureName.Length, finished = 0;
            for (int i = 0; i < total; i++)
            {
                int picture = i;
                if (Finished.IsFinished(new PictureId(k, i), () => catalogue.GetImageOriginalTexture(k, picture)?.Width ?? -1))
                    finished++;
            }
            _collectionButtons.Add(GenerateCollectionButton(() => openCollection(number), catalogue.GetCoverTextureForCollection(k),
                Localized(catalogue.Collections.collections[k].collectionName), k, finished, total, catalogue.HasNewPicture(k)));
        }
        Finished.Save();
    }

    private GameObject GenerateCollectionButton(Action callBack, Texture2D? tex, string text, int numCollection, int finished, int total, bool isNew)
    {
        GameObject button = Scene.Instantiate(collectionButtonTemplate, collectionButtonsParentPanel.Transform);
        button.Name = "Collection" + StoredNames.Decimal(numCollection);
        button.RequireComponent<Button>().Click += callBack;
        button.RequireComponent<CollectionTile>().Show(new Material(collectionImageMaterial) { MainTexture = tex }, text, isNew,
            total > 0 ? string.Format(CultureInfo.InvariantCulture, Localized(LocalizationKeys.FinishedOfTotal), finished, total) : null);
        return button;
    }

    /// <summary>The picture list of catalogue collection <paramref name="collection"/>: one button per picture, with its preview.</summary>
    public void ShowCollection(PictureCatalogue catalogue, int collection)
    {
        // The colouring screen's last save may still be on its way to the disk: the tiles show what it wrote.
        controls.Store.WaitForWrites();
        PicturesCollection pictures = catalogue.Collections.collections[collection];
        int n = pictures.pictureName.Length;
        EnsureButtonSlots(n);
        collectionNameText.Value = Localized(pictures.collectionName);
        RemovePictureButtons();
        _customShown = false;
        for (int i = n - 1; i >= 0; i--)
        {
            GameObject button = CreateImageButton(catalogue, collection, i);
            (Material material, ImageInfo? record) = Preview(catalogue, collection, i);
            button.RequireComponent<PictureTile>().Preview = material;
            ShowProgress(button, record);
            button.RequireComponent<ImageParametersScript>().Show(controls, i);
        }
    }

    /// <summary>A new picture button, last in the grid, with its badge when the picture is marked new.</summary>
    public GameObject CreateImageButton(PictureCatalogue catalogue, int collection, int i)
    {
        GameObject button = Scene.Instantiate(imageTemplate, picturesParent);
        button.Name = "Picture" + StoredNames.Decimal(i);
        button.Transform.SetAsLastSibling();
        _pictureButtons[i] = button;
        button.RequireComponent<PictureTile>().ShowNew(catalogue.IsNewPicture(collection, i));
        return button;
    }

    /// <summary>
    /// A picture's preview: its picture in grey (the one begun, once there is progress), with the colour each cell has
    /// received in its progress file, and the record it painted (null for none, or one that could not be used). An
    /// empty progress file is deleted; any other unreadable one leaves the preview without a picture and stays.
    /// </summary>
    private (Material Material, ImageInfo? Record) Preview(PictureCatalogue catalogue, int collection, int picture)
    {
        var material = new Material(picturePrewMaterial);
        Texture2D? source = catalogue.GetImageOriginalTexture(collection, picture);
        if (source is null)
            return (material, null);
        var id = new PictureId(collection, picture);
        ImageInfo? record = null;
        if (Store.Exists(id) && !Store.DeleteIfEmpty(id))
        {
            record = Store.Load(id);
            Texture2D? begun = BegunPicture.Of(record);
            // An update may have redrawn the picture since it was begun: the player goes on with the one in the record.
            bool redrawn = begun is not null && begun.Width != source.Width && BegunPicture.IsNumberedInReadingOrder(record!);
            if (begun is null || (begun.Width != source.Width && !redrawn))
            {
                Services.Log.Error("Preview without progress " + Store.PathOf(id) + (record is null ? "" : ": does not fit its picture"));
                return (material, null);
            }
            if (redrawn)
                catalogue.KeepSource(collection, picture, begun);
            source = begun;
            Finished.Note(id, record!);
        }
        material.MainTexture = PreviewPainter.Paint(PreviewPainter.Grey(source.Pixels32), source.Width, record);
        return (material, record);
    }

    /// <summary>
    /// How far the tile's picture is, from the record its preview painted: a percentage, or a tick once finished;
    /// nothing for a picture never coloured (no record, or one with no colouring yet, as a photo just added).
    /// </summary>
    private void ShowProgress(GameObject button, ImageInfo? record)
    {
        PictureTile tile = button.RequireComponent<PictureTile>();
        PictureProgress progress = record is null ? default : PictureProgress.Of(record);
        bool coloured = record is not null && PictureProgress.IsColoured(record);
        if (coloured)
            tile.ShowProgress(string.Format(CultureInfo.InvariantCulture, Localized(LocalizationKeys.ProgressPercent), progress.Percent), progress.IsFinished);
        else
            tile.HideProgress();
    }

    /// <summary>The custom collection's list: the add tile, then every custom picture below <paramref name="count"/> by number.</summary>
    public void ShowCustom(int count)
    {
        controls.Store.WaitForWrites();
        EnsureButtonSlots(count);
        // A built-in list's buttons stand in its reversed order and carry its badges: the custom list starts afresh.
        if (!_customShown)
            RemovePictureButtons();
        _customShown = true;
        collectionNameText.Value = Localized(LocalizationKeys.Custom);
        GameObject addTile = ShowCustomButton(0);
        addTile.RequireComponent<PictureTile>().Preview =
            new Material(picturePrewMaterial) { MainTexture = Services.Resources.LoadTexture(StoredNames.AddCustomResource) };
        ShowProgress(addTile, null);
        for (int m = 1; m < count; m++)
        {
            PictureId photo = PictureId.OfCustom(m);
            if (Store.Exists(photo))
            {
                GameObject button = ShowCustomButton(m);
                (Material material, ImageInfo? record) = CustomPreview(photo);
                button.RequireComponent<PictureTile>().Preview = material;
                ShowProgress(button, record);
            }
            else
                _pictureButtons[m]?.SetActive(false);
        }
    }

    /// <summary>Removes the picture buttons; they go at the end of the frame.</summary>
    public void RemovePictureButtons()
    {
        foreach (GameObject? button in _pictureButtons)
        {
            if (button is not null)
                Scene.Destroy(button);
        }
    }

    /// <summary>The built-in collections in the catalogue's order of listing, skipping numbers it does not have.</summary>
    private static IEnumerable<int> ListedCollections(PictureCatalogue catalogue)
    {
        int[] query = catalogue.Collections.collectionsQuery;
        for (int q = 1; q < query.Length; q++)
        {
            int k = query[q] - 1;
            if (k >= 0 && k < catalogue.Collections.collections.Length)
                yield return k;
        }
    }

    private void EnsureButtonSlots(int count)
    {
        if (_pictureButtons.Length < count)
        {
            GameObject?[] grown = new GameObject?[count];
            _pictureButtons.CopyTo(grown, 0);
            _pictureButtons = grown;
        }
    }

    /// <summary>Makes button <paramref name="m"/> (at the end of the grid) or shows the one it already has.</summary>
    private GameObject ShowCustomButton(int m)
    {
        GameObject? button = _pictureButtons[m];
        if (button is null || button.IsDestroyed || button.IsDestroyPending)
        {
            button = Scene.Instantiate(imageTemplate, picturesParent);
            button.Name = "Picture" + StoredNames.Decimal(m);
            _pictureButtons[m] = button;
        }
        button.SetActive(true);
        button.RequireComponent<ImageParametersScript>().Show(controls, m);
        return button;
    }

    /// <summary>
    /// A custom picture's preview: uncoloured cells in a grey of their right colour, coloured ones in the colour
    /// they have, transparent cells clear. An unreadable file leaves the template's look; the list still builds.
    /// </summary>
    private (Material Material, ImageInfo? Record) CustomPreview(PictureId photo)
    {
        var material = new Material(picturePrewMaterial);
        ImageInfo? record = Store.Load(photo);
        if (record is null)
        {
            Services.Log.Error("Preview without progress " + Store.PathOf(photo));
            return (material, null);
        }
        Finished.Note(photo, record);
        material.MainTexture = PreviewPainter.Paint(PreviewPainter.GreyOfRightColours(record), record.cells.Length, record);
        return (material, record);
    }

    /// <summary>The daily picture's tile, first in the collection list: its preview, the day, and the streak in the count's place.</summary>
    public void ShowDaily(PictureCatalogue catalogue, PictureId id, string title, string streak, Action open)
    {
        GameObject button = Scene.Instantiate(collectionButtonTemplate, collectionButtonsParentPanel.Transform);
        button.Name = "Daily";
        button.Transform.SetSiblingIndex(0);
        button.RequireComponent<Button>().Click += open;
        button.RequireComponent<CollectionTile>().Show(PaintPreview(catalogue, id), title, isNew: false, streak);
        _collectionButtons.Add(button);
    }

    /// <summary>The daily tile's title and streak told again, as in another language; nothing while there is no tile.</summary>
    public void RetitleDaily(string title, string streak) =>
        _collectionButtons.Find(static button => button.Name == "Daily")?.RequireComponent<CollectionTile>().ShowTexts(title, streak);

    /// <summary>The preview of any listed picture, a photo or a built-in one, as its list paints it.</summary>
    public Material PaintPreview(PictureCatalogue catalogue, PictureId id) =>
        (id.IsCustom ? CustomPreview(id) : Preview(catalogue, id.Collection, id.Picture)).Material;

    private ProgressStore Store => controls.Store;

    /// <summary>What the progress files told, kept in the progress summary; My works reads it too.</summary>
    public FinishedPictures Finished => _finishedPictures ??= new FinishedPictures(Store, Services.DataDirectory, Services.Log, Services.Clock);

    private string Localized(string key) => Services.Localization.Get(key);
}
