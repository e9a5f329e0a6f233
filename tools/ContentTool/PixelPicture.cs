namespace ContentTool;

/// <summary>A square grid of palette ids, top row first; -1 marks a transparent cell.</summary>
internal sealed class PixelPicture
{
    public PixelPicture(int gridSize, List<PaletteColour> palette)
    {
        GridSize = gridSize;
        Palette = palette;
        Cells = new int[gridSize * gridSize];
        Array.Fill(Cells, -1);
    }

    public int GridSize { get; }

    public List<PaletteColour> Palette { get; private set; }

    public int[] Cells { get; }

    /// <summary>The id at (x, y), or -1 outside the grid, so edges read as transparent.</summary>
    public int At(int x, int y) =>
        x < 0 || y < 0 || x >= GridSize || y >= GridSize ? -1 : Cells[(y * GridSize) + x];

    /// <summary>Drops entries that no cell uses and renumbers the cells; entry order is kept.</summary>
    public void Compact()
    {
        var used = new bool[Palette.Count];
        foreach (int id in Cells)
        {
            if (id >= 0)
            {
                used[id] = true;
            }
        }
        var newIds = new int[Palette.Count];
        var kept = new List<PaletteColour>();
        for (int i = 0; i < Palette.Count; i++)
        {
            newIds[i] = used[i] ? kept.Count : -1;
            if (used[i])
            {
                kept.Add(Palette[i]);
            }
        }
        for (int i = 0; i < Cells.Length; i++)
        {
            if (Cells[i] >= 0)
            {
                Cells[i] = newIds[Cells[i]];
            }
        }
        Palette = kept;
    }

    /// <summary>Opaque cells that share their colour with none of their four neighbours.</summary>
    public int CountLoneCells()
    {
        int count = 0;
        for (int y = 0; y < GridSize; y++)
        {
            for (int x = 0; x < GridSize; x++)
            {
                int id = At(x, y);
                if (id >= 0 && At(x - 1, y) != id && At(x + 1, y) != id && At(x, y - 1) != id && At(x, y + 1) != id)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>Opaque cells with no cell of their colour among their eight neighbours: a number a player must hunt for alone.</summary>
    public int CountStrayCells()
    {
        int count = 0;
        for (int y = 0; y < GridSize; y++)
        {
            for (int x = 0; x < GridSize; x++)
            {
                int id = At(x, y);
                bool alone = true;
                for (int dy = -1; dy <= 1 && alone; dy++)
                {
                    for (int dx = -1; dx <= 1 && alone; dx++)
                    {
                        alone = (dx == 0 && dy == 0) || At(x + dx, y + dy) != id;
                    }
                }
                if (id >= 0 && alone)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>Opaque cells are written with alpha 255; transparent ones as (0, 0, 0, 0).</summary>
    public RgbaImage ToImage()
    {
        var image = new RgbaImage(GridSize, GridSize);
        for (int y = 0; y < GridSize; y++)
        {
            for (int x = 0; x < GridSize; x++)
            {
                int id = At(x, y);
                if (id >= 0)
                {
                    var c = Palette[id];
                    image.Set(x, y, c.R, c.G, c.B, 255);
                }
            }
        }
        return image;
    }
}
