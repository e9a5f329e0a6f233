using System.Diagnostics;

namespace Dotmosa.Tests.Desktop;

/// <summary>
/// <c>./run.sh</c> on a fresh copy of the source: it builds the game before the first start, starts the next one
/// straight away, and builds again once a source has changed. A build is told by the line the launcher writes
/// before it, and by the stamp it writes after it (the published game's <c>.built</c>).
/// </summary>
public sealed class LauncherTests(XvfbServer xvfb) : IClassFixture<XvfbServer>, IDisposable
{
    private const string BuildingLine = "Building Dotmosa";
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(5);
    private static readonly string[] s_sourceFiles = ["run.sh", "Directory.Build.props", ".editorconfig"];

    private readonly string _copy = Directory.CreateTempSubdirectory("dotmosa-launcher-").FullName;

    public void Dispose() => Directory.Delete(_copy, recursive: true);

    private string Stamp => Path.Combine(_copy, "src", "Dotmosa.Desktop", "bin", "Release", "net10.0", "linux-x64", "publish", ".built");

    [Fact]
    public void The_first_start_builds_the_next_does_not_and_a_changed_source_builds_again()
    {
        Assert.True(xvfb.Display is not null, xvfb.Failure);
        CopySource();

        string first = Start();
        Assert.Contains(BuildingLine, first, StringComparison.Ordinal);
        Assert.True(File.Exists(Stamp), "the build left its stamp");
        (DateTime builtAt, string builtFrom) = (File.GetLastWriteTimeUtc(Stamp), File.ReadAllText(Stamp));

        string second = Start();
        Assert.DoesNotContain(BuildingLine, second, StringComparison.Ordinal);
        Assert.Equal(builtAt, File.GetLastWriteTimeUtc(Stamp));

        File.AppendAllText(Path.Combine(_copy, "src", "Dotmosa.Desktop", "Program.cs"), Environment.NewLine);
        string third = Start();
        Assert.Contains(BuildingLine, third, StringComparison.Ordinal);
        Assert.NotEqual(builtFrom, File.ReadAllText(Stamp));
    }

    /// <summary>What the launcher builds from, without any build's output (bin/, obj/).</summary>
    private void CopySource()
    {
        string root = DesktopApp.RepositoryRoot;
        foreach (string file in s_sourceFiles)
            File.Copy(Path.Combine(root, file), Path.Combine(_copy, file));
        string source = Path.Combine(root, "src");
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(source, file);
            if (relative.Split(Path.DirectorySeparatorChar).Any(static part => part is "bin" or "obj"))
                continue;
            string target = Path.Combine(_copy, "src", relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>One start of one frame, as a player's terminal runs it; returns what it wrote to the terminal.</summary>
    private string Start()
    {
        var start = new ProcessStartInfo("bash", [Path.Combine(_copy, "run.sh"), "--frames", "1", "--offline", "--data-dir", "data"])
        {
            WorkingDirectory = _copy,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["DISPLAY"] = xvfb.Display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"run.sh did not end within {s_timeout.TotalMinutes} minutes");
        }
        string said = output.Result + errors.Result;
        Assert.True(process.ExitCode == 0, $"run.sh ended with {process.ExitCode}: {said}");
        return said;
    }
}
