/*
 * Runs the whole game against a loopback HTTP server that plays the promotion host, first well
 * behaved and then broken in one way at a time. ServeGoodHost sets the version, list and picture,
 * and ServeBadHost then replaces or removes one of them. A first GameHost downloads while Settle
 * steps it until its routines end; NextRun then starts a second game from what the first one
 * stored, because the panel chooses at its start. The tests judge by the stored version, the log,
 * the opened address and the name and picture shown.
 */
using System.Diagnostics;
using System.Text;
using Dotmosa.Common;
using Dotmosa.Engagement;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engagement;

/// <summary>
/// The promotion downloads of the real scene against a real HTTP server on 127.0.0.1: what a good host serves is
/// shown from the next start, and whatever a bad host serves, the game goes on and shows the built-in app.
/// </summary>
public sealed class PromotionNetworkTests : IDisposable
{
    /// <summary>
    /// 2 &lt;&lt; 20 is 2,097,152 bytes. The oversized lists are measured against it, while the
    /// 1,048,576-character name stays below it and so reaches the check on the entry itself.
    /// </summary>
    private const long Cap = 2 << 20;
    private const string Ok = "HTTP/1.1 200 OK";

    /// <summary>
    /// PNG keeps pixels exactly, so this picture can be compared pixel for pixel after being
    /// encoded, served, stored and decoded.
    /// </summary>
    private static readonly Texture2D s_picture = Picture(new Color32(30, 160, 90, 255));

    private readonly LoopbackServer _server = new();

    // The game's own timeout, so that a busy machine never fails a good request.
    private readonly HttpClientHttp _http = new(TimeSpan.FromSeconds(10), Cap);

    // Shortened for the hosts that never answer only: on a busy machine even a refusal from the cap can take seconds.
    private readonly HttpClientHttp _impatient = new(TimeSpan.FromSeconds(3), Cap);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this runs after each one and
    /// no answers carry over to the next.
    /// </summary>
    public void Dispose()
    {
        _http.Dispose();
        _impatient.Dispose();
        _server.Dispose();
    }

    /// <summary>Each bad host by what it does wrong, with a line the game logs about it (empty: none).</summary>
    public static TheoryData<string, string> BadHosts => new()
    {
        { "a null entry", "entry 0 is skipped: it is null, not an object" },
        { "entries of the wrong types", "entry 0 is skipped: \"package_id\" is not a string" },
        { "an order that is text", "entry 0 is skipped: \"order\" is not a whole number" },
        { "a package that is no identifier", "entry 0 is skipped: \"package_id\" is not a package identifier" },
        { "an icon that is a file", "entry 0 is skipped: \"icon\" is not an http or https address" },
        { "ads that is no array", "the list is refused: it is not an object with an array \"ads\"" },
        { "a list that is an array", "the list is refused: it is not an object with an array \"ads\"" },
        { "a list that is not JSON", "the list is refused: it is not JSON" },
        { "10,000 entries", "the list is refused: it has 10000 entries, more than 20" },
        { "a 1 MB name", "entry 0 is skipped: \"name\" has 1048576 characters, not 1 to 100" },
        { "a version that is not a number", "" },
        { "a version that never comes", "WWW Error: timed out" },
        { "a list that never comes", "WWW Error: timed out" },
        { "a picture that never comes", "WWW Error: timed out" },
        { "a list larger than the cap", "WWW Error: response too large" },
        { "a list larger than the cap, without a length", "WWW Error: response too large" },
        { "a list redirected to a file", "WWW Error: " },
        { "a picture redirected to a file", "WWW Error: " },
        { "a picture that is no image", "WWW Error: not a PNG or JPEG image" },
    };

    [Fact]
    public void A_downloaded_promotion_is_stored_and_shown_from_the_next_start()
    {
        ServeGoodHost();

        using GameHost first = GameHost.Start(options: Options(), http: _http);
        Settle(first);

        // The served text is "7" with a line break, so this also shows that the break does not
        // spoil the number.
        Assert.Equal(7, first.Preferences.GetInt(StoredNames.AdsVersionKey));
        // The version is already recorded, yet the panel still shows the built-in app: a download
        // takes effect at the next start.
        Assert.Equal(AdsChanger.DefaultName, first.Promotion.ShownName());
        Assert.DoesNotContain(first.Log.Errors, static e => !e.Contains("NotifyError", StringComparison.Ordinal));

        using GameHost next = first.NextRun(Options(), _http);
        AdsChanger panel = next.Promotion;
        // The draws are random, so either name is accepted each time; the loop rules out a third
        // one, such as an empty name.
        for (int draw = 0; draw < 20; draw++)
        {
            panel.ChangeAd();
            Assert.Contains(panel.ShownName(), new[] { "Good App", AdsChanger.DefaultName });
        }
        ShowEntry(panel);
        Assert.Equal(s_picture.GetPixels32(), panel.ShownPicture()!.GetPixels32());

        // ShowEntry has left the panel on the downloaded entry, so the tap must open that entry's
        // package and not the built-in one.
        next.Click(nameof(AdsChanger.OnAdClicked));
        Assert.Equal("https://play.google.com/store/apps/details?id=app.good", next.Platform.OpenedUrls[^1]);
        // The second run starts routines of its own; they are left to end before the host and then
        // the server are disposed.
        Settle(next);
    }

