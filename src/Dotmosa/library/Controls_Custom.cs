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
            addPhotoDialog.GetComponentInChildren<CheckAvailablePhotos>(includeInactive: true)?.remText.Value =
                LocalizationTable.Instance!.Get(LocalizationKeys.PickerUnavailable);
        }
    }

    /// <summary>A decoded photo becomes a custom picture under the lowest number that no picture and no photo on its way holds.</summary>
    public void ReceivedImage(Texture2D texture)
    {
        if (RefusedWhileColouring())
            return;
        // The picture dialogs act on the current picture, which the photo and the rebuilt list move elsewhere.
        selectionPanel.SetActive(false);
        customSelectionPanel.SetActive(false);
        loadingPanel.SetActive(true);
        currentCollection = -1;
        maxNumCustomImages = 500;
        int m = LowestFreeCustomNumber();
        Services.Log.Info("my image number custom " + StoredNames.Decimal(maxNumCustomImages));
        Services.Log.Info("my current collection " + StoredNames.Decimal(currentCollection));
        Services.Log.Info("my image number " + StoredNames.Decimal(m));
        if (m == maxNumCustomImages)
        {
            loadingPanel.SetActive(false);
            ShowMessage(LocalizationTable.Instance!.Get(LocalizationKeys.CustomFull));
            return;
        }
        photoNumbersPending.Add(m);
        StartRoutine(AddNewTexture(texture, m));
    }

    public IEnumerator<Wait> AddNewTexture(Texture2D texture, int num)
    {
        loadingPanel.SetActive(true);
        yield return Wait.Seconds(PhotoDelay);
        photoNumbersPending.Remove(num);
        // A picture may have opened while the photo waited.
        if (RefusedWhileColouring())
            yield break;
        Worker.AddNewTexture(texture, num, PhotoTolerance);
        OnCustomCollectionButtonClicked();
        loadingPanel.SetActive(false);
        addPhotoDialog.SetActive(false);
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
            ShowMessage(LocalizationTable.Instance!.Get(LocalizationKeys.RemoveFailed));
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
        ShowMessage(message);
    }

    private IEnumerator<Wait> BuildCustomList()
    {
        yield return Wait.Seconds(ListBuildDelay);
        currentCollection = -1;
        Services.Analytics.LogEvent(StoredNames.OpenCollectionEvent, new Dictionary<string, object>
        {
            [StoredNames.CollectionParameter] = -1,
            [StoredNames.CustomParameter] = true,
        });
        EnsureButtonSlots(maxNumCustomImages);
        collectionNameText.Value = LocalizationTable.Instance!.Get(LocalizationKeys.Custom);
        GameObject addTile = ShowCustomButton(0);
        addTile.Transform.GetChild(0).GameObject.RequireComponent<Image>().Material =
            new Material(picturePrewMaterial) { MainTexture = Services.Resources.LoadTexture(StoredNames.AddCustomResource) };
        for (int m = 1; m < maxNumCustomImages; m++)
        {
            string path = StoredNames.ProgressFile(DataDirectory, -1, m);
            if (File.Exists(path))
            {
                GameObject button = ShowCustomButton(m);
                currentImage = m;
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
        int n = record.cells.Length;
        int paletteSize = record.colors?.Count ?? 0;
        var texture = new Texture2D(n, n) { FilterMode = FilterMode.Point, Name = "preview" };
        Span<Color32> pixels = texture.Pixels32;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                ImageCell cell = record.cells[y][x];
                int current = cell.currentColorId;
                pixels[(y * n) + x] = current == -1 || current >= paletteSize
                    ? GreyOf(record.GetColor(cell.originalColorId))
                    : record.GetColor(current);
            }
        }
        texture.Apply();
        material.MainTexture = texture;
        return material;
    }

    /// <summary>The preview grey, computed step by step in single precision so that it matches to the unit.</summary>
    private static Color32 GreyOf(Color32 c)
    {
        if (c == Color32.Clear)
            return Color32.Clear;
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        float sum = b + (r + g);
        float scaled = sum * 255f;
        byte v = (byte)(int)(scaled / 3f);
        return new Color32(v, v, v, 255);
    }

    /// <summary>The colouring screen shares its state with the pixelisation, so a photo is not made into a picture while one is open.</summary>
    private bool RefusedWhileColouring()
    {
        if (!worldCanvas.ActiveSelf)
            return false;
        ShowMessage(LocalizationTable.Instance!.Get(LocalizationKeys.PhotoWhileColouring));
        return true;
    }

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
