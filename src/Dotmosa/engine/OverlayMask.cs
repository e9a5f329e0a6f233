using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engine;

/// <summary>
/// An overlay shape at the size of one cell's block, as coverage (alpha 0 … 255). A block larger than the packed
/// shape is drawn from a softened copy of it, cut at half with an edge an output pixel and a half wide, so a disc, a heart or
/// a star keeps a smooth outline however large the blocks are; a block no larger takes the shape's own pixels.
/// </summary>
public static class OverlayMask
{
    /// <summary>The shape of <paramref name="overlay"/> (square, its alpha 0 or 255) as an s × s mask.</summary>
    public static Texture2D AtBlock(Texture2D overlay, int s)
    {
        Texture2D mask = overlay.Clone();
        if (s <= overlay.Width)
        {
            if (mask.Width != s)
            {
                mask.FilterMode = FilterMode.Point;
                mask.Resize(s, s);
            }
            return mask;
        }
        int m = overlay.Width;
        float[] field = Softened(overlay.Pixels32, m);
        var large = new Texture2D(s, s) { FilterMode = FilterMode.Point };
        Span<Color32> texels = large.Pixels32;
        // Softened, an edge rises by half over one packed pixel, which is s / m output pixels: this makes the rise
        // from nothing to full take one and a half output pixels, so every pixel the outline crosses is blended.
        float steepness = 4 * s / (3f * m);
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                float f = Sample(field, m, ((x + 0.5f) * m / s) - 0.5f, ((y + 0.5f) * m / s) - 0.5f);
                float coverage = Math.Clamp(((f - 0.5f) * steepness) + 0.5f, 0, 1);
                texels[(y * s) + x] = Color32.White with { A = (byte)MathF.Round(coverage * 255) };
            }
        }
        large.Apply();
        return large;
    }

    /// <summary>The shape's alpha (0 … 1) blurred by a 1-2-1 kernel both ways, its border held at the edge's value.</summary>
    private static float[] Softened(ReadOnlySpan<Color32> texels, int m)
    {
        var across = new float[m * m];
        for (int y = 0; y < m; y++)
        {
            for (int x = 0; x < m; x++)
            {
                float left = texels[(y * m) + Math.Max(0, x - 1)].A, right = texels[(y * m) + Math.Min(m - 1, x + 1)].A;
                across[(y * m) + x] = (left + (2 * texels[(y * m) + x].A) + right) / (4 * 255f);
            }
        }
        var field = new float[m * m];
        for (int y = 0; y < m; y++)
        {
            for (int x = 0; x < m; x++)
                field[(y * m) + x] = (across[(Math.Max(0, y - 1) * m) + x] + (2 * across[(y * m) + x]) + across[(Math.Min(m - 1, y + 1) * m) + x]) / 4;
        }
        return field;
    }

    /// <summary>The field between its pixels' centres, bilinearly; points beyond the border take the border's value.</summary>
    private static float Sample(float[] field, int m, float u, float v)
    {
        u = Math.Clamp(u, 0, m - 1);
        v = Math.Clamp(v, 0, m - 1);
        int x0 = (int)u, y0 = (int)v;
        int x1 = Math.Min(m - 1, x0 + 1), y1 = Math.Min(m - 1, y0 + 1);
        float fx = u - x0, fy = v - y0;
        float bottom = field[(y0 * m) + x0] + ((field[(y0 * m) + x1] - field[(y0 * m) + x0]) * fx);
        float top = field[(y1 * m) + x0] + ((field[(y1 * m) + x1] - field[(y1 * m) + x0]) * fx);
        return bottom + ((top - bottom) * fy);
    }
}
