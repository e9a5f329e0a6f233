namespace Dotmosa.Engine;

/// <summary>Which picture: its collection number (-1 for the custom collection) and its picture number in it.</summary>
public readonly record struct PictureId(int Collection, int Picture)
{
    /// <summary>The collection number of the player's own photos.</summary>
    public const int CustomCollection = -1;

    public bool IsCustom => Collection == CustomCollection;

    public static PictureId OfCustom(int picture) => new(CustomCollection, picture);
}
