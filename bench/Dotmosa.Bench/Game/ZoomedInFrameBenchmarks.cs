using BenchmarkDotNet.Attributes;
using Dotmosa.Input;

namespace Dotmosa.Bench.Game;

/// <summary>A frame of the colouring screen zoomed in so that the numbers show: the labels' layout and visibility run.</summary>
[MemoryDiagnoser]
public class ZoomedInFrameBenchmarks
{
    private HeadlessGame _game = null!;

    [Params(64, 128)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.WithPicture(Size, 24);
        _game.Scene.MainCamera!.GetComponent<CameraZoom>()!.Zoom = 10;
        _game.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame() => _game.Step();
}
