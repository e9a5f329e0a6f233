namespace ContentTool;

/// <summary>
/// Writes the overlays: 32 × 32 white shapes on transparency, in button order. Every pixel is fully in or fully
/// out (coverage of at least half, from 4 × 4 samples), and every shape but the square keeps a margin of
/// <see cref="Margin"/> pixels, so that neighbouring cells stay apart even when the overlay is shrunk to a
/// block of 11 pixels by nearest-neighbour sampling.
/// </summary>
internal static class OverlayPainter
{
    public const string Folder = "Overlays";
    public const int Size = 32;

    private const double Margin = 2;
    private const int Samples = 4;
    private const double Half = Size / 2.0;
    private const double Reach = Half - Margin;

    /// <summary>A five-pointed star of outer radius 1 and a plump inner radius, point up; declared before the shapes that fit it.</summary>
    private static readonly (double X, double Y)[] StarCorners = Enumerable.Range(0, 10).Select(i =>
    {
        double angle = (Math.PI / 2) + (i * Math.PI / 5);
        double r = i % 2 == 0 ? 1 : 0.5;
        return (r * Math.Cos(angle), r * Math.Sin(angle));
    }).ToArray();

    private static readonly (string Name, Func<double, double, bool> Inside)[] Shapes =
    [
        ("0_square", (_, _) => true),
        ("1_disc", (x, y) => (x * x) + (y * y) <= Reach * Reach),
        ("2_rounded", IsInRoundedSquare),
        ("3_heart", Fitted(IsInHeart)),
        ("4_star", Fitted(IsInStar)),
        ("5_diamond", (x, y) => Math.Abs(x) + Math.Abs(y) <= Reach),
    ];

    public static void WriteAll(string resourcesFolder)
    {
        string folder = Path.Combine(resourcesFolder, Folder);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        foreach (var (name, inside) in Shapes)
        {
            Paint(inside).Save(Path.Combine(folder, name + ".png"));
        }
    }

    /// <summary>Coordinates are pixels from the image centre, y pointing up.</summary>
    private static RgbaImage Paint(Func<double, double, bool> inside)
    {
        var image = new RgbaImage(Size, Size);
        for (int row = 0; row < Size; row++)
        {
            for (int column = 0; column < Size; column++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        double x = column + ((sx + 0.5) / Samples) - Half;
                        double y = Half - (row + ((sy + 0.5) / Samples));
                        hits += inside(x, y) ? 1 : 0;
                    }
                }
                image.Set(column, row, 255, 255, 255, hits * 2 >= Samples * Samples ? (byte)255 : (byte)0);
            }
        }
        return image;
    }

    private static bool IsInRoundedSquare(double x, double y)
    {
        const double radius = 6;
        double dx = Math.Max(Math.Abs(x) - (Reach - radius), 0), dy = Math.Max(Math.Abs(y) - (Reach - radius), 0);
        return Math.Abs(x) <= Reach && Math.Abs(y) <= Reach && (dx * dx) + (dy * dy) <= radius * radius;
    }

    /// <summary>The classic heart curve (x² + y² − 1)³ ≤ x²y³, in its own units.</summary>
    private static bool IsInHeart(double x, double y)
    {
        double a = (x * x) + (y * y) - 1;
        return (a * a * a) - (x * x * y * y * y) <= 0;
    }

    /// <summary>Even-odd test against <see cref="StarCorners"/>.</summary>
    private static bool IsInStar(double x, double y)
    {
        var corners = StarCorners;
        bool inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var (a, b) = (corners[i], corners[j]);
            if ((a.Y > y) != (b.Y > y) && x < a.X + ((y - a.Y) * (b.X - a.X) / (b.Y - a.Y)))
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>Scales a shape given in its own units so that its bounds, found by sampling, fill the square inside the margin, centred.</summary>
    private static Func<double, double, bool> Fitted(Func<double, double, bool> shape)
    {
        const int steps = 600;
        const double extent = 1.5;
        double left = double.MaxValue, right = double.MinValue, bottom = double.MaxValue, top = double.MinValue;
        for (int i = 0; i <= steps; i++)
        {
            for (int j = 0; j <= steps; j++)
            {
                double x = -extent + (2 * extent * i / steps), y = -extent + (2 * extent * j / steps);
                if (shape(x, y))
                {
                    (left, right) = (Math.Min(left, x), Math.Max(right, x));
                    (bottom, top) = (Math.Min(bottom, y), Math.Max(top, y));
                }
            }
        }
        double scale = Math.Max(right - left, top - bottom) / (2 * Reach);
        double centreX = (left + right) / 2, centreY = (bottom + top) / 2;
        return (x, y) => shape(centreX + (x * scale), centreY + (y * scale));
    }
}
