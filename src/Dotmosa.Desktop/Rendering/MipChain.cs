using System.Runtime.InteropServices;
using Dotmosa.Runtime.Graphics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Dotmosa.Desktop.Rendering;

/// <summary>
/// Uploads a texture with its whole mipmap chain built on the CPU, each texel of a level the mean of the two by two
/// texels under it, as the GL's own mipmap pass makes it. Under a software GL (a virtual display, a machine without
/// a GPU driver) the first use of that pass cost about a fifth of a second, and the host used it at start.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>How many texels the whole chain of a <paramref name="width"/> × <paramref name="height"/> texture holds, and its level count.</summary>
    public static (int Texels, int Levels) Size(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        int texels = 0, levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            texels += w * h;
            levels++;
            if (w == 1 && h == 1)
                return (texels, levels);
        }
    }

    /// <summary>
    /// Computes the levels after the first in <paramref name="chain"/>, whose first <paramref name="width"/> ×
    /// <paramref name="height"/> texels hold level 0: levels one after another, as the window library reads a
    /// mipmapped image, each half the one before, rounded down, and at least one texel. Of an odd size the last row
    /// or column is left out, as a box filter does; a side of one texel is averaged with itself.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The chain does not hold exactly <see cref="Size"/>'s texels.</exception>
    public static void FillLevels(Span<Color32> chain, int width, int height)
    {
        (int texels, _) = Size(width, height);
        ArgumentOutOfRangeException.ThrowIfNotEqual(chain.Length, texels);
        int from = 0, to = width * height;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min((2 * y) + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min((2 * x) + 1, w - 1);
                    chain[to + (y * nw) + x] = Mean(
                        chain[from + (y0 * w) + x0], chain[from + (y0 * w) + x1],
                        chain[from + (y1 * w) + x0], chain[from + (y1 * w) + x1]);
                }
            }
            from = to;
            to += nw * nh;
            w = nw;
            h = nh;
        }
    }

    /// <summary>Uploads the texture whose level 0 <paramref name="paint"/> writes straight into the chain (RGBA, rows in the window library's order), with its chain, filtered trilinearly.</summary>
    public static RlTexture Load(int width, int height, Action<Span<Color32>> paint)
    {
        (int texels, int levels) = Size(width, height);
        // The chain lives only until the GL has copied it. Outside the managed heap it is given back at once; in it,
        // it would stay until a collection, which the start and an open picture never reach.
        var chain = (Color32*)NativeMemory.Alloc((nuint)texels, (nuint)sizeof(Color32));
        try
        {
            var all = new Span<Color32>(chain, texels);
            paint(all[..(width * height)]);
            FillLevels(all, width, height);
            var image = new Image { Data = chain, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            RlTexture texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    private static Color32 Mean(Color32 a, Color32 b, Color32 c, Color32 d) => new(
        (byte)((a.R + b.R + c.R + d.R + 2) / 4),
        (byte)((a.G + b.G + c.G + d.G + 2) / 4),
        (byte)((a.B + b.B + c.B + d.B + 2) / 4),
        (byte)((a.A + b.A + c.A + d.A + 2) / 4));
}
