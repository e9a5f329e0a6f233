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
        ReadOnlySpan<Color32> maskTexels = picture.Mask.Pixels32;
        _coverage = new byte[maskTexels.Length];
        for (int i = 0; i < _coverage.Length; i++)
            _coverage[i] = maskTexels[i].A;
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
        {
            // The overlay is scaled to the block, so each block of the row shows the same row of it.
            ReadOnlySpan<byte> maskRow = _coverage.AsSpan((y % s) * s, s);
            ReadOnlySpan<Color32> sourceRow = _source.AsSpan((y / s) * _sourceWidth, _sourceWidth);
            Span<Color32> outRow = output.Slice(y * outWidth, outWidth);
            for (int cell = 0; cell < sourceRow.Length; cell++)
            {
                Color32 colour = sourceRow[cell];
                Span<Color32> block = outRow.Slice(cell * s, s);
                for (int x = 0; x < s; x++)
                    block[x] = maskRow[x] switch { 255 => colour, 0 => Color32.White, byte a => OnWhite(colour, a) };
            }
        }
        _nextRow = end;
        if (IsDone)
            result.Apply();
        return IsDone;
    }

    /// <summary><paramref name="colour"/> covering <paramref name="coverage"/> / 255 of a white pixel.</summary>
    private static Color32 OnWhite(Color32 colour, byte coverage)
    {
        static byte Mix(byte channel, int a) => (byte)(255 - (((255 - channel) * a) + 127) / 255);
        return new Color32(Mix(colour.R, coverage), Mix(colour.G, coverage), Mix(colour.B, coverage), 255);
    }
}
