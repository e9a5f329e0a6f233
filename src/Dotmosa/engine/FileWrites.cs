using Dotmosa.Runtime.Files;

namespace Dotmosa.Engine;

/// <summary>
/// Files written whole on workers (progress files, the share image), one write of a file at a time: a write waits for
/// the one before it of the same file. Everything but the writing itself happens on the frame, where the finished
/// writes are told to their starters in <see cref="ReportFinished"/>.
/// </summary>
public sealed class FileWrites
{
    private readonly Dictionary<string, Task> _lastOfFile = [];
    private readonly List<(Task<string?> Write, Action<string?> Done)> _unreported = [];

    /// <summary>
    /// Runs <paramref name="write"/> of <paramref name="path"/> on a worker, after any write of that file still
    /// running; what it writes must stay unchanged until it is done. <paramref name="done"/> is then called on the
    /// frame with null, or with the reason the disk refused it (the old file then intact).
    /// </summary>
    public void Start(string path, Action<string> write, Action<string?> done)
    {
        Task before = _lastOfFile.GetValueOrDefault(path) ?? Task.CompletedTask;
        Task<string?> writing = before.ContinueWith(_ => Write(path, write), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
        _lastOfFile[path] = writing;
        _unreported.Add((writing, done));
    }

    /// <summary>Whether a write started with <see cref="Start"/> is still running or waiting.</summary>
    public bool IsWriting => _unreported.Exists(static pending => !pending.Write.IsCompleted);

    /// <summary>Whether a write started with <see cref="Start"/> has not been reported by <see cref="ReportFinished"/> yet, ended or not.</summary>
    public bool HasWritesToReport => _unreported.Count > 0;

    /// <summary>Returns once no write of <paramref name="path"/> runs, so that the file may be read or replaced.</summary>
    public void WaitFor(string path)
    {
        if (_lastOfFile.Remove(path, out Task? last))
            last.Wait();
    }

    /// <summary>Returns once every write has ended, and reports them.</summary>
    public void WaitForAll()
    {
        foreach (Task last in _lastOfFile.Values)
            last.Wait();
        _lastOfFile.Clear();
        ReportFinished();
    }

    /// <summary>Tells the starters of the writes that have ended how each went, in the order they were started.</summary>
    public void ReportFinished()
    {
        while (_unreported.Count > 0 && _unreported[0].Write.IsCompleted)
        {
            (Task<string?> write, Action<string?> done) = _unreported[0];
            _unreported.RemoveAt(0);
            done(write.GetAwaiter().GetResult());
        }
    }

    /// <summary>Runs <paramref name="write"/> of <paramref name="path"/> here and now; null, or the reason the disk refused it.</summary>
    public static string? Write(string path, Action<string> write)
    {
        try
        {
            write(path);
            return null;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            return e.Message;
        }
    }
}
