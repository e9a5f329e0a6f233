using System.Diagnostics.CodeAnalysis;
using Dotmosa.Runtime.Files;
using SkiaSharp;

namespace Dotmosa.Runtime.Graphics;

/// <summary>
/// PNG and JPEG in, PNG out, through SkiaSharp; plain PNGs in memory are decoded without it (<see cref="PlainPngDecoder"/>),
/// so the native library loads only when something else needs it. Pixels are 8-bit RGBA, unpremultiplied, with no colour-space
/// conversion, so encoding a texture and decoding the file gives back the very same bytes. Decoded images are
/// turned upright as their EXIF orientation says. Decoding may run on any thread.
/// </summary>
public static class ImageCodec
{
    public const long DefaultMaxPixels = 4096L * 4096L;

    /// <summary>The most of a file that <see cref="DecodeFile"/> reads: 64 MiB.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private const string NotAnImage = "not a PNG or JPEG image";

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    /// <summary>
    /// The largest width × height that a decode produces, checked on the size the header declares (scaled, when
    /// the decode is scaled) before any pixel is decoded, so a hostile file cannot make us allocate more.
    /// Process-wide; set it once at start-up.
    /// </summary>
    public static long MaxPixels { get; set; } = DefaultMaxPixels;

    /// <summary>
    /// Decodes a complete PNG or JPEG file into an RGBA texture of its full size, bottom row first, bilinear filtered.
    /// A truncated file is refused rather than shown half grey.
    /// </summary>
    /// <exception cref="ImageDecodeException">Anything else: another format, a damaged or truncated file, an image over <see cref="MaxPixels"/>.</exception>
    public static Texture2D Decode(ReadOnlySpan<byte> bytes)
    {
        ImageDecodeResult result = DecodeBytes(bytes);
        return result.Texture ?? throw new ImageDecodeException(result.Detail);
    }

    /// <summary>
    /// As <see cref="Decode"/>, for bytes that stay where they are, unchanged, for the whole run (a resource held by
    /// its loaded assembly). A plain PNG is checked now, every chunk and its checksum, and its pixels are decoded
    /// from those bytes when first needed, so an image that is never shown (a collection's cover below the list's
    /// edge) takes no memory; anything else is decoded now.
    /// </summary>
    /// <exception cref="ImageDecodeException">As <see cref="Decode"/>; for a plain PNG whose pixel data turns out to be damaged, when the pixels are first needed.</exception>
    public static unsafe Texture2D DecodeWhenNeeded(byte* bytes, int length)
    {
        var png = new ReadOnlySpan<byte>(bytes, length);
        if (PlainPngDecoder.TryReadSize(png, MaxPixels) is not var (width, height))
            return Decode(png);
        nint at = (nint)bytes;
        return new Texture2D(width, height, pixels =>
        {
            if (!PlainPngDecoder.TryDecodeInto(new ReadOnlySpan<byte>((byte*)at, length), pixels))
                throw new ImageDecodeException("damaged pixel data in a packed image");
        });
    }

    /// <summary>As <see cref="Decode"/>, with the refusal as a message instead of an exception.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out Texture2D? texture, [NotNullWhen(false)] out string? error)
    {
        ImageDecodeResult result = DecodeBytes(bytes);
        texture = result.Texture;
        error = texture is null ? result.Detail : null;
        return texture is not null;
    }

    /// <summary>
    /// Decodes the whole PNG or JPEG file at <paramref name="path"/>, read as <see cref="CappedFile"/> reads, never past
    /// <paramref name="maxBytes"/>. Null when there is no file, or when it is refused or no image: then
    /// <paramref name="refused"/> hears why, and the caller's answer (a log line, the file set aside, a message for
    /// the player) is the only thing that differs between callers.
    /// </summary>
    public static Texture2D? LoadFile(string path, int maxBytes, Action<string> refused)
    {
        CappedRead read = CappedFile.Read(path, maxBytes);
        if (read.IsMissing)
            return null;
        string problem;
        if (read.Bytes is not { } bytes)
            problem = read.Problem!;
        else if (TryDecode(bytes, out Texture2D? texture, out string? error))
            return texture;
        else
            problem = error;
        refused(problem);
        return null;
    }

