using Dotmosa.Desktop.JavaStandIns;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Desktop.Hosting;

/// <summary>
/// The app's view of the machine on the desktop. It reports being a device, so that sharing and the gallery reach
/// their desktop stand-ins. Store links open the store's web page, since a desktop has no store app.
/// </summary>
public sealed class DesktopPlatform(DesktopHost host, ICommandRunner commands, ILog log) : IPlatform
{
    private const string StoreScheme = "market://details?id=";
    private const string StoreWebPage = "https://play.google.com/store/apps/details?id=";
    private const string Opener = "xdg-open";

    public bool IsDevice => true;

    public int TargetFrameRate
    {
        get => host.TargetFrameRate;
        set => host.TargetFrameRate = value;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>Ends the run the way closing the window does: pause, then quit.</summary>
    public void Quit()
    {
        QuitRequested = true;
        host.RequestStop();
    }

    public void OpenUrl(string url)
    {
        string address = url.StartsWith(StoreScheme, StringComparison.Ordinal) ? StoreWebPage + url[StoreScheme.Length..] : url;
        if (!System.Uri.TryCreate(address, UriKind.Absolute, out System.Uri? parsed) || (parsed.Scheme != System.Uri.UriSchemeHttps && parsed.Scheme != System.Uri.UriSchemeHttp))
        {
            log.Error("OpenUrl refused " + url);
            return;
        }
        if (!commands.IsAvailable(Opener))
        {
            log.Info("OpenUrl: no " + Opener + " here; the address is " + address);
            return;
        }
        try
        {
            commands.Start(Opener, [parsed.AbsoluteUri]);
        }
        catch (IOException e)
        {
            log.Error("OpenUrl " + address + ": " + e.Message);
        }
    }
}
