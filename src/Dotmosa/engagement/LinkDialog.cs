using Dotmosa.Common;
using Dotmosa.Library;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Engagement;

/// <summary>
/// Opens the game's web addresses (the privacy policy, a promoted app's store page) in the device's browser; when
/// nothing there can open one, this dialog shows the address with a button that copies it, so the tap is never
/// lost without a word.
/// </summary>
public sealed class LinkDialog(Text address) : Component
{
    public const string ObjectName = "linkDialog";

    private ScreenFlow _flow = null!;

    /// <summary>Says the address was copied.</summary>
    private Toast _toast = null!;

    /// <summary>Hands in the screen flow that shows and hides this dialog and the message line; once, when the scene is wired.</summary>
    public void Connect(ScreenFlow flow, Toast toast)
    {
        _flow = flow;
        _toast = toast;
    }

    /// <summary>Hands the address to the browser; the dialog opens at a later frame if the browser cannot be reached.</summary>
    public void Open(string url)
    {
        Scene scene = Scene;
        Services.Platform.OpenUrl(url).ContinueWith(opening =>
        {
            if (!opening.Result)
                scene.PostMessage(ObjectName, nameof(ShowAddress), url);
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>Shows the address that could not be opened (a scene message, on the main thread).</summary>
    public void ShowAddress(string url)
    {
        address.Value = url;
        _flow.Open(GameObject);
    }

    public void CopyAddress()
    {
        Services.Platform.CopyToClipboard(address.Value);
        _toast.Show(Services.Localization.Get(LocalizationKeys.LinkCopied));
    }

    public void CloseLink() => _flow.Close(GameObject);
}
