using System.Diagnostics;

namespace Dotmosa.Bench;

/// <summary>The tools a player would reach for instead of the game (ImageMagick, gifsicle), run as a shell would.</summary>
internal static class ExternalTool
{
    public const string Convert = "/usr/bin/convert";
    public const string Mogrify = "/usr/bin/mogrify";

    /// <exception cref="InvalidOperationException">The tool did not start or failed; its error output is in the message.</exception>
    public static void Run(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {errors}");
    }
}
