using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Fakes;

/// <summary>Plays nothing and remembers which sounds were asked for, in order.</summary>
public sealed class RecordingAudio : IAudio
{
    private readonly List<string> _played = [];

    public IReadOnlyList<string> Played => _played;

    public void Play(string name) => _played.Add(name);
}
