using System.Security.Cryptography;
using Dotmosa.Common;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Engine;

/// <summary>
/// The pictures' progress files in the app data directory, and the only code that touches them: saved whole and
/// atomically, read through the safe reader, listed, and deleted only when empty or when the player removes a photo.
/// An unreadable file is kept aside under another name, never deleted or overwritten.
/// </summary>
public sealed class ProgressStore(string dataDirectory, ILog log, Func<DateTime> now)
{
    private const string FilePattern = "image*b*.txt";

    public string PathOf(PictureId id) => StoredNames.ProgressFile(dataDirectory, id.Collection, id.Picture);

    public bool Exists(PictureId id) => File.Exists(PathOf(id));

    /// <summary>The stored record, or null (the reason logged) when there is none or it cannot be read.</summary>
    public ImageInfo? Load(PictureId id) => LoadStored(id)?.Record;

    /// <summary>The stored record with the layout it was stored in, or null (the reason logged) when there is none or it cannot be read.</summary>
    public StoredRecord? LoadStored(PictureId id)
    {
        string path = PathOf(id);
        StoredRecord? loaded = ProgressFile.TryLoadStored(path, out string? error);
        if (loaded is null)
            log.Error("LoadError " + path + ": " + error);
        return loaded;
    }

    /// <summary>Writes the record; false (the reason logged) when the disk refused it, the old file then intact.</summary>
    public bool TrySave(PictureId id, ImageInfo record)
    {
        string path = PathOf(id);
        try
        {
            ProgressFile.Save(path, record);
            return true;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            log.Error("SaveError " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Moves an unreadable file aside so that the picture can start anew without losing it.</summary>
    public void KeepAside(PictureId id)
    {
        string path = PathOf(id);
        string? keptAt = UnreadableFiles.KeepAside(path, now());
        log.Error("Progress unreadable " + path + (keptAt is null ? " (could not be moved aside)" : " kept as " + keptAt));
    }

    /// <summary>Deletes the picture's file (a photo the player removed); false, the reason logged, when it stays.</summary>
    public bool TryDelete(PictureId id)
    {
        string path = PathOf(id);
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
        string path = PathOf(id);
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

    /// <summary>The pictures that have a progress file now; empty when the directory cannot be listed.</summary>
    public HashSet<PictureId> List()
    {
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
    public string? Fingerprint(PictureId id)
    {
        try
        {
            using var file = new FileStream(PathOf(id), FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            // Read to a bound rather than to the length the file claims: a device or a growing file claims none.
            Span<byte> chunk = stackalloc byte[16 << 10];
            long length = 0;
            for (int read; (read = file.Read(chunk)) > 0;)
            {
                length += read;
                if (length > ProgressFile.MaxFileBytes)
                    return null;
                hash.AppendData(chunk[..read]);
            }
            return StoredNames.Decimal((int)length) + ":" + Convert.ToHexString(hash.GetHashAndReset());
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            return null;
        }
    }
}