    [Theory]
    [MemberData(nameof(BadHosts))]
    public void Whatever_a_bad_host_serves_the_game_goes_on_with_the_built_in_app(string host, string logged)
    {
        ServeGoodHost();
        // Must come after ServeGoodHost: it overrides one answer of the good host, so whatever
        // goes wrong has a single cause.
        ServeBadHost(host);

        // The client is picked by the words "never comes" in the case name. A new case with a
        // silent host needs them too, or it waits for the longer timeout.
        HttpClientHttp http = host.Contains("never comes", StringComparison.Ordinal) ? _impatient : _http;
        using GameHost first = GameHost.Start(options: Options(), http: http);
        Settle(first);
        first.Click(nameof(AdsChanger.OnAdClicked));

        // 0 is what the preference gives when no version has been recorded.
        Assert.Equal(0, first.Preferences.GetInt(StoredNames.AdsVersionKey));
        Assert.Equal("https://play.google.com/store/apps/details?id=com.kelvaroe.zembrit", first.Platform.OpenedUrls[^1]);
        if (logged.Length > 0)
            Assert.Contains(first.Log.Errors, e => e.Contains(logged, StringComparison.Ordinal));

        // The panel has chosen at its start; the downloads of this run do not matter to it.
        using GameHost next = first.NextRun(Options(), http);
        AdsChanger panel = next.Promotion;
        // If the bad entry were on offer as one of two equal choices, 20 draws would miss it about
        // once in 2^20, or 1,048,576, runs.
        for (int draw = 0; draw < 20; draw++)
        {
            panel.ChangeAd();
            Assert.Equal(AdsChanger.DefaultName, panel.ShownName());
        }
        // Ten frames rather than Settle: a silent host would otherwise cost the timeout a second
        // time.
        next.Step(10);
    }

    [Fact]
    public void A_bad_entry_is_skipped_and_the_good_ones_keep_their_pictures()
    {
        ServeGoodHost();
        // The good entry sits at index 1 between two bad ones, so the test also covers that it
        // still finds its picture when its neighbours are dropped.
        Serve("/ads.json", Ok, $$"""{"ads": [null, {{Entry("app.good", "Good App")}}, 5]}""");

        using GameHost first = GameHost.Start(options: Options(), http: _http);
        Settle(first);

        Assert.Equal(7, first.Preferences.GetInt(StoredNames.AdsVersionKey));
        // One line for the null at index 0 and one for the number at index 2.
        Assert.Equal(2, first.Log.Errors.Count(static e => e.StartsWith("Promotion: entry", StringComparison.Ordinal)));

        using GameHost next = first.NextRun(Options(), _http);
        ShowEntry(next.Promotion);
        Assert.Equal(s_picture.GetPixels32(), next.Promotion.ShownPicture()!.GetPixels32());
        Settle(next);
    }

    /// <summary>
    /// All four addresses lead to the loopback server; this class sets no answer for the region and
    /// privacy paths.
    /// </summary>
    private GameOptions Options() => new(PicturePath: null)
    {
        Addresses = new Addresses
        {
            Region = _server.Url("/geo"),
            PromotionVersion = _server.Url("/ver.txt"),
            PromotionList = _server.Url("/ads.json"),
            Privacy = _server.Url("/privacy"),
        },
    };

    private void ServeGoodHost()
    {
        Serve("/ver.txt", Ok, "7\n");
        Serve("/ads.json", Ok, $$"""{"ads": [{{Entry("app.good", "Good App")}}]}""");
        // The status argument can carry header lines as well, joined by CRLF; the redirect cases
        // pass their Location the same way.
        _server.Answer("/icon.png", Ok + "\r\nContent-Type: image/png", ImageCodec.EncodePng(s_picture));
    }

