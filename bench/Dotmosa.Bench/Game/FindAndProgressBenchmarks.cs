using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;
using Dotmosa.Input;

namespace Dotmosa.Bench.Game;

/// <summary>
/// Find and the progress bar on an uncoloured picture of 24 colours: a press of find and the frame that starts its
/// glide (the nearest cell left of the selected colour looked for), and a tap with the frame that redraws the bar
/// from the counts.
/// </summary>
[MemoryDiagnoser]
public class FindAndProgressBenchmarks
{
    private HeadlessGame _game = null!;
    private ImageWorker _worker = null!;
    private CellFinder _finder = null!;
    private int _cell;

    [Params(64, 512)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.WithPicture(Size, 24);
        _worker = _game.Worker;
        _finder = _game.Scene.FindObjectOfType<CellFinder>(includeInactive: true)!;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void FindAndFrame()
    {
        _finder.Find();
        _game.Step();
    }

    [Benchmark]
    public void TapAndProgressFrame()
    {
        int half = Size / 2;
        int x = _cell % Size, y = _cell / Size % Size;
        _cell = (_cell + 7) % (Size * Size);
        _worker.ColorPixelInPosition(new Vector3(x - half + 0.5f, y - half + 0.5f, 0), true);
        _game.Step();
    }
}
