using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Dotmosa.Engine;
using Dotmosa.Tests.Engine;
using Dotmosa.Tests.Runtime.Serialization;

namespace Dotmosa.Bench;

/// <summary>
/// Writing and reading a picture record: 64 × 64 with a 4,096-entry colouring order, and the largest, 512 × 512 with
/// four entries a cell (1,048,576): ours against BinaryFormatter on the same graph (the same bytes). Reading ours
/// includes every structure check.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ProgressFileBenchmarks
{
    private static readonly BinaryFormatterMirror Mirror = BinaryFormatterMirror.Current;

    private ImageInfo _record = null!;
    private object _mirror = null!;
    private byte[] _file = null!;

    /// <summary>Grid side and colouring entries.</summary>
    [ParamsSource(nameof(Records))]
    public (int Side, int Entries) Record { get; set; }

    public static IEnumerable<(int Side, int Entries)> Records => [(64, 4096), (ProgressFile.MaxGridSize, ProgressFile.MaxQueueCapacity)];

    [GlobalSetup]
    public void Setup()
    {
        // The generated benchmark project does not carry the bench project's opt-in to the reference serialiser.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        _record = PictureRecords.ColouredThenUndone(Record.Side, Record.Entries, 0);
        _mirror = Mirror.ToMirror(_record);
        _file = ProgressFile.Serialize(_record);
        if (!_file.AsSpan().SequenceEqual(Mirror.Serialize(_mirror)))
        {
            throw new InvalidOperationException("Both serialisers must write the same bytes for the comparison to hold.");
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Write")]
    public byte[] WriteOurs() => ProgressFile.Serialize(_record);

    /// <summary>What a save does: the record passed on to the file's stream as it is written, not held whole.</summary>
    [Benchmark]
    [BenchmarkCategory("Write")]
    public void SaveOurs() => ProgressFile.WriteTo(Stream.Null, _record);

    [Benchmark]
    [BenchmarkCategory("Write")]
    public byte[] WriteBinaryFormatter() => Mirror.Serialize(_mirror);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Read")]
    public ImageInfo? ReadOurs() => ProgressFile.TryRead(_file, out _);

    [Benchmark]
    [BenchmarkCategory("Read")]
    public object ReadBinaryFormatter() => Mirror.Deserialize(_file);

    /// <summary>The platform decoder alone, without our checks or our objects: the floor under <see cref="ReadOurs"/>.</summary>
    [Benchmark]
    [BenchmarkCategory("Read")]
    public SerializationRecord DecodeOnly() => NrbfDecoder.Decode(new MemoryStream(_file));
}
