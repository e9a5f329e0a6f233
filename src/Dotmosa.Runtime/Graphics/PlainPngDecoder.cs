using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Dotmosa.Runtime.Graphics;

/// <summary>
/// Decodes plain PNGs (8 bits a sample, not interlaced: grey, RGB, palette, grey with alpha, RGBA), which are all the
/// game packs and writes, without the native codec library: loading that library and its font scan was a good part
/// of a start that decodes nothing else. It reads samples as stored, with no colour-space conversion, as the full
/// codec does for us. Whatever it does not read whole and exactly as the full codec would (another kind, an EXIF
/// orientation, a broken checksum, a damaged or truncated file) it leaves to the full codec, which then says why;
/// only the pixel cap it answers itself, from the header, before a pixel is decoded.
/// </summary>
internal static class PlainPngDecoder
{
    private const int ChunkOverhead = 12;
    private const int HeaderLength = 13;

    // Chunk names as the big-endian numbers they are read as.
    private const uint Ihdr = 0x49484452, Plte = 0x504C5445, Trns = 0x74524E53, Idat = 0x49444154, Iend = 0x49454E44, Exif = 0x65584966;

    private static readonly uint[] CrcTable = MakeCrcTable();

    private enum Kind : byte
    {
        Grey = 0,
        Rgb = 2,
        Palette = 3,
        GreyAlpha = 4,
        Rgba = 6,
    }

    /// <summary>The decoded texture (bottom row first) or the cap's refusal; null when the full codec should decide.</summary>
    public static ImageDecodeResult? TryDecode(ReadOnlySpan<byte> png, long maxPixels)
    {
        Span<Color32> palette = stackalloc Color32[256];
        if (!TryReadLayout(png, maxPixels, checkSums: true, palette, out Layout layout, out ImageDecodeResult? refusal))
            return refusal;
        var texture = new Texture2D(layout.Width, layout.Height);
        if (!TryInflate(png, layout, palette, texture.Pixels32))
            return null;
        texture.Apply();
        return ImageDecodeResult.Decoded(texture) with { Width = texture.Width, Height = texture.Height };
    }

    /// <summary>
    /// The size of a PNG that <see cref="TryDecodeInto"/> will decode: every chunk read and its checksum checked, all
    /// but the pixel data itself. Null when the full codec should decide, or the image is over the cap.
    /// </summary>
    public static (int Width, int Height)? TryReadSize(ReadOnlySpan<byte> png, long maxPixels)
    {
        Span<Color32> palette = stackalloc Color32[256];
        return TryReadLayout(png, maxPixels, checkSums: true, palette, out Layout layout, out _) ? (layout.Width, layout.Height) : null;
    }

    /// <summary>
    /// Decodes a PNG that <see cref="TryReadSize"/> took, its bytes unchanged since, into <paramref name="pixels"/>
    /// (bottom row first, of the size it gave); false when its pixel data is short or broken. The chunks' checksums,
    /// checked then, are not computed again.
    /// </summary>
    public static bool TryDecodeInto(ReadOnlySpan<byte> png, Span<Color32> pixels)
    {
        Span<Color32> palette = stackalloc Color32[256];
        return TryReadLayout(png, long.MaxValue, checkSums: false, palette, out Layout layout, out _)
            && pixels.Length == (long)layout.Width * layout.Height
            && TryInflate(png, layout, palette, pixels);
    }

    /// <summary>What the chunks before the pixels say; the palette, with its transparency, is written to the caller's span.</summary>
    /// <param name="Transparency">Where the tRNS chunk's data lies in the file (empty when there is none).</param>
    /// <param name="PixelsAt">Where the first IDAT chunk begins; the pixel data is the run of IDAT chunks from there.</param>
    /// <param name="PixelChunks">How many IDAT chunks the run holds.</param>
    /// <param name="PixelBytes">How many bytes of compressed pixel data they hold together.</param>
    private readonly record struct Layout(int Width, int Height, Kind Kind, int PaletteLength, Range Transparency, int PixelsAt, int PixelChunks, int PixelBytes);

    /// <summary>
    /// Reads and checks every chunk up to IEND, with its checksum when <paramref name="checkSums"/>. False with no
    /// refusal when the full codec should decide; false with the cap's refusal when the header declares too many pixels.
    /// </summary>
    private static bool TryReadLayout(ReadOnlySpan<byte> png, long maxPixels, bool checkSums, Span<Color32> palette, out Layout layout, out ImageDecodeResult? refusal)
    {
        layout = default;
        refusal = null;
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!png.StartsWith(signature))
            return false;
        int at = signature.Length;
        if (!NextChunk(png, ref at, checkSums, out uint type, out ReadOnlySpan<byte> header) || type != Ihdr || header.Length != HeaderLength)
            return false;
        uint width = BinaryPrimitives.ReadUInt32BigEndian(header);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
        var kind = (Kind)header[9];
        bool plain = header[8] == 8 && Enum.IsDefined(kind) && header[10] == 0 && header[11] == 0 && header[12] == 0;
        if (!plain || width is 0 or > int.MaxValue || height is 0 or > int.MaxValue)
            return false;
        if ((long)width * height > maxPixels)
        {
            refusal = ImageDecodeResult.Failed(ImageDecodeFailure.TooManyPixels, $"image too large: {width} × {height}")
                with { Width = (int)width, Height = (int)height };
            return false;
        }

