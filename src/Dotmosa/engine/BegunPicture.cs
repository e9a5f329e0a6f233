using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engine;

/// <summary>
/// The picture a record was begun on, drawn from its right colours: the whole of a photo, and of a built-in picture
/// that an update has redrawn since the player began it.
/// </summary>
public static class BegunPicture
{
    /// <summary>Null for no record, or one whose right colours are not all in its palette, which cannot stand for a picture.</summary>
    public static Texture2D? Of(ImageInfo? record)
    {
        if (record?.colors is null || Array.Exists(record.cells, row => Array.Exists(row, cell => cell.originalColorId != -1 && !record.colors.ContainsKey(cell.originalColorId))))
            return null;
        int w = record.cells.Length;
        var texture = new Texture2D(w, w);
        Span<Color32> pixels = texture.Pixels32;
        for (int y = 0; y < w; y++)
        {
            for (int x = 0; x < w; x++)
                pixels[(y * w) + x] = record.GetColor(record.cells[y][x].originalColorId);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Whether the record's right colours are numbered as the game numbers a built-in picture: every palette entry
    /// used, each first met in reading order (top row first, left to right) right after the ones before it. Such a
    /// record stands for the picture it was begun on; any other is not a built-in picture's.
    /// </summary>
    public static bool IsNumberedInReadingOrder(ImageInfo record)
    {
        int n = record.cells.Length, next = 0;
        for (int y = n - 1; y >= 0; y--)
        {
            for (int x = 0; x < n; x++)
            {
                int id = record.cells[y][x].originalColorId;
                if (id > next)
                    return false;
                if (id == next)
                    next++;
            }
        }
        return next == record.colors?.Count;
    }
}
