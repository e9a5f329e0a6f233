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
        int s = (int)MathF.Round(referenceSize / (float)width, MidpointRounding.ToEven);
        Texture2D mask = OverlayMask.AtBlock(overlay, s);
        if (s < SmallestShapedBlock)
        {
            mask.Fill(Color32.White);
            mask.Apply();
        }
        var result = new Texture2D(width * s, height * s) { FilterMode = FilterMode.Point, Name = "enlarged" };
        result.Fill(Color32.White);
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
