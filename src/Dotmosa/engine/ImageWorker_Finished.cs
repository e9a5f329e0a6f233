using System.Numerics;
using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Input;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.Services.Java;
using Dotmosa.Runtime.Tweens;

namespace Dotmosa.Engine;

public sealed partial class ImageWorker
{
    private const float CompletionDelay = 0.1f;
    private const float ZoomOutSeconds = 1;
    private const float PraiseSeconds = 2;
    private const int ShareReferenceSize = 1024;
    private const int DisplayReferenceSize = 512;

    /// <summary>The tweens of the completion sequence; they end with the screen, so that none acts on the next picture.</summary>
    private readonly List<Tween> completionTweens = [];

    /// <summary>The completion sequence: the camera glides back over the whole picture on white, praise shows, the chooser follows.</summary>
    public IEnumerator<Wait> ImageCompleted()
    {
        yield return Wait.Seconds(CompletionDelay);
        Camera? camera = Scene.MainCamera;
        if (camera is null)
            yield break;
        completionTweens.Add(Scene.Tweens.Move(camera.Transform, Vector3.Zero, ZoomOutSeconds));
        camera.BackgroundColor = Color.White;
        CameraZoom? zoom = camera.GetComponent<CameraZoom>();
        float maxZoom = zoom?.ZoomMax ?? camera.OrthographicSize;
        completionTweens.Add(Scene.Tweens.Value(camera.OrthographicSize, maxZoom, ZoomOutSeconds, size => camera.OrthographicSize = size)
            .OnComplete(() =>
            {
                controls.GoodJobActivate();
                completionTweens.Add(Scene.Tweens.Value(maxZoom, maxZoom, PraiseSeconds, size => camera.OrthographicSize = size)
                    .OnComplete(controls.GoodJobDeactivate));
            }));
        if (zoom is not null)
            zoom.Enabled = false;
        controls.OnImageCompleted();
    }

    /// <summary>Ends the completion sequence where it stands; the praise it showed goes with it.</summary>
    private void StopCompletion()
    {
        foreach (Tween tween in completionTweens)
            tween.Cancel();
        completionTweens.Clear();
        controls.GoodJobDeactivate();
    }

    /// <summary>
    /// A new picture of <paramref name="t"/> with every cell an s × s block (s = referenceSize / width, rounded
    /// half to even), drawn through overlay <paramref name="maskNum"/> on white; every pixel opaque.
    /// Leaves <see cref="scale1"/> and <see cref="imageMask"/> describing this enlargement.
    /// </summary>
    public Texture2D ExpandTexture(Texture2D t, int referenceSize, int maskNum)
    {
        int width = t.Width, height = t.Height;
        Color32[] source = OpaqueCopy(t);
        int s = (int)MathF.Round(referenceSize / (float)width, MidpointRounding.ToEven);
        scale1 = s;

        Texture2D mask = maskTextures[maskNum].Clone();
        if (mask.Width != s)
        {
            mask.FilterMode = FilterMode.Point;
            mask.Resize(s, s);
        }
        imageMask = mask;
        int l = mask.Width;
        ReadOnlySpan<Color32> maskTexels = mask.Pixels32;
        var inShape = new bool[maskTexels.Length];
        for (int i = 0; i < inShape.Length; i++)
            inShape[i] = maskTexels[i].A == 255;

        var result = new Texture2D(width * s, height * s) { FilterMode = FilterMode.Point, Name = "enlarged" };
        Span<Color32> output = result.Pixels32;
        int outWidth = width * s;
        for (int y = 0; y < height * s; y++)
        {
            int maskRow = (y % l) * l;
            int sourceRow = (y / s) * width;
            int outRow = y * outWidth;
            for (int x = 0; x < outWidth; x++)
                output[outRow + x] = inShape[maskRow + (x % l)] ? source[sourceRow + (x / s)] : Color32.White;
        }
        result.Apply();
        return result;
    }

    /// <summary>Writes the share PNG of the finished picture; false (after telling the player) when the disk refused it.</summary>
    public bool SaveImageSharing()
    {
        string path = StoredNames.ShareImage(DataDirectory, currentCollection, currentImageNumber);
        byte[] png = ImageCodec.EncodePng(ExpandTexture(textureWork, ShareReferenceSize, currentMaskNum));
        bool written = TryStore(path, p => AtomicFile.WriteAllBytes(p, png), LocalizationKeys.ExportFailed);
        ChangeColor(true);
        return written;
    }

    public void SaveImageToGallery()
    {
        Texture2D image = ExpandTexture(textureWork, ShareReferenceSize, currentMaskNum);
        string? result;
        try
        {
            result = ShareImage.SaveImageToGallery(Services, image, StoredNames.GalleryTitle,
                StoredNames.GalleryDescription(currentCollection, currentImageNumber));
        }
        catch (JavaException e)
        {
            Services.Log.Error("GalleryError " + e.Message);
            result = null;
        }
        if (!string.IsNullOrEmpty(result))
            savedToGalleryPanel.SetActive(true);
        else
            controls.ShowMessage(Services.Localization.Get(LocalizationKeys.ExportFailed));
        ChangeColor(true);
    }

    /// <summary>Pixels made opaque: see-through ones that are nearly black become white, others keep their colour.</summary>
    private Color32[] OpaqueCopy(Texture2D t)
    {
        Color32[] pixels = t.GetPixels32();
        for (int i = 0; i < pixels.Length; i++)
        {
            Color32 p = pixels[i];
            if (p.A == 255)
                continue;
            pixels[i] = p.R < alphaEdge && p.G < alphaEdge && p.B < alphaEdge ? Color32.White : p with { A = 255 };
        }
        return pixels;
    }

    /// <summary>Runs a whole-file write; a refusal of the disk is logged and shown, never thrown at the frame loop.</summary>
    private bool TryStore(string path, Action<string> write, string failureMessage)
    {
        try
        {
            write(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Services.Log.Error("SaveError " + path + ": " + e.Message);
            controls.ShowMessage(Services.Localization.Get(failureMessage));
            return false;
        }
    }
}
