using System.Globalization;
using BenchmarkDotNet.Attributes;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Graphics.Gif;

namespace Dotmosa.Bench.Gif;

/// <summary>
/// The whole replay of a 64 × 64 picture (54 frames of 512 × 512) written by our encoder, beside the tools a user
/// would reach for to assemble the same frames: ImageMagick's convert (-layers Optimize) from PNG files, and
/// gifsicle -O3 from one GIF per frame. Ours is timed in process, as the game runs it, and as a process reading the
/// same PNG files, as the tools are. The setup runs each process once more under /usr/bin/time and prints its peak
/// memory and file size. Needs ImageMagick, gifsicle and GNU time (Debian: imagemagick gifsicle time).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class GifReplayComparison
{
    private const string Gifsicle = "/usr/bin/gifsicle";
    private const string Time = "/usr/bin/time";

    private string _directory = "";
    private ReplayFrames _frames = null!;
    private string[] _pngs = [];
    private string[] _gifs = [];

    [GlobalSetup]
    public void Setup()
    {
        _directory = Directory.CreateTempSubdirectory("dotmosa-bench-replay-").FullName;
        _frames = ReplayFrames.Make();
        _pngs = new string[_frames.Frames.Count];
        _gifs = new string[_frames.Frames.Count];
        for (int i = 0; i < _frames.Frames.Count; i++)
        {
            Texture2D frame = _frames.Frames[i];
            _pngs[i] = Path.Combine(_directory, $"frame{i:D3}.png");
            File.WriteAllBytes(_pngs[i], ImageCodec.EncodePng(frame));
            _gifs[i] = Path.Combine(_directory, $"frame{i:D3}.gif");
            using var single = new GifEncoder(_gifs[i]);
            single.AddFrame(frame);
            single.Finish();
        }

        string ours = Path.Combine(_directory, "ours.gif");
        _frames.WriteGif(ours);
        Report("ours (in process)", ours, peakKilobytes: null);
        string oursFromFiles = Path.Combine(_directory, "ours-from-files.gif");
        Report("ours (a process, from the PNG files)", oursFromFiles, Measure(Dotnet, OursArguments(oursFromFiles)));
        string converted = Path.Combine(_directory, "convert.gif");
        Report("convert", converted, Measure(ExternalTool.Convert, ConvertArguments(converted)));
        string optimised = Path.Combine(_directory, "gifsicle.gif");
        Report("gifsicle -O3", optimised, Measure(Gifsicle, GifsicleArguments(optimised)));
    }

    /// <summary>The bench program's command that writes the replay from frames in PNG files, as the tools do.</summary>
    public const string FromFilesCommand = "replay-gif";

    /// <summary>Our encoder as a tool: the frames from PNG files, read one at a time, the last two as the closing frames.</summary>
    public static void WriteFromFiles(string output, IReadOnlyList<string> pngs) =>
        ReplayFrames.WriteGif(output, pngs.Count, i => ImageCodec.Decode(File.ReadAllBytes(pngs[i])));

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_directory, recursive: true);

    [Benchmark(Baseline = true, Description = "ours, 54 frames")]
    public void Ours() => _frames.WriteGif(Path.Combine(_directory, "ours-run.gif"));

    [Benchmark(Description = "ours as a process, from the PNG files")]
    public void OursAsProcess() => ExternalTool.Run(Dotnet, OursArguments(Path.Combine(_directory, "ours-process-run.gif")));

    [Benchmark(Description = "ImageMagick convert")]
    public void ImageMagick() => ExternalTool.Run(ExternalTool.Convert, ConvertArguments(Path.Combine(_directory, "convert-run.gif")));

    [Benchmark(Description = "gifsicle -O3")]
    public void GifsicleO3() => ExternalTool.Run(Gifsicle, GifsicleArguments(Path.Combine(_directory, "gifsicle-run.gif")));

    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    private List<string> OursArguments(string output) =>
        [typeof(GifReplayComparison).Assembly.Location, FromFilesCommand, output, .. _pngs];

    private List<string> ConvertArguments(string output)
    {
        var arguments = new List<string> { "-loop", "0", "-delay", Hundredths(ReplayFrames.ReplayMilliseconds) };
        arguments.AddRange(_pngs[..^2]);
        arguments.AddRange(["-delay", Hundredths(ReplayFrames.ClosingMilliseconds), .. _pngs[^2..], "-layers", "Optimize", output]);
        return arguments;
    }

    private List<string> GifsicleArguments(string output)
    {
        var arguments = new List<string> { "-O3", "--loopcount=forever", "--delay", Hundredths(ReplayFrames.ReplayMilliseconds) };
        arguments.AddRange(_gifs[..^2]);
        arguments.AddRange(["--delay", Hundredths(ReplayFrames.ClosingMilliseconds), .. _gifs[^2..], "-o", output]);
        return arguments;
    }

    private static string Hundredths(int milliseconds) => (milliseconds / 10).ToString(CultureInfo.InvariantCulture);

    // Runs the tool under GNU time; its peak resident memory in kilobytes.
    private static long Measure(string tool, List<string> arguments)
    {
        string report = Path.GetTempFileName();
        try
        {
            ExternalTool.Run(Time, ["-f", "%M", "-o", report, tool, .. arguments]);
            return long.Parse(File.ReadAllText(report).Trim().Split('\n')[^1], CultureInfo.InvariantCulture);
        }
        finally
        {
            File.Delete(report);
        }
    }

    private static void Report(string tool, string path, long? peakKilobytes)
    {
        string peak = peakKilobytes is long kb ? kb.ToString("N0", CultureInfo.InvariantCulture) + " KB" : "see Allocated";
        Console.WriteLine($"// replay GIF | {tool} | {new FileInfo(path).Length:N0} bytes | peak {peak}");
    }
}
