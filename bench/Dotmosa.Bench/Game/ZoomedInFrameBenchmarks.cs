using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dotmosa.Input;
using Dotmosa.Runtime.Core;

namespace Dotmosa.Bench.Game;

/// <summary>A frame of the colouring screen zoomed in so that the numbers show: the labels' layout and visibility run.</summary>
[MemoryDiagnoser]
public class ZoomedInFrameBenchmarks
{
    private HeadlessGame _game = null!;
    private Transform _camera = null!;
    private float _step = 1;

    [Params(64, 128)]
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

    /// <summary>A frame in which the camera moved by a cell, back and forth: every label in view takes another cell.</summary>
    [Benchmark]
    public void PanFrame()
    {
        _step = -_step;
        _camera.Position += new Vector3(_step, 0, 0);
        _game.Step();
    }
}
