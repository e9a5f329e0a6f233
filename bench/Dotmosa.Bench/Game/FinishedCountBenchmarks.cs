using BenchmarkDotNet.Attributes;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Bench.Game;

/// <summary>
/// The collection tiles' finished counts, as each build of the collection list makes them: one listing of the data
/// directory, then every picture of seven 16-picture collections looked up, its progress file read only when this
/// run has not read it at its size and time. <see cref="FirstEver"/> reads every file present (no summary yet: the
/// first start with this version), <see cref="FirstOfARun"/> finds them in the summary file (every later start),
/// <see cref="LaterInARun"/> in memory (every return to the collection list).
/// </summary>
[MemoryDiagnoser]
public class FinishedCountBenchmarks
{
    private const int Collections = 7;
    private const int PicturesEach = 16;
    private const int Side = 32;

    /// <summary>Progress files present, all of 32 × 32 pictures with a full colouring order, half of them finished.</summary>
    [Params(0, 16, 112)]
    public int Files;

    private string _directory = null!;
    private FinishedPictures _known = null!;

    [GlobalSetup]
    public void Setup()
    {
        _directory = Directory.CreateTempSubdirectory("dotmosa-bench-").FullName;
        for (int n = 0; n < Files; n++)
        {
            ImageInfo record = Record(finished: n % 2 == 0);
            ProgressFile.Save(StoredNames.ProgressFile(_directory, n / PicturesEach, n % PicturesEach), record);
        }
        _known = Counter();
        Count(_known);
    }

    private static readonly RecordingLog Log = new();

    private FinishedPictures Counter() =>
        new(new ProgressStore(_directory, Log, static () => Clock.Now, new FileWrites()), _directory, Log, Clock);

    private static readonly FakeClock Clock = new(new DateTime(2026, 1, 1));

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_directory, recursive: true);

    [IterationSetup(Target = nameof(FirstEver))]
    public void ForgetSummary() => File.Delete(StoredNames.ProgressSummaryFile(_directory));

    [IterationCleanup(Target = nameof(FirstEver))]
    public void WriteSummary() => Count(Counter());

    [Benchmark]
    public int FirstEver() => Count(Counter());

    [Benchmark]
    public int FirstOfARun() => Count(Counter());

    [Benchmark]
    public int LaterInARun() => Count(_known);

    private int Count(FinishedPictures pictures)
    {
        pictures.List();
        int finished = 0;
        for (int k = 0; k < Collections; k++)
        {
            for (int i = 0; i < PicturesEach; i++)
            {
                if (pictures.IsFinished(new PictureId(k, i), static () => Side))
                    finished++;
            }
        }
        pictures.Save();
        return finished;
    }

    /// <summary>A 32 × 32 picture of eight colours, every cell coloured once in the colouring order; all right, or all but one.</summary>
    private static ImageInfo Record(bool finished)
    {
        const int n = Side;
        var record = new ImageInfo(n);
        record.AddPallette([.. Enumerable.Range(0, 8).Select(static c => new Dotmosa.Runtime.Graphics.Color32((byte)(c * 30), 80, 120, 255))]);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                ImageCell cell = record.cells[y][x];
                cell.originalColorId = (x + y) % 8;
                cell.currentColorId = cell.originalColorId;
                record.coloringQueue.Add(new PixelChange((y * n) + x, -1, cell.originalColorId));
            }
        }
        if (!finished)
            record.cells[0][0].currentColorId = -1;
        return record;
    }
}
