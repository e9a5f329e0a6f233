/*
 * Lays out the made pictures of each collection as a captioned grid and saves it as a PNG for
 * checking by eye. Write groups the pictures and picks the file names, WriteSheet computes the
 * layout and draws, and ToSkImage turns a picture's pixels into something the canvas can draw.
 */
using SkiaSharp;

namespace ContentTool;

/// <summary>
/// Review sheets, never packed, one a collection: every picture enlarged with hard cell edges on grey (so
/// transparent cells show), each to about the same size, with its name, grid side, colour count and lone-cell count.
/// </summary>
internal static class ContactSheet
{
    private const int Columns = 6;
    private const int Shown = 256;
    private const int Slot = Shown + 12;
    private const int CaptionHeight = 18;
    private const int HeadingHeight = 30;

    /// <summary>Writes one sheet a collection beside <paramref name="path"/>, named after it; returns their paths.</summary>
    public static IReadOnlyList<string> Write(string path, IReadOnlyList<MadePicture> pictures)
    {
        // GetFullPath gives a bare file name a folder too. With "out/sheet.png", a collection
        // "Animals" goes to "sheet-Animals.png" in that folder.
        string stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path));
        var written = new List<string>();
        foreach (var group in pictures.GroupBy(p => p.Collection.Key))
        {
            string sheet = $"{stem}-{group.Key}.png";
            WriteSheet(sheet, group.Key, [.. group]);
            written.Add(sheet);
        }
        return written;
    }

    private static void WriteSheet(string path, string heading, IReadOnlyList<MadePicture> pictures)
    {
        // Rounds up so that a part-filled last row gets its space: 13 pictures give (13 + 5) / 6 =
        // 3 rows.
        int rows = (pictures.Count + Columns - 1) / Columns;
        using var bitmap = new SKBitmap(Columns * Slot, HeadingHeight + (rows * (Slot + CaptionHeight)));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        using var typeface = SKFontManager.Default.MatchFamily("DejaVu Sans") ?? SKTypeface.Default;
        using var headingFont = new SKFont(typeface, 20);
        using var captionFont = new SKFont(typeface, 11);
        using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var backdrop = new SKPaint { Color = new SKColor(0xC8, 0xC8, 0xC8) };
        canvas.DrawText(heading, 6, 22, SKTextAlign.Left, headingFont, ink);
        for (int index = 0; index < pictures.Count; index++)
        {
            var made = pictures[index];
            int left = index % Columns * Slot, rowTop = HeadingHeight + (index / Columns * (Slot + CaptionHeight));
            // Whole-number zoom keeps all cells the same size: a grid of 48 is enlarged 5 times to
            // 240 pixels. Grids above 256 stay at one pixel a cell.
            int side = made.Picture.GridSize * Math.Max(1, Shown / made.Picture.GridSize);
            // Centres the picture in its slot: a side of 240 leaves (268 - 240) / 2 = 14 pixels
            // around it.
            int x = left + ((Slot - side) / 2), y = rowTop + ((Slot - side) / 2);
            canvas.DrawRect(x, y, side, side, backdrop);
            using (var image = ToSkImage(made.Picture.ToImage()))
            {
                canvas.DrawImage(image, SKRect.Create(x, y, side, side), new SKSamplingOptions(SKFilterMode.Nearest));
            }
            string caption = $"{made.Source.Name} {made.Picture.GridSize} c{made.Picture.Palette.Count} l{made.Picture.CountLoneCells()}";
            canvas.DrawText(caption, left + 4, rowTop + Slot + 12, SKTextAlign.Left, captionFont, ink);
        }
        RgbaImage.FromBitmap(bitmap).Save(path);
    }

    private static SKImage ToSkImage(RgbaImage image)
    {
        // Must match the layout of RgbaImage.Pixels: four bytes a pixel, with alpha not multiplied
        // into the colours.
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(image.Pixels);
        return SKImage.FromPixels(info, data, info.RowBytes);
    }
}
