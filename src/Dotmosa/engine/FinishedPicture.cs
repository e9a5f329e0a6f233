using System.Globalization;
using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.Services.Java;
using Dotmosa.Runtime.Tweens;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Engine;

/// <summary>
/// The finished picture: the completion zoom and praise, the overlay buttons and the picture redrawn through the
/// chosen overlay, and the enlargements written for sharing and for the gallery.
/// </summary>
public sealed class FinishedPicture : Component
{
    private const float CompletionDelay = 0.1f;
    private const float ZoomOutSeconds = 1;
    private const float PraiseSeconds = 2;
    private const float MaskRedrawDelay = 0.02f;
    private const int ShareReferenceSize = 1024;
    private const int DisplayReferenceSize = 512;

    /// <summary>The overlay images, in button order, and the material their buttons show them through.</summary>
    public Texture2D[] maskTextures = [];
    public Material maskMaterial = null!;

    private ImageWorker worker = null!;
    private ShareImage sharing = null!;

    /// <summary>The colouring camera, which zooms out over the finished picture.</summary>
    private CameraZoom cameraZoom = null!;

    /// <summary>The praise shown once the completion zoom has ended.</summary>
    private GameObject goodJob = null!;
    private GameObject maskTemplate = null!;
    private GameObject masksParent = null!;

    /// <summary>The praise's time on screen; it ends with the screen, so that it never shows over the next picture.</summary>
    private readonly List<Tween> _completionTweens = [];

    private Routine? _completion;
    private int _currentMaskNum;

    /// <summary>
    /// Hands the finished picture the colouring screen, the sharing bridge, the colouring camera, the praise, and
    /// the overlay button it copies into the overlay chooser; once, when the scene is wired.
    /// </summary>
    public void Connect(ImageWorker colouringScreen, ShareImage share, CameraZoom camera, GameObject praise, GameObject overlayButton, GameObject overlayChooser)
    {
        worker = colouringScreen;
        sharing = share;
        cameraZoom = camera;
        goodJob = praise;
        maskTemplate = overlayButton;
        masksParent = overlayChooser;
    }

    /// <summary>The chosen overlay's image.</summary>
    public Texture2D CurrentMask => maskTextures[_currentMaskNum];

    /// <summary>Replaces the overlay buttons with one per overlay image, named by its index; the first starts on.</summary>
    public void ResetOverlays()
    {
        RemoveOldMasks();
        InitializeMasks();
    }

    /// <summary>Destroys the overlay buttons of the previous opening.</summary>
    public void RemoveOldMasks()
    {
        foreach (Transform child in masksParent.Transform.Children)
            Scene.Destroy(child.GameObject);
    }

    public void InitializeMasks()
    {
        ToggleGroup group = masksParent.RequireComponent<ToggleGroup>();
        for (int i = 0; i < maskTextures.Length; i++)
        {
            var material = new Material(maskMaterial) { MainTexture = maskTextures[i] };
            GameObject button = Scene.Instantiate(maskTemplate, masksParent.Transform);
            button.Name = i.ToString(CultureInfo.InvariantCulture);
            button.Transform.GetChild(0).GameObject.RequireComponent<Image>().Material = material;
            Toggle toggle = button.RequireComponent<Toggle>();
            if (i == 0)
                toggle.IsOn = true;
            toggle.ValueChanged += ChangeMask;
            toggle.Group = group;
        }
    }

    /// <summary>Overlay toggles report here; a new choice redraws the finished picture through it.</summary>
    public void ChangeMask(bool isOn)
    {
        if (!isOn)
            return;
        int old = _currentMaskNum;
        Toggle? on = masksParent.RequireComponent<ToggleGroup>().FirstActiveToggle();
        _currentMaskNum = on is null ? 0 : int.Parse(on.GameObject.Name, CultureInfo.InvariantCulture);
        if (_currentMaskNum != old)
            StartRoutine(RefreshImageWithMask());
    }

