using System.Text;

namespace Dotmosa.Engine;

/// <summary>Which picture: its collection number (-1 for the custom collection) and its picture number in it.</summary>
public readonly record struct PictureId(int Collection, int Picture)
{
    /// <summary>The collection number of the player's own photos.</summary>
    public const int CustomCollection = -1;

    /// <summary>The collection of pictures opened straight from a file: no catalogue collection and no photo uses it.</summary>
    public const int FileCollection = -2;

    public bool IsCustom => Collection == CustomCollection;

    public bool IsFromFile => Collection == FileCollection;

    public static PictureId OfCustom(int picture) => new(CustomCollection, picture);

    /// <summary>
    /// The place of the picture in the file at <paramref name="fullPath"/>: the same path always gets the same one,
    /// and two paths share one only by a one-in-two-billion chance (the number is a 31-bit FNV-1a hash of the path).
    /// </summary>
    public static PictureId OfFile(string fullPath)
    {
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(fullPath))
            hash = (hash ^ b) * 16777619;
        return new PictureId(FileCollection, (int)(hash & int.MaxValue));
    }
}
