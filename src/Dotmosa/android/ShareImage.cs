using System.Globalization;
using System.Runtime.CompilerServices;
using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Android;

/// <summary>
/// Hands a finished picture to the phone: the share sheet for its PNG or its GIF replay, and the gallery. It passes
/// the files' paths on and reads neither; they are written beforehand by the colouring screen and the replay.
/// Lives on the app flow controller's object, which must be active for a share to start. Where the platform tells
/// where a shared file went (the desktop's stand-ins answer with a message to this object), the player is told too;
/// so is a share that failed. Where a saved picture went is kept for the gallery command's message.
/// </summary>
public sealed class ShareImage : Component
{
    public const string MediaStoreImagesMediaClass = JavaNames.MediaStoreImagesMediaClass;

    /// <summary>The name of the object it lives on, the receiver of the platform's answers.</summary>
    public const string ObjectName = "Controls";

    private const string DefaultLink = "https://dotmosa.app";
    private const string PngType = "image/png";
    private const string GifType = "image/gif";
    private const string FileScheme = "file://";
    private const string ShareErrorPrefix = "ShareError ";

    // From this SDK level on, apps may only share files through a content address.
    private const int FileProviderSdk = 24;

    /// <summary>The running activity, fetched once per app (one bridge per app) and kept for its life.</summary>
    private static readonly ConditionalWeakTable<IJavaBridge, JavaObject> s_activity = [];

    /// <summary>Whether a share is under way; while it is, further requests are ignored.</summary>
    private bool _sharing;

    private string? _savedPath;

    public string gameLink = " Try to color this #tessaryart " + "\n" + DefaultLink + " ";

    public string subject = "Dotmosa";

    /// <summary>Shares the picture's PNG; ignored while a share is under way.</summary>
    public void ShareImageNow(int collection, int num)
    {
        if (!_sharing)
            StartRoutine(ShareColoredImage(StoredNames.ShareImage(Services.DataDirectory, collection, num), PngType));
    }

    /// <summary>Shares the picture's GIF replay; ignored while a share is under way.</summary>
    public void ShareGIFNow(int collection, int num)
    {
        if (!_sharing)
            StartRoutine(ShareColoredImage(StoredNames.ReplayGif(Services.DataDirectory, collection, num), GifType));
    }

    /// <summary>The platform's answer to a share: the file was exported to <paramref name="path"/>.</summary>
    public void OnFileExported(string path) => Tell(LocalizationKeys.ShareExported, path);

    /// <summary>
    /// The platform's answer to a gallery save: the picture was saved as <paramref name="path"/>, kept for the
    /// gallery command's one message (<see cref="TakeSavedPath"/>).
    /// </summary>
    public void OnPictureSaved(string path) => _savedPath = path;

    /// <summary>The path of the last gallery save that the platform told since the last call, or null.</summary>
    public string? TakeSavedPath()
    {
        string? path = _savedPath;
        _savedPath = null;
        return path;
    }

    /// <summary>
    /// Stores the image in the phone's gallery and returns the content address Android gives it, or null when
    /// Android stores nothing. Main thread only.
    /// </summary>
    /// <exception cref="JavaException">A Java call failed; the handles taken are released.</exception>
    public static string? SaveImageToGallery(AppServices services, Texture2D image, string title, string description)
    {
        ArgumentNullException.ThrowIfNull(services);
        using JavaClass media = services.Java.FindClass(MediaStoreImagesMediaClass);
        using JavaObject resolver = Activity(services).Call<JavaObject>(JavaNames.GetContentResolver);
        using JavaObject bitmap = ImageToAndroidBitmap(services, image);
        return media.CallStatic<string?>(JavaNames.InsertImage, resolver, bitmap, title, description);
    }

    /// <summary>The image as an Android bitmap, decoded by Android from the image's PNG; release the handle when done.</summary>
    /// <exception cref="JavaException">A Java call failed, or Android could not decode the PNG.</exception>
    public static JavaObject ImageToAndroidBitmap(AppServices services, Texture2D image)
    {
        ArgumentNullException.ThrowIfNull(services);
        byte[] png = ImageCodec.EncodePng(image);
        using JavaClass factory = services.Java.FindClass(JavaNames.BitmapFactoryClass);
        return factory.CallStatic<JavaObject?>(JavaNames.DecodeByteArray, png, 0, png.Length)
            ?? throw new JavaException("NullPointerException: " + JavaNames.DecodeByteArray + " gave no bitmap");
    }

