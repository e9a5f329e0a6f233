/*
 * Times the UI hit test on two points, one inside a dense grid and one off the screen. Setup
 * builds a canvas of 50 by 100 image cells once, outside the timed code, and keeps the scene and
 * both points in fields. The two benchmarks only query that scene, so they leave the grid as they
 * found it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Bench.Runtime;

/// <summary>Whether a finger is over the UI, asked of one screen canvas holding 5,000 rectangles in a grid.</summary>
[MemoryDiagnoser]
public class HitTestBenchmarks
{
    private const int Columns = 50;
    private const int Rows = 100;

    private Scene _scene = null!;
    private Vector2 _middle;
    private Vector2 _outside;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene { ScreenSize = new Vector2(1080, 1920) };
        GameObject canvas = _scene.CreateObject("Canvas");
        canvas.AddComponent(new RectTransform());
        canvas.AddComponent(new Canvas());
        // Dividing the reference resolution, not the screen size, makes the grid exactly fill the
        // canvas's reference area.
        var cell = new Vector2(Canvas.ReferenceResolution.X / Columns, Canvas.ReferenceResolution.Y / Rows);
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                GameObject item = _scene.CreateObject($"Cell{row}-{column}", canvas.Transform);
                item.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = cell * 0.9f })
                    .AnchoredPosition = new Vector2(column, row) * cell;
                item.AddComponent(new Image());
            }
        }
        // With even counts of columns and rows, the grid's centre is a corner shared by four
        // cells; the extra unit moves the point off it, to (541, 961).
        _middle = _scene.ScreenSize / 2 + new Vector2(1, 1);
        _outside = new Vector2(-10, -10);
        _scene.Step(1f / 60);
    }

    [Benchmark]
    public Graphic? HitInTheMiddle() => _scene.Ui.HitTest(_middle);

    [Benchmark]
    public Graphic? MissOutsideTheScreen() => _scene.Ui.HitTest(_outside);
}
