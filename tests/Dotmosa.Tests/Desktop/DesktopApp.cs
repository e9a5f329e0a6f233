using System.Diagnostics;

namespace Dotmosa.Tests.Desktop;

/// <summary>Runs the built desktop host as a process of its own, the way a player starts it.</summary>
internal static class DesktopApp
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// The host's build beside this test build: the tests project builds it (without referencing it) in the same
    /// configuration, under src/Dotmosa.Desktop/bin/&lt;configuration&gt;/net10.0/.
    /// </summary>
    public static string AssemblyPath
    {
        get
        {
            var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = output.Name;
            string configuration = output.Parent!.Name;
            DirectoryInfo? root = output;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Dotmosa.slnx")))
                root = root.Parent;
            Assert.True(root is not null, $"No Dotmosa.slnx above {output.FullName}.");
            string path = Path.Combine(root.FullName, "src", "Dotmosa.Desktop", "bin", configuration, framework, "Dotmosa.Desktop.dll");
            Assert.True(File.Exists(path), $"The desktop host is not built at {path}.");
            return path;
        }
    }

    public static Result Run(string display, string workingDirectory, params string[] arguments)
    {
        using Process process = Start(display, workingDirectory, arguments);
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The desktop host did not end within {s_timeout.TotalSeconds} s: {errors.Result}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Starts the host with its output redirected. Its user data directory is one inside
    /// <paramref name="workingDirectory"/>, so a run without --data-dir never writes into the player's own.
    /// </summary>
    public static Process Start(string display, string workingDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(AssemblyPath);
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment["DISPLAY"] = display;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(workingDirectory, "xdg-data");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(start)!;
    }
}
