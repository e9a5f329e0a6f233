using Dotmosa.Android;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>
/// The running activity. Its share sheet exports the shared file to the pictures folder and opens the copy with the
/// desktop's handler (xdg-open) when there is one, without waiting for it, and tells the sharing bridge where the copy
/// is (a message to <paramref name="receiver"/>), since no share sheet shows it.
/// </summary>
public sealed class ActivityObject(PicturesFolder pictures, ICommandRunner commands, Scene scene, string receiver) : JavaInstance
{
    private const string ActivityClassName = "android.app.Activity";
    private const string Opener = "xdg-open";

    private readonly ClassObject _class = new(ActivityClassName);
    private readonly ContentResolverObject _contentResolver = new();

    public override object? Call(string method, object?[] args)
    {
        switch (method)
        {
            case JavaNames.GetClass:
                return _class;
            case JavaNames.GetContentResolver:
                return _contentResolver;
            case JavaNames.StartActivity:
                Share(Arg<IntentObject>(args, 0, method));
                return null;
            default:
                return base.Call(method, args);
        }
    }

    private void Share(IntentObject intent)
    {
        if (intent.Action != Intent.ActionSendValue || intent.Extras.GetValueOrDefault(Intent.ExtraStreamValue) is not UriObject { LocalFile: string file })
            throw new JavaException("ActivityNotFoundException: No Activity found to handle " + intent);
        try
        {
            string exported = pictures.SaveNew(Path.GetFileNameWithoutExtension(file), Path.GetExtension(file), File.ReadAllBytes(file));
            if (commands.IsAvailable(Opener))
                commands.Start(Opener, [exported]);
            scene.PostMessage(receiver, JavaNames.FileExportedMessage, exported);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            throw new JavaException("IOException: " + e.Message, e);
        }
    }
}
