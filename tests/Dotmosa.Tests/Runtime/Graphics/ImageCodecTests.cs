/*
 * Exercises ImageCodec from both sides: images are built in memory, encoded, decoded and compared,
 * or damaged and expected to be refused. Textures keep their bottom row first while image files
 * and SKBitmap start at the top, so expected positions are flipped vertically. Sample turns a case
 * name into bytes for the refusal tests of both Decode and LoadFile. Noise, PngClaimingSize and
 * Crc32 are internal rather than private; the photo decoding tests build broken files with the
 * first two.
 */
using System.Buffers.Binary;
using System.Text;
using Dotmosa.Runtime.Graphics;
using SkiaSharp;

namespace Dotmosa.Tests.Runtime.Graphics;

public class ImageCodecTests
{
    [Fact]
    public void Png_round_trip_keeps_every_byte_including_partial_alpha()
    {
        // Unequal sides make a swap of width and height, or a wrong row stride, show up in the
        // comparison.
        var texture = new Texture2D(7, 5);
        Span<Color32> pixels = texture.Pixels32;
        for (int i = 0; i < pixels.Length; i++)
        {
            // The byte casts wrap, so the 35 pixels get scattered values: at i = 34 green is 255 -
            // 374 = -119, stored as 137.
            pixels[i] = new Color32((byte)(i * 37), (byte)(255 - i * 11), (byte)(i * 5 + 3), (byte)(i * 53 % 256));
        }
        // These three replace the first generated pixels with the hardest alphas. Going through
        // premultiplied colour would lose the colour at alpha 0 and round it heavily at alpha 1,
        // so equality below holds only if the values stay unpremultiplied throughout.
        pixels[0] = new Color32(200, 10, 30, 0);
        pixels[1] = new Color32(9, 99, 199, 1);
        pixels[2] = new Color32(255, 255, 255, 254);
        texture.Apply();

        Texture2D decoded = ImageCodec.Decode(ImageCodec.EncodePng(texture));

        Assert.Equal((7, 5), (decoded.Width, decoded.Height));
        Assert.Equal(texture.GetPixels32(), decoded.GetPixels32());
    }

    [Fact]
    public void The_top_left_pixel_of_a_file_lands_at_the_start_of_the_last_row()
    {
        var red = new SKColor(255, 0, 0);
        var blue = new SKColor(0, 0, 255);
        // A 3 × 2 bitmap with two marked corners tells a vertical flip from a horizontal one or a
        // half turn.
        using var bitmap = new SKBitmap(new SKImageInfo(3, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(SKColors.White);
        bitmap.SetPixel(0, 0, red);
        bitmap.SetPixel(2, 1, blue);

        Texture2D decoded = ImageCodec.Decode(Encode(bitmap, SKEncodedImageFormat.Png));

        // Index (2 - 1) * 3 = 3 starts the second of two rows, which is the top of the picture.
        // The blue pixel at x = 2 in the file's bottom row therefore turns up at y = 0.
        Assert.Equal(new Color32(255, 0, 0, 255), decoded.Pixels32[(2 - 1) * 3]);
        Assert.Equal(new Color32(0, 0, 255, 255), decoded.GetPixel32(2, 0));
        Assert.Equal(Color32.White, decoded.GetPixel32(0, 0));
    }

    [Fact]
    public void Jpeg_decodes_to_an_opaque_texture_of_its_size()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(16, 8, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(40, 120, 200));

        Texture2D decoded = ImageCodec.Decode(Encode(bitmap, SKEncodedImageFormat.Jpeg));

        Assert.Equal((16, 8), (decoded.Width, decoded.Height));
        // JPEG has no alpha channel, so alpha must be exactly 255. It is also lossy, so each
        // colour channel may be 4 away from the colour drawn.
        Assert.All(decoded.GetPixels32(), pixel =>
        {
            Assert.Equal(255, pixel.A);
            Assert.InRange(pixel.R, 36, 44);
            Assert.InRange(pixel.G, 116, 124);
            Assert.InRange(pixel.B, 196, 204);
        });
    }

    /// <summary>
    /// Reasons are matched as the start of the message, so text after them may change without
    /// touching these rows. GIF, BMP and WebP are real image formats, refused all the same.
    /// </summary>
    [Theory]
    [InlineData("empty", "not a PNG or JPEG image")]
    [InlineData("text", "not a PNG or JPEG image")]
    [InlineData("gif", "not a PNG or JPEG image")]
    [InlineData("bmp", "not a PNG or JPEG image")]
    [InlineData("webp", "not a PNG or JPEG image")]
    [InlineData("truncated png", "truncated Png image")]
    [InlineData("png claiming 5000 x 4000", "image too large: 5000 × 4000")]
    public void Anything_but_a_whole_png_or_jpeg_within_the_cap_is_refused(string kind, string reason)
    {
        byte[] bytes = Sample(kind);

        var thrown = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(bytes));
        Assert.StartsWith(reason, thrown.Message, StringComparison.Ordinal);

        // The same bytes go through the non-throwing entry, which must hand back no texture and
        // the very message that Decode throws.
        Assert.False(ImageCodec.TryDecode(bytes, out Texture2D? texture, out string? error));
        Assert.Null(texture);
        Assert.Equal(thrown.Message, error);
    }

