using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engine;

/// <summary>An enlarged picture: its texture, the output pixels per cell, and the overlay scaled to one cell's block.</summary>
public sealed record EnlargedPicture(Texture2D Texture, int Block, Texture2D Mask);

/// <summary>The finished picture drawn big: every cell a block, seen through an overlay shape on white.</summary>
public static class Enlargement
{
    /// <summary>
    /// A new picture of <paramref name="t"/> with every cell an s × s block (s = referenceSize / width, rounded
    /// half to even), drawn through <paramref name="overlay"/> on white; every pixel opaque. See-through pixels
    /// darker than <paramref name="alphaEdge"/> in every channel become white, the others keep their colour.
    /// </summary>
    public static EnlargedPicture Enlarge(Texture2D t, int referenceSize, Texture2D overlay, byte alphaEdge)
    {
        int width = t.Width, height = t.Height;
        Color32[] source = OpaqueCopy(t, alphaEdge);
        int s = (int)MathF.Round(referenceSize / (float)width, MidpointRounding.ToEven);

        Texture2D mask = overlay.Clone();
        if (mask.Width != s)
        {
            mask.FilterMode = FilterMode.Point;
            mask.Resize(s, s);
        }
        int l = mask.Width;
        ReadOnlySpan<Color32> maskTexels = mask.Pixels32;
        var inShape = new bool[maskTexels.Length];
        for (int i = 0; i < inShape.Length; i++)
            inShape[i] = maskTexels[i].A == 255;

        var result = new Texture2D(width * s, height * s) { FilterMode = FilterMode.Point, Name = "enlarged" };
        Span<Color32> output = result.Pixels32;
        int outWidth = width * s;
        for (int y = 0; y < height * s; y++)
        {
            int maskRow = (y % l) * l;
            int sourceRow = (y / s) * width;
            int outRow = y * outWidth;
            for (int x = 0; x < outWidth; x++)
                output[outRow + x] = inShape[maskRow + (x % l)] ? source[sourceRow + (x / s)] : Color32.White;
        }
        result.Apply();
        return new EnlargedPicture(result, s, mask);
    }

    private static Color32[] OpaqueCopy(Texture2D t, byte alphaEdge)
    {
        Color32[] pixels = t.GetPixels32();
        for (int i = 0; i < pixels.Length; i++)
        {
            Color32 p = pixels[i];
            if (p.A == 255)
                continue;
            pixels[i] = p.R < alphaEdge && p.G < alphaEdge && p.B < alphaEdge ? Color32.White : p with { A = 255 };
        }
        return pixels;
    }
}
