using System.Security.Cryptography;
using Dotmosa.Common;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Engine;

/// <summary>
/// The pictures' progress files in the app data directory, and the only code that touches them: saved whole and
/// atomically, on the frame or on a worker, read through the safe reader, listed, and deleted only when empty or when
/// the player removes a photo. An unreadable one is kept aside under another name, never deleted or overwritten.
/// A file is read, replaced or moved only once no worker writes it any more.
/// </summary>
public sealed class ProgressStore(string dataDirectory, ILog log, Func<DateTime> now, FileWrites writes)
{
    private const string FilePattern = "image*b*.txt";

    public string PathOf(PictureId id) => StoredNames.ProgressFile(dataDirectory, id.Collection, id.Picture);

    public bool Exists(PictureId id) => File.Exists(Settled(id));

    /// <summary>The stored record, or null (the reason logged) when there is none or it cannot be read.</summary>
    public ImageInfo? Load(PictureId id) => LoadStored(id)?.Record;

    /// <summary>The stored record with the layout it was stored in, or null (the reason logged) when there is none or it cannot be read.</summary>
    public StoredRecord? LoadStored(PictureId id)
    {
        string path = Settled(id);
        StoredRecord? loaded = ProgressFile.TryLoadStored(path, out string? error);
        if (loaded is null)
            log.Error("LoadError " + path + ": " + error);
        return loaded;
    }

    /// <summary>Writes the record; false (the reason logged) when the disk refused it, the old file then intact.</summary>
    public bool TrySave(PictureId id, ImageInfo record)
    {
        string path = Settled(id);
        return Saved(path, FileWrites.Write(path, file => ProgressFile.Save(file, record)));
    }

    /// <summary>Moves an unreadable file aside so that the picture can start anew without losing it.</summary>
    public void KeepAside(PictureId id)
    {
        string path = Settled(id);
        string? keptAt = UnreadableFiles.KeepAside(path, now());
        log.Error("Progress unreadable " + path + (keptAt is null ? " (could not be moved aside)" : " kept as " + keptAt));
    }

    /// <summary>
    /// Deletes a photo the player removed: its progress file, then the share picture and replay made of it; false,
    /// the reason logged, when the progress file stays (the photo is then still there, whole).
    /// </summary>
    public bool TryRemovePhoto(PictureId id)
    {
        if (!TryDeleteFile(Settled(id)))
            return false;
        foreach (string made in new[] { StoredNames.ShareImage(dataDirectory, id.Collection, id.Picture), StoredNames.ReplayGif(dataDirectory, id.Collection, id.Picture) })
        {
            writes.WaitFor(made);
            TryDeleteFile(made);
        }
        return true;
    }

    private bool TryDeleteFile(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            log.Error("RemoveError " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Deletes the file when it holds no byte at all (nothing to keep); true when it did.</summary>
    public bool DeleteIfEmpty(PictureId id)
    {
        string path = Settled(id);
        try
        {
            if (new FileInfo(path).Length != 0)
                return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            return false;
        }
    }

    /// <summary>The pictures that have a progress file now; empty, the reason logged, when the directory cannot be listed.</summary>
    public HashSet<PictureId> List()
    {
        WaitForWrites();
        var present = new HashSet<PictureId>();
        try
        {
            foreach (string path in Directory.EnumerateFiles(dataDirectory, FilePattern))
            {
                if (StoredNames.TryParseProgressFile(Path.GetFileName(path)) is (int collection, int picture))
                    present.Add(new PictureId(collection, picture));
            }
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            log.Error("ListError " + dataDirectory + ": " + e.Message);
        }
        return present;
    }

    /// <summary>
    /// What tells this file's content apart from any other: its length and a hash of every byte, or null when it
    /// cannot be read. A file swapped for another of the same size and time of writing gets another fingerprint.
    /// </summary>
    public string? Fingerprint(PictureId id) =>
        CappedFile.Read(Settled(id), ProgressFile.MaxFileBytes).Bytes is { } bytes
            ? StoredNames.Decimal(bytes.Length) + ":" + Convert.ToHexString(SHA256.HashData(bytes))
            : null;

    /// <summary>The file system's stamp of the picture's file, which changes with any change of its content; null when it has none.</summary>
    public FileStamp? StampOf(PictureId id) => FileStamp.Of(Settled(id));

    /// <summary>
    /// Writes <paramref name="copy"/> on a worker, after any write of the same file. The copy must stay unchanged until
    /// <paramref name="done"/> is called, on the frame, with whether the disk took it (the reason logged when not).
    /// </summary>
    public void SaveInBackground(PictureId id, RecordCopy copy, Action<bool> done)
    {
        string path = PathOf(id);
        writes.Start(path, file => ProgressFile.Save(file, copy), error => done(Saved(path, error)));
    }

    /// <summary>Whether a write started by <see cref="SaveInBackground"/> has not ended yet.</summary>
    public bool IsWriting => writes.IsWriting;

    /// <summary>Whether a write started by <see cref="SaveInBackground"/> is still to be reported by <see cref="ReportFinishedWrites"/>.</summary>
    public bool HasWritesToReport => writes.HasWritesToReport;

    /// <summary>Calls back the writes that have ended since the last call; once a frame while pictures are saved.</summary>
    public void ReportFinishedWrites() => writes.ReportFinished();

    /// <summary>Returns once every write has ended and been reported: before the files are listed, and at quit.</summary>
    public void WaitForWrites() => writes.WaitForAll();

    private bool Saved(string path, string? error)
    {
        if (error is not null)
            log.Error("SaveError " + path + ": " + error);
        return error is null;
    }

    private string Settled(PictureId id)
    {
        string path = PathOf(id);
        writes.WaitFor(path);
        return path;
    }
}
