using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;
using Dotmosa.Input;

namespace Dotmosa.Bench.Game;

/// <summary>Opening the colouring screen (palette, labels, work texture), without the GPU upload.</summary>
public class ScreenOpeningBenchmarks : ColouringScreenBenchmark
{
    /// <summary>Closes the screen and ends the frame, so the old labels and buttons are really gone before the opening is timed.</summary>
    [IterationSetup]
    public void Close()
    {
        Worker.GameObject.SetActive(false);
        Game.Step();
        Worker.OpenImage(new PictureId(0, 0), null);
    }

    [Benchmark]
    public void Open() => Worker.GameObject.SetActive(true);

    /// <summary>The first frame after the opening: the picture fits the screen, so no number shows yet.</summary>
    [Benchmark]
    public void OpenAndFirstFrame()
    {
        Worker.GameObject.SetActive(true);
        Game.Step();
    }

    /// <summary>
    /// The opening, its frame, and the frame that zooms in to the widest zoom where the numbers show: the labels for
    /// every cell then in view are made in that frame, the most a picture ever makes on this screen size.
    /// </summary>
    [Benchmark]
    public void OpenAndZoomIn()
    {
        Worker.GameObject.SetActive(true);
        Game.Step();
        CameraZoom zoom = Game.Scene.MainCamera!.GetComponent<CameraZoom>()!;
        zoom.Zoom = zoom.zoomVisible - 0.01f;
        Game.Step();
    }
}
