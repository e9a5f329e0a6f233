using System.Globalization;
using Dotmosa.Runtime.Files;

namespace Dotmosa.Runtime.Services;

/// <summary>
/// Writes each line, with its local time, to the console and appends it to a file. The log must never stop the game:
/// when the file cannot be opened or written, one warning goes to the console and the file is left alone from then on.
/// Safe to write from any thread.
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    private readonly Lock _gate = new();
    private StreamWriter? _file;

    /// <param name="filePath">The file to append to, created with its directory when missing; null for the console only.</param>
    public ConsoleFileLog(string? filePath)
    {
        if (filePath is null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(filePath, append: true) { AutoFlush = true };
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            Console.Error.WriteLine($"log: cannot open {filePath}, logging to the console only ({e.Message})");
        }
    }

    public void Info(string message) => Write("I", message, Console.Out);

    public void Error(string message) => Write("E", message, Console.Error);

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

    private void Write(string level, string message, TextWriter console)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level} {message}");
        lock (_gate)
        {
            console.WriteLine(line);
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
                Console.Error.WriteLine($"log: cannot write the log file any more, logging to the console only ({e.Message})");
                CloseBrokenFile();
            }
        }
    }
}