    /// <summary>
    /// Decodes the PNG or JPEG file at <paramref name="path"/> at the smallest scale the codec offers whose longer side
    /// still has at least <paramref name="minimumLongSide"/> pixels (JPEG offers eighths; PNG only its full size).
    /// The file's size, first bytes and header are checked before the rest is read, and no more than
    /// <see cref="MaxFileBytes"/> is ever read, so at most that much is held besides the pixels. Never throws for a
    /// bad or unreadable file: the result says why.
    /// </summary>
    public static ImageDecodeResult DecodeFile(string path, int minimumLongSide)
    {
        FileStream file;
        long length;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
            length = file.CanSeek ? file.Length : 0;
        }
        catch (Exception e) when (FileFailure.Is(e) || e is ArgumentException or NotSupportedException)
        {
            return ImageDecodeResult.Failed(ImageDecodeFailure.Unreadable, "cannot read the file: " + e.Message);
        }
        using (file)
        {
            if (length > MaxFileBytes)
                return FileTooLarge(length);
            var source = new CappedReadStream(file, MaxFileBytes);
            ImageDecodeResult result = DecodeStream(source, length, minimumLongSide);
            if (source.Error is { } error)
                return ImageDecodeResult.Failed(ImageDecodeFailure.Unreadable, "cannot read the file: " + error.Message) with { FileBytes = length };
            if (source.PassedCap)
                return FileTooLarge(Math.Max(length, MaxFileBytes + 1));
            return result with { FileBytes = length };
        }
    }

    /// <summary>The texture as an 8-bit RGBA PNG, top row first as PNG files are; an RGB texture is written opaque.</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Color32[] rows = texture.GetPixels32();
        FlipRows(rows, texture.Width);
        using SKData encoded = Encode(rows, texture.Width, texture.Height);
        return encoded.ToArray();
    }

    /// <summary>
    /// Writes <paramref name="width"/> × <paramref name="height"/> RGBA pixels, listed top row first as PNG files list
    /// them, as a PNG into <paramref name="destination"/>: encoded straight from the span, the file never copied into
    /// managed memory.
    /// </summary>
    /// <exception cref="ArgumentException">The span holds fewer than width × height pixels.</exception>
    public static void WritePng(Stream destination, ReadOnlySpan<Color32> topRowFirst, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(destination);
        using SKData encoded = Encode(topRowFirst, width, height);
        destination.Write(encoded.AsSpan());
    }

    private static SKData Encode(ReadOnlySpan<Color32> topRowFirst, int width, int height)
    {
        if (width <= 0 || height <= 0 || topRowFirst.Length < (long)width * height)
            throw new ArgumentException($"{topRowFirst.Length} pixels for a {width} × {height} image", nameof(topRowFirst));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (Color32* pixels = topRowFirst)
            {
                using var pixmap = new SKPixmap(info, (IntPtr)pixels, info.RowBytes);
                return pixmap.Encode(SKEncodedImageFormat.Png, 100)
                    ?? throw new InvalidOperationException($"PNG encoding of a {width} × {height} image failed");
            }
        }
    }

    private static ImageDecodeResult DecodeBytes(ReadOnlySpan<byte> bytes)
    {
        if (!HasImageSignature(bytes))
            return ImageDecodeResult.Failed(ImageDecodeFailure.NotAnImage, NotAnImage);
        return PlainPngDecoder.TryDecode(bytes, MaxPixels) ?? DecodeWithCodec(bytes);
    }

    private static ImageDecodeResult DecodeWithCodec(ReadOnlySpan<byte> bytes)
    {
        using SKData data = SKData.CreateCopy(bytes);
        using SKCodec? codec = SKCodec.Create(new SKMemoryStream(data), out SKCodecResult created);
        if (codec is null)
            return Unopened(created);
        return Refusal(codec, 0, out SKSizeI size) ?? DecodePixels(codec, size);
    }

    /// <param name="length">The file's length; 0 when it has none (a pipe), which is then decoded as it streams in.</param>
    private static ImageDecodeResult DecodeStream(CappedReadStream source, long length, int minimumLongSide)
    {
        Span<byte> head = stackalloc byte[PngSignature.Length];
        int read = 0, got;
        while (read < head.Length && (got = source.Read(head[read..])) > 0)
            read += got;
        if (!HasImageSignature(head[..read]))
            return source.Error is null ? ImageDecodeResult.Failed(ImageDecodeFailure.NotAnImage, NotAnImage) : Unopened(SKCodecResult.IncompleteInput);
        if (source.CanSeek)
            source.Position = 0;
        else
            source.Unread(head[..read]);
        // This codec reads no more of the stream than the header.
        using SKCodec? header = SKCodec.Create(source, out SKCodecResult created);
        if (header is null)
            return Unopened(created);
        if (Refusal(header, minimumLongSide, out SKSizeI size) is { } refused)
            return refused;
        if (length == 0)
            return DecodePixels(header, size);
        // The header passed, so the file is worth reading whole: decoding from memory beats the stream's small reads.
        source.Position = 0;
        using SKData? whole = SKData.Create(source, length);
        using SKCodec? codec = whole is null ? null : SKCodec.Create(new SKMemoryStream(whole), out created);
        return codec is null ? Unopened(SKCodecResult.IncompleteInput) : DecodePixels(codec, size);
    }

    private static bool HasImageSignature(ReadOnlySpan<byte> head) =>
        head.StartsWith(PngSignature) || head.StartsWith(JpegSignature);

    private static ImageDecodeResult Unopened(SKCodecResult created) => created == SKCodecResult.IncompleteInput
        ? ImageDecodeResult.Failed(ImageDecodeFailure.Truncated, "truncated image header")
        : ImageDecodeResult.Failed(ImageDecodeFailure.Damaged, $"damaged image header: {created}");

    private static ImageDecodeResult FileTooLarge(long bytes) =>
        ImageDecodeResult.Failed(ImageDecodeFailure.FileTooLarge, $"file too large: {bytes} bytes, over {MaxFileBytes}") with { FileBytes = bytes };

    /// <summary>Why the header refuses the image, or null with the size to decode it at.</summary>
    private static ImageDecodeResult? Refusal(SKCodec codec, int minimumLongSide, out SKSizeI size)
    {
        size = default;
        if (codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
            return ImageDecodeResult.Failed(ImageDecodeFailure.NotAnImage, NotAnImage);
        size = DecodeSize(codec, minimumLongSide);
        if (size.Width > 0 && size.Height > 0 && (long)size.Width * size.Height <= MaxPixels)
            return null;
        return ImageDecodeResult.Failed(ImageDecodeFailure.TooManyPixels, $"image too large: {codec.Info.Width} × {codec.Info.Height}")
            with
        { Width = codec.Info.Width, Height = codec.Info.Height };
    }

    private static ImageDecodeResult DecodePixels(SKCodec codec, SKSizeI size)
    {
        int declaredWidth = codec.Info.Width;
        int declaredHeight = codec.Info.Height;
        var texture = new Texture2D(size.Width, size.Height);
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        SKCodecResult decoded;
        unsafe
        {
            fixed (Color32* pixels = texture.Pixels32)
            {
                decoded = codec.GetPixels(info, (IntPtr)pixels);
            }
        }
        if (decoded != SKCodecResult.Success)
        {
            ImageDecodeFailure failure = decoded == SKCodecResult.IncompleteInput ? ImageDecodeFailure.Truncated : ImageDecodeFailure.Damaged;
            string what = failure == ImageDecodeFailure.Truncated ? "truncated" : "damaged";
            return ImageDecodeResult.Failed(failure, $"{what} {codec.EncodedFormat} image: {decoded}") with { Width = declaredWidth, Height = declaredHeight };
        }
        Texture2D upright = Upright(texture, codec.EncodedOrigin);
        upright.Apply();
        return ImageDecodeResult.Decoded(upright) with { Width = declaredWidth, Height = declaredHeight };
    }

    /// <summary>The smallest size the codec can decode to whose longer side reaches <paramref name="minimumLongSide"/>; the full size when none is smaller.</summary>
    private static SKSizeI DecodeSize(SKCodec codec, int minimumLongSide)
    {
        const int Eighths = 8;
        for (int eighths = 1; minimumLongSide > 0 && eighths < Eighths; eighths++)
        {
            SKSizeI scaled = codec.GetScaledDimensions(eighths / (float)Eighths);
            if (Math.Max(scaled.Width, scaled.Height) >= minimumLongSide)
                return scaled;
        }
        return codec.Info.Size;
    }

    /// <summary>
    /// The decoded rows (top row first, as stored) turned upright and listed bottom row first. Each EXIF orientation
    /// is a walk over the stored pixels: where the upright image's top-left pixel is, and the steps to its right and down.
    /// </summary>
    private static Texture2D Upright(Texture2D stored, SKEncodedOrigin origin)
    {
        int w = stored.Width, h = stored.Height;
        if (origin is not (>= SKEncodedOrigin.TopRight and <= SKEncodedOrigin.LeftBottom))
        {
            FlipRows(stored.Pixels32, w);
            return stored;
        }
        (int start, int right, int down) = origin switch
        {
            SKEncodedOrigin.TopRight => (w - 1, -1, w),
            SKEncodedOrigin.BottomRight => ((h * w) - 1, -1, -w),
            SKEncodedOrigin.BottomLeft => ((h - 1) * w, 1, -w),
            SKEncodedOrigin.LeftTop => (0, w, 1),
            SKEncodedOrigin.RightTop => ((h - 1) * w, -w, 1),
            SKEncodedOrigin.RightBottom => ((h * w) - 1, -w, -1),
            _ => (w - 1, w, -1),
        };
        bool turned = origin >= SKEncodedOrigin.LeftTop;
        int uprightWidth = turned ? h : w, uprightHeight = turned ? w : h;
        var upright = new Texture2D(uprightWidth, uprightHeight);
        ReadOnlySpan<Color32> from = stored.Pixels32;
        Span<Color32> to = upright.Pixels32;
        for (int v = 0; v < uprightHeight; v++)
        {
            Span<Color32> row = to.Slice((uprightHeight - 1 - v) * uprightWidth, uprightWidth);
            int index = start + (v * down);
            for (int u = 0; u < uprightWidth; u++, index += right)
                row[u] = from[index];
        }
        return upright;
    }

    // Image files list the top row first; our pixel arrays list the bottom row first.
    private static void FlipRows(Span<Color32> pixels, int width)
    {
        int height = pixels.Length / width;
        var row = new Color32[width];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            Span<Color32> upper = pixels.Slice(top * width, width);
            Span<Color32> lower = pixels.Slice(bottom * width, width);
            upper.CopyTo(row);
            lower.CopyTo(upper);
            row.CopyTo(lower);
        }
    }
}