    /// <summary>The enlarged picture through the chosen overlay.</summary>
    public EnlargedPicture ExpandTexture(Texture2D t, int referenceSize, int maskNum) =>
        Enlargement.Enlarge(t, referenceSize, maskTextures[maskNum], worker.alphaEdge);

    /// <summary>The completion: after a moment the camera glides back over the whole picture on white, praise shows, the chooser follows.</summary>
    public void StartCompletion() => _completion = StartRoutine(ImageCompleted());

    /// <summary>A picture opened finished: the whole picture on white at once, and its finished screen.</summary>
    public void ShowFinishedAtOnce()
    {
        cameraZoom.ShowWholePicture(0);
        worker.App.FinishedPictureOpened();
    }

    /// <summary>Ends the completion sequence where it stands; the praise it showed goes with it.</summary>
    public void StopCompletion()
    {
        _completion?.Stop();
        _completion = null;
        foreach (Tween tween in _completionTweens)
            tween.Cancel();
        _completionTweens.Clear();
        goodJob.SetActive(false);
    }

    /// <summary>
    /// Writes the share PNG of the finished picture: its cells copied on the frame, enlarged, encoded and written on a
    /// worker. <paramref name="written"/> is told on a later frame whether the disk took it (the player told when not).
    /// </summary>
    public void SaveImageSharing(Action<bool> written)
    {
        PictureId id = worker.Session!.Id;
        string path = StoredNames.ShareImage(Services.DataDirectory, id.Collection, id.Picture);
        var image = new ShareImageFile(worker.WorkTexture, ShareReferenceSize, CurrentMask, worker.alphaEdge);
        worker.App.Writes.Start(path, image.Write, error =>
        {
            if (error is not null)
            {
                Services.Log.Error("SaveError " + path + ": " + error);
                worker.App.ShowMessage(Services.Localization.Get(LocalizationKeys.ExportFailedIn(Services.DataDirectory)));
            }
            written(error is null);
        });
    }

    public void SaveImageToGallery()
    {
        PictureId id = worker.Session!.Id;
        Texture2D image = ExpandTexture(worker.WorkTexture, ShareReferenceSize, _currentMaskNum).Texture;
        string? result;
        try
        {
            result = ShareImage.SaveImageToGallery(Services, image, StoredNames.GalleryTitle, StoredNames.GalleryDescription(id.Collection, id.Picture));
        }
        catch (JavaException e)
        {
            Services.Log.Error("GalleryError " + e.Message);
            result = null;
        }
        if (!string.IsNullOrEmpty(result))
            StartRoutine(TellSaved());
        else
            worker.App.ShowMessage(Services.Localization.Get(LocalizationKeys.ExportFailed));
    }

    /// <summary>
    /// One message for a gallery save, with the saved file's path where the platform tells it: its answer arrives
    /// at the start of the next frame (a phone's gallery tells only a content address, no path).
    /// </summary>
    private IEnumerator<Wait> TellSaved()
    {
        sharing.TakeSavedPath();
        yield return Wait.NextFrame;
        string? path = sharing.TakeSavedPath();
        worker.App.ShowMessage(path is null
            ? Services.Localization.Get(LocalizationKeys.SavedToGallery)
            : string.Format(CultureInfo.InvariantCulture, Services.Localization.Get(LocalizationKeys.GallerySaved), path));
    }

    private IEnumerator<Wait> ImageCompleted()
    {
        yield return Wait.Seconds(CompletionDelay);
        cameraZoom.ShowWholePicture(ZoomOutSeconds).OnComplete(() =>
        {
            goodJob.SetActive(true);
            _completionTweens.Add(Scene.Tweens.Value(0, PraiseSeconds, PraiseSeconds, static _ => { }).OnComplete(() => goodJob.SetActive(false)));
        });
        worker.App.PictureFinished();
    }

    private IEnumerator<Wait> RefreshImageWithMask()
    {
        yield return Wait.Seconds(MaskRedrawDelay);
        if (worker.IsPictureOpen)
            worker.ShowOnPicture(ExpandTexture(worker.WorkTexture, DisplayReferenceSize, _currentMaskNum).Texture);
    }
}
