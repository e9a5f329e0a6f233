/*
 * Runs the HTTP client against a loopback server in the same process, covering text and image
 * replies, failures, timeouts and disposal. Get returns a WebRequest at once and the reply arrives
 * in the background, so the tests pass it through Finish before they read it. Failures come back
 * in the request's Error and are not thrown, except for a Get on a disposed client.
 */
using System.Text;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Runtime.Services;

public sealed class HttpClientHttpTests : IDisposable
{
    /// <summary>
    /// The limit on a reply's size in bytes, a constant so that the theory rows below can compute
    /// with it.
    /// </summary>
    private const long Cap = 1000;

    private readonly LoopbackServer _server = new();
    // Generous, so a slow first connection on a busy machine never fails a test; the timeout test has its own.
    private readonly HttpClientHttp _http = new(TimeSpan.FromSeconds(10), Cap);

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_text_reply_arrives_as_text()
    {
        byte[] body = Encoding.UTF8.GetBytes("3\n");
        _server.Answer("/ver.txt", "HTTP/1.1 200 OK\r\nContent-Type: text/plain", body);

        WebRequest request = Finish(_http.Get(_server.Url("/ver.txt")));

        Assert.Null(request.Error);
        Assert.Equal("3\n", request.Text);
        // BytesReceived counts the bytes of the body alone, here 2, without the status line and
        // headers.
        Assert.Equal(body.Length, request.BytesReceived);
    }

    [Fact]
    public void An_image_reply_arrives_decoded()
    {
        var picture = new Texture2D(2, 2);
        // One pixel differs from the rest, with four different channel values, so swapped channels
        // or misplaced pixels would show.
        picture.SetPixel32(1, 0, new Color32(1, 2, 3, 4));
        _server.Answer("/icon.png", "HTTP/1.1 200 OK\r\nContent-Type: image/png", ImageCodec.EncodePng(picture));

        WebRequest request = Finish(_http.Get(_server.Url("/icon.png"), asImage: true));

        Assert.Null(request.Error);
        Assert.Equal(picture.GetPixels32(), request.Texture!.GetPixels32());
    }

    /// <summary>
    /// The 1,001-byte reply announces a length just over the limit. The 50,000-byte one announces
    /// none, so its size can be noticed only while reading. The last row sends ten zero bytes as an
    /// image, which arrive whole but cannot be decoded.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 404 Not Found", 10, true, false, "HTTP 404")]
    [InlineData("HTTP/1.1 500 Internal Server Error", 10, true, false, "HTTP 500")]
    [InlineData("HTTP/1.1 200 OK", Cap + 1, true, false, "response too large")]
    [InlineData("HTTP/1.1 200 OK", Cap * 50, false, false, "response too large")]
    [InlineData("HTTP/1.1 200 OK", 10, true, true, "not a PNG or JPEG image")]
    public void Failures_complete_the_request_with_an_error(string status, long size, bool withLength, bool asImage, string error)
    {
        _server.Answer("/x", status, new byte[size], withLength);

        WebRequest request = Finish(_http.Get(_server.Url("/x"), asImage));

        Assert.Equal(error, request.Error);
        Assert.Null(request.Text);
        Assert.Null(request.Texture);
        // Even an oversized reply may not report more than the 1,000 bytes allowed.
        Assert.InRange(request.BytesReceived, 0, Cap);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        // A client of its own with a 200 ms timeout keeps this test short; the shared one would
        // wait ten seconds.
        using var impatient = new HttpClientHttp(TimeSpan.FromMilliseconds(200), Cap);

        WebRequest request = Finish(impatient.Get(_server.Url("/silent")));

        Assert.Equal("timed out", request.Error);
    }

    [Fact]
    public void Disposing_completes_the_requests_in_flight_with_an_error()
    {
        WebRequest request = _http.Get(_server.Url("/silent"));

        _http.Dispose();

        // The request must still reach IsDone after the client is gone, or whoever polls it would
        // wait forever. Which error it carries is left open.
        Assert.NotNull(Finish(request).Error);
        Assert.Throws<ObjectDisposedException>(() => _http.Get(_server.Url("/silent")));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void Addresses_that_are_not_http_fail_at_once(string url)
    {
        WebRequest request = _http.Get(url);

        // Finish is not used here: the request must be done when Get returns, since there is
        // nothing to send.
        Assert.True(request.IsDone);
        Assert.StartsWith("not an http or https address", request.Error, StringComparison.Ordinal);
    }

    private static WebRequest Finish(WebRequest request)
    {
        // Twenty seconds is more than the shared client's ten-second timeout, so a request that
        // merely times out still completes with its own error before this check gives up.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20)), "the request never completed");
        return request;
    }
}
