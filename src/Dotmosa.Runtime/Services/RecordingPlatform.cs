namespace Dotmosa.Runtime.Services;

/// <summary>A platform for tests: addresses are recorded instead of opened, and a quit is only noted.</summary>
public sealed class RecordingPlatform : IPlatform
{
    private readonly List<string> _openedUrls = [];

    /// <summary>The addresses passed to <see cref="OpenUrl"/>, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public bool IsDevice { get; init; }

    /// <summary>-1 until the app sets one, as on an engine that has no target yet.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url) => _openedUrls.Add(url);

    public void Quit() => QuitRequested = true;
}