    [Fact]
    public void A_whole_picture_file_loads_without_a_word_to_the_caller()
    {
        using var directory = new TempDirectory();
        byte[] picture = Noise(8);
        string path = directory.File("picture.png");
        File.WriteAllBytes(path, picture);
        var heard = new List<string>();

        // The cap passed is the exact file length, which pins it as inclusive: a file of that many
        // bytes still loads.
        Texture2D? texture = ImageCodec.LoadFile(path, picture.Length, heard.Add);

        Assert.Equal(ImageCodec.Decode(picture).GetPixels32(), texture!.GetPixels32());
        Assert.Empty(heard);
    }

    /// <summary>
    /// A null problem means the callback must stay silent. That is the case of a path with nothing
    /// at it, where null comes back without a message.
    /// </summary>
    [Theory]
    [InlineData("nothing", null)]
    [InlineData("text", "not a PNG or JPEG image")]
    [InlineData("truncated png", "truncated Png image")]
    [InlineData("a directory", "it is not a regular file")]
    [InlineData("a picture over the cap", "it holds ")]
    public void A_file_that_gives_no_picture_tells_the_caller_why_unless_there_is_none(string kind, string? problem)
    {
        using var directory = new TempDirectory();
        string path = directory.File("picture.png");
        byte[] picture = Noise(8);
        // One MiB is far above the small samples here, so the cap decides only the case that
        // lowers it.
        int cap = 1 << 20;
        switch (kind)
        {
            case "nothing":
                break;
            case "a directory":
                Directory.CreateDirectory(path);
                break;
            case "a picture over the cap":
                File.WriteAllBytes(path, picture);
                // One byte below the real length is the nearest cap that must refuse the file.
                cap = picture.Length - 1;
                break;
            default:
                File.WriteAllBytes(path, Sample(kind));
                break;
        }
        var heard = new List<string>();

        Assert.Null(ImageCodec.LoadFile(path, cap, heard.Add));

        // Assert.Single also checks that a failure is reported exactly once.
        if (problem is null)
            Assert.Empty(heard);
        else
            Assert.StartsWith(problem, Assert.Single(heard), StringComparison.Ordinal);
    }

    /// <summary>
    /// The truncated PNG loses 200 bytes, far more than the 12 of its closing IEND chunk, so the
    /// cut reaches the pixel data. An unknown name throws, so a mistyped InlineData row fails
    /// rather than testing nothing.
    /// </summary>
    private static byte[] Sample(string kind) => kind switch
    {
        "empty" => [],
        "text" => Encoding.UTF8.GetBytes("{\"ads\": []}"),
        "gif" => MinimalGif(),
        "bmp" => MinimalBmp(),
        "webp" => EncodeNoise(8, SKEncodedImageFormat.Webp),
        "truncated png" => Noise(64)[..^200],
        "png claiming 5000 x 4000" => PngClaimingSize(5000, 4000),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static byte[] Encode(SKBitmap bitmap, SKEncodedImageFormat format)
    {
        using SKData data = bitmap.Encode(format, 90);
        // Copies the bytes into a managed array before the using declaration releases the native
        // data.
        return data.ToArray();
    }

    /// <summary>A PNG of random pixels, which does not compress: cutting its end cuts into the pixel data.</summary>
    internal static byte[] Noise(int size) => EncodeNoise(size, SKEncodedImageFormat.Png);

    private static byte[] EncodeNoise(int size, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // The fixed seed gives the same pixels on every run.
        var random = new Random(7);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Random.Next is never negative, so the top bit of the ARGB value is clear and
                // alpha stays within 0 to 127.
                bitmap.SetPixel(x, y, new SKColor((uint)random.Next()));
            }
        }
        return Encode(bitmap, format);
    }

    // A valid 1 × 1 PNG whose header then claims another size, with the header checksum mended so only the size is wrong.
    internal static byte[] PngClaimingSize(int width, int height)
    {
        // Offsets count from the 8-byte signature: the IHDR length is at 8, its type at 12, width
        // at 16, height at 20 and checksum at 29. The checksum covers type and data, 4 + 13 = 17
        // bytes from 12, so it has to be written after both sizes.
        byte[] png = ImageCodec.EncodePng(new Texture2D(1, 1));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32(png.AsSpan(12, 17)));
        return png;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, computed bit by bit with the reflected polynomial. The register
    /// starts with all bits set and is inverted at the end, so empty input gives 0.
    /// </summary>
    internal static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            // Each byte enters at the low end, and the eight shifts below consume it lowest bit
            // first, as the reflected form needs.
            crc ^= b;
            for (int bit = 0; bit < 8; bit++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }
        return ~crc;
    }

    /// <summary>
    /// A one-pixel GIF carried through to its closing byte 0x3B, so its refusal turns on the format
    /// and not on a missing end.
    /// </summary>
    private static byte[] MinimalGif() =>
    [
        .."GIF89a"u8, 1, 0, 1, 0, 0x80, 0, 0, 0, 0, 0, 255, 255, 255,
        0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0, 2, 2, 0x44, 0x01, 0, 0x3B,
    ];

    private static byte[] MinimalBmp()
    {
        // 58 bytes are a 14-byte file header, a 40-byte info header and one row: a single 24-bit
        // pixel padded from 3 bytes to 4. The pixel offset 54 is 14 + 40, and the row's 4 bytes
        // are stated again at offset 34.
        var bytes = new byte[58];
        "BM"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(2), bytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(18), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(28), 24);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(34), 4);
        return bytes;
    }
}
