namespace ContentTool;

/// <summary>
/// Turns one emoji image into a colour-by-number picture: the drawing is framed to fill the grid, the palette
/// is found on the full-size pixels (where areas are clean), and each cell takes the palette colour that both
/// covers a fair share of the cell and lies nearest to the cell's area average, so that blends at the edges
/// between two areas never invent a third colour. Opaque cells are those whose average alpha is at least half.
/// </summary>
internal static class PixelArtMaker
{
    public const int MinColours = 8;
    public const int MaxColours = 48;

    /// <summary>Below this Oklab distance, as seen on a screen, two entries are hard to tell apart on a number button, and are merged.</summary>
    public const double MinDistance = 0.06;

    /// <summary>Source pixels at or above this alpha count as drawn; the same cut decides opaque cells.</summary>
    private const int AlphaCut = 128;

    /// <summary>A palette colour must cover this share of a cell's drawn area to be chosen for it.</summary>
    private const double MinShare = 0.3;

    /// <summary>A neighbour this far off in Oklab puts a pixel on an edge rather than on a smooth shade.</summary>
    private const double EdgeStep = 0.05;

    /// <summary>
    /// Uses at most <paramref name="budget"/> core colours. When fewer than the minimum end up in cells, the
    /// palette is asked for more edge tones, since a tone may win no cell at this grid size. Lone cells in an
    /// edge tone are cleaned away unless the picture cannot reach the minimum without them.
    /// </summary>
    public static PixelPicture Make(RgbaImage source, int gridSize, int budget)
    {
        var frame = Frame(source);
        var colours = SourceColours(source);
        var points = DistinctColours(source, colours);
        PixelPicture Attempt(bool loneTonesAreNoise)
        {
            for (int minimum = MinColours; ; )
            {
                var (palette, firstTone) = Quantiser.Quantise(points.Area, points.All, Math.Max(budget, minimum), minimum, MinDistance);
                var picture = Sample(source, colours, frame, gridSize, palette);
                CellCleaner.Clean(picture, loneTonesAreNoise ? firstTone : palette.Count);
                picture.Compact();
                if (picture.Palette.Count >= MinColours || palette.Count < minimum || minimum >= MaxColours)
                {
                    return picture;
                }
                minimum = Math.Min(MaxColours, minimum + MinColours - picture.Palette.Count);
            }
        }
        var clean = Attempt(loneTonesAreNoise: true);
        return clean.Palette.Count >= MinColours ? clean : Attempt(loneTonesAreNoise: false);
    }

