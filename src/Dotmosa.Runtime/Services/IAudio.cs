namespace Dotmosa.Runtime.Services;

/// <summary>Short sounds played from packed WAV resources; a host without sound plays none.</summary>
public interface IAudio
{
    /// <summary>Plays the packed sound <paramref name="name"/> once, from its start; a sound already playing starts again.</summary>
    void Play(string name);
}
