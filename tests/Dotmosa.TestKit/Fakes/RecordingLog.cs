using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Fakes;

/// <summary>Keeps every line in memory, for tests and headless runs. Safe to write from any thread.</summary>
public sealed class RecordingLog : ILog
{
    private readonly Lock _gate = new();
    private readonly List<string> _lines = [];
    private readonly List<string> _errors = [];
    private readonly List<string> _notices = [];

    /// <summary>Every message, info and error, in the order written.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>The error messages only, in the order written.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_gate)
            {
                return [.. _errors];
            }
        }
    }

    /// <summary>The notices only (errors for the person who started the game), in the order written.</summary>
    public IReadOnlyList<string> Notices
    {
        get
        {
            lock (_gate)
            {
                return [.. _notices];
            }
        }
    }

    public void Info(string message)
    {
        lock (_gate)
        {
            _lines.Add(message);
        }
    }

    public void Error(string message)
    {
        lock (_gate)
        {
            _lines.Add(message);
            _errors.Add(message);
        }
    }

    public void Notice(string message)
    {
        lock (_gate)
        {
            _notices.Add(message);
        }
        Error(message);
    }
}
