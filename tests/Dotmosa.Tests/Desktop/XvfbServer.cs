using System.Diagnostics;

namespace Dotmosa.Tests.Desktop;

/// <summary>
/// A virtual X server on a free display, shared by the window tests of a class. When none can be started,
/// <see cref="Failure"/> says why, and each window test fails with that reason rather than passing unseen.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    private const int FirstDisplay = 90;
    private const int LastDisplay = 199;
    private static readonly TimeSpan s_startTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan s_stopTimeout = TimeSpan.FromSeconds(5);

    private readonly Process? _process;
    private readonly List<string> _output = [];

    public XvfbServer()
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Failure = "Xvfb is not installed, so no window can be opened (Debian: apt-get install xvfb; ./test.sh installs it).";
            return;
        }
        for (int display = FirstDisplay; display <= LastDisplay; display++)
        {
            if (File.Exists($"/tmp/.X{display}-lock") || File.Exists($"/tmp/.X11-unix/X{display}"))
                continue;
            Process? process = TryStart(xvfb, display);
            if (process is not null)
            {
                _process = process;
                Display = $":{display}";
                return;
            }
        }
        Failure = $"Xvfb did not start on any display from :{FirstDisplay} to :{LastDisplay}: {string.Join(" | ", _output.TakeLast(5))}";
    }

    /// <summary>The DISPLAY value of the server, when it runs.</summary>
    public string? Display { get; }

    /// <summary>Why there is no server, or null.</summary>
    public string? Failure { get; }

    public void Dispose()
    {
        if (_process is null)
            return;
        Stop(_process, Display!);
        _process.Dispose();
    }

    /// <summary>Asks the server to end, so that it removes its lock and socket; kills it and removes them if it does not.</summary>
    private static void Stop(Process process, string display)
    {
        if (process.HasExited)
            return;
        if (Signals.Terminate(process.Id) && process.WaitForExit(s_stopTimeout))
            return;
        process.Kill();
        process.WaitForExit();
        string number = display.TrimStart(':');
        File.Delete($"/tmp/.X{number}-lock");
        File.Delete($"/tmp/.X11-unix/X{number}");
    }

    private Process? TryStart(string xvfb, int display)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            ArgumentList = { $":{display}", "-screen", "0", "1080x1920x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Remember(e.Data);
        process.ErrorDataReceived += (_, e) => Remember(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < s_startTimeout && !process.HasExited)
        {
            if (File.Exists($"/tmp/.X11-unix/X{display}"))
                return process;
            Thread.Sleep(50);
        }
        Stop(process, $":{display}");
        process.Dispose();
        return null;
    }

    private void Remember(string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
            return;
        lock (_output)
            _output.Add(line);
    }

    internal static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(directory => Path.Combine(directory, program))
            .FirstOrDefault(File.Exists);
}
