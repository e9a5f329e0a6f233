using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Library;

/// <summary>A picture button's preview: the picture in grey, with the colour each cell has received in its record.</summary>
public static class PreviewPainter
{
    /// <param name="grey">The picture in grey, one pixel per cell, bottom row first.</param>
    /// <param name="record">The picture's progress, of the same size, or null for none.</param>
    public static Texture2D Paint(Color32[] grey, int gridSize, ImageInfo? record)
    {
        if (record is not null)
        {
            int paletteSize = record.colors?.Count ?? 0;
            for (int y = 0; y < gridSize; y++)
            {
                for (int x = 0; x < gridSize; x++)
                {
                    int current = record.cells[y][x].currentColorId;
                    if (current != -1 && current < paletteSize)
                        grey[(y * gridSize) + x] = record.GetColor(current);
                }
            }
        }
        var preview = new Texture2D(gridSize, gridSize) { FilterMode = FilterMode.Point, Name = "preview" };
        preview.SetPixels32(grey);
        preview.Apply();
        return preview;
    }

    /// <summary>Each pixel's red, green and blue become their byte average; alpha stays.</summary>
    public static Color32[] Grey(ReadOnlySpan<Color32> pixels)
    {
        var grey = new Color32[pixels.Length];
        for (int i = 0; i < pixels.Length; i++)
        {
            Color32 p = pixels[i];
            byte v = (byte)((p.R + p.G + p.B) / 3);
            grey[i] = new Color32(v, v, v, p.A);
        }
        return grey;
    }

    /// <summary>A custom picture in grey: the grey of each cell's right colour, computed step by step in single precision so that it matches to the unit; transparent cells clear.</summary>
    public static Color32[] GreyOfRightColours(ImageInfo record)
    {
        int n = record.cells.Length;
        var grey = new Color32[n * n];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                Color32 c = record.GetColor(record.cells[y][x].originalColorId);
                grey[(y * n) + x] = c == Color32.Clear ? Color32.Clear : SinglePrecisionGrey(c);
            }
        }
        return grey;
    }

    private static Color32 SinglePrecisionGrey(Color32 c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        float sum = b + (r + g);
        float scaled = sum * 255f;
        byte v = (byte)(int)(scaled / 3f);
        return new Color32(v, v, v, 255);
    }
}
