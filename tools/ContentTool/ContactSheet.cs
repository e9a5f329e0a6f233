using SkiaSharp;

namespace ContentTool;

/// <summary>
/// A review sheet, never packed: every picture enlarged with hard cell edges on grey (so transparent cells
/// show), under its collection's key, with its name, grid side, colour count and lone-cell count.
/// </summary>
internal static class ContactSheet
{
    private const int Zoom = 4;
    private const int Columns = 8;
    private const int LargestGrid = 48;
    private const int Slot = (LargestGrid * Zoom) + 12;
    private const int CaptionHeight = 18;
    private const int HeadingHeight = 30;

    public static void Write(string path, IReadOnlyList<MadePicture> pictures)
    {
        var groups = pictures.GroupBy(p => p.Collection.Key).ToList();
        int height = groups.Sum(g => HeadingHeight + (RowsOf(g.Count()) * (Slot + CaptionHeight)));
        using var bitmap = new SKBitmap(Columns * Slot, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        using var typeface = SKFontManager.Default.MatchFamily("DejaVu Sans") ?? SKTypeface.Default;
        using var headingFont = new SKFont(typeface, 20);
        using var captionFont = new SKFont(typeface, 11);
        using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var backdrop = new SKPaint { Color = new SKColor(0xC8, 0xC8, 0xC8) };
        int top = 0;
        foreach (var group in groups)
        {
            canvas.DrawText(group.Key, 6, top + 22, headingFont, ink);
            top += HeadingHeight;
            int index = 0;
            foreach (var made in group)
            {
                int left = index % Columns * Slot, rowTop = top + (index / Columns * (Slot + CaptionHeight));
                int side = made.Picture.GridSize * Zoom;
                int x = left + ((Slot - side) / 2), y = rowTop + ((Slot - side) / 2);
                canvas.DrawRect(x, y, side, side, backdrop);
                using (var image = ToSkImage(made.Picture.ToImage()))
                {
                    canvas.DrawImage(image, SKRect.Create(x, y, side, side), new SKSamplingOptions(SKFilterMode.Nearest));
                }
                string caption = $"{made.Source.Name} {made.Picture.GridSize} c{made.Picture.Palette.Count} l{made.Picture.CountLoneCells()}";
                canvas.DrawText(caption, left + 4, rowTop + Slot + 12, captionFont, ink);
                index++;
            }
            top += RowsOf(index) * (Slot + CaptionHeight);
        }
        RgbaImage.FromBitmap(bitmap).Save(path);
    }

    private static int RowsOf(int count) => (count + Columns - 1) / Columns;

    private static SKImage ToSkImage(RgbaImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(image.Pixels);
        return SKImage.FromPixels(info, data, info.RowBytes);
    }
}
