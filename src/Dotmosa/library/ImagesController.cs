using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Library;

/// <summary>
/// The photo-picker bridge. The picker plugin answers with a message to this object: "OnImageReceived" with the
/// path of the picked file, or "OnException" with an error text.
/// </summary>
public sealed class ImagesController : Component
{
    /// <summary>The scene object that carries this component; the plugin addresses its answers to it.</summary>
    public const string ObjectName = "ImagesController";

    public const string PluginClass = "com.mycompany.images.Plugin";
    private const string LaunchMethod = "launch";

    public Controls controls = null!;

    /// <summary>Launches the photo picker; a failure of the call reaches the caller.</summary>
    public void GetImage()
    {
        using JavaClass plugin = Services.Java.FindClass(PluginClass);
        plugin.CallStatic(LaunchMethod);
    }

    /// <summary>A picked photo: decoded and made a picture; a file that is not a readable image is reported to the player.</summary>
    public void OnImageReceived(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            controls.PhotoRefused(path, e.Message);
            return;
        }
        if (ImageCodec.TryDecode(bytes, out Texture2D? texture, out string? error))
            controls.ReceivedImage(texture!);
        else
            controls.PhotoRefused(path, error!);
    }

    public void OnException(string err) => Services.Log.Error("Exeption in receiving image:" + err);
}
