using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dotmosa.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Bench.Game;

/// <summary>
/// A frame of the colouring screen zoomed in so that the numbers show: the labels' layout and visibility run. With
/// the draw list, also the host's gathering of UI items before its draw calls: the world-space canvases' items culled
/// to the camera's view, then every screen canvas walked. The host's culling of the quads and its depth sort are left out.
/// </summary>
[MemoryDiagnoser]
public class ZoomedInFrameBenchmarks
{
    private readonly List<UiItem> _items = [];
    private HeadlessGame _game = null!;
    private Transform _camera = null!;
    private float _step = 1;

    [Params(64, 128, 512)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.WithPicture(Size, 24);
        _game.Scene.MainCamera!.GetComponent<CameraZoom>()!.Zoom = 10;
        _camera = _game.Scene.MainCamera!.Transform;
        _game.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame() => _game.Step();

    [Benchmark]
    public int FrameAndDrawList()
    {
        _game.Step();
        Scene scene = _game.Scene;
        _items.Clear();
        Rect view = scene.MainCamera!.WorldViewRect;
        foreach (Canvas canvas in scene.FindObjectsOfType<Canvas>())
        {
            if (canvas.Enabled && canvas.RenderMode == CanvasRenderMode.WorldSpace && canvas.IsRoot)
                UiWalker.Collect(canvas, _items, view);
        }
        foreach (Canvas canvas in UiWalker.ScreenCanvases(scene))
            UiWalker.Collect(canvas, _items);
        return _items.Count;
    }

    /// <summary>A frame in which the camera moved by a cell, back and forth: every label in view takes another cell.</summary>
    [Benchmark]
    public void PanFrame()
    {
        _step = -_step;
        _camera.Position += new Vector3(_step, 0, 0);
        _game.Step();
    }
}
