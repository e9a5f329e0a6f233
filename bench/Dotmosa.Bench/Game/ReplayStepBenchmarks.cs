using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Dotmosa.Bench.Game;

/// <summary>
/// Single frames of the replay of a finished 64 × 64 picture of 40 colours (4,096 colouring entries) through the
/// disc overlay in the headless game: the frames after the replay starts in which it prepares its opening frame, the
/// first replay step, one in the middle and the closing one. Each iteration starts the replay afresh and runs the game
/// to the frame before the one measured; the measured frame is the whole game's frame, replay and all.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class ReplayStepBenchmarks
{
    private HeadlessGame _game = null!;

    /// <summary>
    /// The frame after the replay's start, at 60 frames a second: the first ones prepare the opening frame, four parts of
    /// the encoder's work each (until the work was counted in parts, frames 1 to 6 at about 3 ms each, the first step on
    /// 7); then about every seventh frame is a replay step (182 among them), and 364 lies by the closing frames.
    /// </summary>
    [Params(1, 2, 3, 4, 5, 6, 7, 182, 364)]
    public int Frame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.WithPicture(64, 40);
        _game.FinishPicture();
        _game.ApplyOverlay(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationSetup]
    public void StartReplay()
    {
        _game.Worker.StopEncoding();
        _game.Worker.CreateGif();
        _game.Step(Frame - 1);
    }

    [Benchmark]
    public void ReplayFrame() => _game.Step();
}
