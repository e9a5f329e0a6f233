/*
 * Checks the log against real files in a temporary folder, which is deleted with the test
 * instance. One test reopens the same path to prove appending, the other gives a path that cannot
 * be opened.
 */
using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Services;

public sealed class ConsoleFileLogTests : IDisposable
{
    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [Fact]
    public void Lines_are_appended_to_the_file_across_runs()
    {
        string path = _directory.File("logs/dotmosa.log");
        // Disposed before the second log opens, so the two runs follow each other.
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
        Assert.EndsWith(" E DebugTag: NotifyError boom", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_console_log_working()
    {
        // The path is an existing folder, so it cannot be opened as a file.
        using var log = new ConsoleFileLog(_directory.Path);

        log.Info("still logging");
        log.Error("still logging errors");

        Assert.Empty(Directory.GetFiles(_directory.Path));
    }
}
