using Dotmosa.Engine;
using Dotmosa.Runtime.Files;

namespace Dotmosa.Library;

/// <summary>A picture the player has coloured: how far, whether finished, and when its progress was last written.</summary>
public sealed record Work(PictureId Id, int Percent, bool Finished, long Coloured);

/// <summary>
/// Every picture with progress, from every collection and the player's photos, most recently coloured first: read
/// from the progress summary that the lists keep, so no progress file is decoded that the summary already knows.
/// </summary>
public static class Works
{
    /// <param name="isListed">Whether a picture is one the lists show (its collection and number exist).</param>
    public static List<Work> Collect(FinishedPictures summary, ProgressStore store, Func<PictureId, bool> isListed)
    {
        ArgumentNullException.ThrowIfNull(summary);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(isListed);
        summary.List();
        var works = new List<Work>();
        foreach ((PictureId id, FinishedPictures.Known known) in summary.Present())
        {
            if ((known.Finished || known.Begun) && isListed(id))
                works.Add(new Work(id, known.Percent ?? 0, known.Finished, Written(known.Stamp, store, id)));
        }
        summary.Save();
        works.Sort(static (a, b) => b.Coloured.CompareTo(a.Coloured));
        return works;
    }

    private static long Written(FileStamp? stamp, ProgressStore store, PictureId id) =>
        stamp?.Written ?? File.GetLastWriteTimeUtc(store.PathOf(id)).Ticks;
}
