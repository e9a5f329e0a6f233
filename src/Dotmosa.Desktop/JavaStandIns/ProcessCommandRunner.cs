/*
 * Looks programs up on the PATH and starts them without a shell, either left running or waited for
 * with their output captured. Both ways go through StartInfo and Launch, so a program that cannot
 * be started surfaces as an IOException, the type that NotifyHelper and PicturesFolder catch.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>Runs programs as child processes, each argument passed on as one argument.</summary>
public sealed class ProcessCommandRunner : ICommandRunner
{
    public bool IsAvailable(string program)
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        if (program.Contains('/', StringComparison.Ordinal))
            return File.Exists(program);
        string[] directories = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        // True tells that a file of that name exists, not that it can be run; Launch reports the
        // latter.
        return Array.Exists(directories, directory => File.Exists(Path.Combine(directory, program)));
    }

    /// <summary>
    /// Disposing the Process releases only this side's handle; the child keeps running and its exit
    /// code is not read.
    /// </summary>
    public void Start(string program, IReadOnlyList<string> arguments)
    {
        using Process process = Launch(StartInfo(program, arguments, captureOutput: false));
    }

    public CommandResult Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        using Process process = Launch(StartInfo(program, arguments, captureOutput: true));
        // Both reads begin before the wait: a child that fills a pipe nobody empties would block
        // until the timeout.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit((int)timeout.TotalMilliseconds))
        {
            // Takes the child's own children down too, so none outlives the timeout.
            process.Kill(entireProcessTree: true);
            throw new IOException($"{program} did not finish within {timeout.TotalSeconds:0} s and was stopped");
        }
        process.WaitForExit();
        return new CommandResult(process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }

    /// <summary>The process as it is started: no shell, the arguments as a list.</summary>
    internal static ProcessStartInfo StartInfo(string program, IReadOnlyList<string> arguments, bool captureOutput)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = captureOutput,
            RedirectStandardError = captureOutput,
        };
        foreach (string argument in arguments)
            info.ArgumentList.Add(argument);
        return info;
    }

    private static Process Launch(ProcessStartInfo info)
    {
        try
        {
            return Process.Start(info) ?? throw new IOException($"{info.FileName} did not start");
        }
        catch (Win32Exception e)
        {
            throw new IOException($"cannot run {info.FileName}: {e.Message}", e);
        }
    }
}
