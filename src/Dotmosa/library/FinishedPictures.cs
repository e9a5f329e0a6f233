using System.Text.Json;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Library;

/// <summary>
/// Which pictures are finished, for the collection tiles. Decoding a progress file takes milliseconds, so what was
/// learnt is kept, by file name with a fingerprint of the file's whole content, in memory and in a small summary file
/// beside the progress files: a count lists the data directory once and decodes only a progress file whose content
/// it has not seen. A file swapped for another of the same size and time still tells its own count. While the file
/// system's stamp of a file (<see cref="FileStamp"/>) is as it was, not even the fingerprint is taken. The summary is
/// only a cache; a missing or damaged one is rebuilt from the progress files.
/// </summary>
public sealed class FinishedPictures(ProgressStore store, string dataDirectory, ILog log, IClock clock)
{
    /// <summary>About a hundred bytes a picture: room for many thousands.</summary>
    private const int MaxSummaryBytes = 4 << 20;

    private Dictionary<string, Known>? _known;
    private bool _changed;

    /// <summary>The pictures with a progress file at the last listing.</summary>
    private HashSet<PictureId> _present = [];

    private string SummaryPath => StoredNames.ProgressSummaryFile(dataDirectory);

    /// <summary>Takes note of the progress files present, before the counts that follow.</summary>
    public void List()
    {
        _known ??= LoadSummary();
        _present = store.List();
    }

    /// <summary>The picture had a progress file at the last listing.</summary>
    public bool Exists(PictureId id) => _present.Contains(id);

    /// <summary>
    /// Every cell of the picture's stored record holds its right colour, and the record fits the picture: it has
    /// <paramref name="gridSize"/> cells a side, asked only of a finished record (null: any size, as for a photo,
    /// which is nothing but its record). False for a missing or unreadable file.
    /// </summary>
    public bool IsFinished(PictureId id, Func<int>? gridSize) =>
        Progress(id) is { Finished: true } k && (gridSize is null || k.GridSize == gridSize());

    /// <summary>The pictures present at the last listing, each with what its file told; unreadable ones left out.</summary>
    public IEnumerable<(PictureId Id, Known Progress)> Present()
    {
        foreach (PictureId id in _present)
        {
            if (Progress(id) is { } known)
                yield return (id, known);
        }
    }

    /// <summary>What the picture's progress file tells, from the summary while its stamp or content is as seen; null for a missing or unreadable file.</summary>
    private Known? Progress(PictureId id)
    {
        if (!Exists(id))
            return null;
        Dictionary<string, Known> known = _known ??= LoadSummary();
        string name = NameOf(id);
        FileStamp? stamp = store.StampOf(id);
        bool seen = known.TryGetValue(name, out Known k) && k.Percent is not null;
        if (!seen || stamp is null || k.Stamp != stamp)
        {
            if (store.Fingerprint(id) is not { } fingerprint)
                return null;
            k = seen && k.Fingerprint == fingerprint ? k with { Stamp = stamp } : Learn(store.Load(id), fingerprint, stamp);
            known[name] = k;
            _changed = true;
        }
        return k;
    }

    /// <summary>A record just read elsewhere, so that no count need read it again.</summary>
    public void Note(PictureId id, ImageInfo record)
    {
        if (store.Fingerprint(id) is not { } fingerprint)
            return;
        Dictionary<string, Known> known = _known ??= LoadSummary();
        known[NameOf(id)] = Learn(record, fingerprint, store.StampOf(id));
        _changed = true;
    }

    /// <summary>Writes what was learnt since the last write; files no longer present are left out.</summary>
    public void Save()
    {
        if (!_changed || _known is null)
            return;
        var present = new HashSet<string>(StringComparer.Ordinal);
        foreach (PictureId id in _present)
            present.Add(NameOf(id));
        var kept = new Dictionary<string, Known>(StringComparer.Ordinal);
        foreach ((string name, Known k) in _known)
        {
            if (present.Contains(name))
                kept[name] = k;
        }
        _known = kept;
        try
        {
            AtomicFile.WriteAllBytes(SummaryPath, ProgressSummaryJson.Write(_known));
            _changed = false;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            log.Error("ProgressSummary " + SummaryPath + ": " + e.Message);
        }
    }

    private static Known Learn(ImageInfo? record, string fingerprint, FileStamp? stamp)
    {
        PictureProgress progress = record is null ? default : PictureProgress.Of(record);
        return new(fingerprint, stamp, record?.cells.Length ?? 0, record is not null && progress.IsFinished, progress.Percent,
            record is not null && PictureProgress.IsColoured(record));
    }

    private string NameOf(PictureId id) => Path.GetFileName(store.PathOf(id));

    private Dictionary<string, Known> LoadSummary()
    {
        if (UnreadableFiles.Read(SummaryPath, MaxSummaryBytes, log, clock) is { } bytes)
        {
            try
            {
                return ProgressSummaryJson.Read(bytes);
            }
            catch (JsonException e)
            {
                UnreadableFiles.KeepAside(SummaryPath, "not a progress summary, it is rebuilt: " + e.Message, log, clock);
            }
        }
        return new Dictionary<string, Known>(StringComparer.Ordinal);
    }

    /// <summary>
    /// What a progress file of this content (and, when last seen, this stamp) told: its record's side, whether every
    /// cell was right, the whole percent coloured right and whether any cell was coloured yet (the percent is null in a
    /// summary written before it was kept, which is then learnt again).
    /// </summary>
    public readonly record struct Known(string Fingerprint, FileStamp? Stamp, int GridSize, bool Finished, int? Percent = null, bool Begun = false);
}
