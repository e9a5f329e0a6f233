namespace ContentTool;

/// <summary>
/// Removes the noise that makes a picture tedious to colour: pinholes, stray cells (no cell of their colour
/// anywhere around them), cells without a same-coloured side neighbour in an edge tone or in a colour close to
/// their surroundings, and specks of one or two cells standing apart from the drawing. A thin line of a
/// colour that stands out (cells touching at corners) is a feature and stays.
/// </summary>
internal static class CellCleaner
{
    /// <summary>Oklab distance under which a lone cell reads as noise in the colour around it.</summary>
    private const double LowContrast = 0.16;

    /// <summary>Folding a cell can leave a neighbour stray; passes repeat until nothing changes or this many ran.</summary>
    private const int MaxPasses = 8;

    /// <summary>Opaque groups (touching at sides or corners) of at most this many cells are dropped.</summary>
    private const int MaxSpeckCells = 2;

    private static readonly (int Dx, int Dy)[] Sides = [(-1, 0), (1, 0), (0, -1), (0, 1)];
    private static readonly (int Dx, int Dy)[] Around = [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)];

    /// <summary>Ids from <paramref name="firstTone"/> on are edge tones: a lone cell in one is noise, however it contrasts.</summary>
    public static void Clean(PixelPicture picture, int firstTone)
    {
        var labs = picture.Palette.Select(p => p.Lab).ToArray();
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            var next = new int[picture.Cells.Length];
            for (int y = 0; y < picture.GridSize; y++)
            {
                for (int x = 0; x < picture.GridSize; x++)
                {
                    next[(y * picture.GridSize) + x] = Resolve(picture, labs, firstTone, x, y);
                }
            }
            if (next.AsSpan().SequenceEqual(picture.Cells))
            {
                break;
            }
            next.CopyTo(picture.Cells, 0);
        }
        RemoveSpecks(picture);
    }

    private static int Resolve(PixelPicture picture, OkLab[] labs, int firstTone, int x, int y)
    {
        int id = picture.At(x, y);
        int opaqueSides = Sides.Count(s => picture.At(x + s.Dx, y + s.Dy) >= 0);
        if (id < 0)
        {
            return opaqueSides == Sides.Length ? Majority(picture, x, y, Sides) : -1;
        }
        if (Sides.Any(s => picture.At(x + s.Dx, y + s.Dy) == id) || Around.All(a => picture.At(x + a.Dx, y + a.Dy) < 0))
        {
            return id;
        }
        int around = Majority(picture, x, y, Around);
        bool stray = Around.All(a => picture.At(x + a.Dx, y + a.Dy) != id);
        return stray || id >= firstTone || labs[id].Distance(labs[around]) < LowContrast ? around : id;
    }

    private static void RemoveSpecks(PixelPicture picture)
    {
        int n = picture.GridSize;
        var seen = new bool[picture.Cells.Length];
        for (int start = 0; start < picture.Cells.Length; start++)
        {
            if (seen[start] || picture.Cells[start] < 0)
            {
                continue;
            }
            var group = new List<int> { start };
            seen[start] = true;
            for (int k = 0; k < group.Count; k++)
            {
                int x = group[k] % n, y = group[k] / n;
                foreach (var (dx, dy) in Around)
                {
                    int i = ((y + dy) * n) + x + dx;
                    if (picture.At(x + dx, y + dy) >= 0 && !seen[i])
                    {
                        seen[i] = true;
                        group.Add(i);
                    }
                }
            }
            if (group.Count <= MaxSpeckCells)
            {
                group.ForEach(i => picture.Cells[i] = -1);
            }
        }
    }

    /// <summary>The most frequent opaque id among the given neighbours; ties go to the lower id.</summary>
    private static int Majority(PixelPicture picture, int x, int y, (int Dx, int Dy)[] neighbours)
    {
        var counts = new Dictionary<int, int>();
        foreach (var (dx, dy) in neighbours)
        {
            int id = picture.At(x + dx, y + dy);
            if (id >= 0)
            {
                counts[id] = counts.GetValueOrDefault(id) + 1;
            }
        }
        return counts.OrderByDescending(c => c.Value).ThenBy(c => c.Key).First().Key;
    }
}
