using System.Diagnostics;

namespace Dotmosa.Tests.Desktop;

/// <summary>Runs the built desktop host as a process of its own, the way a player starts it.</summary>
internal static class DesktopApp
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The folder of the repository, where Dotmosa.slnx is.</summary>
    public static string RepositoryRoot
    {
        get
        {
            DirectoryInfo? root = new(AppContext.BaseDirectory);
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Dotmosa.slnx")))
                root = root.Parent;
            Assert.True(root is not null, $"No Dotmosa.slnx above {AppContext.BaseDirectory}.");
            return root.FullName;
        }
    }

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
            string path = Path.Combine(RepositoryRoot, "src", "Dotmosa.Desktop", "bin", configuration, framework, "Dotmosa.Desktop.dll");
            Assert.True(File.Exists(path), $"The desktop host is not built at {path}.");
            return path;
        }
    }

    public static Result Run(string display, string workingDirectory, params string[] arguments) =>
        Run(display, workingDirectory, new Dictionary<string, string>(), until: null, arguments);

    /// <summary>
    /// Runs the host with these variables added to its environment. With <paramref name="until"/>, a run that would
    /// go on until the window closes is ended, as a terminal's kill does, once the condition holds.
    /// </summary>
    public static Result Run(string display, string workingDirectory, IReadOnlyDictionary<string, string> environment, Func<bool>? until,
        params string[] arguments)
    {
        using var process = Process.Start(StartInfo(display, workingDirectory, environment, arguments))!;
        return WaitForEnd(process, until, readOutput: true);
    }

    /// <summary>
    /// Starts the host and leaves it running, for a test that plays it from outside; end it with <see cref="Stop"/>
    /// or kill it. Its output is drained and dropped (the log file keeps it), so a long run never blocks on a full pipe.
    /// </summary>
    public static Process Start(string display, string workingDirectory, params string[] arguments)
    {
        var process = Process.Start(StartInfo(display, workingDirectory, new Dictionary<string, string>(), arguments))!;
        process.OutputDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>Ends a started host the way closing the window does (SIGTERM) and waits for it.</summary>
    public static Result Stop(Process process)
    {
        Signals.Terminate(process.Id);
        return WaitForEnd(process, until: null, readOutput: false);
    }

    /// <summary>Waits for the host to end; with <paramref name="until"/>, ends it with SIGTERM once the condition holds.</summary>
    private static Result WaitForEnd(Process process, Func<bool>? until, bool readOutput)
    {
        Task<string> output = readOutput ? process.StandardOutput.ReadToEndAsync() : Task.FromResult("");
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (until is not null)
        {
            if (!SpinWait.SpinUntil(() => process.HasExited || until(), s_timeout))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"The awaited condition never held within {s_timeout.TotalSeconds} s: {errors.Result}");
            }
            Signals.Terminate(process.Id);
        }
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The desktop host did not end within {s_timeout.TotalSeconds} s: {errors.Result}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// The host's start with its output redirected and these variables added to its environment. Its user data
    /// directory is one inside <paramref name="workingDirectory"/> unless the variables say otherwise, so a run
    /// without --data-dir never writes into the player's own.
    /// </summary>
    private static ProcessStartInfo StartInfo(string display, string workingDirectory, IReadOnlyDictionary<string, string> environment, string[] arguments)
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
        foreach ((string name, string value) in environment)
            start.Environment[name] = value;
        return start;
    }
}
