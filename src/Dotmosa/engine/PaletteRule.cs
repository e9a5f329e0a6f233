using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engine;

/// <summary>
/// How pixel colours become palette entries: the first entry whose red, green and blue each differ from the pixel's
/// by less than the threshold takes the pixel; otherwise the pixel's colour, made opaque, is appended. Alpha is not
/// compared. The first pixel that creates an entry fixes its colour.
/// </summary>
public static class PaletteRule
{
    /// <returns>The id of the matching or new entry.</returns>
    public static int TryAddColor(List<Color32> palette, Color32 color, int threshold)
    {
        for (int id = 0; id < palette.Count; id++)
        {
            Color32 entry = palette[id];
            if (Math.Abs(entry.R - color.R) < threshold
                && Math.Abs(entry.G - color.G) < threshold
                && Math.Abs(entry.B - color.B) < threshold)
            {
                return id;
            }
        }
        palette.Add(color with { A = 255 });
        return palette.Count - 1;
    }
}
