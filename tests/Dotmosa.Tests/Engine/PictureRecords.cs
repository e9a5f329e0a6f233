using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Tests.Engine;

/// <summary>Picture records in the states the game leaves them in.</summary>
internal static class PictureRecords
{
    /// <summary>
    /// A new record as the screen opening leaves it: with <paramref name="colours"/> palette colours every cell has no
    /// colour and a right colour from a pattern, every ninth cell transparent; without a palette (null) it stays as
    /// constructed.
    /// </summary>
    public static ImageInfo Fresh(int gridSize, int? colours)
    {
        var record = new ImageInfo(gridSize);
        if (colours is not int count)
        {
            return record;
        }
        record.AddPallette([.. Enumerable.Range(0, count).Select(i => new Color32((byte)(i * 37), (byte)(255 - i), (byte)(i * 11 + 5), 255))]);
        for (int y = 0; y < gridSize; y++)
        {
            for (int x = 0; x < gridSize; x++)
            {
                ImageCell cell = record.cells[y][x];
                cell.currentColorId = -1;
                cell.originalColorId = count == 0 || (y * gridSize + x) % 9 == 4 ? -1 : (x * 7 + y * 3) % count;
            }
        }
        return record;
    }

    /// <summary>
    /// A fresh record with five colours after <paramref name="coloured"/> colouring actions (cells in turn, wrapping,
    /// each given a colour that is often wrong) and then <paramref name="undone"/> undos, so the colouring order's
    /// capacity exceeds its length.
    /// </summary>
    public static ImageInfo ColouredThenUndone(int gridSize, int coloured, int undone)
    {
        ImageInfo record = Fresh(gridSize, 5);
        for (int k = 0; k < coloured; k++)
        {
            int id = k % (gridSize * gridSize);
            ImageCell cell = record.cells[id / gridSize][id % gridSize];
            int colour = k % 5;
            record.coloringQueue.Add(new PixelChange(id, cell.currentColorId, colour));
            cell.currentColorId = colour;
        }
        for (int k = 0; k < undone; k++)
        {
            PixelChange last = record.coloringQueue[^1];
            record.cells[last.id / gridSize][last.id % gridSize].currentColorId = last.color1;
            record.coloringQueue.RemoveAt(record.coloringQueue.Count - 1);
        }
        return record;
    }

    /// <summary>A copy of <paramref name="file"/> with one to <paramref name="most"/> bytes changed at random places.</summary>
    public static byte[] WithFlippedBytes(byte[] file, Random random, int most)
    {
        byte[] damaged = (byte[])file.Clone();
        for (int flips = random.Next(1, most + 1); flips > 0; flips--)
            damaged[random.Next(damaged.Length)] ^= (byte)random.Next(1, 256);
        return damaged;
    }
}
