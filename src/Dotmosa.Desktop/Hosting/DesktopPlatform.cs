using Dotmosa.Desktop.JavaStandIns;
using Dotmosa.Engagement;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Desktop.Hosting;

/// <summary>
/// The app's view of the machine on the desktop. It reports being a device, so that sharing and the gallery reach
/// their desktop stand-ins. Store links open the store's web page, since a desktop has no store app; the
/// clipboard is the window's.
/// </summary>
public sealed class DesktopPlatform(DesktopHost host, ICommandRunner commands, ILog log) : IPlatform
{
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

    /// <summary>
    /// Asks xdg-open on a pool thread, since it may wait for the browser it starts; it ends with a failure when the
    /// desktop knows nothing that opens web pages.
    /// </summary>
    public Task<bool> OpenUrl(string url)
    {
        string address = url.StartsWith(StorePage.Prefix, StringComparison.Ordinal) ? StorePage.WebPrefix + url[StorePage.Prefix.Length..] : url;
        if (!System.Uri.TryCreate(address, UriKind.Absolute, out System.Uri? parsed) || (parsed.Scheme != System.Uri.UriSchemeHttps && parsed.Scheme != System.Uri.UriSchemeHttp))
        {
            log.Error("OpenUrl refused " + url);
            return Task.FromResult(false);
        }
        if (!commands.IsAvailable(Opener))
        {
            log.Info("OpenUrl: no " + Opener + " here; the address is " + address);
            return Task.FromResult(false);
        }
        return Task.Run(() => Open(parsed.AbsoluteUri));
    }

    public void CopyToClipboard(string text) => DesktopHost.CopyToClipboard(text);

    private bool Open(string address)
    {
        try
        {
            CommandResult result = commands.Run(Opener, [address], Timeout.InfiniteTimeSpan);
            if (result.ExitCode == 0)
                return true;
            log.Error($"OpenUrl {address}: {Opener} failed ({result.ExitCode}) {result.Error.Trim()}");
        }
        catch (IOException e)
        {
            log.Error("OpenUrl " + address + ": " + e.Message);
        }
        return false;
    }
}