    /// <summary>The running activity of this app's bridge, read on first use and kept; never release it.</summary>
    /// <exception cref="JavaException">The player class is missing or holds no activity.</exception>
    public static JavaObject Activity(AppServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return s_activity.GetValue(services.Java, PlayerActivity.Read);
    }

    /// <summary>
    /// Taken as it starts, which is at once, so a second request in the same frame finds it under way; let go
    /// however it ends, stopped with its screen too.
    /// </summary>
    private IEnumerator<Wait> ShareColoredImage(string destination, string type)
    {
        _sharing = true;
        try
        {
            yield return Wait.EndOfFrame;
            if (Services.Platform.IsDevice)
                TryOpenShareSheet(destination, type);
        }
        finally
        {
            _sharing = false;
        }
    }

    /// <summary>A failed Java call must not leave every later share refused, nor end the frame loop.</summary>
    private void TryOpenShareSheet(string destination, string type)
    {
        try
        {
            OpenShareSheet(destination, type);
        }
        catch (JavaException e)
        {
            Services.Log.Error(ShareErrorPrefix + e.Message);
            Tell(LocalizationKeys.ShareFailed, destination);
        }
    }

    private void Tell(string key, string path) =>
        Scene.FindObjectOfType<Toast>(includeInactive: true)?.Show(string.Format(CultureInfo.InvariantCulture, Services.Localization.Get(key), path));

    private void OpenShareSheet(string destination, string type)
    {
        IJavaBridge java = Services.Java;
        int sdk;
        using (JavaClass version = java.FindClass(JavaNames.BuildVersionClass))
            sdk = version.GetStatic<int>(JavaNames.SdkInt);

        using JavaClass intentClass = java.FindClass(JavaNames.IntentClass);
        if (sdk >= FileProviderSdk)
        {
            using JavaObject activity = PlayerActivity.Read(java);
            using JavaClass provider = java.FindClass(JavaNames.FileProviderClass);
            using JavaObject file = java.NewObject(JavaNames.FileClass, destination);
            using JavaObject address = provider.CallStatic<JavaObject>(JavaNames.GetUriForFile, activity, JavaNames.FileProviderAuthority, file);
            using JavaObject intent = NewSendIntent(java, intentClass);
            PutShareExtras(intentClass, intent, address, type);
            activity.Call(JavaNames.StartActivity, intent);
        }
        else
        {
            using JavaObject intent = NewSendIntent(java, intentClass);
            using JavaClass uri = java.FindClass(JavaNames.UriClass);
            using JavaObject address = uri.CallStatic<JavaObject>(JavaNames.Parse, FileScheme + destination);
            PutShareExtras(intentClass, intent, address, type);
            using JavaObject activity = PlayerActivity.Read(java);
            activity.Call(JavaNames.StartActivity, intent);
        }
    }

    private static JavaObject NewSendIntent(IJavaBridge java, JavaClass intentClass)
    {
        JavaObject intent = java.NewObject(JavaNames.IntentClass);
        try
        {
            intent.Call(JavaNames.SetAction, intentClass.GetStatic<string>(JavaNames.ActionSend));
            return intent;
        }
        catch (JavaException)
        {
            intent.Dispose();
            throw;
        }
    }

    private void PutShareExtras(JavaClass intentClass, JavaObject intent, JavaObject address, string type)
    {
        intent.Call(JavaNames.PutExtra, intentClass.GetStatic<string>(JavaNames.ExtraStream), address);
        intent.Call(JavaNames.PutExtra, intentClass.GetStatic<string>(JavaNames.ExtraText), gameLink);
        intent.Call(JavaNames.PutExtra, intentClass.GetStatic<string>(JavaNames.ExtraSubject), subject);
        intent.Call(JavaNames.SetType, type);
    }
}