    /// <summary>The square around the drawn pixels, centred on them; it may reach past the image, which reads as transparent.</summary>
    private static (double X, double Y, double Side) Frame(RgbaImage source)
    {
        int left = source.Width, top = source.Height, right = -1, bottom = -1;
        for (int y = 0; y < source.Height; y++)
        {
            for (int x = 0; x < source.Width; x++)
            {
                if (source.Alpha(x, y) >= AlphaCut)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }
        if (right < 0)
        {
            throw new InvalidDataException("the image has no drawn pixel");
        }
        int width = right - left + 1, height = bottom - top + 1;
        int side = Math.Max(width, height);
        return (left - ((side - width) / 2.0), top - ((side - height) / 2.0), side);
    }

    private static OkLab[] SourceColours(RgbaImage source)
    {
        var colours = new OkLab[source.Width * source.Height];
        for (int i = 0; i < colours.Length; i++)
        {
            colours[i] = OkLab.FromRgb(source.Pixels[i * 4], source.Pixels[(i * 4) + 1], source.Pixels[(i * 4) + 2]);
        }
        return colours;
    }

    /// <summary>
    /// The colours of opaque pixels with their counts: all of them, and those inside areas only. Pixels on an edge
    /// carry the blends that anti-aliasing leaves between two areas; smooth shading still counts as inside.
    /// </summary>
    private static (List<WeightedColour> Area, List<WeightedColour> All) DistinctColours(RgbaImage source, OkLab[] colours)
    {
        var area = new Dictionary<OkLab, double>();
        var all = new Dictionary<OkLab, double>();
        for (int y = 0; y < source.Height; y++)
        {
            for (int x = 0; x < source.Width; x++)
            {
                int i = (y * source.Width) + x;
                if (source.Pixels[(i * 4) + 3] < AlphaCut)
                {
                    continue;
                }
                all[colours[i]] = all.GetValueOrDefault(colours[i]) + 1;
                if (!IsOnEdge(source, colours, x, y))
                {
                    area[colours[i]] = area.GetValueOrDefault(colours[i]) + 1;
                }
            }
        }
        return (Ordered(area), Ordered(all));
    }

    /// <summary>A fixed order, so that the seeding's ties break the same way on every run.</summary>
    private static List<WeightedColour> Ordered(Dictionary<OkLab, double> counts) =>
        counts.OrderBy(c => c.Key.L).ThenBy(c => c.Key.A).ThenBy(c => c.Key.B)
            .Select(c => new WeightedColour(c.Key, c.Value)).ToList();

    private static bool IsOnEdge(RgbaImage source, OkLab[] colours, int x, int y)
    {
        var colour = colours[(y * source.Width) + x];
        for (int ny = Math.Max(0, y - 1); ny <= Math.Min(source.Height - 1, y + 1); ny++)
        {
            for (int nx = Math.Max(0, x - 1); nx <= Math.Min(source.Width - 1, x + 1); nx++)
            {
                int n = (ny * source.Width) + nx;
                if (source.Pixels[(n * 4) + 3] >= AlphaCut && colours[n].Distance(colour) >= EdgeStep)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static PixelPicture Sample(
        RgbaImage source, OkLab[] colours, (double X, double Y, double Side) frame, int gridSize, List<PaletteColour> palette)
    {
        var centres = palette.Select(p => p.Lab).ToList();
        var labels = colours.Select(c => Quantiser.Nearest(centres, c)).ToArray();
        var picture = new PixelPicture(gridSize, palette);
        double cell = frame.Side / gridSize;
        var share = new double[palette.Count];
        for (int cy = 0; cy < gridSize; cy++)
        {
            for (int cx = 0; cx < gridSize; cx++)
            {
                Array.Clear(share);
                double x0 = frame.X + (cx * cell), y0 = frame.Y + (cy * cell);
                double area = 0, alpha = 0;
                var sum = default(OkLab);
                for (int py = (int)Math.Floor(y0); py < y0 + cell; py++)
                {
                    double oy = Math.Min(py + 1, y0 + cell) - Math.Max(py, y0);
                    for (int px = (int)Math.Floor(x0); px < x0 + cell; px++)
                    {
                        double w = (Math.Min(px + 1, x0 + cell) - Math.Max(px, x0)) * oy;
                        area += w;
                        if (px < 0 || py < 0 || px >= source.Width || py >= source.Height)
                        {
                            continue;
                        }
                        int i = (py * source.Width) + px;
                        double a = source.Pixels[(i * 4) + 3] / 255.0 * w;
                        alpha += a;
                        sum += colours[i] * a;
                        share[labels[i]] += a;
                    }
                }
                if (alpha * 255 >= AlphaCut * area)
                {
                    picture.Cells[(cy * gridSize) + cx] = Choose(centres, share, sum * (1 / alpha), alpha);
                }
            }
        }
        return picture;
    }

    private static int Choose(List<OkLab> centres, double[] share, OkLab average, double alpha)
    {
        int best = -1;
        double bestDistance = double.MaxValue;
        for (int k = 0; k < centres.Count; k++)
        {
            if (share[k] < MinShare * alpha)
            {
                continue;
            }
            double d = centres[k].DistanceSquared(average);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        return best >= 0 ? best : Array.IndexOf(share, share.Max());
    }
}
