using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;

namespace Dotmosa.Bench.Game;

/// <summary>Closing the colouring screen of a picture of 40 colours and ending the frame, in which its labels and buttons are destroyed.</summary>
[MemoryDiagnoser]
public class ScreenClosingBenchmarks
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

    /// <summary>Opens the picture again and runs a frame, so the screen is as a player leaves it.</summary>
    [IterationSetup]
    public void Open()
    {
        _worker.GameObject.SetActive(true);
        _game.Step();
    }

    [Benchmark]
    public void CloseAndEndFrame()
    {
        _worker.GameObject.SetActive(false);
        _game.Step();
        _worker.NotLoadMyImage();
    }
}
