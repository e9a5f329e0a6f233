/*
 * Paints the app's fixed icons in code and saves them as PNG files in the resources folder.
 * WriteAll passes one drawing method per icon to Write, which supplies a cleared canvas and saves
 * the result. The drawing methods share the small helpers for paints, the tile and polygons, and
 * use absolute pixel coordinates on the 128-pixel canvas. Later shapes cover earlier ones, so the
 * order of the draw calls matters.
 */
using SkiaSharp;

namespace ContentTool;

/// <summary>
/// Draws the three packed icons from vector shapes: "camera" (the custom collection's cover), "addCustom" (the
/// add tile) and "Zembrit" (the built-in promotion picture). Each is a 128-pixel rounded tile, smooth-edged.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// The shapes' coordinates are literals that assume 128; changing this alone resizes the tile
    /// but not the drawing on it.
    /// </summary>
    public const int Size = 128;

    private const float Corner = 28;

    public static void WriteAll(string resourcesFolder)
    {
        Write(Path.Combine(resourcesFolder, "camera.png"), DrawCamera);
        Write(Path.Combine(resourcesFolder, "addCustom.png"), DrawAddTile);
        Write(Path.Combine(resourcesFolder, "Zembrit.png"), DrawZembrit);
    }

    /// <summary>
    /// Disposes the canvas before the bitmap is read, so that drawing has ended by the time the
    /// pixels are saved.
    /// </summary>
    private static void Write(string path, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        RgbaImage.FromBitmap(bitmap).Save(path);
    }

    /// <summary>
    /// The caller owns the returned paint and disposes it; the same holds for Gradient.
    /// </summary>
    private static SKPaint Fill(SKColor colour) => new() { Color = colour, IsAntialias = true };

    private static SKPaint Gradient(SKPoint from, SKPoint to, SKColor first, SKColor second) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(from, to, [first, second], SKShaderTileMode.Clamp),
    };

    private static void DrawTile(SKCanvas canvas, SKPaint paint) =>
        canvas.DrawRoundRect(SKRect.Create(0, 0, Size, Size), Corner, Corner, paint);

    private static void DrawCamera(SKCanvas canvas)
    {
        using (var sky = Gradient(new SKPoint(0, 0), new SKPoint(0, Size), new SKColor(0xE4, 0xF3, 0xFF), new SKColor(0xC6, 0xE2, 0xFF)))
        {
            DrawTile(canvas, sky);
        }
        // The body's shape moved 4 pixels down at about 19 % opacity (0x30 of 255), so only a soft
        // strip shows beneath the body.
        using var shadow = Fill(new SKColor(0x2B, 0x4C, 0x7E, 0x30));
        canvas.DrawRoundRect(SKRect.Create(20, 42, 88, 58), 14, 14, shadow);
        using var body = Fill(new SKColor(0x3E, 0x4A, 0x5E));
        // The hump spans y 30 to 48 and the body starts at 38, so the two overlap and merge into
        // one outline.
        canvas.DrawRoundRect(SKRect.Create(44, 30, 30, 18), 6, 6, body);
        canvas.DrawRoundRect(SKRect.Create(20, 38, 88, 58), 14, 14, body);
        using var shutter = Fill(new SKColor(0xFF, 0x6B, 0x6B));
        // Drawn after the body because it reaches 3 pixels into it (y 32 to 41).
        canvas.DrawRoundRect(SKRect.Create(82, 32, 16, 9), 4, 4, shutter);
        using var flash = Fill(new SKColor(0xFF, 0xD1, 0x66));
        canvas.DrawRoundRect(SKRect.Create(28, 46, 14, 8), 3, 3, flash);
        using var ring = Fill(new SKColor(0xF4, 0xF7, 0xFB));
        // The lens is three discs on one centre, painted largest first: radii 24, 18 and 13 leave
        // visible bands of 6 and 5 pixels.
        canvas.DrawCircle(64, 68, 24, ring);
        using var rim = Fill(new SKColor(0x2A, 0x33, 0x42));
        canvas.DrawCircle(64, 68, 18, rim);
        using (var glass = Gradient(new SKPoint(52, 56), new SKPoint(76, 80), new SKColor(0x7F, 0xD3, 0xFF), new SKColor(0x35, 0x6F, 0xD0)))
        {
            canvas.DrawCircle(64, 68, 13, glass);
        }
        using var glint = Fill(new SKColor(0xFF, 0xFF, 0xFF, 0xD0));
        canvas.DrawCircle(58, 62, 4.5f, glint);
        canvas.DrawCircle(70, 75, 2, glint);
    }

    private static void DrawAddTile(SKCanvas canvas)
    {
        using (var tile = Fill(new SKColor(0xEE, 0xF2, 0xF8)))
        {
            DrawTile(canvas, tile);
        }
        using var border = new SKPaint
        {
            Color = new SKColor(0xC3, 0xCE, 0xDD),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3,
            PathEffect = SKPathEffect.CreateDash([10, 7], 0),
        };
        // Inset by 6 pixels with the corner radius cut by the same 6 (28 to 22), which keeps the
        // dashes parallel to the tile's edge.
        canvas.DrawRoundRect(SKRect.Create(6, 6, Size - 12, Size - 12), Corner - 6, Corner - 6, border);
        // Round caps add half the stroke width at each end, so a bar from 36 to 92 shows from 29
        // to 99.
        using var plus = new SKPaint
        {
            Color = new SKColor(0x7C, 0x8F, 0xAD),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 14,
            StrokeCap = SKStrokeCap.Round,
        };
        canvas.DrawLine(64, 36, 64, 92, plus);
        canvas.DrawLine(36, 64, 92, 64, plus);
    }

    /// <summary>A cut gem on a violet-to-pink tile: the sibling app's mark, with no text.</summary>
    private static void DrawZembrit(SKCanvas canvas)
    {
        using (var tile = Gradient(new SKPoint(0, 0), new SKPoint(Size, Size), new SKColor(0x6C, 0x4D, 0xFF), new SKColor(0xFF, 0x5C, 0x9E)))
        {
            DrawTile(canvas, tile);
        }
        // The gem's rows: b, t and c along the top at y 34, a, m1, m2 and d at y 52, and the tip
        // at y 100. The facets share these points, so moving one keeps neighbours joined.
        SKPoint a = new(30, 52), b = new(44, 34), c = new(84, 34), d = new(98, 52), tip = new(64, 100);
        SKPoint m1 = new(54, 52), m2 = new(74, 52), t = new(64, 34);
        DrawFacet(canvas, 0xF2, a, b, m1);
        DrawFacet(canvas, 0xFF, b, t, m1);
        DrawFacet(canvas, 0xE6, t, m2, m1);
        DrawFacet(canvas, 0xFA, t, c, m2);
        DrawFacet(canvas, 0xD8, c, d, m2);
        // The lower facets fade from left to right, about 88, 77 and 66 % white, which reads as
        // light from the left.
        DrawFacet(canvas, 0xE0, a, m1, tip);
        DrawFacet(canvas, 0xC4, m1, m2, tip);
        DrawFacet(canvas, 0xA8, m2, d, tip);
        using var sparkle = Fill(SKColors.White);
        // Four tips 12 pixels from the centre (100, 30) alternate with inner corners 3 pixels off
        // on both axes.
        using var star = Polygon(
            new(100, 18), new(103, 27), new(112, 30), new(103, 33), new(100, 42), new(97, 33), new(88, 30), new(97, 27));
        canvas.DrawPath(star, sparkle);
    }

    /// <summary>One facet of the gem, white at the given opacity, so the tile's colour shows through as shading.</summary>
    private static void DrawFacet(SKCanvas canvas, byte opacity, params SKPoint[] corners)
    {
        using var path = Polygon(corners);
        using var paint = Fill(new SKColor(0xFF, 0xFF, 0xFF, opacity));
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Needs at least one corner. The caller owns the returned path; Detach hands it over, so
    /// disposing the builder leaves it intact.
    /// </summary>
    private static SKPath Polygon(params SKPoint[] corners)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(corners[0]);
        foreach (var corner in corners.Skip(1))
        {
            builder.LineTo(corner);
        }
        builder.Close();
        return builder.Detach();
    }
}
