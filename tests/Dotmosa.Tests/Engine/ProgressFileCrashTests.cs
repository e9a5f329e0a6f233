/*
 * Kills a child process while it saves to one target file, then checks that the file loads and
 * equals one of two known records byte for byte. StartSaveLoop launches the child with the target
 * and both source files, and the test waits for its "ready" line before the random delay begins.
 * The target is kept between rounds, so each kill meets the file the last one left.
 */
using Dotmosa.Common;
using System.Diagnostics;
using System.Reflection;
using Dotmosa.Engine;

namespace Dotmosa.Tests.Engine;

public class ProgressFileCrashTests
{
    private const int Kills = 15;

    /// <summary>
    /// The build stores this path in the test assembly's metadata; Single throws if the entry is
    /// missing or doubled.
    /// </summary>
    private static readonly string SaveLoopPath = typeof(ProgressFileCrashTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(attribute => attribute.Key == "SaveLoopPath").Value!;

    [Fact]
    public void Process_killed_while_saving_leaves_the_old_or_the_new_record()
    {
        string directory = Directory.CreateTempSubdirectory("dotmosa-crash").FullName;
        try
        {
            byte[][] records =
            [
                ProgressFile.Serialize(PictureRecords.ColouredThenUndone(64, 4096, 100)),
                ProgressFile.Serialize(PictureRecords.Fresh(48, 30)),
            ];
            string first = Path.Combine(directory, "first");
            string second = Path.Combine(directory, "second");
            File.WriteAllBytes(first, records[0]);
            File.WriteAllBytes(second, records[1]);
            string target = StoredNames.ProgressFile(directory, 0, 1);
            var random = new Random(77);

            for (int kill = 0; kill < Kills; kill++)
            {
                using Process loop = StartSaveLoop(directory, target, first, second);
                // The test never writes the target itself, so the child must have a complete file
                // there by the first kill. Any other line, or none if the child has ended, fails
                // with its error output.
                if (loop.StandardOutput.ReadLine() != "ready")
                {
                    Assert.Fail(loop.StandardError.ReadToEnd());
                }
                Thread.Sleep(random.Next(0, 40));
                loop.Kill();
                // Kill does not wait for the process to end, and the file may be read only once
                // the child can no longer touch it.
                loop.WaitForExit();

                ImageInfo? read = ProgressFile.TryLoad(target, out string? error);

                Assert.True(read is not null, error);
                byte[] again = ProgressFile.Serialize(read);
                Assert.True(again.AsSpan().SequenceEqual(records[0]) || again.AsSpan().SequenceEqual(records[1]));
            }
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    private static Process StartSaveLoop(string directory, string target, string first, string second)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { "exec", SaveLoopPath, target, first, second })
        {
            start.ArgumentList.Add(argument);
        }
        TestProcessTemp.KeepInside(start, directory);
        return Process.Start(start)!;
    }
}
