using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engine;

/// <summary>An enlargement being drawn, from the bottom row up; see <see cref="Enlargement.Start"/>.</summary>
public sealed class PendingEnlargement
{
    private readonly Color32[] _source;
    private readonly int _sourceWidth;
    /// <summary>How much of each pixel of a block the overlay covers, 0 … 255.</summary>
    private readonly byte[] _coverage;
    private int _nextRow;

    internal PendingEnlargement(EnlargedPicture picture, Color32[] source, int sourceWidth)
    {
        Picture = picture;
        _source = source;
        _sourceWidth = sourceWidth;
        _coverage = Enlargement.CoverageOf(picture.Mask);
    }

    /// <summary>The enlargement; whole once <see cref="IsDone"/>.</summary>
    public EnlargedPicture Picture { get; }

    public bool IsDone => _nextRow == Picture.Texture.Height;

    /// <summary>Draws up to <paramref name="rows"/> more rows; the texture is finalised with the last. True when done.</summary>
    public bool DrawRows(int rows)
    {
        Texture2D result = Picture.Texture;
        int s = Picture.Block;
        int outWidth = result.Width;
        Span<Color32> output = result.Pixels32;
        int end = Math.Min(result.Height, _nextRow + rows);
        for (int y = _nextRow; y < end; y++)
            Enlargement.DrawRow(y, _source, _sourceWidth, _coverage, s, output.Slice(y * outWidth, outWidth));
        _nextRow = end;
        if (IsDone)
            result.Apply();
        return IsDone;
    }
}
