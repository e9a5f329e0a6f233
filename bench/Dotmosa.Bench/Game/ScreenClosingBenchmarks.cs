using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;

namespace Dotmosa.Bench.Game;

/// <summary>Closing the colouring screen and ending the frame, in which its labels and buttons are destroyed.</summary>
public class ScreenClosingBenchmarks : ColouringScreenBenchmark
{
    /// <summary>Opens the picture again and runs a frame, so the screen is as a player leaves it.</summary>
    [IterationSetup]
    public void Open()
    {
        Worker.GameObject.SetActive(true);
        Game.Step();
    }

    [Benchmark]
    public void CloseAndEndFrame()
    {
        Worker.GameObject.SetActive(false);
        Game.Step();
        Worker.OpenImage(new PictureId(0, 0), null);
    }
}
