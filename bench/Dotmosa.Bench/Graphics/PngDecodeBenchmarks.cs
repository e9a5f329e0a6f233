using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using SkiaSharp;

namespace Dotmosa.Bench.Graphics;

/// <summary>
/// Two packed pictures and a 512 × 512 PNG as the game writes one, decoded by the game's own PNG reader and,
/// beside it, by the codec library that it spares a start (into RGBA, as the game asks that library for it); and a
/// packed picture as the game loads one from its assembly and decodes it when first drawn.
/// </summary>
[MemoryDiagnoser]
public class PngDecodeBenchmarks
{
    private const string Written512 = "written 512 x 512";

    private byte[] _png = [];

    [Params("Pictures/farmyard/cow.png", "camera.png", Written512)]
    public string Picture { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        if (Picture == Written512)
        {
            var texture = new Texture2D(512, 512);
            Span<Color32> pixels = texture.Pixels32;
            for (int i = 0; i < pixels.Length; i++)
                pixels[i] = new Color32((byte)(i % 512 / 64 * 30), (byte)(i / 512 / 64 * 30), 90, 255);
            _png = ImageCodec.EncodePng(texture);
            return;
        }
        using Stream packed = typeof(ImageWorker).Assembly.GetManifestResourceStream("Dotmosa.Resources/" + Picture)!;
        // Pinned, as an assembly's image holds a packed file where it lies for the whole run.
        _png = GC.AllocateUninitializedArray<byte>((int)packed.Length, pinned: true);
        packed.ReadExactly(_png);
    }

    [Benchmark(Baseline = true)]
    public Texture2D? Plain() => PlainPngDecoder.TryDecode(_png, ImageCodec.DefaultMaxPixels)?.Texture;

    /// <summary>Loaded, its chunks checked, then decoded as the first draw asks for its pixels.</summary>
    [Benchmark]
    public unsafe int LoadedThenDrawn()
    {
        fixed (byte* png = _png)
            return ImageCodec.DecodeWhenNeeded(png, _png.Length).Pixels32.Length;
    }

    [Benchmark]
    public int CodecLibrary()
    {
        using SKCodec codec = SKCodec.Create(new SKMemoryStream(_png));
        using SKBitmap bitmap = SKBitmap.Decode(codec, new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        return bitmap.ByteCount;
    }
}
