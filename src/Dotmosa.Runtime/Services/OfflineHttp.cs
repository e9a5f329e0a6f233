namespace Dotmosa.Runtime.Services;

/// <summary>No network: every request fails at once, as it does on a machine without one. Safe from any thread.</summary>
public sealed class OfflineHttp : IHttp
{
    public const string Offline = "offline: no network in this run";

    public WebRequest Get(string url, bool asImage = false)
    {
        var request = new WebRequest(url, asImage);
        request.Fail(Offline);
        return request;
    }
}
