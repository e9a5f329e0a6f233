using System.Diagnostics.CodeAnalysis;
using SkiaSharp;

namespace Dotmosa.Runtime.Graphics;

/// <summary>
/// PNG and JPEG in, PNG out, through SkiaSharp. Pixels are 8-bit RGBA, unpremultiplied, with no colour-space
/// conversion, so encoding a texture and decoding the file gives back the very same bytes.
/// Decoding may run on any thread.
/// </summary>
public static class ImageCodec
{
    public const long DefaultMaxPixels = 4096L * 4096L;

    private const string NotAnImage = "not a PNG or JPEG image";

    /// <summary>
    /// The largest width × height that <see cref="Decode"/> accepts, checked from the image's header before any pixel
    /// is decoded, so a hostile file cannot make us allocate more. Process-wide; set it once at start-up.
    /// </summary>
    public static long MaxPixels { get; set; } = DefaultMaxPixels;

    /// <summary>
    /// Decodes a complete PNG or JPEG file into an RGBA texture, bottom row first, bilinear filtered.
    /// A truncated file is refused rather than shown half grey.
    /// </summary>
    /// <exception cref="ImageDecodeException">Anything else: another format, a damaged or truncated file, an image over <see cref="MaxPixels"/>.</exception>
    public static Texture2D Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty)
        {
            throw new ImageDecodeException(NotAnImage);
        }
        using SKData data = SKData.CreateCopy(bytes);
        using SKCodec? codec = SKCodec.Create(data);
        if (codec is null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
        {
            throw new ImageDecodeException(NotAnImage);
        }
        int width = codec.Info.Width;
        int height = codec.Info.Height;
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
        {
            throw new ImageDecodeException($"image too large: {width} × {height}");
        }

        var texture = new Texture2D(width, height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        SKCodecResult result;
        unsafe
        {
            fixed (Color32* pixels = texture.Pixels32)
            {
                result = codec.GetPixels(info, (IntPtr)pixels);
            }
        }
        if (result != SKCodecResult.Success)
        {
            throw new ImageDecodeException($"damaged {codec.EncodedFormat} image: {result}");
        }
        FlipRows(texture.Pixels32, width);
        texture.Apply();
        return texture;
    }

    /// <summary>As <see cref="Decode"/>, with the refusal as a message instead of an exception.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out Texture2D? texture, [NotNullWhen(false)] out string? error)
    {
        try
        {
            texture = Decode(bytes);
            error = null;
            return true;
        }
        catch (ImageDecodeException e)
        {
            texture = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>The texture as an 8-bit RGBA PNG, top row first as PNG files are; an RGB texture is written opaque.</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Color32[] rows = texture.GetPixels32();
        FlipRows(rows, texture.Width);
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (Color32* pixels = rows)
            {
                using var pixmap = new SKPixmap(info, (IntPtr)pixels, info.RowBytes);
                using SKData encoded = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                    ?? throw new InvalidOperationException($"PNG encoding of a {texture.Width} × {texture.Height} texture failed");
                return encoded.ToArray();
            }
        }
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
