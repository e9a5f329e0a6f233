using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.Services.Java;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

public sealed partial class Controls
{
    private const float PhotoDelay = 0.1f;
    private const int PhotoTolerance = 10;

    /// <summary>Numbers given to photos whose pictures are not stored yet, so that photos arriving together never share one.</summary>
    private readonly HashSet<int> photoNumbersPending = [];

    /// <summary>Opens (or rebuilds) the custom collection's list: the add tile, then every custom picture by number.</summary>
    public void OnCustomCollectionButtonClicked()
    {
        loadingPanel.SetActive(true);
        _screen = Screen.PictureList;
        StartRoutine(BuildCustomList(++_listBuild));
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
            addPhotoDialog.GetComponentInChildren<CheckAvailablePhotos>(includeInactive: true)?.remText.Value =
                Localized(LocalizationKeys.PickerUnavailable);
        }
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
            ShowMessage(Localized(LocalizationKeys.CustomFull));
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
            ShowMessage(Localized(LocalizationKeys.SaveFailed));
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Services.Log.Error("RemoveError " + path + ": " + e.Message);
            ShowMessage(Localized(LocalizationKeys.RemoveFailed));
            return;
        }
        customSelectionPanel.SetActive(false);
        OnCustomCollectionButtonClicked();
    }

    /// <summary>A picked file that is not a readable photo: the player is told, nothing is stored.</summary>
    public void PhotoRefused(string path, string reason)
    {
        Services.Log.Error("Photo refused " + path + ": " + reason);
        loadingPanel.SetActive(false);
        ShowMessage(Localized(LocalizationKeys.PhotoUnreadable));
    }

    private IEnumerator<Wait> BuildCustomList(int build)
    {
        yield return Wait.Seconds(ListBuildDelay);
        if (build != _listBuild)
            yield break;
        currentCollection = -1;
        Services.Analytics.LogEvent(StoredNames.OpenCollectionEvent, new Dictionary<string, object>
        {
            [StoredNames.CollectionParameter] = -1,
            [StoredNames.CustomParameter] = true,
        });
        EnsureButtonSlots(maxNumCustomImages);
        collectionNameText.Value = Localized(LocalizationKeys.Custom);
        GameObject addTile = ShowCustomButton(0);
        addTile.Transform.GetChild(0).GameObject.RequireComponent<Image>().Material =
            new Material(picturePrewMaterial) { MainTexture = Services.Resources.LoadTexture(StoredNames.AddCustomResource) };
        for (int m = 1; m < maxNumCustomImages; m++)
        {
            string path = StoredNames.ProgressFile(DataDirectory, -1, m);
            if (File.Exists(path))
            {
                GameObject button = ShowCustomButton(m);
                button.Transform.GetChild(0).GameObject.RequireComponent<Image>().Material = CustomPreview(path);
            }
            else
            {
                collectionImagesObjects![m]?.SetActive(false);
            }
        }
        ShowPictureList(scrolledContent: imagesCollectionObject.Transform.GetChild(0).GetChild(0));
    }

    /// <summary>Makes button <paramref name="m"/> (at the end of the grid) or shows the one it already has.</summary>
    private GameObject ShowCustomButton(int m)
    {
        GameObject? button = collectionImagesObjects![m];
        if (button is null || button.IsDestroyed || button.IsDestroyPending)
        {
            button = Scene.Instantiate(imageTemplate, picturesParent);
            button.Name = "Picture" + StoredNames.Decimal(m);
            collectionImagesObjects[m] = button;
        }
        button.SetActive(true);
        ImageParametersScript script = button.RequireComponent<ImageParametersScript>();
        script.c = this;
        script.num = m;
        return button;
    }

    /// <summary>
    /// A custom picture's preview: uncoloured cells in a grey of their right colour, coloured ones in the colour
    /// they have, transparent cells clear. An unreadable file leaves the template's look; the list still builds.
    /// </summary>
    private Material CustomPreview(string path)
    {
        var material = new Material(picturePrewMaterial);
        ImageInfo? record = ProgressFile.TryLoad(path, out string? error);
        if (record is null)
        {
            Services.Log.Error("Preview without progress " + path + ": " + error);
            return material;
        }
        material.MainTexture = PreviewPainter.Paint(PreviewPainter.GreyOfRightColours(record), record.cells.Length, record);
        return material;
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
}
