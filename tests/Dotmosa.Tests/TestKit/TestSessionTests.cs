/*
 * Starts real processes and checks that they are kept apart from the player's session and from
 * each other. The class fixture supplies one virtual display for the tests here, and each test
 * gets a fresh temporary folder.
 */
using System.Diagnostics;

namespace Dotmosa.Tests.TestKit;

/// <summary>What every game process a test starts is given: a session of its own, and a virtual display of its own.</summary>
public sealed class TestSessionTests(XvfbServer xvfb) : IClassFixture<XvfbServer>, IDisposable
{
    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_game_started_by_a_test_has_its_home_xdg_directories_and_session_inside_the_tests_folder()
    {
        Assert.Null(xvfb.Failure);
        using Process game = DesktopApp.Start(xvfb.Display!, _directory.Path, "--offline", "--data-dir", "data");
        Dictionary<string, string> environment;
        // Each entry is split at its first equals sign only, so "A=b=c" gives the name "A" and the
        // value "b=c". The game must still run while this is read, as its /proc entry goes away
        // with it.
        try
        {
            // The variables as the game process holds them, read from the system, not from what the test meant to give.
            environment = File.ReadAllText($"/proc/{game.Id}/environ").Split('\0', StringSplitOptions.RemoveEmptyEntries)
                .Select(entry => entry.Split('=', 2)).ToDictionary(pair => pair[0], pair => pair.Length > 1 ? pair[1] : "");
        }
        finally
        {
            DesktopApp.Stop(game);
        }

        // The slash closes the folder name, so a sibling such as "/tmp/ab" does not pass for
        // "/tmp/a".
        foreach (string name in new[] { "HOME", "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_STATE_HOME", "XDG_RUNTIME_DIR" })
            Assert.StartsWith(_directory.Path + "/", environment[name], StringComparison.Ordinal);
        Assert.False(environment.ContainsKey("DBUS_SESSION_BUS_ADDRESS"), "the player's session bus is passed on");
        string firstOnPath = environment["PATH"].Split(':')[0];
        Assert.StartsWith(_directory.Path + "/", firstOnPath, StringComparison.Ordinal);
        Assert.All(DesktopApp.SessionPrograms, program => Assert.True(File.Exists(Path.Combine(firstOnPath, program)), program));
    }

    [Fact]
    public void Servers_started_together_each_get_a_display_of_their_own()
    {
        // Built in parallel so that the servers compete for display names, which starting them one
        // after another would not test.
        XvfbServer[] servers = [.. Enumerable.Range(0, 4).AsParallel().Select(_ => new XvfbServer())];
        try
        {
            Assert.All(servers, server => Assert.Null(server.Failure));
            Assert.Equal(servers.Length, servers.Select(server => server.Display).Distinct().Count());
            Assert.DoesNotContain(xvfb.Display, servers.Select(server => server.Display));
        }
        finally
        {
            foreach (XvfbServer server in servers)
                server.Dispose();
        }
    }
}
