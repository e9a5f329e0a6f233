using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Dotmosa.Tests.Support;

/// <summary>
/// Real input for a window under the virtual X server, through xdotool: the X server's own test extension moves
/// the pointer and presses buttons and keys, as a mouse and a keyboard would. Steps are gathered and sent in one
/// run of xdotool; a click, a key and a drag are each followed by a short pause, as a hand's are.
/// </summary>
internal sealed class XdoTool(string display, string window)
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(30);
    private const string Pause = "0.1";

    private readonly List<string> _steps = [];

    public static string? Path { get; } = XvfbServer.FindOnPath("xdotool");

    /// <summary>The id of the game's window, once it is shown.</summary>
    public static string WaitForWindow(string display, string title)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < s_timeout)
        {
            (int code, string output, _) = Run(display, ["search", "--name", "^" + title + "$"]);
            string? id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id is not null)
                return id;
            Thread.Sleep(200);
        }
        throw new TimeoutException($"No window named {title} was shown within {s_timeout.TotalSeconds} s.");
    }

    /// <summary>A left click (press and release at once) at a point of the window, in pixels from its top left.</summary>
    public XdoTool Click(Vector2 point) => MoveTo(point).Add("click", "1").Add("sleep", Pause);

    /// <summary>
    /// A left-button drag from one point to another in one movement, sent at once: a quick hand's drag, which
    /// a slow frame of the game may see whole between two of its frames.
    /// </summary>
    public XdoTool Drag(Vector2 from, Vector2 to) =>
        MoveTo(from).Add("mousedown", "1").MoveTo(to).Add("mouseup", "1").Add("sleep", Pause);

    /// <summary>A key pressed and released on the keyboard, by its X key name ("plus", "Escape", "ctrl+0").</summary>
    public XdoTool Key(string name) => Add("key", name).Add("sleep", Pause);

    /// <summary>
    /// Wheel notches at a point, rolled at once as a flick of the wheel sends them: positive rolls away from the user
    /// (X button 4), negative toward (button 5).
    /// </summary>
    public XdoTool Wheel(Vector2 point, int notches)
    {
        MoveTo(point);
        if (notches == 0)
            return this;
        return Add("click", "--repeat", Math.Abs(notches).ToString(CultureInfo.InvariantCulture), "--delay", "0", notches > 0 ? "4" : "5").Add("sleep", Pause);
    }

    public XdoTool MoveTo(Vector2 point) =>
        Add("mousemove", "--window", window, Number(point.X), Number(point.Y));

    /// <summary>Sends the gathered steps.</summary>
    /// <exception cref="InvalidOperationException">xdotool failed.</exception>
    public void Send()
    {
        if (_steps.Count == 0)
            return;
        (int code, _, string errors) = Run(display, _steps);
        _steps.Clear();
        if (code != 0)
            throw new InvalidOperationException($"xdotool failed ({code}): {errors}");
    }

    private XdoTool Add(params string[] words)
    {
        _steps.AddRange(words);
        return this;
    }

    private static string Number(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private static (int Code, string Output, string Errors) Run(string display, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(Path ?? "xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill();
            throw new TimeoutException($"xdotool did not end within {s_timeout.TotalSeconds} s.");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
