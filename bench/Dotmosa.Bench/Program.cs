using BenchmarkDotNet.Running;
using Dotmosa.Bench.Gif;

if (args is [GifReplayComparison.FromFilesCommand, string output, .. string[] frames])
{
    GifReplayComparison.WriteFromFiles(output, frames);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
