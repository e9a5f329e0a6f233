/*
 * Checks how PicturesFolder.Locate chooses its directory: it asks xdg-user-dir if available, falls
 * back to Pictures in the home, and appends Dotmosa either way.
 */
using Dotmosa.Desktop.JavaStandIns;

namespace Dotmosa.Tests.Desktop.JavaStandIns;

public sealed class PicturesFolderTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows write HOME and the test replaces it with
    /// this path.
    /// </summary>
    private static readonly string s_home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// An answer equal to the home itself, a relative path and a non-zero exit code are all turned
    /// down.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "/data/me/Bilder\n", "/data/me/Bilder/Dotmosa")]
    [InlineData(true, 0, "HOME", "HOME/Pictures/Dotmosa")]
    [InlineData(true, 0, "relative/dir", "HOME/Pictures/Dotmosa")]
    [InlineData(true, 1, "/data/me/Bilder", "HOME/Pictures/Dotmosa")]
    [InlineData(false, 0, "/data/me/Bilder", "HOME/Pictures/Dotmosa")]
    public void The_folder_is_the_one_the_desktop_names_else_pictures_in_the_home(bool lookup, int exitCode, string named, string expected)
    {
        var commands = lookup ? new FakeCommands("xdg-user-dir") : new FakeCommands();
        commands.Answer = (_, _) => new CommandResult(exitCode, named.Replace("HOME", s_home, StringComparison.Ordinal), "");

        string directory = PicturesFolder.Locate(commands).Directory;

        Assert.Equal(expected.Replace("HOME", s_home, StringComparison.Ordinal), directory);
        Assert.Equal(lookup ? [["xdg-user-dir", "PICTURES"]] : [], commands.Ran);
    }
}
