using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;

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

    /// <summary>The first frame after the opening: layout and visibility of the new labels, one a cell.</summary>
    [Benchmark]
    public void OpenAndFirstFrame()
    {
        Worker.GameObject.SetActive(true);
        Game.Step();
    }
}
