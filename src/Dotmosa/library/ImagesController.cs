using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Library;

/// <summary>
/// The photo-picker bridge. The picker plugin answers with a message to this object: "OnImageReceived" with the
/// path of the picked file, "OnException" with an error text, or "OnNoChooser" with the reason when it found no
/// chooser after the launch had returned.
/// </summary>
public sealed class ImagesController : Component
{
    /// <summary>The scene object that carries this component; the plugin addresses its answers to it.</summary>
    public const string ObjectName = "ImagesController";

    public const string PluginClass = "com.mycompany.images.Plugin";
    private const string LaunchMethod = "launch";

    private Controls controls = null!;

    /// <summary>Hands the picker the app flow its photos go to; once, when the scene is wired.</summary>
    public void Connect(Controls app) => controls = app;

    /// <summary>Launches the photo picker; a failure of the call reaches the caller.</summary>
    public void GetImage()
    {
        using JavaClass plugin = Services.Java.FindClass(PluginClass);
        plugin.CallStatic(LaunchMethod);
    }

    /// <summary>
    /// A picked photo: decoded no larger than the custom grid needs, upright, and made a picture; a file that gives no
    /// photo is reported to the player with its reason, and nothing is stored. The loading overlay is drawn before
    /// the decode holds up the frame. Its folder is where every chooser opens next, whichever one it came from.
    /// </summary>
    public void OnImageReceived(string path)
    {
        RememberFolderOf(path);
        controls.PhotoArriving();
        StartRoutine(Receive(path));
    }

    public void OnException(string err) => Services.Log.Error("Exeption in receiving image:" + err);

    public void OnNoChooser(string reason) => controls.OpenOwnChooser(reason);

    private void RememberFolderOf(string path)
    {
        if (Path.IsPathFullyQualified(path) && Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder && Directory.Exists(folder))
            Services.Preferences.SetString(StoredNames.ChooserFolderKey, folder);
    }

    private IEnumerator<Wait> Receive(string path)
    {
        yield return Wait.EndOfFrame;
        ImageDecodeResult photo = ImageCodec.DecodeFile(path, PhotoSizeChooser.Chosen(Services.Preferences).Cells);
        if (photo.Texture is { } texture)
            controls.ReceivedImage(texture);
        else
            controls.PhotoRefused(path, photo.Detail, PhotoRefusalText.For(photo, Services.Localization.Get));
    }
}
