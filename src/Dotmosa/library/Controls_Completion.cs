using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Routines;

namespace Dotmosa.Library;

public sealed partial class Controls
{
    private const float GifStartDelay = 0.1f;
    private const int GifShareButton = 1;

    /// <summary>The privacy policy's address (a setting).</summary>
    public string privacyPolicyUrl = "https://dotmosa.app/privacy";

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
        Worker.finished.ChangeMask(true);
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
        // The player may have left the picture meanwhile; a replay begun on the closed screen would go on in the next one.
        if (!Worker.IsPictureOpen)
            yield break;
        if (!Worker.finished.SaveImageSharing())
        {
            loadingPanel.SetActive(false);
            yield break;
        }
        textGrid.SetActive(false);
        selectMaskPanel.SetActive(false);
        sharingPanel.SetActive(true);
        coloringPanel.SetActive(false);
        sharingButtons[GifShareButton].Interactable = false;
        Worker.replay.CreateGif();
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
        if (Worker.IsPictureOpen)
            Worker.finished.SaveImageToGallery();
    }

    public void OpenPrivacyPolicy() => Services.Platform.OpenUrl(privacyPolicyUrl);

    private ShareImage Sharing => GameObject.RequireComponent<ShareImage>();
}
