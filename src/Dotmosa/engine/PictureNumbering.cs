using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engine;

/// <summary>A picture's palette and the right colour of every cell (index y × gridSize + x, -1 for a transparent cell).</summary>
public sealed record Numbering(List<Color32> Palette, int[] RightIds)
{
    /// <summary>A record of these right colours with every cell uncoloured and an empty colouring order.</summary>
    public ImageInfo FreshRecord(int gridSize)
    {
        var record = new ImageInfo(gridSize);
        for (int y = 0; y < gridSize; y++)
        {
            for (int x = 0; x < gridSize; x++)
            {
                ImageCell cell = record.cells[y][x];
                cell.currentColorId = -1;
                cell.originalColorId = RightIds[(y * gridSize) + x];
            }
        }
        return record;
    }

    /// <summary>Whether <paramref name="record"/> was made from this numbering: the same grid, right colours and palette colours.</summary>
    public bool Numbers(ImageInfo record)
    {
        int n = record.cells.Length;
        if (n * n != RightIds.Length || record.colors is null || record.colors.Count != Palette.Count)
            return false;
        for (int id = 0; id < Palette.Count; id++)
        {
            if (!record.colors.TryGetValue(id, out ColorArray? colour) || colour.GetColor32() != Palette[id])
                return false;
        }
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                if (record.cells[y][x].originalColorId != RightIds[(y * n) + x])
                    return false;
            }
        }
        return true;
    }
}

/// <summary>How source pixels become numbers: palette ids handed out in reading order, from the top-left pixel, row by row.</summary>
public static class PictureNumbering
{
    /// <param name="tolerance">Channel differences below twice this share an entry.</param>
    /// <param name="alphaEdge">Pixels with less alpha are transparent: no colour, no number.</param>
    /// <param name="paletteLimit">The numbering stops as soon as the palette has more entries, the pixels after left unnumbered.</param>
    public static Numbering Number(ReadOnlySpan<Color32> pixels, int gridSize, int tolerance, byte alphaEdge, int paletteLimit = int.MaxValue)
    {
        var palette = new List<Color32>();
        var right = new int[gridSize * gridSize];
        for (int y = gridSize - 1; y >= 0; y--)
        {
            for (int x = 0; x < gridSize; x++)
            {
                int index = (y * gridSize) + x;
                Color32 c = pixels[index];
                right[index] = c.A >= alphaEdge ? PaletteRule.TryAddColor(palette, c, 2 * tolerance) : -1;
                if (palette.Count > paletteLimit)
                    return new Numbering(palette, right);
            }
        }
        return new Numbering(palette, right);
    }
}
