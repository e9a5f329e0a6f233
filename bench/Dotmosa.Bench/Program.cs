/*
 * Runs a replay command when the first argument names one and its pattern fits, otherwise passes
 * all arguments to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Dotmosa.Bench.Game;
using Dotmosa.Bench.Gif;

if (args is [GifReplayComparison.FromFilesCommand, string output, .. string[] frames])
{
    GifReplayComparison.WriteFromFiles(output, frames);
    return;
}
if (args is [ReplayFrameTimes.Command, .. string[] sides])
{
    ReplayFrameTimes.Print(sides.Select(int.Parse));
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
