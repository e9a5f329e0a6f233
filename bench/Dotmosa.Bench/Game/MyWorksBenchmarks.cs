using BenchmarkDotNet.Attributes;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Bench.Game;

/// <summary>
/// What opening My works reads: one listing of the data directory and every progress file's percent, ordered by
/// when it was last written, with 500 pictures in progress. <see cref="FirstOfARun"/> finds them in the summary file
/// (the first opening after a start), <see cref="LaterInARun"/> in memory (every later opening); the progress files
/// themselves are never decoded once the summary knows them.
/// </summary>
[MemoryDiagnoser]
public class MyWorksBenchmarks
{
    private const int Pictures = 500;
    private const int PicturesEach = 16;
    private const int Side = 32;

    private static readonly RecordingLog Log = new();
    private static readonly FakeClock Clock = new(new DateTime(2026, 1, 1));

    private string _directory = null!;
    private FinishedPictures _known = null!;
    private ProgressStore _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        _directory = Directory.CreateTempSubdirectory("dotmosa-bench-").FullName;
        ImageInfo record = HalfColoured();
        for (int n = 0; n < Pictures; n++)
            ProgressFile.Save(StoredNames.ProgressFile(_directory, n / PicturesEach, n % PicturesEach), record);
        _store = new ProgressStore(_directory, Log, static () => Clock.Now, new FileWrites());
        _known = Summary();
        Open(_known);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_directory, recursive: true);

    [Benchmark]
    public int FirstOfARun() => Open(Summary());

    [Benchmark]
    public int LaterInARun() => Open(_known);

    private FinishedPictures Summary() => new(_store, _directory, Log, Clock);

    private int Open(FinishedPictures summary) => Works.Collect(summary, _store, static _ => true).Count;

    /// <summary>A 32 × 32 picture of eight colours with its first half of cells coloured, in the colouring order.</summary>
    private static ImageInfo HalfColoured()
    {
        var record = new ImageInfo(Side);
        record.AddPallette([.. Enumerable.Range(0, 8).Select(static c => new Color32((byte)(c * 30), 80, 120, 255))]);
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                ImageCell cell = record.cells[y][x];
                cell.originalColorId = (x + y) % 8;
                if (y >= Side / 2)
                    continue;
                cell.currentColorId = cell.originalColorId;
                record.coloringQueue.Add(new PixelChange((y * Side) + x, -1, cell.originalColorId));
            }
        }
        return record;
    }
}