        int paletteLength = 0, pixelsAt = 0, pixelChunks = 0, pixelBytes = 0;
        Range transparency = default;
        bool pixelsBegun = false, pixelsEnded = false, ended = false;
        for (int chunk = at; !ended && NextChunk(png, ref at, checkSums, out type, out ReadOnlySpan<byte> data); chunk = at)
        {
            if (type == Idat)
            {
                // The pixel data is one run of IDAT chunks; palette and transparency come before it.
                if (pixelsEnded)
                    return false;
                if (!pixelsBegun)
                    pixelsAt = chunk;
                pixelsBegun = true;
                pixelChunks++;
                pixelBytes = checked(pixelBytes + data.Length);
                continue;
            }
            pixelsEnded = pixelsBegun;
            if (type == Plte)
            {
                if (pixelsBegun || kind is Kind.Grey or Kind.GreyAlpha || paletteLength > 0 || data.Length % 3 != 0 || data.Length is 0 or > 256 * 3)
                    return false;
                paletteLength = data.Length / 3;
                for (int i = 0; i < paletteLength; i++)
                    palette[i] = new Color32(data[i * 3], data[(i * 3) + 1], data[(i * 3) + 2], 255);
            }
            else if (type == Trns)
            {
                if (pixelsBegun || transparency.End.Value > 0 || !TransparencyFits(kind, data, paletteLength))
                    return false;
                int start = at - 4 - data.Length;
                transparency = start..(start + data.Length);
            }
            else if (type == Iend)
                ended = true;
            else if (type == Exif || IsCritical(type))
                return false;
        }
        if (!ended || !pixelsBegun || kind == Kind.Palette && paletteLength == 0)
            return false;
        ReadOnlySpan<byte> alphas = png[transparency];
        if (kind == Kind.Palette)
        {
            for (int i = 0; i < alphas.Length; i++)
                palette[i] = palette[i] with { A = alphas[i] };
        }
        layout = new Layout((int)width, (int)height, kind, paletteLength, transparency, pixelsAt, pixelChunks, pixelBytes);
        return true;
    }

    /// <summary>Inflates the run of IDAT chunks, whose checksums <see cref="TryReadLayout"/> checked, and writes the pixels; false when the data is short or broken.</summary>
    private static unsafe bool TryInflate(ReadOnlySpan<byte> png, Layout layout, ReadOnlySpan<Color32> palette, Span<Color32> pixels)
    {
        // One chunk, as the game's own files are, is inflated where it lies; a longer run is joined in a borrowed buffer.
        byte[]? joined = null;
        ReadOnlySpan<byte> compressed;
        if (layout.PixelChunks == 1)
        {
            compressed = png.Slice(layout.PixelsAt + 8, layout.PixelBytes);
        }
        else
        {
            joined = ArrayPool<byte>.Shared.Rent(layout.PixelBytes);
            for (int i = 0, at = layout.PixelsAt, filled = 0; i < layout.PixelChunks; i++)
            {
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
                png.Slice(at + 8, length).CopyTo(joined.AsSpan(filled));
                filled += length;
                at += ChunkOverhead + length;
            }
            compressed = joined.AsSpan(0, layout.PixelBytes);
        }
        try
        {
            fixed (byte* start = compressed)
            {
                using var source = new UnmanagedMemoryStream(start, compressed.Length);
                using var inflated = new ZLibStream(source, CompressionMode.Decompress);
                return Unfilter(inflated, layout, palette[..layout.PaletteLength], png[layout.Transparency], pixels);
            }
        }
        catch (InvalidDataException)
        {
            return false;
        }
        finally
        {
            if (joined is not null)
                ArrayPool<byte>.Shared.Return(joined);
        }
    }

    /// <summary>Reads the rows, undoes each row's filter and writes its pixels; false when the data is short or broken.</summary>
    private static bool Unfilter(Stream inflated, Layout layout, ReadOnlySpan<Color32> palette, ReadOnlySpan<byte> transparency, Span<Color32> pixels)
    {
        int channels = layout.Kind switch
        {
            Kind.Grey or Kind.Palette => 1,
            Kind.GreyAlpha => 2,
            Kind.Rgb => 3,
            _ => 4,
        };
        int width = layout.Width;
        int stride = checked(width * channels);
        // The row being read (its filter byte first) and the one above it, borrowed: covers decode as they are first drawn.
        byte[] rows = ArrayPool<byte>.Shared.Rent((2 * stride) + 1);
        try
        {
            Span<byte> line = rows.AsSpan(0, stride + 1), above = rows.AsSpan(stride + 1, stride);
            above.Clear();
            for (int y = 0; y < layout.Height; y++)
            {
                if (inflated.ReadAtLeast(line, line.Length, throwOnEndOfStream: false) < line.Length)
                    return false;
                Span<byte> row = line[1..];
                if (!Unfilter(line[0], row, above, channels))
                    return false;
                Span<Color32> to = pixels.Slice((layout.Height - 1 - y) * width, width);
                if (!Expand(row, layout.Kind, palette, transparency, to))
                    return false;
                row.CopyTo(above);
            }
            return true;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rows);
        }
    }

    private static bool Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int step)
    {
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                for (int i = step; i < row.Length; i++)
                    row[i] += row[i - step];
                return true;
            case 2:
                for (int i = 0; i < row.Length; i++)
                    row[i] += above[i];
                return true;
            case 3:
                for (int i = 0; i < row.Length; i++)
                    row[i] += (byte)(((i >= step ? row[i - step] : 0) + above[i]) >> 1);
                return true;
            case 4:
                for (int i = 0; i < row.Length; i++)
                    row[i] += i >= step ? Paeth(row[i - step], above[i], above[i - step]) : above[i];
                return true;
            default:
                return false;
        }
    }

    private static byte Paeth(byte left, byte up, byte upLeft)
    {
        int estimate = left + up - upLeft;
        int toLeft = Math.Abs(estimate - left), toUp = Math.Abs(estimate - up), toUpLeft = Math.Abs(estimate - upLeft);
        if (toLeft <= toUp && toLeft <= toUpLeft)
            return left;
        return toUp <= toUpLeft ? up : upLeft;
    }

    private static bool Expand(ReadOnlySpan<byte> row, Kind kind, ReadOnlySpan<Color32> palette, ReadOnlySpan<byte> transparency, Span<Color32> to)
    {
        switch (kind)
        {
            case Kind.Rgba:
                MemoryMarshal.Cast<byte, Color32>(row).CopyTo(to);
                return true;
            case Kind.Palette:
                for (int x = 0; x < to.Length; x++)
                {
                    if (row[x] >= palette.Length)
                        return false;
                    to[x] = palette[row[x]];
                }
                return true;
            case Kind.GreyAlpha:
                for (int x = 0; x < to.Length; x++)
                    to[x] = new Color32(row[x * 2], row[x * 2], row[x * 2], row[(x * 2) + 1]);
                return true;
            case Kind.Grey:
                for (int x = 0; x < to.Length; x++)
                    to[x] = new Color32(row[x], row[x], row[x], Opacity(transparency, row.Slice(x, 1)));
                return true;
            default:
                for (int x = 0; x < to.Length; x++)
                    to[x] = new Color32(row[x * 3], row[(x * 3) + 1], row[(x * 3) + 2], Opacity(transparency, row.Slice(x * 3, 3)));
                return true;
        }
    }

    /// <summary>Transparent when the samples are the one colour the tRNS chunk names (two bytes a sample, the high one 0).</summary>
    private static byte Opacity(ReadOnlySpan<byte> transparency, ReadOnlySpan<byte> samples)
    {
        if (transparency.IsEmpty)
            return 255;
        for (int i = 0; i < samples.Length; i++)
        {
            if (transparency[(i * 2) + 1] != samples[i])
                return 255;
        }
        return 0;
    }

    private static bool TransparencyFits(Kind kind, ReadOnlySpan<byte> data, int paletteLength) => kind switch
    {
        Kind.Palette => paletteLength > 0 && data.Length <= paletteLength,
        Kind.Grey => data.Length == 2 && data[0] == 0,
        Kind.Rgb => data.Length == 6 && data[0] == 0 && data[2] == 0 && data[4] == 0,
        _ => false,
    };

    /// <summary>The chunk at <paramref name="at"/>, moving past it; false when the file ends within it or, checked, its checksum is wrong.</summary>
    private static bool NextChunk(ReadOnlySpan<byte> png, scoped ref int at, bool checkSum, out uint type, out ReadOnlySpan<byte> data)
    {
        type = 0;
        data = default;
        if (png.Length - at < ChunkOverhead)
            return false;
        uint length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
        if (length > png.Length - at - ChunkOverhead)
            return false;
        ReadOnlySpan<byte> typeAndData = png.Slice(at + 4, 4 + (int)length);
        if (checkSum && BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]) != Crc(typeAndData))
            return false;
        type = BinaryPrimitives.ReadUInt32BigEndian(typeAndData);
        data = typeAndData[4..];
        at += ChunkOverhead + (int)length;
        return true;
    }

    // A chunk whose name starts with a capital letter must be understood to show the image right.
    private static bool IsCritical(uint type) => (type & 0x20000000) == 0;

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < table.Length; n++)
        {
            uint c = n;
            for (int bit = 0; bit < 8; bit++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
