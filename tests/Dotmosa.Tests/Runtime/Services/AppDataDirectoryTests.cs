/*
 * Checks how the data directory is chosen from an override, the XDG data home and the home
 * directory, and that resolving it also creates it. The paths are rooted in a temporary directory
 * that is deleted after each case.
 */
using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Runtime.Services;

public sealed class AppDataDirectoryTests : IDisposable
{
    private readonly TempDirectory _root = new();

    public void Dispose() => _root.Dispose();

    [Theory]
    [InlineData("override/", "xdg", "override")]
    [InlineData(null, "xdg", "xdg/Dotmosa")]
    [InlineData("", "xdg", "xdg/Dotmosa")]
    [InlineData(null, null, "home/.local/share/Dotmosa")]
    [InlineData(null, "", "home/.local/share/Dotmosa")]
    [InlineData(null, "relative/xdg", "home/.local/share/Dotmosa")]
    public void The_override_wins_then_xdg_data_home_then_the_home_directory(string? overridePath, string? xdg, string expected)
    {
        // Null, empty and relative values pass through unchanged, because rooting them would hide
        // the cases in which they must be ignored.
        string? Rooted(string? path) => string.IsNullOrEmpty(path) || path.StartsWith("relative", StringComparison.Ordinal) ? path : _root.File(path);

        string directory = AppDataDirectory.Resolve(Rooted(overridePath), Rooted(xdg), _root.File("home"));

        Assert.Equal(_root.File(expected), directory);
        Assert.True(Directory.Exists(directory));
    }
}
