using Dotmosa.Desktop.Hosting;
using Dotmosa.Runtime.Services;
using Raylib_cs;

namespace Dotmosa.Desktop.Audio;

/// <summary>
/// Plays packed WAV sounds through the window library's audio. The device opens at the first sound, so a run that
/// plays none never opens it; on a machine without one every sound is silent and the log says so once. A sound is
/// decoded at its first playing and kept until the end of the run.
/// </summary>
internal sealed class RaylibAudio(IResources resources, ILog log) : IAudio, IDisposable
{
    private const string LogTag = "Audio";

    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);

    /// <summary>Whether the device opened; null until the first sound.</summary>
    private bool? _ready;

    public void Play(string name)
    {
        if (!IsReady())
            return;
        if (!_sounds.TryGetValue(name, out Sound? sound))
            _sounds[name] = sound = Load(name);
        if (sound is { } loaded)
            Raylib.PlaySound(loaded);
    }

    public void Dispose()
    {
        if (_ready != true)
            return;
        foreach (Sound? sound in _sounds.Values)
        {
            if (sound is { } loaded)
                Raylib.UnloadSound(loaded);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }

    private bool IsReady()
    {
        if (_ready is null)
        {
            // A machine without sound is told once in the log, not by the libraries on the terminal.
            AlsaErrors.Silence();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(DesktopHost.TraceLogLevel);
            _ready = Raylib.IsAudioDeviceReady();
            if (_ready == false)
                log.Info(LogTag, "no audio device, so the game plays silently");
        }
        return _ready.Value;
    }

    /// <summary>The packed sound, or null (logged) when it is missing or not a WAV the library can read.</summary>
    private Sound? Load(string name)
    {
        byte[]? bytes = resources.LoadBytes(name);
        Wave wave = bytes is null ? default : Raylib.LoadWaveFromMemory(".wav", bytes);
        if (wave.SampleCount == 0)
        {
            log.Error(LogTag + ": the sound " + name + " could not be read");
            return null;
        }
        Sound sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }
}
