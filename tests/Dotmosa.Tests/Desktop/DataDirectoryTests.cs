/*
 * Starts the built desktop host as separate processes on a virtual X display and checks exit
 * codes, error text and the files left behind. Each test prepares a directory or file inside its
 * own temporary folder, which is also the working directory of the processes, so the relative
 * --data-dir arguments resolve there. Short runs go through Run, which blocks until the host ends;
 * only the test of a held directory keeps a game running beside them.
 */
using System.Diagnostics;
using Dotmosa.Common;
using Dotmosa.Desktop.Hosting;
using Dotmosa.Engine;
using Dotmosa.Runtime.Services;
using Dotmosa.Tests.Engine;

namespace Dotmosa.Tests.Desktop;

/// <summary>The data directory as the real process takes it: held by one game at a time, and refused in one line when unusable.</summary>
public sealed class DataDirectoryTests(XvfbServer xvfb) : IClassFixture<XvfbServer>, IDisposable
{
    private readonly TempDirectory _directory = new();

    private string Data => Path.Combine(_directory.Path, "data");

    public void Dispose() => _directory.Dispose();

    [Fact]
    public async Task A_second_game_on_a_held_data_directory_says_so_and_leaves_it_alone_until_the_first_one_dies()
    {
        Directory.CreateDirectory(Data);
        // Doubled braces interpolate in this raw string, so the single ones stay as the JSON's
        // own.
        File.WriteAllText(Path.Combine(Data, "preferences.json"), $$"""{"{{StoredNames.ConsentAnswerKey}}": 1, "{{StoredNames.VersionKey}}": 2}""");
        string progress = StoredNames.ProgressFile(Data, 0, 1);
        byte[] kept = ProgressFile.Serialize(PictureRecords.ColouredThenUndone(16, 40, 0));
        File.WriteAllBytes(progress, kept);
        Assert.Null(xvfb.Failure);

        using Process first = DesktopApp.Start(xvfb.Display!, _directory.Path, "--offline", "--data-dir", "data");
        string log = Path.Combine(Data, "dotmosa.log");
        var waited = Stopwatch.StartNew();
        // Ends on whichever comes first: the game exits, its log has content, or 60 seconds pass.
        // Existence is tested before Length, which throws for a missing file.
        while (!first.HasExited && !(File.Exists(log) && new FileInfo(log).Length > 0) && waited.Elapsed < TimeSpan.FromSeconds(60))
            await Task.Delay(20);
        Assert.True(!first.HasExited && File.Exists(log), "the first game never started, or ended on its own");

        DesktopApp.Result second = Run("--frames", "5", "--data-dir", "data");
        // Taken while the first game still runs, as the baseline that the third game's write must
        // differ from.
        byte[] preferences = File.ReadAllBytes(Path.Combine(Data, "preferences.json"));

        Assert.Equal(DesktopHost.ExitUsage, second.ExitCode);
        // The whole error output is compared, so an extra line such as a stack trace fails too.
        // The message gives the full path although the argument was relative.
        Assert.Equal($"Dotmosa: another Dotmosa is already running on {Path.GetFullPath(Data)}; close it first, or give this one another --data-dir.",
            second.Errors.Trim());
        Assert.Equal(kept, File.ReadAllBytes(progress));

        // Killed, the first game cannot let go of the directory itself: the system does.
        first.Kill();
        // Kill returns before the process is gone, so starting the third game without this wait
        // could still find the directory held.
        await first.WaitForExitAsync();
        DesktopApp.Result third = Run("--frames", "5", "--data-dir", "data");
        Assert.True(third.ExitCode == 0, third.Errors);
        // Exit code 0 alone would not show that the third game wrote to the directory; changed
        // preferences do.
        Assert.NotEqual(preferences, File.ReadAllBytes(Path.Combine(Data, "preferences.json")));
    }

    [Fact]
    public void A_data_directory_that_names_a_file_is_refused_in_one_line()
    {
        File.WriteAllText(_directory.File("taken"), "a file of the player's");

        DesktopApp.Result result = Run("--frames", "5", "--data-dir", "taken");

        Assert.Equal(DesktopHost.ExitUsage, result.ExitCode);
        // Dropping empty entries keeps the final newline from counting as a second line.
        string line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Dotmosa: taken cannot be used as the data directory: ", line, StringComparison.Ordinal);
        Assert.Equal("a file of the player's", File.ReadAllText(_directory.File("taken")));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_data_directory_that_cannot_be_written_is_played_all_the_same()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "preferences.json"), $$"""{"{{StoredNames.ConsentAnswerKey}}": 1, "{{StoredNames.VersionKey}}": 2}""");

        DesktopApp.Result result;
        // The scope covers the run alone, so the asserts and the folder's deletion come after the
        // helper is disposed.
        using (new UnwritableDirectory(Data))
            result = Run("--frames", "10", "--data-dir", "data");

        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.False(File.Exists(Path.Combine(Data, DataDirectoryLock.FileName)));
    }

    private DesktopApp.Result Run(params string[] arguments)
    {
        // Checked first because Display is dereferenced as non-null below.
        Assert.Null(xvfb.Failure);
        return DesktopApp.Run(xvfb.Display!, _directory.Path, ["--offline", .. arguments]);
    }
}
