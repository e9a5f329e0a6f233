using System.Globalization;
using Dotmosa.Runtime.Files;

namespace Dotmosa.Runtime.Services;

/// <summary>
/// Appends each line, with its local time, to a file; the console (the terminal the game was started from) gets
/// only the notices, which the player can act on, so a start is quiet about what they cannot. The log must never
/// stop the game: when the file cannot be opened or written, one warning goes to the console, and every line goes
/// there from then on instead. Safe to write from any thread.
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    private readonly Lock _gate = new();
    private readonly TextWriter? _console;
    private StreamWriter? _file;

    /// <param name="filePath">The file to append to, created with its directory when missing; null for the console only.</param>
    /// <param name="console">Where notices go, and every line without a file; by default the standard error.</param>
    public ConsoleFileLog(string? filePath, TextWriter? console = null)
    {
        _console = console;
        if (filePath is null)
        {
            return;
        }
        if (CappedFile.IsOtherThanRegular(filePath))
        {
            Terminal.WriteLine($"log: cannot open {filePath}, logging to the console only (it is not a regular file)");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(filePath, append: true) { AutoFlush = true };
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            Terminal.WriteLine($"log: cannot open {filePath}, logging to the console only ({e.Message})");
        }
    }

    /// <summary>Only looked up when written to: setting the standard error up is a noticeable part of a quiet start.</summary>
    private TextWriter Terminal => _console ?? Console.Error;

    public void Info(string message) => Write("I", message, toConsole: false);

    public void Error(string message) => Write("E", message, toConsole: false);

    public void Notice(string message) => Write("E", message, toConsole: true);

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void CloseBrokenFile()
    {
        StreamWriter broken = _file!;
        _file = null;
        try
        {
            broken.Dispose();
        }
        catch (IOException)
        {
            // Closing flushes the same unwritable bytes again; the warning has been given.
        }
    }

    private void Write(string level, string message, bool toConsole)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level} {message}");
        lock (_gate)
        {
            if (toConsole || _file is null)
                Terminal.WriteLine(line);
            if (_file is null)
            {
                return;
            }
            try
            {
                _file.WriteLine(line);
            }
            catch (Exception e) when (FileFailure.Is(e))
            {
                Terminal.WriteLine($"log: cannot write the log file any more, logging to the console only ({e.Message})");
                CloseBrokenFile();
                if (!toConsole)
                    Terminal.WriteLine(line);
            }
        }
    }
}
