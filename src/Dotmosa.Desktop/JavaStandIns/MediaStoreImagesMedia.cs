using System.Globalization;
using Dotmosa.Android;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>
/// "android.provider.MediaStore$Images$Media": the gallery is the pictures folder. An inserted image is saved there
/// as a PNG named after its description; the answer is a content address, or null when nothing could be saved. The
/// file's path, which the address does not tell, goes to <paramref name="receiver"/> as a message.
/// </summary>
public sealed class MediaStoreImagesMedia(PicturesFolder pictures, Scene scene, string receiver) : JavaStandIn
{
    private const string ContentAddress = "content://media/external/images/media/";

    private int _lastId;

    public override object? Call(string method, object?[] args)
    {
        if (method != JavaNames.InsertImage)
            return base.Call(method, args);
        _ = Arg<ContentResolverObject>(args, 0, method);
        BitmapObject bitmap = Arg<BitmapObject>(args, 1, method);
        string? title = Arg<string?>(args, 2, method);
        string? description = Arg<string?>(args, 3, method);
        string saved;
        try
        {
            saved = pictures.SaveNew(description ?? title, ".png", ImageCodec.EncodePng(bitmap.Pixels));
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            return null;
        }
        scene.PostMessage(receiver, JavaNames.PictureSavedMessage, saved);
        _lastId++;
        return ContentAddress + _lastId.ToString(CultureInfo.InvariantCulture);
    }
}
