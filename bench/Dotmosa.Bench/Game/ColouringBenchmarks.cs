using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;

namespace Dotmosa.Bench.Game;

/// <summary>
/// A tap on an open picture: colour the cell, recount, restyle the palette, test completion. The selected colour is
/// the first: <see cref="ColorPixelInPosition"/> walks every cell, so most taps colour a cell wrong or clear it and
/// move no count; <see cref="TapRightColour"/> taps only the cells of the selected colour, as a player does, so every
/// tap colours a cell right or clears it and moves its colour's count.
/// </summary>
[MemoryDiagnoser]
public class ColouringBenchmarks
{
    private HeadlessGame _game = null!;
    private ImageWorker _worker = null!;
    private int _cell;
    private int[] _selectedColourCells = [];
    private int _next;

    [Params(64, 128, 512)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.WithPicture(Size, 24);
        _worker = _game.Worker;
        PictureSession session = _worker.Session!;
        _selectedColourCells = [.. Enumerable.Range(0, Size * Size)
            .Where(cell => session.Cell(cell % Size, cell / Size).originalColorId == session.SelectedColour)];
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>A frame of the colouring screen with the picture open, zoomed out (numbers hidden), nothing touched.</summary>
    [Benchmark]
    public void IdleFrame() => _game.Step();

    [Benchmark]
    public void ColorPixelInPosition()
    {
        int x = _cell % Size, y = _cell / Size % Size;
        _cell = (_cell + 7) % (Size * Size);
        Tap(x, y);
    }

    [Benchmark]
    public void TapRightColour()
    {
        int cell = _selectedColourCells[_next];
        _next = (_next + 1) % _selectedColourCells.Length;
        Tap(cell % Size, cell / Size);
    }

    private void Tap(int x, int y)
    {
        int half = Size / 2;
        _worker.ColorPixelInPosition(new Vector3(x - half + 0.5f, y - half + 0.5f, 0), true);
    }
}
