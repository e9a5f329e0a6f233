using BenchmarkDotNet.Attributes;
using Dotmosa.Engine;
using Dotmosa.Tests.Engine;

namespace Dotmosa.Bench.Game;

/// <summary>
/// What a save costs the frame: the copy of the open record brought in step after a tap, on a 64 × 64 picture with
/// 4,096 colouring entries and a 512 × 512 one with four a cell (1,048,576); and the whole copy made at the first save
/// of an opening. The write itself runs on a worker (<see cref="ProgressFileBenchmarks"/>).
/// </summary>
[MemoryDiagnoser]
public class SaveCopyBenchmarks
{
    private PictureSession _session = null!;
    private RecordCopy _copy = null!;
    private int _cell;

    [Params(64, 512)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int entries = Size == 64 ? 4096 : 4 * Size * Size;
        ImageInfo record = PictureRecords.ColouredThenUndone(Size, entries, 0);
        var palette = record.colors!.Values.Select(static c => c.GetColor32()).ToList();
        _session = new PictureSession(new PictureId(0, 0), record, palette);
        _copy = new RecordCopy(record);
        _copy.Update();
    }

    /// <summary>A tap (not measured apart: a tenth of a microsecond), then the copy brought in step for the save.</summary>
    [Benchmark(Baseline = true)]
    public RecordCopy CopyAfterATap()
    {
        _cell = (_cell + 7) % (Size * Size);
        _session.Select(_cell % 5);
        _session.Colour(_cell % Size, _cell / Size, isTap: true);
        _copy.Update();
        return _copy;
    }

    /// <summary>The first save of an opening: every cell and entry copied.</summary>
    [Benchmark]
    public RecordCopy WholeCopy() => new(_session.Record);
}
