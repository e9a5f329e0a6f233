using System.Buffers;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engine;

/// <summary>
/// The share image of a finished picture: its cells copied on the frame, then enlarged through the overlay and
/// written as a PNG on a worker. The pixels are drawn top row first, as the file lists them, into arrays kept between
/// shares and encoded from there: at 512 × 512 cells the image has over a million pixels, and fresh arrays of that
/// size (and their copies for encoding) at every share set off collections that stalled the frames meanwhile.
/// </summary>
public sealed class ShareImageFile
{
    // One array of each size is kept: shares come one after another.
    private static readonly ArrayPool<Color32> s_pixels = ArrayPool<Color32>.Create(maxArrayLength: 1 << 22, maxArraysPerBucket: 1);

    private readonly Color32[] _cells;
    private readonly int _width;
    private readonly int _block;
    private readonly byte[] _coverage;
    private readonly byte _alphaEdge;

    /// <summary>Copies <paramref name="cells"/> and the scaled overlay, so that the write needs neither texture.</summary>
    public ShareImageFile(Texture2D cells, int referenceSize, Texture2D overlay, byte alphaEdge)
    {
        _width = cells.Width;
        _cells = s_pixels.Rent(cells.Width * cells.Height);
        cells.Pixels32.CopyTo(_cells);
        (_block, Texture2D mask) = Enlargement.ShapeOf(_width, referenceSize, overlay);
        _coverage = Enlargement.CoverageOf(mask);
        _alphaEdge = alphaEdge;
    }

    /// <summary>
    /// Enlarges the cells as <see cref="Enlargement.Enlarge"/> does and writes them to <paramref name="path"/> as a
    /// PNG, whole or not at all; once, on any thread.
    /// </summary>
    /// <exception cref="IOException">The disk refused the file; the previous one, if any, is unchanged.</exception>
    public void Write(string path)
    {
        int side = _width * _block;
        Color32[] pixels = s_pixels.Rent(side * side);
        try
        {
            Span<Color32> cells = _cells.AsSpan(0, _width * _width);
            Enlargement.MakeOpaque(cells, _alphaEdge);
            for (int y = 0; y < side; y++)
                Enlargement.DrawRow(y, cells, _width, _coverage, _block, pixels.AsSpan((side - 1 - y) * side, side));
            AtomicFile.Write(path, stream => ImageCodec.WritePng(stream, pixels, side, side));
        }
        finally
        {
            s_pixels.Return(pixels);
            s_pixels.Return(_cells);
        }
    }
}
