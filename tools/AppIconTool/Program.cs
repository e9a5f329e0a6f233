/*
 * Draws the application icon once for each size and writes it as a PNG, printing each path. Main
 * picks the folder, Write makes a bitmap whose canvas is scaled to the drawing's units, and Draw
 * paints the tile and its cells without knowing the size.
 */
using SkiaSharp;

namespace AppIconTool;

/// <summary>
/// Writes packaging/icons/NxN.png: a rounded tile holding a four-by-four grid of cells, most of them coloured and
/// three still grey with a number dot, drawn from vector shapes at every size so small icons stay sharp.
/// </summary>
internal static class Program
{
    private static readonly int[] s_sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The drawing's own units; every size scales them.</summary>
    private const float Units = 256;

    private static readonly SKColor[] s_cellColours =
    [
        new(0xFF, 0x6B, 0x6B), new(0xFF, 0xB3, 0x47), new(0x4E, 0xC9, 0x8F), new(0x4D, 0x8D, 0xFF),
    ];

    /// <summary>Which colour each cell has, row by row from the top; -1 is a cell still to colour.</summary>
    private static readonly int[] s_cells =
    [
        0, 0, 1, 1,
        0, 2, 2, 1,
        3, 2, -1, -1,
        3, 3, -1, 1,
    ];

    public static int Main(string[] args)
    {
        // Exactly one argument names the output folder; with none or several, the folder inside
        // the repository is used.
        string folder = args.Length == 1 ? args[0] : Path.Combine(RepositoryRoot(), "packaging", "icons");
        Directory.CreateDirectory(folder);
        foreach (int size in s_sizes)
        {
            string path = Path.Combine(folder, $"{size}x{size}.png");
            Write(path, size);
            Console.WriteLine(path);
        }
        return 0;
    }

    private static void Write(string path, int size)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Size 64 gives a scale of 0.25, so a cell of 44 units becomes 11 pixels wide.
            canvas.Scale(size / Units);
            Draw(canvas);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // Replaces an icon already there, so the tool can be run again.
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static void Draw(SKCanvas canvas)
    {
        using (var tile = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Units),
                [new SKColor(0xFF, 0xF7, 0xE8), new SKColor(0xFF, 0xE4, 0xC2)], SKShaderTileMode.Clamp),
        })
        {
            canvas.DrawRoundRect(SKRect.Create(8, 8, Units - 16, Units - 16), 48, 48, tile);
        }
        // Four cells and three gaps take 4 × 44 + 3 × 4 = 188 units, so the grid runs from 36 to
        // 224, inside the tile's 8 to 248.
        const float origin = 36, cell = 44, gap = 4;
        using var grey = new SKPaint { Color = new SKColor(0xD9, 0xD4, 0xCC), IsAntialias = true };
        using var dot = new SKPaint { Color = new SKColor(0x6B, 0x63, 0x5A), IsAntialias = true };
        for (int i = 0; i < s_cells.Length; i++)
        {
            // The remainder gives the column and the whole quotient the row: i = 6 is column 2,
            // row 1, placed at x 132 and y 84.
            var rect = SKRect.Create(origin + (i % 4 * (cell + gap)), origin + (i / 4 * (cell + gap)), cell, cell);
            int colour = s_cells[i];
            // Must come before the colour lookup, because -1 is no valid index into the palette.
            if (colour < 0)
            {
                canvas.DrawRoundRect(rect, 8, 8, grey);
                canvas.DrawCircle(rect.MidX, rect.MidY, 7, dot);
                continue;
            }
            using var paint = new SKPaint { Color = s_cellColours[colour], IsAntialias = true };
            canvas.DrawRoundRect(rect, 8, 8, paint);
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the working directory, not from the program's own folder, until a folder
        // holds the solution file; past the drive's root the search ends in the exception.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Dotmosa.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("run inside the repository, or name the output folder");
    }
}
