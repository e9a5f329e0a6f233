namespace Dotmosa.Engine;

/// <summary>How far a picture is coloured: cells that hold their right colour, out of the cells that have one.</summary>
public readonly record struct PictureProgress(int Done, int Total)
{
    public bool IsFinished => Total > 0 && Done == Total;

    /// <summary>Whole percent, rounded down, so that 100 means finished and a single cell right is still 0 of a big picture.</summary>
    public int Percent => Total == 0 ? 0 : (int)(Done * 100L / Total);

    public float Fraction => Total == 0 ? 0 : (float)Done / Total;

    /// <summary>Some cell of the record has a colour, or its colouring order has an entry: the player has begun it.</summary>
    public static bool IsColoured(ImageInfo record) =>
        record.coloringQueue is { Count: > 0 } || Array.Exists(record.cells, static row => Array.Exists(row, static cell => cell.currentColorId != -1));

    /// <summary>Counts a stored record's cells; a right colour of -1 (transparent) is not a cell to colour.</summary>
    public static PictureProgress Of(ImageInfo record)
    {
        int done = 0, total = 0;
        foreach (ImageCell[] row in record.cells)
        {
            foreach (ImageCell cell in row)
            {
                if (cell.originalColorId == -1)
                    continue;
                total++;
                if (cell.currentColorId == cell.originalColorId)
                    done++;
            }
        }
        return new PictureProgress(done, total);
    }
}
