namespace Dotmosa.Runtime.Services;

/// <summary>Plain HTTP GETs that never block the caller and never throw for a network failure.</summary>
public interface IHttp
{
    /// <summary>Starts a GET and returns its request at once; a routine waits for <see cref="WebRequest.IsDone"/>.</summary>
    WebRequest Get(string url, bool asImage = false);
}
