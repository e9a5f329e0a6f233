/*
 * Checks the fake web client that stands in for the network in other tests. Routes registered by
 * address decide the answer, and a request is finished as soon as it is made unless Hold is set.
 * Held requests wait for Release, which looks up their route only then.
 */
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.TestKit;

public class FakeHttpTests
{
    private readonly FakeHttp _http = new();

    [Fact]
    public void Routes_answer_at_once_as_text_image_or_error_and_other_addresses_have_no_route()
    {
        _http.Respond("https://ads.example/ver.txt", "4");
        _http.Respond("https://ads.example/icon.png", ImageCodec.EncodePng(new Texture2D(3, 2)));
        _http.Fail("https://geo.example/json", "HTTP 404");

        WebRequest text = _http.Get("https://ads.example/ver.txt");
        WebRequest image = _http.Get("https://ads.example/icon.png", asImage: true);
        WebRequest failed = _http.Get("https://geo.example/json");
        // An address without a route completes with an error instead of throwing or staying
        // pending, and it is still listed in Requested, in call order.
        WebRequest unknown = _http.Get("https://elsewhere.example/");

        Assert.All(new[] { text, image, failed, unknown }, request => Assert.True(request.IsDone));
        Assert.Equal(("4", (string?)null), (text.Text, text.Error));
        Assert.Equal((3, 2), (image.Texture!.Width, image.Texture.Height));
        Assert.Equal("HTTP 404", failed.Error);
        Assert.Equal("no route", unknown.Error);
        Assert.Equal(["https://ads.example/ver.txt", "https://ads.example/icon.png", "https://geo.example/json", "https://elsewhere.example/"], _http.Requested);
    }

    [Fact]
    public void Held_requests_stay_pending_until_released_and_then_use_the_routes_of_that_moment()
    {
        _http.Hold = true;
        WebRequest request = _http.Get("https://geo.example/json");
        // Added after the request was made: had the route been looked up at once, the request
        // would end in "no route".
        _http.Respond("https://geo.example/json", """{"countryCode":"DE"}""");

        Assert.False(request.IsDone);

        _http.Release();

        Assert.True(request.IsDone);
        Assert.Equal("""{"countryCode":"DE"}""", request.Text);
    }
}
