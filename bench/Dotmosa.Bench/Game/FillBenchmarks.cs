using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Bench.Game;

/// <summary>
/// One fill tap that colours a region and leaves the picture open: on a 128 × 128 picture of one colour but for its
/// corner cell, 16,383 cells; on a 512 × 512 picture, a 100 × 100 square of its own colour, 10,000 cells. Each cell
/// goes into the colouring order, its texel and count, the palette button, completion test, undo step. Each
/// iteration starts from the uncoloured picture (an undo of the fill, not measured).
/// </summary>
[MemoryDiagnoser]
public class FillBenchmarks
{
    private const int LargeRegion = 100;

    private HeadlessGame _game = null!;
    private ImageWorker _worker = null!;

    [Params(128, 512)]
    public int Size { get; set; }

    /// <summary>The middle cell of the picture, or of the square, on both axes.</summary>
    private int TappedCell => Size == 128 ? Size / 2 : LargeRegion / 2;

    private int Filled => Size == 128 ? (Size * Size) - 1 : LargeRegion * LargeRegion;

    [GlobalSetup]
    public void Setup()
    {
        var picture = new Texture2D(Size, Size);
        var region = new Color32(40, 120, 200, 255);
        var rest = new Color32(230, 200, 40, 255);
        Span<Color32> pixels = picture.Pixels32;
        for (int i = 0; i < pixels.Length; i++)
        {
            int x = i % Size, y = i / Size;
            bool inRegion = Size == 128 ? i != 0 : x < LargeRegion && y < LargeRegion;
            pixels[i] = inRegion ? region : rest;
        }
        picture.Apply();
        _game = HeadlessGame.WithPicture(picture);
        _worker = _game.Worker;
        _worker.FillClicked();
        PictureSession session = _worker.Session!;
        session.Select(session.Cell(TappedCell, TappedCell).originalColorId);
    }

    [IterationCleanup]
    public void UndoTheFill() => _worker.Undo();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void FillTap()
    {
        // The picture is centred on the world origin at a unit a cell.
        float cell = TappedCell - (Size / 2) + 0.5f;
        _worker.ColorPixelInPosition(new Vector3(cell, cell, 0), true);
        if (_worker.Session!.Record.coloringQueue.Count != Filled)
            throw new InvalidOperationException("the fill did not colour the picture");
    }
}
