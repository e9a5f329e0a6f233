namespace Dotmosa.Engine;

/// <summary>Which picture: its collection number (-1 for the custom collection) and its picture number in it.</summary>
public readonly record struct PictureId(int Collection, int Picture)
{
    public bool IsCustom => Collection == -1;
}
