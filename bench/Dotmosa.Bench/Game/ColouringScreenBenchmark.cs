using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;

namespace Dotmosa.Bench.Game;

/// <summary>The game with the colouring screen of a picture of 40 colours, 64 × 64 or 128 × 128, for timing its opening and closing.</summary>
[MemoryDiagnoser]
public abstract class ColouringScreenBenchmark
{
    [Params(64, 128, 512)]
    public int Size { get; set; }

    private protected HeadlessGame Game { get; private set; } = null!;

    private protected ImageWorker Worker { get; private set; } = null!;

    [GlobalSetup]
    public void Setup()
    {
        Game = HeadlessGame.WithPicture(Size, 40);
        Worker = Game.Worker;
    }

    [GlobalCleanup]
    public void Cleanup() => Game.Dispose();
}
