using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engine;

/// <summary>Turns a photo into the record of a custom picture; it touches no open picture and no file.</summary>
public static class Pixelisation
{
    /// <summary>
    /// A record of <paramref name="size"/>'s cells a side, uncoloured, with at most its colours: the photo is
    /// letterboxed onto a transparent square, scaled by nearest neighbour, and numbered with a tolerance that starts
    /// at <paramref name="tolerance"/> and grows until the palette fits.
    /// </summary>
    public static ImageInfo Pixelise(Texture2D photo, PhotoSize size, int tolerance, byte alphaEdge)
    {
        Color32[] pixels = Letterboxed(photo, size.Cells);
        Numbering numbering;
        do
        {
            // A tolerance that gives too many colours is given up at the first colour too many.
            numbering = PictureNumbering.Number(pixels, size.Cells, tolerance, alphaEdge, size.Colours);
            tolerance++;
        }
        while (numbering.Palette.Count > size.Colours);
        ImageInfo record = numbering.FreshRecord(size.Cells);
        record.AddPallette(numbering.Palette);
        return record;
    }

    /// <summary>
    /// The photo centred on a transparent square of its longer side, then scaled to the grid by nearest neighbour.
    /// Each grid texel is read straight from the photo, so a long, thin photo needs no canvas of its long side squared.
    /// </summary>
    private static Color32[] Letterboxed(Texture2D photo, int cells)
    {
        int w = photo.Width, h = photo.Height, side = Math.Max(w, h);
        int x0 = w < h ? (h - w) / 2 : 0, y0 = w < h ? 0 : (w - h) / 2;
        ReadOnlySpan<Color32> source = photo.Pixels32;
        var pixels = new Color32[cells * cells];
        for (int y = 0; y < cells; y++)
        {
            int py = CanvasPixel(y, side, cells) - y0;
            if (py < 0 || py >= h)
                continue;
            for (int x = 0; x < cells; x++)
            {
                int px = CanvasPixel(x, side, cells) - x0;
                if (px >= 0 && px < w)
                    pixels[(y * cells) + x] = source[(py * w) + px];
            }
        }
        return pixels;
    }

    /// <summary>The canvas pixel that grid texel <paramref name="t"/> takes: ⌊t × side / cells⌋.</summary>
    private static int CanvasPixel(int t, int side, int cells) => (int)((long)t * side / cells);
}
