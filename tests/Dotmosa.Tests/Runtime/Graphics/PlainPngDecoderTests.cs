/*
 * Checks PlainPngDecoder, which decodes common PNGs itself, against SkiaSharp reading the same
 * bytes. TryDecode has three outcomes that the tests keep apart: a result with a texture, a result
 * with a failure for a header over the pixel cap, and null for any file it leaves to the codec
 * library. Files come from the assembly's embedded resources, from ImageCodec.EncodePng, or from
 * PngFixture, whose chunks are replaced, inserted or removed to make one deviation at a time.
 * AssertSameAsCodecLibrary carries the positive cases; Other builds the inputs that must give
 * null.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using SkiaSharp;

namespace Dotmosa.Tests.Runtime.Graphics;

public class PlainPngDecoderTests
{
    /// <summary>
    /// Three RGB triples, so valid palette indexes are 0 to 2 and 3 is the first one out of range.
    /// </summary>
    private static readonly byte[] ThreeColours = [255, 0, 0, 0, 128, 0, 10, 20, 250];

    /// <summary>
    /// Lists the embedded PNGs of the assembly that holds ImageWorker, so a picture added there is
    /// tested without a change here. Only names are passed on, which keeps each picture a separate,
    /// readable test case.
    /// </summary>
    public static TheoryData<string> PackedPictures()
    {
        var names = new TheoryData<string>();
        foreach (string name in typeof(ImageWorker).Assembly.GetManifestResourceNames().Where(n => n.EndsWith(".png", StringComparison.Ordinal)))
            names.Add(name);
        return names;
    }

    [Theory]
    [MemberData(nameof(PackedPictures))]
    public void Every_packed_picture_decodes_to_the_pixels_the_codec_library_reads(string name)
    {
        using Stream stream = typeof(ImageWorker).Assembly.GetManifestResourceStream(name)!;
        byte[] png = new byte[stream.Length];
        // Read may return fewer bytes than asked for; ReadExactly fills the array or throws.
        stream.ReadExactly(png);

        AssertSameAsCodecLibrary(png);
    }

    [Theory]
    [InlineData(0, false, false)] // grey
    [InlineData(0, false, true)] // grey, one grey transparent
    [InlineData(2, false, false)] // RGB
    [InlineData(2, false, true)] // RGB, one colour transparent
    [InlineData(2, true, false)] // RGB with a suggested palette
    [InlineData(3, true, false)] // palette
    [InlineData(3, true, true)] // palette, alpha for its first two colours
    [InlineData(4, false, false)] // grey and alpha
    [InlineData(6, false, false)] // RGBA
    public void Each_plain_kind_with_every_row_filter_decodes_to_the_pixels_the_codec_library_reads(byte colourType, bool palette, bool transparency)
    {
        // The layout of a tRNS chunk depends on the colour type. Grey takes one 16-bit sample,
        // here 77; RGB takes three, here 12, 34 and 56; a palette image takes one alpha byte per
        // entry, here 0, 90 and 0.
        byte[]? alpha = !transparency ? null : colourType switch
        {
            0 => [0, 77],
            2 => [0, 12, 0, 34, 0, 56],
            _ => [0, 90, 0],
        };
        byte[] png = PngFixture.Random(13, 11, colourType, palette ? ThreeColours : null, alpha).ToArray();

        AssertSameAsCodecLibrary(png);
    }

    /// <summary>Pixel data over several IDAT chunks in a row (as other encoders write large images) is joined before it is inflated.</summary>
    [Fact]
    public void Pixel_data_over_three_chunks_in_a_row_decodes_to_the_pixels_the_codec_library_reads()
    {
        PngFixture png = PngFixture.Random(13, 11, 6);
        // Single fails unless the fixture holds exactly one IDAT chunk, which the split below
        // relies on.
        byte[] data = png.Chunks.Single(chunk => chunk.Type == "IDAT").Data;

        // The pieces are bytes 0 to 4, 5 to 11 and the rest. With IHDR at index 0 and the
        // shortened IDAT at 1, inserting at 2 and then 3 keeps them adjacent and in order; other
        // positions would scramble the compressed stream.
        AssertSameAsCodecLibrary(png.Replace("IDAT", data[..5]).Insert(2, "IDAT", data[5..12]).Insert(3, "IDAT", data[12..]).ToArray());
    }

    [Fact]
    public void A_png_the_codec_library_wrote_decodes_without_it_to_the_same_pixels()
    {
        var texture = new Texture2D(9, 6);
        Span<Color32> pixels = texture.Pixels32;
        // The casts wrap, so alpha runs through many values over the 54 pixels, including 0 at i =
        // 0.
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32((byte)(i * 29), (byte)(i * 7), (byte)(200 - i), (byte)(i * 41));

        AssertSameAsCodecLibrary(ImageCodec.EncodePng(texture));
    }

    /// <summary>
    /// The larger sizes guard the multiplication. In 32 bits 65536 × 65536 wraps to 0 and
    /// int.MaxValue squared wraps to 1, and both would slip under the cap; the product has to be
    /// taken in 64 bits.
    /// </summary>
    [Theory]
    [InlineData(5000, 4000)]
    [InlineData(65536, 65536)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_header_over_the_pixel_cap_is_refused_with_its_size_before_any_pixel(int width, int height)
    {
        // Only the header claims the large size; the pixel data is still that of a 2 × 2 image.
        PngFixture png = PngFixture.Random(2, 2, 6).Replace("IHDR", PngFixture.Header(width, height, 8, 6, 0));

        ImageDecodeResult? result = PlainPngDecoder.TryDecode(png.ToArray(), ImageCodec.DefaultMaxPixels);

        // Here the result must not be null: too many pixels is a final refusal, not a file passed
        // on to the codec library.
        Assert.Equal(ImageDecodeFailure.TooManyPixels, result?.Failure);
        Assert.Equal((width, height), (result!.Width, result.Height));
        Assert.Equal($"image too large: {width} × {height}", result.Detail);
    }

    /// <summary>
    /// Each name must have an arm in Other; one without it throws there and fails its case.
    /// </summary>
    public static TheoryData<string> OtherFiles() =>
    [
        "16 bits a sample", "interlaced", "2 bits a palette index", "an EXIF orientation", "an unknown critical chunk",
        "truncated in the pixel data", "cut before IEND", "no IEND", "no pixel data", "pixel data split by another chunk",
        "a wrong checksum on the pixel data", "a wrong checksum on the header", "a chunk longer than the file",
        "a chunk length of 4 GiB", "a header of the wrong length", "width 0", "width over 2^31", "not zlib data",
        "rows cut short", "an unknown row filter", "a palette index beyond the palette", "a palette image without one",
        "a palette in a grey image", "a palette of 257 colours", "more alpha values than colours",
        "a transparent colour over 8 bits", "a palette after the pixel data", "the signature only",
    ];

    [Theory]
    [MemberData(nameof(OtherFiles))]
    public void Anything_but_a_whole_plain_png_is_left_to_the_codec_library(string kind)
    {
        byte[] png = Other(kind);

        // Null means "not mine", not "broken": some of these files are valid PNGs of a less common
        // kind.
        Assert.Null(PlainPngDecoder.TryDecode(png, ImageCodec.DefaultMaxPixels));
        bool decoded = ImageCodec.TryDecode(png, out Texture2D? texture, out string? error);
        // Whether the codec library can read a given file is left open. What is fixed is that
        // ImageCodec gives either a texture or a non-empty error.
        Assert.True(decoded ? texture is not null : !string.IsNullOrEmpty(error));
    }

    private static byte[] Other(string kind)
    {
        // Builds a new fixture on each call, so every arm below edits its own.
        PngFixture Rgba() => PngFixture.Random(8, 6, 6);
        PngFixture Palette() => PngFixture.Random(8, 6, 3, ThreeColours);
        byte[] whole = Rgba().ToArray();
        // Offset of the first pixel data byte. The chunk's length field lies 8 bytes earlier,
        // before the 4-byte type, which is why the length cases use pixelData - 8.
        int pixelData = IndexOf(whole, "IDAT") + 4;
        // IEND takes 12 bytes, so cutting 12 removes just that chunk. Five bytes before the "IEND"
        // type lies the last checksum byte of the pixel data, and 8 + 8 + 13 = 29 is the first of
        // the header's. An RGBA row is 8 * 4 + 1 = 33 bytes with its filter byte and a palette row
        // 9, so "rows cut short" holds one row of six. Filter 5 is the first beyond PNG's 0 to 4,
        // and a width of -1 is stored as 0xFFFFFFFF.
        return kind switch
        {
            "16 bits a sample" => Rgba().Replace("IHDR", PngFixture.Header(8, 6, 16, 6, 0)).ToArray(),
            "interlaced" => Rgba().Replace("IHDR", PngFixture.Header(8, 6, 8, 6, 1)).ToArray(),
            "2 bits a palette index" => Palette().Replace("IHDR", PngFixture.Header(8, 6, 2, 3, 0)).ToArray(),
            "an EXIF orientation" => Rgba().Insert(1, "eXIf", [.. "MM"u8, 0, 42, 0, 0, 0, 8, 0, 1, 1, 18, 0, 3, 0, 0, 0, 1, 0, 6, 0, 0, 0, 0, 0, 0]).ToArray(),
            "an unknown critical chunk" => Rgba().Insert(1, "ABCD", [1, 2, 3]).ToArray(),
            "truncated in the pixel data" => whole[..(pixelData + 20)],
            "cut before IEND" => whole[..^12],
            "no IEND" => Rgba().Remove("IEND").ToArray(),
            "no pixel data" => Rgba().Remove("IDAT").ToArray(),
            "pixel data split by another chunk" => Split(Rgba()).ToArray(),
            "a wrong checksum on the pixel data" => Flipped(whole, IndexOf(whole, "IEND") - 5),
            "a wrong checksum on the header" => Flipped(whole, 8 + 8 + 13),
            "a chunk longer than the file" => Length(whole, pixelData - 8, (uint)whole.Length),
            "a chunk length of 4 GiB" => Length(whole, pixelData - 8, uint.MaxValue),
            "a header of the wrong length" => Rgba().Replace("IHDR", [.. PngFixture.Header(8, 6, 8, 6, 0), 0]).ToArray(),
            "width 0" => Rgba().Replace("IHDR", PngFixture.Header(0, 6, 8, 6, 0)).ToArray(),
            "width over 2^31" => Rgba().Replace("IHDR", PngFixture.Header(-1, 6, 8, 6, 0)).ToArray(),
            "not zlib data" => Rgba().Replace("IDAT", [1, 2, 3, 4, 5, 6, 7, 8]).ToArray(),
            "rows cut short" => Rgba().Replace("IDAT", PngFixture.Compress(new byte[(8 * 4) + 1])).ToArray(),
            "an unknown row filter" => Rgba().Replace("IDAT", PngFixture.Compress([.. Enumerable.Repeat((byte)5, 6 * ((8 * 4) + 1))])).ToArray(),
            "a palette index beyond the palette" => Palette().Replace("IDAT", PngFixture.Compress([.. Enumerable.Repeat((byte)3, 6 * 9)])).ToArray(),
            "a palette image without one" => Palette().Remove("PLTE").ToArray(),
            "a palette in a grey image" => PngFixture.Random(8, 6, 0).Insert(1, "PLTE", ThreeColours).ToArray(),
            "a palette of 257 colours" => Palette().Replace("PLTE", new byte[257 * 3]).ToArray(),
            "more alpha values than colours" => Palette().Insert(2, "tRNS", [1, 2, 3, 4]).ToArray(),
            "a transparent colour over 8 bits" => PngFixture.Random(8, 6, 0).Insert(1, "tRNS", [1, 0]).ToArray(),
            "a palette after the pixel data" => Palette().Insert(3, "PLTE", ThreeColours).ToArray(),
            "the signature only" => PngFixture.Signature,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    /// <summary>
    /// Puts a text chunk between two IDAT chunks. PNG requires them to be consecutive, so the data
    /// is all there but the order is not allowed; the test with three adjacent chunks is the
    /// accepted counterpart.
    /// </summary>
    private static PngFixture Split(PngFixture png)
    {
        byte[] data = png.Chunks.Single(chunk => chunk.Type == "IDAT").Data;
        return png.Replace("IDAT", data[..10]).Insert(2, "tEXt", "a\0b"u8.ToArray()).Insert(3, "IDAT", data[10..]);
    }

    /// <summary>
    /// Finds the type's ASCII bytes without walking the chunks. The offset is that of the type
    /// field, 4 bytes after the start of the chunk.
    /// </summary>
    private static int IndexOf(byte[] png, string type) => png.AsSpan().IndexOf(type.Select(c => (byte)c).ToArray());

    private static byte[] Flipped(byte[] png, int at)
    {
        byte[] copy = [.. png];
        // XOR with a non-zero mask always changes the byte, whatever it was, so the checksum is
        // sure to be wrong. Working on a copy leaves the caller's array as it was.
        copy[at] ^= 0x40;
        return copy;
    }

    /// <summary>
    /// Overwrites a chunk's big-endian length field alone. A PNG checksum covers type and data but
    /// not the length, so the stored checksum needs no change.
    /// </summary>
    private static byte[] Length(byte[] png, int at, uint length)
    {
        byte[] copy = [.. png];
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(at), length);
        return copy;
    }

    /// <summary>Decoded here without the codec library, pixel for pixel as the codec library itself reads the file.</summary>
    private static void AssertSameAsCodecLibrary(byte[] png)
    {
        ImageDecodeResult? plain = PlainPngDecoder.TryDecode(png, ImageCodec.DefaultMaxPixels);
        // A null result fails here too, so a file quietly left to the codec library cannot pass as
        // decoded.
        Texture2D texture = Assert.IsType<Texture2D>(plain?.Texture);

        using SKCodec codec = SKCodec.Create(new SKMemoryStream(png));
        // Unpremultiplied RGBA keeps colours as stored in the file; premultiplied output would
        // differ wherever alpha is below 255. The byte order also has to match Color32 for the
        // cast below.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using SKBitmap bitmap = SKBitmap.Decode(codec, info);
        ReadOnlySpan<Color32> library = MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
        Assert.Equal((info.Width, info.Height), (texture.Width, texture.Height));
        // The library's rows run from the top and the texture's from the bottom. In a 13 × 11
        // image, library row 0 is compared with texture row 10, which starts at index 130.
        for (int y = 0; y < info.Height; y++)
        {
            Assert.Equal(library.Slice(y * info.Width, info.Width), texture.Pixels32.Slice((info.Height - 1 - y) * info.Width, info.Width));
        }
    }
}
