using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engine;

/// <summary>An enlarged picture: its texture, the output pixels per cell, and the overlay scaled to one cell's block.</summary>
public sealed record EnlargedPicture(Texture2D Texture, int Block, Texture2D Mask);

/// <summary>The finished picture drawn big: every cell a block, seen through an overlay shape on white.</summary>
public static class Enlargement
{
    /// <summary>
    /// The smallest block that shows an overlay's shape. A smaller one (a large picture at the share or replay size)
    /// would keep only a pixel or two of each cell and wash the picture out in white, so its cells stay square.
    /// </summary>
    public const int SmallestShapedBlock = 4;

    /// <summary>
    /// A new picture of <paramref name="t"/> with every cell an s × s block (s = referenceSize / width, rounded
    /// half to even), drawn through <paramref name="overlay"/> at the block's size on white, its outline blended into the
    /// white (square below <see cref="SmallestShapedBlock"/>); every pixel opaque. See-through pixels
    /// darker than <paramref name="alphaEdge"/> in every channel become white, the others keep their colour.
    /// </summary>
    public static EnlargedPicture Enlarge(Texture2D t, int referenceSize, Texture2D overlay, byte alphaEdge)
    {
        PendingEnlargement pending = Start(t, referenceSize, overlay, alphaEdge);
        pending.DrawRows(pending.Picture.Texture.Height);
        return pending.Picture;
    }

    /// <summary>
    /// The enlargement of <see cref="Enlarge"/>, drawn a band of rows at a time by <see cref="PendingEnlargement.DrawRows"/>
    /// so that it can be spread over frames; until it is done, the rows not yet drawn are white.
    /// </summary>
    public static PendingEnlargement Start(Texture2D t, int referenceSize, Texture2D overlay, byte alphaEdge) =>
        new(Blank(t.Width, t.Height, referenceSize, overlay), OpaqueCopy(t, alphaEdge), t.Width);

    /// <summary>
    /// The enlargement of a picture of <paramref name="width"/> × <paramref name="height"/> white cells: white
    /// everywhere, whatever the overlay, with the block size and the scaled overlay of any enlargement of that size.
    /// </summary>
    public static EnlargedPicture Blank(int width, int height, int referenceSize, Texture2D overlay)
    {
        (int s, Texture2D mask) = ShapeOf(width, referenceSize, overlay);
        var result = new Texture2D(width * s, height * s) { FilterMode = FilterMode.Point, Name = "enlarged" };
        result.Fill(Color32.White);
        result.Apply();
        return new EnlargedPicture(result, s, mask);
    }

    /// <summary>
    /// The block size of an enlargement of a picture <paramref name="width"/> cells wide to about
    /// <paramref name="referenceSize"/> pixels, and the overlay scaled to one block (all white below <see cref="SmallestShapedBlock"/>).
    /// </summary>
    public static (int Block, Texture2D Mask) ShapeOf(int width, int referenceSize, Texture2D overlay)
    {
        int s = (int)MathF.Round(referenceSize / (float)width, MidpointRounding.ToEven);
        Texture2D mask = OverlayMask.AtBlock(overlay, s);
        if (s < SmallestShapedBlock)
        {
            mask.Fill(Color32.White);
            mask.Apply();
        }
        return (s, mask);
    }

    /// <summary>How much of each pixel of a block the scaled overlay covers, 0 … 255.</summary>
    internal static byte[] CoverageOf(Texture2D mask)
    {
        ReadOnlySpan<Color32> maskTexels = mask.Pixels32;
        var coverage = new byte[maskTexels.Length];
        for (int i = 0; i < coverage.Length; i++)
            coverage[i] = maskTexels[i].A;
        return coverage;
    }

    /// <summary>
    /// Row <paramref name="y"/> (from the bottom) of the enlargement of <paramref name="cells"/>, a picture
    /// <paramref name="width"/> cells wide made opaque, in blocks of <paramref name="s"/> pixels, into <paramref name="row"/>.
    /// </summary>
    internal static void DrawRow(int y, ReadOnlySpan<Color32> cells, int width, ReadOnlySpan<byte> coverage, int s, Span<Color32> row)
    {
        // The overlay is scaled to the block, so each block of the row shows the same row of it.
        ReadOnlySpan<byte> maskRow = coverage.Slice((y % s) * s, s);
        ReadOnlySpan<Color32> sourceRow = cells.Slice((y / s) * width, width);
        for (int cell = 0; cell < sourceRow.Length; cell++)
        {
            Color32 colour = sourceRow[cell];
            Span<Color32> block = row.Slice(cell * s, s);
            for (int x = 0; x < s; x++)
                block[x] = maskRow[x] switch { 255 => colour, 0 => Color32.White, byte a => OnWhite(colour, a) };
        }
    }

    /// <summary>
    /// Makes every cell opaque: see-through cells darker than <paramref name="alphaEdge"/> in every channel become
    /// white, the others keep their colour.
    /// </summary>
    internal static void MakeOpaque(Span<Color32> cells, byte alphaEdge)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            Color32 p = cells[i];
            if (p.A == 255)
                continue;
            cells[i] = p.R < alphaEdge && p.G < alphaEdge && p.B < alphaEdge ? Color32.White : p with { A = 255 };
        }
    }

    private static Color32[] OpaqueCopy(Texture2D t, byte alphaEdge)
    {
        Color32[] pixels = t.GetPixels32();
        MakeOpaque(pixels, alphaEdge);
        return pixels;
    }

    /// <summary><paramref name="colour"/> covering <paramref name="coverage"/> / 255 of a white pixel.</summary>
    private static Color32 OnWhite(Color32 colour, byte coverage)
    {
        static byte Mix(byte channel, int a) => (byte)(255 - (((255 - channel) * a) + 127) / 255);
        return new Color32(Mix(colour.R, coverage), Mix(colour.G, coverage), Mix(colour.B, coverage), 255);
    }
}
