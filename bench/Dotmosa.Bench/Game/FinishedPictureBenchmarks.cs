using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Bench.Game;

/// <summary>
/// The enlargement behind the share PNG, the gallery image and the overlay display, beside ImageMagick scaling the
/// same 64 × 64 picture to 1024 × 1024 (nearest neighbour: square cells, no overlay shape).
/// </summary>
[MemoryDiagnoser]
public class FinishedPictureBenchmarks
{
    private HeadlessGame _game = null!;
    private FinishedPicture _finished = null!;
    private Texture2D _work = null!;
    private string _picture = null!;
    private string _share = null!;
    private string _magickShare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Start();
        _finished = _game.FinishedPicture;
        _work = HeadlessGame.RandomPicture(64, 40);
        _picture = Path.Combine(_game.Directory, "picture64.png");
        File.WriteAllBytes(_picture, ImageCodec.EncodePng(_work));
        _share = Path.Combine(_game.Directory, "share.png");
        _magickShare = Path.Combine(_game.Directory, "magick-share.png");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>64 × 64 cells to 1024 × 1024 pixels through the disc overlay, as the share PNG is made.</summary>
    [Benchmark]
    public Texture2D EnlargeForSharing() => _finished.ExpandTexture(_work, 1024, 1).Texture;

    /// <summary>The share file the player gets: the enlargement above encoded as PNG and written.</summary>
    [Benchmark]
    public void SharePng() => File.WriteAllBytes(_share, ImageCodec.EncodePng(EnlargeForSharing()));

    [Benchmark]
    public void ImageMagickScale() => ExternalTool.Run(ExternalTool.Convert, [_picture, "-scale", "1600%", _magickShare]);
}
