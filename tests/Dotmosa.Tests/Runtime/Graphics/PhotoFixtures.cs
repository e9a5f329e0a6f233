using System.Buffers.Binary;
using SkiaSharp;

namespace Dotmosa.Tests.Runtime.Graphics;

/// <summary>Small photos made in the test: JPEGs of coloured blocks, with or without an EXIF orientation, and broken photo files.</summary>
internal static class PhotoFixtures
{
    /// <summary>200 MB, over the cap on a photo file's size.</summary>
    public const long OversizedBytes = 200L * 1024 * 1024;

    public static readonly SKColor Red = new(230, 20, 20);
    public static readonly SKColor Green = new(20, 200, 40);
    public static readonly SKColor Blue = new(30, 40, 220);
    public static readonly SKColor Yellow = new(240, 230, 30);

    /// <summary>A JPEG of four blocks, named top row then bottom row ("RG/BY": red top left, yellow bottom right).</summary>
    public static byte[] Quadrants(int width, int height, string layout)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        string[] rows = layout.Split('/');
        for (int row = 0; row < 2; row++)
        {
            for (int column = 0; column < 2; column++)
            {
                using var paint = new SKPaint { Color = ColourOf(rows[row][column]) };
                canvas.DrawRect(column * width / 2, row * height / 2, width / 2, height / 2, paint);
            }
        }
        return Jpeg(bitmap);
    }

    public static SKColor ColourOf(char name) => name switch
    {
        'R' => Red,
        'G' => Green,
        'B' => Blue,
        'Y' => Yellow,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>A JPEG of smooth colour ramps, as a stand-in for a photo of that size.</summary>
    public static byte[] Ramps(int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height),
            [Red, Green, Blue, Yellow], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(0, 0, width, height, paint);
        return Jpeg(bitmap);
    }

    /// <summary>A JPEG cut off halfway, as a copy that did not finish leaves it.</summary>
    public static byte[] HalfCutJpeg()
    {
        byte[] jpeg = Ramps(256, 256);
        return jpeg[..(jpeg.Length / 2)];
    }

    /// <summary>Text, for a file whose name says it is a picture.</summary>
    public static byte[] Text() => "shopping: eggs, flour"u8.ToArray();

    /// <summary>Writes a file of <paramref name="bytes"/> that starts with a small photo and goes on in zeros; sparse, the disk holds only the photo.</summary>
    public static void WriteOversized(string path, long bytes = OversizedBytes)
    {
        using FileStream file = File.Create(path);
        file.Write(Ramps(64, 64));
        file.SetLength(bytes);
    }

    /// <summary>
    /// The JPEG with a minimal Exif APP1 segment right after its start marker: a big-endian TIFF header and one
    /// directory entry, Orientation (0x0112), a SHORT of <paramref name="orientation"/>.
    /// </summary>
    public static byte[] WithOrientation(byte[] jpeg, int orientation)
    {
        byte[] app1 = new byte[2 + 2 + 6 + 26];
        Span<byte> s = app1;
        s[0] = 0xFF;
        s[1] = 0xE1;
        BinaryPrimitives.WriteUInt16BigEndian(s[2..], (ushort)(app1.Length - 2));
        "Exif\0\0"u8.CopyTo(s[4..]);
        Span<byte> tiff = s[10..];
        "MM"u8.CopyTo(tiff);
        BinaryPrimitives.WriteUInt16BigEndian(tiff[2..], 42);
        BinaryPrimitives.WriteUInt32BigEndian(tiff[4..], 8);
        BinaryPrimitives.WriteUInt16BigEndian(tiff[8..], 1);
        BinaryPrimitives.WriteUInt16BigEndian(tiff[10..], 0x0112);
        BinaryPrimitives.WriteUInt16BigEndian(tiff[12..], 3);
        BinaryPrimitives.WriteUInt32BigEndian(tiff[14..], 1);
        BinaryPrimitives.WriteUInt16BigEndian(tiff[18..], (ushort)orientation);
        BinaryPrimitives.WriteUInt32BigEndian(tiff[22..], 0);
        return [.. jpeg.AsSpan(0, 2), .. app1, .. jpeg.AsSpan(2)];
    }

    private static byte[] Jpeg(SKBitmap bitmap)
    {
        using SKData data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }
}
