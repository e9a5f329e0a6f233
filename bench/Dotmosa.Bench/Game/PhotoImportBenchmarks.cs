using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using SkiaSharp;

namespace Dotmosa.Bench.Game;

/// <summary>
/// A camera-sized JPEG to a stored 64 × 64 picture, beside ImageMagick doing the like (resize to 64 × 64, 64 colours,
/// write a PNG) on the same file in the same run. The photo is smooth colour with grain, so it compresses as a photo does.
/// </summary>
[MemoryDiagnoser]
public class PhotoImportBenchmarks
{
    private HeadlessGame _game = null!;
    private string _photo = null!;
    private string _magickOutput = null!;
    private Texture2D _decoded = null!;
    private ImageInfo _record = null!;

    [Params("4000x3000", "6000x4000")]
    public string Size { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Start();
        string[] sides = Size.Split('x');
        _photo = Path.Combine(_game.Directory, "photo.jpg");
        File.WriteAllBytes(_photo, GrainyJpeg(int.Parse(sides[0]), int.Parse(sides[1])));
        _magickOutput = Path.Combine(_game.Directory, "magick.png");
        // The full-size decode below is the old way, which the cap would refuse for the larger photo.
        ImageCodec.MaxPixels = 6000L * 4000;
        _decoded = DecodeForGrid();
        _record = PixeliseDecoded();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ImageCodec.MaxPixels = ImageCodec.DefaultMaxPixels;
        _game.Dispose();
    }

    /// <summary>Header check and decode at the smallest eighth whose long side still covers the grid.</summary>
    [Benchmark]
    public Texture2D DecodeForGrid() => ImageCodec.DecodeFile(_photo, PhotoSize.Default.Cells).Texture!;

    /// <summary>Letterbox, scale to the grid and the palette passes, on the photo as decoded for the grid.</summary>
    [Benchmark]
    public ImageInfo PixeliseDecoded() => Pixelisation.Pixelise(_decoded, PhotoSize.Default, 10, _game.Worker.alphaEdge);

    /// <summary>The progress file of the pixelised photo, written beside and renamed over, flushed to the disk.</summary>
    [Benchmark]
    public void SaveRecord() => ProgressFile.Save(StoredNames.ProgressFile(_game.Directory, -1, 2), _record);

    /// <summary>The whole import: the decode above, then letterbox, palette passes and the stored progress file.</summary>
    [Benchmark]
    public void ImportToStoredPicture() =>
        ProgressFile.Save(StoredNames.ProgressFile(_game.Directory, -1, 1),
            Pixelisation.Pixelise(ImageCodec.DecodeFile(_photo, PhotoSize.Default.Cells).Texture!, PhotoSize.Default, 10, _game.Worker.alphaEdge));

    /// <summary>Reading the file whole and decoding every pixel, as photos were decoded before.</summary>
    [Benchmark]
    public Texture2D DecodeFullSize() => ImageCodec.Decode(File.ReadAllBytes(_photo));

    [Benchmark(Baseline = true)]
    public void ImageMagickConvert() => ExternalTool.Run(ExternalTool.Convert, [_photo, "-resize", "64x64", "-colors", "64", _magickOutput]);

    private static byte[] GrainyJpeg(int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var random = new Random(width);
        for (int y = 0, i = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++, i += 4)
            {
                int grain = random.Next(-12, 13);
                pixels[i] = Clamp((x * 255 / width) + grain);
                pixels[i + 1] = Clamp((y * 255 / height) + grain);
                pixels[i + 2] = Clamp(((x + y) * 255 / (width + height)) + 60 + grain);
                pixels[i + 3] = 255;
            }
        }
        GCHandle pinned = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pinned.AddrOfPinnedObject(), info.RowBytes);
            using SKData data = pixmap.Encode(SKEncodedImageFormat.Jpeg, 90)!;
            return data.ToArray();
        }
        finally
        {
            pinned.Free();
        }
    }

    private static byte Clamp(int value) => (byte)Math.Clamp(value, 0, 255);
}
