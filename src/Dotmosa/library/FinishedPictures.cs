using Dotmosa.Engine;

namespace Dotmosa.Library;

/// <summary>
/// Which pictures are finished, for the collection tiles. Reading a progress file takes about a millisecond, so
/// the data directory is listed once per count and a file is read only when this run has not read it at its
/// present size and time of writing; the picture lists tell it what their previews read.
/// </summary>
public sealed class FinishedPictures
{
    private const string ProgressFilePattern = "image*b*.txt";

    private readonly Dictionary<string, Known> _known = new(StringComparer.Ordinal);
    /// <summary>Names of the progress files at the last listing.</summary>
    private HashSet<string> _present = new(StringComparer.Ordinal);

    /// <summary>Takes note of the progress files in <paramref name="dataDirectory"/>, before the counts that follow.</summary>
    public void List(string dataDirectory)
    {
        try
        {
            _present = new HashSet<string>(Directory.EnumerateFiles(dataDirectory, ProgressFilePattern).Select(Path.GetFileName)!, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
        if (_known.TryGetValue(path, out Known known) && known.Length == file.Length && known.Written == file.LastWriteTimeUtc)
            return known.Finished;
        ImageInfo? record = ProgressFile.TryLoad(path, out _);
        bool finished = record is not null && PictureProgress.Of(record).IsFinished;
        _known[path] = new Known(file.Length, file.LastWriteTimeUtc, finished);
        return finished;
    }

    /// <summary>A record just read from <paramref name="path"/> elsewhere, so that the next count need not read it again.</summary>
    public void Note(string path, ImageInfo record)
    {
        var file = new FileInfo(path);
        if (file.Exists)
            _known[path] = new Known(file.Length, file.LastWriteTimeUtc, PictureProgress.Of(record).IsFinished);
    }

    private readonly record struct Known(long Length, DateTime Written, bool Finished);
}
