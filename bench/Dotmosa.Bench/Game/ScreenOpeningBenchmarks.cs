using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;

namespace Dotmosa.Bench.Game;

/// <summary>Opening a picture of 40 colours, 64 × 64 or 128 × 128, on the colouring screen (palette, labels, work texture), without the GPU upload.</summary>
[MemoryDiagnoser]
public class ScreenOpeningBenchmarks
{
    private HeadlessGame _game = null!;
    private ImageWorker _worker = null!;

    [Params(64, 128)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.WithPicture(Size, 40);
        _worker = _game.Worker;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>Closes the screen and ends the frame, so the old labels and buttons are really gone before the opening is timed.</summary>
    [IterationSetup]
    public void Close()
    {
        _worker.GameObject.SetActive(false);
        _game.Step();
        _worker.NotLoadMyImage();
    }

    [Benchmark]
    public void Open() => _worker.GameObject.SetActive(true);

    /// <summary>The first frame after the opening: layout and visibility of the new labels, one a cell.</summary>
    [Benchmark]
    public void OpenAndFirstFrame()
    {
        _worker.GameObject.SetActive(true);
        _game.Step();
    }
}
