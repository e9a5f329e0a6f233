using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace ContentTool;

/// <summary>
/// A vector emoji set packed in the Iconify JSON format (one icons.json holding every drawing's SVG body),
/// drawn with a real SVG renderer at whatever size a picture needs. Only the pinned version is accepted.
/// </summary>
internal sealed class IconSet : IArtSet
{
    private readonly Dictionary<string, (string Body, double Left, double Top, double Width, double Height)> _icons;

    private IconSet(ArtSetInfo info, Dictionary<string, (string, double, double, double, double)> icons)
    {
        Info = info;
        _icons = icons;
    }

    public ArtSetInfo Info { get; }

    public static IconSet Open(string sourcesFolder, ArtSetInfo info)
    {
        string folder = info.FolderIn(sourcesFolder);
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "icons.json")));
        var root = document.RootElement;
        double defaultSide = root.GetProperty("width").GetDouble();
        var icons = new Dictionary<string, (string, double, double, double, double)>();
        foreach (var icon in root.GetProperty("icons").EnumerateObject())
        {
            icons[icon.Name] = (
                icon.Value.GetProperty("body").GetString()!,
                Number(icon.Value, "left", 0),
                Number(icon.Value, "top", 0),
                Number(icon.Value, "width", defaultSide),
                Number(icon.Value, "height", defaultSide));
        }
        if (root.TryGetProperty("aliases", out var aliases))
        {
            // An alias that also flips or turns its parent is left out rather than drawn wrong.
            foreach (var alias in aliases.EnumerateObject().Where(a => a.Value.EnumerateObject().Count() == 1))
            {
                if (icons.TryGetValue(alias.Value.GetProperty("parent").GetString()!, out var parent))
                {
                    icons[alias.Name] = parent;
                }
            }
        }
        return new IconSet(info, icons);
    }

    /// <summary>
    /// Pixels a cell side. Two, as the bitmap emoji give their grids: each cell is measured on a few pixels, and the
    /// blends along a drawing's edges weigh enough in a cell to win it now and then, giving flat drawings soft outlines.
    /// </summary>
    private const int PixelsPerCell = 2;

    /// <summary>Small grids are drawn at least this large, so their thin strokes still count.</summary>
    private const int MinPixels = 128;

    /// <summary>Draws the icon on transparency, its longer side <see cref="PixelsPerCell"/> times the grid or <see cref="MinPixels"/>.</summary>
    public RgbaImage Load(string image, int gridSize)
    {
        int pixels = Math.Max(MinPixels, gridSize * PixelsPerCell);
        if (!_icons.TryGetValue(image, out var icon))
        {
            throw new KeyNotFoundException($"{Info.Package} has no icon named {image}");
        }
        string document = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"{icon.Left} {icon.Top} {icon.Width} {icon.Height}\" width=\"{icon.Width}\" height=\"{icon.Height}\">{icon.Body}</svg>");
        using var svg = new SKSvg();
        using var picture = svg.FromSvg(document) ?? throw new InvalidDataException("cannot draw " + image);
        float scale = (float)(pixels / Math.Max(icon.Width, icon.Height));
        using var bitmap = new SKBitmap(new SKImageInfo(
            (int)Math.Ceiling(icon.Width * scale), (int)Math.Ceiling(icon.Height * scale), SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.DrawPicture(picture);
        }
        return RgbaImage.FromBitmap(bitmap);
    }

    public string Title(string image) => image.Replace('-', ' ');

    private static double Number(JsonElement icon, string name, double fallback) =>
        icon.TryGetProperty(name, out var value) ? value.GetDouble() : fallback;
}
