/*
 * Holds an image as one managed byte array and moves it to and from Skia, which does the decoding,
 * alpha conversion and PNG encoding. Loading and bitmap capture each size a new array from their
 * input and let Skia fill it in place; saving lets Skia read the same array. In each case the
 * array is pinned for the native call and released in a finally block, so a failure does not leave
 * it pinned.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace ContentTool;

/// <summary>Straight (not premultiplied) 8-bit RGBA pixels, top row first, as a PNG file stores them.</summary>
internal sealed class RgbaImage
{
    public RgbaImage(int width, int height)
    {
        Width = width;
        Height = height;
        // A new array is all zeros, so pixels that are not set stay fully transparent.
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel (red, green, blue, alpha), row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// With Width 10, pixel (3, 2) is number 23, so its alpha is byte 95. Callers keep x and y
    /// inside the image: x equal to Width would address the next row.
    /// </summary>
    public byte Alpha(int x, int y) => Pixels[((y * Width) + x) * 4 + 3];

    public void Set(int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = ((y * Width) + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>Decodes a PNG without colour-space conversion, so the bytes are the file's own.</summary>
    public static RgbaImage Load(string path)
    {
        using var codec = SKCodec.Create(path) ?? throw new InvalidDataException("not an image: " + path);
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var image = new RgbaImage(info.Width, info.Height);
        // Skia writes through a raw address, so the garbage collector must not move the array
        // until decoding ends.
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            // Any other result is an error, even one where part of the image was decoded.
            if (result != SKCodecResult.Success)
            {
                throw new InvalidDataException("cannot decode " + path + ": " + result);
            }
        }
        finally
        {
            handle.Free();
        }
        return image;
    }

    /// <summary>Takes the pixels of a drawn bitmap, undoing Skia's premultiplication.</summary>
    public static RgbaImage FromBitmap(SKBitmap bitmap)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var image = new RgbaImage(info.Width, info.Height);
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = bitmap.PeekPixels();
            // Asking for Unpremul in the target info is what makes Skia divide the colours by
            // alpha while copying.
            if (!pixmap.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0))
            {
                throw new InvalidOperationException("cannot read the drawn pixels");
            }
        }
        finally
        {
            handle.Free();
        }
        return image;
    }

    public void Save(string path)
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(Pixels, GCHandleType.Pinned);
        try
        {
            // The pixmap only points at the pinned array, so the handle must stay allocated until
            // encoding is done.
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("cannot encode " + path);
            // The full path is taken first because a bare file name has an empty directory part,
            // which CreateDirectory rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllBytes(path, data.ToArray());
        }
        finally
        {
            handle.Free();
        }
    }
}
