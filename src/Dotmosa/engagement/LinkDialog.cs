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
public sealed class LinkDialog : Component
{
    public const string ObjectName = "linkDialog";

    /// <summary>The screen flow that shows and hides this dialog (scene).</summary>
    public ScreenFlow flow = null!;

    /// <summary>The address shown (scene).</summary>
    public Text address = null!;

    /// <summary>Says the address was copied (scene).</summary>
    public Toast toast = null!;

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
        flow.Open(GameObject);
    }

    public void CopyAddress()
    {
        Services.Platform.CopyToClipboard(address.Value);
        toast.Show(Services.Localization.Get(LocalizationKeys.LinkCopied));
    }

    public void CloseLink() => flow.Close(GameObject);
}
