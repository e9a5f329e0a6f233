namespace Dotmosa.Android;

/// <summary>
/// Every Java class and member the game reaches through the bridge, and the plugin answers it receives. The Java side
/// (the phone, or the desktop's stand-ins) answers to exactly these names.
/// </summary>
public static class JavaNames
{
    /// <summary>The app's package identifier on the phone and in the store.</summary>
    public const string PackageId = "com.kelvaroe.dotmosa";

    // The engine's player class, whose static field holds the running activity, and the activity's methods.
    public const string GamePlayerClass = "com.kelvaroe.dotmosa.GamePlayer";
    public const string CurrentActivity = "currentActivity";
    public const string GetClass = "getClass";
    public const string GetContentResolver = "getContentResolver";
    public const string StartActivity = "startActivity";

    public const string BuildVersionClass = "android.os.Build$VERSION";
    public const string SdkInt = "SDK_INT";

    public const string FileClass = "java.io.File";

    public const string FileProviderClass = "android.support.v4.content.FileProvider";
    public const string GetUriForFile = "getUriForFile";

    /// <summary>The authority under which the app's manifest declares its file provider.</summary>
    public const string FileProviderAuthority = PackageId + ".fileProvider";

    public const string UriClass = "android.net.Uri";
    public const string Parse = "parse";

    public const string IntentClass = "android.content.Intent";
    public const string ActionSend = "ACTION_SEND";
    public const string ExtraStream = "EXTRA_STREAM";
    public const string ExtraText = "EXTRA_TEXT";
    public const string ExtraSubject = "EXTRA_SUBJECT";
    public const string SetAction = "setAction";
    public const string PutExtra = "putExtra";
    public const string SetType = "setType";

    public const string MediaStoreImagesMediaClass = "android.provider.MediaStore$Images$Media";
    public const string InsertImage = "insertImage";

    public const string BitmapFactoryClass = "android.graphics.BitmapFactory";
    public const string DecodeByteArray = "decodeByteArray";

    public const string NotifyHelperClass = "com.ravendik.notifylib.NotifyHelper";
    public const string StartAfter = "startAfter";
    public const string Cancel = "cancel";

    // The photo picker: launched by class, it answers with a message to the object that carries the picker's bridge.
    public const string ImagesPluginClass = "com.mycompany.images.Plugin";
    public const string Launch = "launch";
    public const string ImageReceivedMessage = "OnImageReceived";
    public const string ImageFailedMessage = "OnException";
    public const string NoChooserMessage = "OnNoChooser";

    // Where a shared or saved file went, told by a platform that knows it (the desktop's) to the sharing bridge.
    public const string FileExportedMessage = "OnFileExported";
    public const string PictureSavedMessage = "OnPictureSaved";
    public const string ReminderFailedMessage = "OnReminderFailed";
}
