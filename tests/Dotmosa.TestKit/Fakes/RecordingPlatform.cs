using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Fakes;

/// <summary>A platform for tests: addresses and copied texts are recorded instead of opened and copied, and a quit is only noted.</summary>
public sealed class RecordingPlatform : IPlatform
{
    private readonly List<string> _openedUrls = [];
    private readonly List<string> _copied = [];

    /// <summary>The addresses passed to <see cref="OpenUrl"/>, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>The texts put on the clipboard, in order.</summary>
    public IReadOnlyList<string> Copied => _copied;

    /// <summary>Whether something opens the addresses; false answers each as a device without a browser would.</summary>
    public bool CanOpen { get; set; } = true;

    public bool IsDevice { get; set; }

    /// <summary>-1 until the app sets one, as on an engine that has no target yet.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool QuitRequested { get; private set; }

    public Task<bool> OpenUrl(string url)
    {
        _openedUrls.Add(url);
        return Task.FromResult(CanOpen);
    }

    public void CopyToClipboard(string text) => _copied.Add(text);

    public void Quit() => QuitRequested = true;
}
