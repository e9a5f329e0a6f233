using System.Text.Json;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Library;

/// <summary>
/// Which pictures are finished, for the collection tiles. Reading a progress file takes milliseconds, so what was
/// learnt is kept, by file name with the file's size and time of writing, in memory and in a small summary file
/// beside the progress files: a count lists the data directory once and reads only a progress file it has not
/// read as it is now. The summary is only a cache; a missing or damaged one is rebuilt from the progress files.
/// </summary>
public sealed class FinishedPictures(string dataDirectory, ILog log, IClock clock)
{
    private const string ProgressFilePattern = "image*b*.txt";

    /// <summary>A few dozen bytes a picture: room for many thousands.</summary>
    private const int MaxSummaryBytes = 4 << 20;

    private Dictionary<string, Known>? _known;
    private bool _changed;

    /// <summary>Names of the progress files at the last listing.</summary>
    private HashSet<string> _present = new(StringComparer.Ordinal);

    private string SummaryPath => StoredNames.ProgressSummaryFile(dataDirectory);

    /// <summary>Takes note of the progress files present, before the counts that follow.</summary>
    public void List()
    {
        _known ??= LoadSummary();
        try
        {
            _present = new HashSet<string>(Directory.EnumerateFiles(dataDirectory, ProgressFilePattern).Select(Path.GetFileName)!, StringComparer.Ordinal);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            _present = new HashSet<string>(StringComparer.Ordinal);
        }
    }

    /// <summary>The progress file was present at the last listing.</summary>
    public bool Exists(string path) => _present.Contains(Path.GetFileName(path));

    /// <summary>Every cell of the picture stored at <paramref name="path"/> holds its right colour; false for a missing or unreadable file.</summary>
    public bool IsFinished(string path)
    {
        if (!Exists(path))
            return false;
        var file = new FileInfo(path);
        if (!file.Exists)
            return false;
        string name = file.Name;
        Dictionary<string, Known> known = _known ??= LoadSummary();
        long written = file.LastWriteTimeUtc.Ticks;
        if (known.TryGetValue(name, out Known k) && k.Length == file.Length && k.Written == written)
            return k.Finished;
        ImageInfo? record = ProgressFile.TryLoad(path, out _);
        bool finished = record is not null && PictureProgress.Of(record).IsFinished;
        known[name] = new Known(file.Length, written, finished);
        _changed = true;
        return finished;
    }

    /// <summary>A record just read from <paramref name="path"/> elsewhere, so that no count need read it again.</summary>
    public void Note(string path, ImageInfo record)
    {
        var file = new FileInfo(path);
        if (!file.Exists)
            return;
        Dictionary<string, Known> known = _known ??= LoadSummary();
        known[file.Name] = new Known(file.Length, file.LastWriteTimeUtc.Ticks, PictureProgress.Of(record).IsFinished);
        _changed = true;
    }

    /// <summary>Writes what was learnt since the last write; files no longer present are left out.</summary>
    public void Save()
    {
        if (!_changed || _known is null)
            return;
        _known = _known.Where(e => _present.Contains(e.Key)).ToDictionary(StringComparer.Ordinal);
        try
        {
            AtomicFile.WriteAllText(SummaryPath, JsonSerializer.Serialize(_known));
            _changed = false;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            log.Error("ProgressSummary " + SummaryPath + ": " + e.Message);
        }
    }

    private Dictionary<string, Known> LoadSummary()
    {
        if (UnreadableFiles.Read(SummaryPath, MaxSummaryBytes, log, clock) is { } bytes)
        {
            try
            {
                if (JsonSerializer.Deserialize<Dictionary<string, Known>>(bytes) is { } read)
                    return new Dictionary<string, Known>(read, StringComparer.Ordinal);
            }
            catch (JsonException e)
            {
                log.Error("ProgressSummary " + SummaryPath + " is rebuilt: " + e.Message);
            }
        }
        return new Dictionary<string, Known>(StringComparer.Ordinal);
    }

    /// <summary>What a progress file of this size and time of writing (in ticks, UTC) told.</summary>
    public readonly record struct Known(long Length, long Written, bool Finished);
}
