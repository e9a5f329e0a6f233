using BenchmarkDotNet.Attributes;
using Dotmosa.Library;

namespace Dotmosa.Bench.Game;

/// <summary>
/// Building the picture list of a packed collection: the first one (16 pictures of 20 to 48 cells) and the heaviest
/// of the library (places: 28 pictures of 64 to 128 cells), with no progress, as a new player opens them.
/// </summary>
[MemoryDiagnoser]
public class PackedPictureListBenchmarks
{
    private HeadlessGame _game = null!;
    private Controls _controls = null!;
    private int _button;

    [Params("animals", "places")]
    public string Collection { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Start();
        _controls = _game.Scene.FindObjectOfType<Controls>()!;
        _controls.Init();
        _button = Array.FindIndex(_controls.Catalogue.collections, c => c.collectionName == Collection) + 1;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void BuildList()
    {
        _controls.OnCollectionButtonClicked(_button);
        _game.Step();
    }
}
