/*
 * Checks how DesktopPlatform.OpenUrl turns an address into an xdg-open command. FakeCommands
 * records what would be run and RecordingLog collects the log lines, so a test can compare both
 * with the returned bool. Each test builds its own platform from an empty command line, and the
 * cases cover an address that opens, one that fails to open and one refused before any command.
 */
using Dotmosa.Desktop.Hosting;
using Dotmosa.Desktop.JavaStandIns;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.Desktop.Hosting;

/// <summary>Opening an address on the desktop: through xdg-open, and told apart from a desktop where nothing opens it.</summary>
public sealed class DesktopPlatformTests
{
    /// <summary>
    /// In the last row the exit code plays no part: no program is available, so false has to come
    /// from its absence.
    /// </summary>
    public static TheoryData<string[], int, bool> Openers => new()
    {
        { ["xdg-open"], 0, true },
        // xdg-open's codes when no program for web pages is known (3) and when the one it found failed (4).
        { ["xdg-open"], 3, false },
        { ["xdg-open"], 4, false },
        { [], 0, false },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public async Task An_address_is_reported_opened_only_when_xdg_open_succeeds(string[] available, int exitCode, bool opened)
    {
        var commands = new FakeCommands(available) { Answer = (_, _) => new CommandResult(exitCode, "", "no method available") };
        var log = new RecordingLog();
        var platform = new DesktopPlatform(new DesktopHost(HostOptions.Parse([])), commands, log);

        bool result = await platform.OpenUrl("https://dotmosa.app/privacy");

        Assert.Equal(opened, result);
        // A failing exit code still leaves one recorded run; only a missing xdg-open leaves none.
        Assert.Equal(available.Length == 0 ? [] : [["xdg-open", "https://dotmosa.app/privacy"]], commands.Ran);
        // Checks both directions at once: success logs nothing, failure logs at least one line.
        Assert.Equal(opened, log.Lines.Count == 0);
    }

    [Theory]
    [InlineData("market://details?id=com.kelvaroe.dotmosa", "https://play.google.com/store/apps/details?id=com.kelvaroe.dotmosa")]
    [InlineData("http://example.org/a?b=c", "http://example.org/a?b=c")]
    public async Task A_store_link_opens_the_stores_web_page(string url, string opened)
    {
        var commands = new FakeCommands("xdg-open");
        var platform = new DesktopPlatform(new DesktopHost(HostOptions.Parse([])), commands, new RecordingLog());

        Assert.True(await platform.OpenUrl(url));

        Assert.Equal([["xdg-open", opened]], commands.Ran);
    }

    /// <summary>
    /// Passed on as it stands, "--help" would reach xdg-open as an option, not an address.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("javascript:alert(1)")]
    public async Task Anything_but_a_web_address_is_refused_without_running_anything(string url)
    {
        var commands = new FakeCommands("xdg-open");
        var platform = new DesktopPlatform(new DesktopHost(HostOptions.Parse([])), commands, new RecordingLog());

        Assert.False(await platform.OpenUrl(url));

        Assert.Empty(commands.Ran);
        Assert.Empty(commands.Started);
    }
}
