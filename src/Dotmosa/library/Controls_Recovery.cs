using Dotmosa.Common;
using Dotmosa.Engine;

namespace Dotmosa.Library;

public sealed partial class Controls
{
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

    /// <summary>The --picture option: the file opens at once as picture 0 of collection 0, continued when it has progress.</summary>
    private void OpenDirectPicture()
    {
        currentCollection = 0;
        currentImage = 0;
        touchController.Enabled = true;
        textGrid.SetActive(true);
        loadingPanel.SetActive(true);
        StartRoutine(ImageLoading(0, isNew: false));
    }
}
