/*
 * Builds PNG files for tests as an ordered list of chunks that can be edited until ToArray writes
 * it out. Random fills the list with a well-formed 8-bit image; Add, Insert, Replace and Remove
 * then change that same instance and return it, so calls can be chained. Lengths and checksums are
 * worked out only in ToArray, so edited data still gets a matching length and CRC, and a test that
 * wants those wrong has to alter the returned bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Dotmosa.Tests.Runtime.Graphics;

/// <summary>
/// A PNG written by hand, chunk by chunk, so a test can choose what a codec library would not write: every colour
/// kind, each row's filter, a transparency chunk, and damage of any sort.
/// </summary>
internal sealed class PngFixture
{
    private readonly List<(string Type, byte[] Data)> _chunks = [];

    public static byte[] Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>An image of random samples, each row filtered with filter (row mod 5), ending in IEND.</summary>
    public static PngFixture Random(int width, int height, byte colourType, byte[]? palette = null, byte[]? transparency = null, int seed = 3)
    {
        // Samples per pixel, which at 8 bits a sample is also bytes per pixel; Filtered relies on
        // that when it takes this as its step.
        int channels = colourType switch { 0 or 3 => 1, 4 => 2, 2 => 3, _ => 4 };
        var random = new Random(seed);
        var raw = new byte[height][];
        for (int y = 0; y < height; y++)
        {
            raw[y] = new byte[width * channels];
            random.NextBytes(raw[y]);
            if (colourType == 3)
            {
                // Samples are palette indices here, so they are kept below the entry count: with a
                // 12-byte palette (4 entries) a random 10 becomes 2.
                for (int x = 0; x < width; x++)
                    raw[y][x] %= (byte)(palette!.Length / 3);
            }
        }
        // The colour that the transparency chunk names shows up, so that its pixels must turn transparent.
        if (transparency is not null && colourType is 0 or 2)
        {
            // The chunk stores each sample in two bytes, high byte first, so the low bytes at 1, 3
            // and 5 become the first RGB pixel.
            for (int c = 0; c < channels; c++)
                raw[0][c] = transparency[(c * 2) + 1];
        }
        var png = new PngFixture();
        png.Add("IHDR", Header(width, height, 8, colourType, interlace: 0));
        if (palette is not null)
            png.Add("PLTE", palette);
        if (transparency is not null)
            png.Add("tRNS", transparency);
        png.Add("IDAT", Compress(Filtered(raw, channels)));
        png.Add("IEND", []);
        return png;
    }

    public static byte[] Header(int width, int height, byte bitDepth, byte colourType, byte interlace)
    {
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value PNG defines
        // for each. The arguments go in unchecked, so a test can ask for an impossible header.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colourType;
        header[12] = interlace;
        return header;
    }

    public static byte[] Compress(byte[] bytes)
    {
        using var compressed = new MemoryStream();
        // The inner using closes the zlib stream before the bytes are taken, because its last
        // block and checksum are written only then.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal))
            zlib.Write(bytes);
        return compressed.ToArray();
    }

    public IReadOnlyList<(string Type, byte[] Data)> Chunks => _chunks;

    public PngFixture Add(string type, byte[] data)
    {
        _chunks.Add((type, data));
        return this;
    }

    public PngFixture Insert(int index, string type, byte[] data)
    {
        _chunks.Insert(index, (type, data));
        return this;
    }

    public PngFixture Replace(string type, byte[] data)
    {
        // Only the first chunk of the type is replaced, and a type that is not there makes the
        // indexer throw. Remove differs: it drops each match and accepts none.
        _chunks[_chunks.FindIndex(chunk => chunk.Type == type)] = (type, data);
        return this;
    }

    public PngFixture Remove(string type)
    {
        _chunks.RemoveAll(chunk => chunk.Type == type);
        return this;
    }

    public byte[] ToArray()
    {
        using var file = new MemoryStream();
        file.Write(Signature);
        Span<byte> number = stackalloc byte[4];
        foreach ((string type, byte[] data) in _chunks)
        {
            // The checksum covers type and data but not the length, so the two are joined first.
            byte[] typeAndData = [.. type.Select(c => (byte)c), .. data];
            BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
            file.Write(number);
            file.Write(typeAndData);
            BinaryPrimitives.WriteUInt32BigEndian(number, ImageCodecTests.Crc32(typeAndData));
            file.Write(number);
        }
        return file.ToArray();
    }

    /// <summary>Each row behind its filter byte, filtered as an encoder would, with every filter in turn.</summary>
    private static byte[] Filtered(byte[][] rows, int step)
    {
        using var data = new MemoryStream();
        // The first row has nothing above it and is predicted from zeros.
        var above = new byte[rows[0].Length];
        for (int y = 0; y < rows.Length; y++)
        {
            byte filter = (byte)(y % 5);
            byte[] row = rows[y];
            data.WriteByte(filter);
            for (int i = 0; i < row.Length; i++)
            {
                // Left means one pixel back, not one byte, so RGB compares red with red. The
                // neighbours are raw bytes, which a decoder has already restored by then.
                int left = i >= step ? row[i - step] : 0, up = above[i], upLeft = i >= step ? above[i - step] : 0;
                int predicted = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The difference wraps modulo 256: 5 - 10 is stored as 251, and adding 10 back
                // gives 5.
                data.WriteByte((byte)(row[i] - predicted));
            }
            above = row;
        }
        return data.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b, as a decoder must
        // also do. For 10, 20, 12 the estimate is 18, the distances are 8, 2 and 6, and the result
        // is 20.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
