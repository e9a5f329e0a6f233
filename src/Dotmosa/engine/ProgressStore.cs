using Dotmosa.Common;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Engine;

/// <summary>
/// The pictures' progress files in the app data directory: saved whole and atomically, read through the safe
/// reader, and an unreadable one kept aside under another name, never deleted or overwritten.
/// </summary>
public sealed class ProgressStore(string dataDirectory, ILog log, Func<DateTime> now)
{
    public string PathOf(PictureId id) => StoredNames.ProgressFile(dataDirectory, id.Collection, id.Picture);

    public bool Exists(PictureId id) => File.Exists(PathOf(id));

    /// <summary>The stored record, or null (the reason logged) when there is none or it cannot be read.</summary>
    public ImageInfo? Load(PictureId id)
    {
        string path = PathOf(id);
        ImageInfo? loaded = ProgressFile.TryLoad(path, out string? error);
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
}
