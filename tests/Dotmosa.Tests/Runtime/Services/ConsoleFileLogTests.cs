/*
 * Exercises the log that writes to a file and to a console, using real files in a temporary
 * directory and a StringWriter as the console. The file receives every line, whereas the console
 * gets only notices, or every line when the file cannot be opened. Files are read back after the
 * log is disposed.
 */
using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Runtime.Services;

public sealed class ConsoleFileLogTests : IDisposable
{
    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [Fact]
    public void Lines_are_appended_to_the_file_across_runs()
    {
        string path = _directory.File("logs/dotmosa.log");
        // The first log must be disposed before the second opens the same path, which stands for
        // two runs of the program one after the other. The logs folder does not exist beforehand,
        // so opening has to create it.
        using (var first = new ConsoleFileLog(path))
        {
            first.Info("version downloaded");
        }
        using (var second = new ConsoleFileLog(path))
        {
            ((ILog)second).Error("DebugTag", "NotifyError boom");
        }

        string[] lines = File.ReadAllLines(path);

        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" I version downloaded", lines[0], StringComparison.Ordinal);
        // The tag and the message of the two-argument Error are joined with a colon, after the
        // level letter E.
        Assert.EndsWith(" E DebugTag: NotifyError boom", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_console_log_working()
    {
        var console = new StringWriter();
        // The path given is that of an existing directory, which cannot be opened as a file.
        using var log = new ConsoleFileLog(_directory.Path, console);

        log.Info("still logging");
        log.Error("still logging errors");

        Assert.Empty(Directory.GetFiles(_directory.Path));
        string[] shown = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("log: cannot open ", shown[0], StringComparison.Ordinal);
        // The first 23 characters of a line are cut off, so the comparison starts at the space
        // before the level letter. The same cut is used for the file's lines in the next test.
        Assert.Equal([" I still logging", " E still logging errors"], shown[1..].Select(static l => l[23..]));
    }

    [Fact]
    public void The_console_shows_only_what_the_player_can_act_on_and_the_file_keeps_every_line()
    {
        string path = _directory.File("dotmosa.log");
        var console = new StringWriter();
        // The block ends before the file is read, so that its lines are written out and the file
        // is closed.
        using (var log = new ConsoleFileLog(path, console))
        {
            log.Info("Ads: initialization finished");
            ((ILog)log).Error("DebugTag", "NotifyError UnsupportedOperationException: no session scheduler on this desktop");
            log.Error("GeoCountry: offline: no network in this run");
            // Notice is the one call here that reaches the console, and it is recorded with level
            // E in the file.
            log.Notice("--picture cat.png: not a PNG or JPEG image");
        }

        Assert.Equal(
            [" I Ads: initialization finished", " E DebugTag: NotifyError UnsupportedOperationException: no session scheduler on this desktop",
             " E GeoCountry: offline: no network in this run", " E --picture cat.png: not a PNG or JPEG image"],
            File.ReadAllLines(path).Select(static l => l[23..]));
        // Assert.Single fails if any of the three earlier lines also reached the console.
        Assert.EndsWith(" E --picture cat.png: not a PNG or JPEG image", Assert.Single(console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }
}
