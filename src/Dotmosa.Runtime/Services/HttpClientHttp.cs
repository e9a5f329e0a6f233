using System.Globalization;

namespace Dotmosa.Runtime.Services;

/// <summary>
/// GETs over the network with <see cref="HttpClient"/>, on the thread pool. Each request is bounded: it fails with
/// "timed out" when headers and body together take longer than the timeout, and with "response too large" as soon
/// as the body exceeds the size cap (by its declared length or by what has arrived). Only http and https addresses
/// are fetched. Every request completes, whatever happens, so no routine waits for ever.
/// </summary>
public sealed class HttpClientHttp : IHttp, IDisposable
{
    internal const string TooLarge = "response too large";
    internal const string TimedOut = "timed out";

    private readonly HttpClient _client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly CancellationTokenSource _closing = new();
    private readonly TimeSpan _timeout;
    private readonly long _maxBytes;

    public HttpClientHttp(TimeSpan timeout, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        _timeout = timeout;
        _maxBytes = maxBytes;
    }

    public WebRequest Get(string url, bool asImage = false)
    {
        ObjectDisposedException.ThrowIf(_closing.IsCancellationRequested, this);
        var request = new WebRequest(url, asImage);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail("not an http or https address: " + url);
            return request;
        }
        _ = Task.Run(() => FetchAsync(request, address));
        return request;
    }

    /// <summary>Cancels the requests in flight (they complete with an error) and releases the connections.</summary>
    public void Dispose()
    {
        if (_closing.IsCancellationRequested)
        {
            return;
        }
        _closing.Cancel();
        _client.Dispose();
        _closing.Dispose();
    }

    private async Task FetchAsync(WebRequest request, Uri address)
    {
        try
        {
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
            deadline.CancelAfter(_timeout);
            byte[]? body = await DownloadAsync(request, address, deadline.Token).ConfigureAwait(false);
            if (body is not null)
            {
                request.Succeed(body);
            }
        }
        catch (OperationCanceledException) when (!_closing.IsCancellationRequested)
        {
            request.Fail(TimedOut);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request must complete: a routine is waiting for it.
            request.Fail(e.Message);
        }
    }

    /// <returns>The body, or null when the request has already been failed here.</returns>
    private async Task<byte[]?> DownloadAsync(WebRequest request, Uri address, CancellationToken cancel)
    {
        using HttpResponseMessage response = await _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            request.Fail(string.Create(CultureInfo.InvariantCulture, $"HTTP {(int)response.StatusCode}"));
            return null;
        }
        if (response.Content.Headers.ContentLength > _maxBytes)
        {
            request.Fail(TooLarge);
            return null;
        }
        Stream stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var body = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > _maxBytes)
                {
                    request.Fail(TooLarge);
                    return null;
                }
                body.Write(chunk, 0, read);
                request.AddReceived(read);
            }
            return body.ToArray();
        }
    }
}
