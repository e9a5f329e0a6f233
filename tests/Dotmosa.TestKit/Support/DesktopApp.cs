using System.Diagnostics;

namespace Dotmosa.Tests.Support;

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

    /// <summary>The programs that reach the player's session, each answered in a test's run by a stand-in that only records its call.</summary>
    public static readonly string[] SessionPrograms = ["systemd-run", "systemctl", "notify-send", "xdg-open", "gio", "zenity", "kdialog"];

    /// <summary>The variables that would lead a program to the player's own session bus, desktop or files.</summary>
    private static readonly string[] s_sessionVariables =
    [
        "DBUS_SESSION_BUS_ADDRESS", "DBUS_SYSTEM_BUS_ADDRESS", "SESSION_MANAGER", "DESKTOP_SESSION", "XDG_CURRENT_DESKTOP",
        "XDG_SESSION_ID", "XDG_SESSION_TYPE", "XDG_SESSION_CLASS", "XDG_SEAT", "XDG_VTNR", "XAUTHORITY", "WAYLAND_DISPLAY",
        "XDG_DATA_DIRS", "XDG_CONFIG_DIRS",
    ];

    /// <summary>The calls the session programs' stand-ins recorded in runs in <paramref name="workingDirectory"/>, one line each.</summary>
    public static string[] SessionCalls(string workingDirectory)
    {
        string calls = Path.Combine(workingDirectory, "session", "calls.txt");
        return File.Exists(calls) ? File.ReadAllLines(calls) : [];
    }

    /// <summary>
    /// The host's start with its output redirected and these variables added to its environment. It gets a session
    /// of its own inside <paramref name="workingDirectory"/>: its home, XDG directories and runtime directory, no
    /// session bus, a temporary folder, and stand-ins on PATH for the programs that reach a desktop session, so no run
    /// schedules a real reminder, opens a link or writes outside the folder. The variables given may replace any of these.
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
        foreach (string variable in s_sessionVariables)
            start.Environment.Remove(variable);
        string session = Path.Combine(workingDirectory, "session");
        start.Environment["DISPLAY"] = display;
        start.Environment["HOME"] = Made(Path.Combine(session, "home"));
        start.Environment["XDG_DATA_HOME"] = Path.Combine(workingDirectory, "xdg-data");
        start.Environment["XDG_CONFIG_HOME"] = Made(Path.Combine(session, "config"));
        start.Environment["XDG_CACHE_HOME"] = Made(Path.Combine(session, "cache"));
        start.Environment["XDG_STATE_HOME"] = Made(Path.Combine(session, "state"));
        start.Environment["XDG_RUNTIME_DIR"] = Made(Path.Combine(session, "runtime"));
        start.Environment["PATH"] = StandIns(session) + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        TestProcessTemp.KeepInside(start, session);
        foreach ((string name, string value) in environment)
            start.Environment[name] = value;
        return start;
    }

    private static string Made(string directory)
    {
        Directory.CreateDirectory(directory);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return directory;
    }

    /// <summary>A folder of scripts named after <see cref="SessionPrograms"/> that append their call to the session's calls.txt and succeed.</summary>
    private static string StandIns(string session)
    {
        string programs = Made(Path.Combine(session, "programs"));
        string calls = Path.Combine(session, "calls.txt");
        foreach (string program in SessionPrograms)
        {
            string path = Path.Combine(programs, program);
            File.WriteAllText(path, $"#!/bin/sh\necho \"{program} $*\" >> '{calls}'\n");
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return programs;
    }
}
