using System.Text;

using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Fakes;

/// <summary>
/// Answers GETs from registered routes, for tests and offline runs. A request completes within <see cref="Get"/>,
/// so a routine waiting on it resumes at its next frame, as on a fast network; while <see cref="Hold"/> is true,
/// requests stay pending until <see cref="Release"/>. An image route is decoded like a real download; an
/// unregistered address fails with "no route". Main thread only.
/// </summary>
public sealed class FakeHttp : IHttp
{
    public const string NoRoute = "no route";

    private readonly Dictionary<string, Action<WebRequest>> _routes = new(StringComparer.Ordinal);
    private readonly List<string> _requested = [];
    private readonly Queue<WebRequest> _held = new();

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> Requested => _requested;

    /// <summary>Keeps new requests pending until <see cref="Release"/>, to test what happens while a download is under way.</summary>
    public bool Hold { get; set; }

    /// <summary>The address answers with this body: text for a text request, image bytes for an image request.</summary>
    public void Respond(string url, byte[] body) => _routes[url] = request => request.Succeed(body);

    public void Respond(string url, string text) => Respond(url, Encoding.UTF8.GetBytes(text));

    /// <summary>The address fails with this error, such as "HTTP 404".</summary>
    public void Fail(string url, string error) => _routes[url] = request => request.Fail(error);

    public WebRequest Get(string url, bool asImage = false)
    {
        _requested.Add(url);
        var request = new WebRequest(url, asImage);
        if (Hold)
        {
            _held.Enqueue(request);
        }
        else
        {
            Answer(request);
        }
        return request;
    }

    /// <summary>Completes the held requests, in the order they were made, with the routes as they are now.</summary>
    public void Release()
    {
        while (_held.TryDequeue(out WebRequest? request))
        {
            Answer(request);
        }
    }

    private void Answer(WebRequest request)
    {
        if (_routes.TryGetValue(request.Url, out Action<WebRequest>? route))
        {
            route(request);
        }
        else
        {
            request.Fail(NoRoute);
        }
    }
}
