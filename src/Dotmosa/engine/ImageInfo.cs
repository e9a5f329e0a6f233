using System.Diagnostics.CodeAnalysis;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engine;

/// <summary>
/// A picture's record: every cell's right and current colour, the palette, and the order in which cells were
/// coloured. A passive container; the colouring rules that change it live with the colouring screen.
/// </summary>
public sealed class ImageInfo
{
    /// <summary>gridSize rows of gridSize cells; <c>cells[y][x]</c> is column x from the left, row y from the bottom.</summary>
    public ImageCell[][] cells;

    /// <summary>The palette, colour id → colour, ids 0 … n − 1 in palette order; null until <see cref="AddPallette"/>.</summary>
    public Dictionary<int, ColorArray>? colors;

    /// <summary>One entry per change of a cell, oldest first.</summary>
    public List<PixelChange> coloringQueue;

    /// <summary>Kept for the file format; written as 0 and set by nothing.</summary>
    public int number;

    /// <summary>Kept for the file format; written as 0 and set by nothing.</summary>
    public int collection;

    /// <summary>An empty colouring order and gridSize × gridSize cells with all fields 0; no palette.</summary>
    public ImageInfo(int gridSize)
    {
        CreateQueue();
        cells = new ImageCell[gridSize][];
        for (int y = 0; y < gridSize; y++)
        {
            var row = new ImageCell[gridSize];
            for (int x = 0; x < gridSize; x++)
            {
                row[x] = new ImageCell();
            }
            cells[y] = row;
        }
    }

    [MemberNotNull(nameof(coloringQueue))]
    public void CreateQueue() => coloringQueue = [];

    /// <summary>Replaces the palette: key i → the i-th colour of <paramref name="_colors"/>.</summary>
    public void AddPallette(List<Color32> _colors)
    {
        colors = new Dictionary<int, ColorArray>();
        for (int i = 0; i < _colors.Count; i++)
        {
            Color32 color = _colors[i];
            colors.Add(i, new ColorArray(color.R, color.G, color.B, color.A));
        }
    }

    /// <summary>Transparent black for -1, otherwise the palette colour <paramref name="num"/>.</summary>
    /// <exception cref="KeyNotFoundException"><paramref name="num"/> is not in the palette (or there is none).</exception>
    public Color32 GetColor(int num)
    {
        if (num == -1)
        {
            return Color32.Clear;
        }
        if (colors is null)
        {
            throw new KeyNotFoundException($"No palette, so no colour {num}.");
        }
        return colors[num].GetColor32();
    }
}