    /// <summary>
    /// The names must match the rows of BadHosts letter for letter, as an unknown one throws. Each
    /// case changes one path and leaves the others as ServeGoodHost set them.
    /// </summary>
    private void ServeBadHost(string host)
    {
        string icon = _server.Url("/icon.png");
        switch (host)
        {
            case "a null entry":
                List("""{"ads": [null]}""");
                break;
            case "entries of the wrong types":
                List("""{"ads": [{"package_id": 5, "icon": [], "name": {}}, "app.good", 3, true]}""");
                break;
            case "an order that is text":
                List($$"""{"ads": [{"order": "first", "package_id": "app.x", "icon": "{{icon}}", "name": "X"}]}""");
                break;
            case "a package that is no identifier":
                List($$"""{"ads": [{"package_id": "app&referrer=evil", "icon": "{{icon}}", "name": "X"}]}""");
                break;
            case "an icon that is a file":
                List("""{"ads": [{"package_id": "app.x", "icon": "file:///etc/passwd", "name": "X"}]}""");
                break;
            case "ads that is no array":
                List("""{"ads": {"0": {}}}""");
                break;
            case "a list that is an array":
                // The entry inside is valid, so the refusal can come only from the missing outer
                // object.
                List($"[{Entry("app.good", "Good App")}]");
                break;
            case "a list that is not JSON":
                List("<html>gone</html>");
                break;
            case "10,000 entries":
                // An entry takes roughly 100 bytes, so the list is about 1 MB. That is under Cap,
                // which leaves the entry count as the reason for the refusal.
                List("{\"ads\": [" + string.Join(",", Enumerable.Repeat(Entry("app.good", "Good App"), 10_000)) + "]}");
                break;
            case "a 1 MB name":
                List($$"""{"ads": [{{Entry("app.big", new string('n', 1 << 20))}}]}""");
                break;
            case "a version that is not a number":
                Serve("/ver.txt", Ok, "seven");
                break;
            case "a version that never comes":
                // With its answer removed the path stays silent, and the client's timeout ends the
                // request.
                _server.Forget("/ver.txt");
                break;
            case "a list that never comes":
                _server.Forget("/ads.json");
                break;
            case "a picture that never comes":
                _server.Forget("/icon.png");
                break;
            case "a list larger than the cap":
                // One byte over the limit, the smallest body that must be refused.
                _server.Answer("/ads.json", Ok, new byte[Cap + 1]);
                break;
            case "a list larger than the cap, without a length":
                // With no length announced, the client can notice the excess only by counting the
                // bytes as they arrive.
                _server.Answer("/ads.json", Ok, new byte[Cap * 2], withLength: false);
                break;
            case "a list redirected to a file":
                _server.Answer("/ads.json", "HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd", []);
                break;
            case "a picture redirected to a file":
                _server.Answer("/icon.png", "HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd", []);
                break;
            case "a picture that is no image":
                // The status is 200, so only the content can give this answer away.
                Serve("/icon.png", Ok, "GIF89a, honestly");
                break;
            default:
                throw new ArgumentException("no such host: " + host, nameof(host));
        }

        void List(string list) => Serve("/ads.json", Ok, list);
    }

    /// <summary>
    /// All entries share one icon path, so one answer serves any number of them. The name goes into
    /// the JSON unescaped and must hold no quotes or backslashes.
    /// </summary>
    private string Entry(string package, string name) =>
        $$"""{"order": 7, "package_id": "{{package}}", "icon": "{{_server.Url("/icon.png")}}", "name": "{{name}}"}""";

    private void Serve(string path, string status, string body) => _server.Answer(path, status, Encoding.UTF8.GetBytes(body));

    /// <summary>Runs frames until every routine of the scene has ended, as the downloads end, then a few more: the game goes on.</summary>
    private static void Settle(GameHost host)
    {
        // Real sockets need real time, which stepping frames does not provide: hence the wall
        // clock and the short sleep per frame. The 30 seconds leave room for a request that runs
        // into the 10-second timeout.
        var clock = Stopwatch.StartNew();
        while (host.Scene.Routines.Count > 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the downloads never ended");
            host.Step();
            Thread.Sleep(1);
        }
        host.Step(10);
    }

    /// <summary>Draws until the panel shows the stored entry; the built-in app is one of two equal choices.</summary>
    private static void ShowEntry(AdsChanger panel)
    {
        // Stops at the first hit. With two equal choices, 64 misses in a row have a chance of 1 in
        // 2^64, so the assertion below does not fail by bad luck.
        for (int draw = 0; draw < 64 && panel.ShownName() != "Good App"; draw++)
            panel.ChangeAd();
        Assert.Equal("Good App", panel.ShownName());
    }

    private static Texture2D Picture(Color32 colour)
    {
        var texture = new Texture2D(4, 4);
        texture.Fill(colour);
        return texture;
    }
}
