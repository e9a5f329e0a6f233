using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Bench.Game;

/// <summary>
/// One fill tap on a 128 × 128 picture of one colour but for its corner cell, so the fill colours 16,383 cells and
/// the picture stays open: each cell into the colouring order, its texel and count, the palette button, completion
/// test, undo step. Each iteration starts from the uncoloured picture (an undo of the fill, not measured).
/// </summary>
[MemoryDiagnoser]
public class FillBenchmarks
{
    private const int Size = 128;

    private HeadlessGame _game = null!;
    private ImageWorker _worker = null!;

    [GlobalSetup]
    public void Setup()
    {
        var picture = new Texture2D(Size, Size);
        picture.Pixels32.Fill(new Color32(40, 120, 200, 255));
        picture.Pixels32[0] = new Color32(230, 200, 40, 255);
        picture.Apply();
        _game = HeadlessGame.WithPicture(picture);
        _worker = _game.Worker;
        _worker.FillClicked();
    }

    [IterationCleanup]
    public void UndoTheFill() => _worker.Undo();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void FillTap()
    {
        _worker.ColorPixelInPosition(new Vector3(0.5f, 0.5f, 0), true);
        if (_worker.Session!.Record.coloringQueue.Count != (Size * Size) - 1)
            throw new InvalidOperationException("the fill did not colour the picture");
    }
}
