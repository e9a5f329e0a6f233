using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;

namespace Dotmosa.Bench.Game;

/// <summary>Opening a 64 × 64 picture of 40 colours on the colouring screen (palette, labels, work texture), without the GPU upload.</summary>
[MemoryDiagnoser]
public class ScreenOpeningBenchmarks
{
    private HeadlessGame _game = null!;
    private ImageWorker _worker = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.WithPicture(64, 40);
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
        _worker.OpenImage(new PictureId(0, 0), null);
    }

    [Benchmark]
    public void Open() => _worker.GameObject.SetActive(true);

    /// <summary>The first frame after the opening: layout and visibility of the 4,096 new labels.</summary>
    [Benchmark]
    public void OpenAndFirstFrame()
    {
        _worker.GameObject.SetActive(true);
        _game.Step();
    }
}
