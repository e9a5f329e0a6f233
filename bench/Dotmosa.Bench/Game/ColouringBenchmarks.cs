using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;

namespace Dotmosa.Bench.Game;

/// <summary>A tap on an open picture: colour the cell, recount, restyle the palette, test completion.</summary>
[MemoryDiagnoser]
public class ColouringBenchmarks
{
    private HeadlessGame _game = null!;
    private ImageWorker _worker = null!;
    private int _cell;

    [Params(64, 128, 512)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.WithPicture(Size, 24);
        _worker = _game.Worker;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>A frame of the colouring screen with the picture open, zoomed out (numbers hidden), nothing touched.</summary>
    [Benchmark]
    public void IdleFrame() => _game.Step();

    [Benchmark]
    public void ColorPixelInPosition()
    {
        int half = Size / 2;
        int x = _cell % Size, y = _cell / Size % Size;
        _cell = (_cell + 7) % (Size * Size);
        _worker.ColorPixelInPosition(new Vector3(x - half + 0.5f, y - half + 0.5f, 0), true);
    }
}
