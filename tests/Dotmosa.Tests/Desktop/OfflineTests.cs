using System.Text;
using Dotmosa.Engagement;

namespace Dotmosa.Tests.Desktop;

/// <summary>--offline as the real process keeps it: with every address the game reaches pointed at a recording server, no request reaches it.</summary>
public sealed class OfflineTests(XvfbServer xvfb) : IClassFixture<XvfbServer>, IDisposable
{
    private readonly TempDirectory _directory = new();
    private readonly LoopbackServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _directory.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_offline_run_makes_no_request_and_an_online_one_reaches_the_same_addresses(bool offline)
    {
        Assert.Null(xvfb.Failure);
        _server.Answer("/region", "HTTP/1.1 200 OK", Encoding.UTF8.GetBytes("""{"countryCode": "US"}"""));
        _server.Answer("/version", "HTTP/1.1 200 OK", Encoding.UTF8.GetBytes("0"));
        var addresses = new Dictionary<string, string>
        {
            [Addresses.RegionVariable] = _server.Url("/region"),
            [Addresses.PromotionVersionVariable] = _server.Url("/version"),
            [Addresses.PromotionListVariable] = _server.Url("/list"),
            [Addresses.PrivacyVariable] = _server.Url("/privacy"),
        };
        string[] flags = offline ? ["--offline"] : [];
        string log = Path.Combine(_directory.Path, "data", "dotmosa.log");

        // A start makes its requests at once; the run ends once the game has heard back from both, or was told it is offline.
        DesktopApp.Result result = DesktopApp.Run(xvfb.Display!, _directory.Path, addresses,
            until: () => File.Exists(log) && File.ReadAllText(log) is var text && (text.Contains("offline", StringComparison.Ordinal)
                ? text.Contains("WWW Error: offline", StringComparison.Ordinal) && text.Contains("GeoCountry: offline", StringComparison.Ordinal)
                : text.Contains("version downloaded", StringComparison.Ordinal) && text.Contains("countryCode", StringComparison.Ordinal)),
            [.. flags, "--data-dir", "data"]);

        Assert.True(result.ExitCode == 0, result.Errors);
        if (offline)
            Assert.Equal(0, _server.Connections);
        else
            Assert.Equal(["/region", "/version"], _server.Requested.Order());
    }
}
