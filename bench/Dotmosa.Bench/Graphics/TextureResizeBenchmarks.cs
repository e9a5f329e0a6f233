using BenchmarkDotNet.Attributes;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Bench.Graphics;

/// <summary>
/// Nearest-neighbour resizes of a photo-sized canvas. Resize works in place, so each one starts from a fresh copy;
/// the copy alone is the baseline, and the resize costs the difference.
/// </summary>
[MemoryDiagnoser]
public class TextureResizeBenchmarks
{
    private Texture2D _source = null!;

    [Params(400, 2048)]
    public int SourceSize { get; set; }

    [Params(64, 128, 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _source = new Texture2D(SourceSize, SourceSize);
        Span<Color32> pixels = _source.Pixels32;
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color32((byte)i, (byte)(i >> 8), (byte)(i >> 16), 255);
        }
    }

    [Benchmark(Baseline = true)]
    public Texture2D CopyOnly() => _source.Clone();

    [Benchmark]
    public Texture2D CopyAndResize()
    {
        Texture2D texture = _source.Clone();
        texture.Resize(Size, Size);
        return texture;
    }
}
