using System.Text.Json;

namespace Dotmosa.Library;

/// <summary>
/// Parses catalogue text into records and checks what the game relies on, so that a broken or half-valid catalogue
/// is refused as a whole (with a reason) instead of failing later in a list or an opening.
/// </summary>
public static class CatalogueReader
{
    public static PicturesCollections? TryParse(string? text, out string? reason)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "empty";
            return null;
        }
        PicturesCollections? catalogue;
        try
        {
            catalogue = CatalogueJson.Parse(text);
        }
        catch (JsonException e)
        {
            reason = "not a catalogue: " + e.Message;
            return null;
        }
        reason = catalogue is null ? "not a catalogue: null" : Check(catalogue);
        return reason is null ? catalogue : null;
    }

    /// <summary>
    /// A path piece from a catalogue may only name a file inside the app data directory: nothing rooted, no
    /// climbing out, no empty segments. Pictures whose path fails count as missing.
    /// </summary>
    public static bool IsSafePicturePath(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains('\0'))
            return false;
        foreach (string segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                return false;
        }
        return true;
    }

    private static string? Check(PicturesCollections catalogue)
    {
        for (int k = 0; k < catalogue.collections.Length; k++)
        {
            PicturesCollection c = catalogue.collections[k];
            if (c.picturePath.Length < c.pictureName.Length)
                return $"collection {k} has fewer paths than pictures";
            if (c.pictureName.Length > 0 && (c.coverNumber < 0 || c.coverNumber >= c.pictureName.Length))
                return $"collection {k} has no picture {c.coverNumber} for its cover";
        }
        return null;
    }
}
