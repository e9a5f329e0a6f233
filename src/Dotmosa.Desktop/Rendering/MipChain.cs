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
    /// Writes the chain of <paramref name="level0"/> into <paramref name="chain"/> (<see cref="Size"/> texels),
    /// levels one after another, as the window library reads a mipmapped image: each level half the one before,
    /// rounded down, and at least one texel. Of an odd size the last row or column is left out, as a box filter
    /// does; a side of one texel is averaged with itself.
    /// </summary>
    public static void Build(ReadOnlySpan<Color32> level0, int width, int height, Span<Color32> chain)
    {
        (int texels, _) = Size(width, height);
        ArgumentOutOfRangeException.ThrowIfNotEqual(level0.Length, width * height);
        ArgumentOutOfRangeException.ThrowIfNotEqual(chain.Length, texels);
        level0.CopyTo(chain);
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

    /// <summary>Uploads <paramref name="level0"/> (RGBA, rows in the window library's order) with its chain, filtered trilinearly.</summary>
    /// <remarks>
    /// The chain is built outside the managed heap and freed once uploaded: the game does not collect while a
    /// picture is open, so a managed chain would have stayed resident after every upload.
    /// </remarks>
    public static RlTexture Load(ReadOnlySpan<Color32> level0, int width, int height)
    {
        (int texels, int levels) = Size(width, height);
        Color32* data = (Color32*)NativeMemory.Alloc((nuint)texels, (nuint)sizeof(Color32));
        try
        {
            Build(level0, width, height, new Span<Color32>(data, texels));
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            RlTexture texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    private static Color32 Mean(Color32 a, Color32 b, Color32 c, Color32 d) => new(
        (byte)((a.R + b.R + c.R + d.R + 2) / 4),
        (byte)((a.G + b.G + c.G + d.G + 2) / 4),
        (byte)((a.B + b.B + c.B + d.B + 2) / 4),
        (byte)((a.A + b.A + c.A + d.A + 2) / 4));
}
