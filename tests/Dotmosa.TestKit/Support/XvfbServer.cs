using System.Diagnostics;
using System.Globalization;

namespace Dotmosa.Tests.Support;

/// <summary>
/// A virtual X server on a display of its own, shared by the window tests of a class. The server picks the
/// display itself and tells its number once it listens (-displayfd), so two runs never share one, nor does a run
/// adopt a display that another server holds. When none can be started, <see cref="Failure"/> says why, and each
/// window test fails with that reason rather than passing unseen.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    private static readonly TimeSpan s_startTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan s_stopTimeout = TimeSpan.FromSeconds(5);

    private readonly Process? _process;
    private readonly List<string> _errors = [];

    public XvfbServer()
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Failure = "Xvfb is not installed, so no window can be opened (Debian: apt-get install xvfb; ./test.sh installs it).";
            return;
        }
        var start = new ProcessStartInfo(xvfb)
        {
            // The display's number is written to descriptor 1, the standard output, once the server listens.
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1080x1920x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) => Remember(e.Data);
        process.BeginErrorReadLine();
        Task<string?> announced = process.StandardOutput.ReadLineAsync();
        if (announced.Wait(s_startTimeout) && int.TryParse(announced.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int display))
        {
            _process = process;
            Display = ":" + display.ToString(CultureInfo.InvariantCulture);
            return;
        }
        Stop(process, display: null);
        process.Dispose();
        lock (_errors)
            Failure = $"Xvfb did not tell a display within {s_startTimeout.TotalSeconds} s: {string.Join(" | ", _errors.TakeLast(5))}";
    }

    /// <summary>The DISPLAY value of the server, when it runs.</summary>
    public string? Display { get; }

    /// <summary>Why there is no server, or null.</summary>
    public string? Failure { get; }

    public void Dispose()
    {
        if (_process is null)
            return;
        Stop(_process, Display);
        _process.Dispose();
    }

    /// <summary>Asks the server to end, so that it removes its lock and socket; kills it and removes those of its display if it does not.</summary>
    private static void Stop(Process process, string? display)
    {
        if (process.HasExited)
            return;
        if (Signals.Terminate(process.Id) && process.WaitForExit(s_stopTimeout))
            return;
        process.Kill();
        process.WaitForExit();
        if (display is null)
            return;
        string number = display.TrimStart(':');
        File.Delete($"/tmp/.X{number}-lock");
        File.Delete($"/tmp/.X11-unix/X{number}");
    }

    private void Remember(string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
            return;
        lock (_errors)
            _errors.Add(line);
    }

    internal static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(directory => Path.Combine(directory, program))
            .FirstOrDefault(File.Exists);
}
