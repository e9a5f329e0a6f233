/*
 * Pins down how HostOptions.Parse splits a command line between the host and the game. Flags the
 * host knows fill typed properties, other "--" flags land in GameFlags under their names without
 * the dashes, and malformed input throws a FormatException. Parse is called with plain string
 * arrays, so the tests need neither a window nor files.
 */
using Dotmosa.Desktop.Hosting;

namespace Dotmosa.Tests.Desktop.Hosting;

public sealed class HostOptionsTests
{
    [Fact]
    public void Host_flags_are_read_and_the_rest_go_to_the_game()
    {
        // Only a following "--" word ends a flag's value: "--level" takes "-3", while "--verbose"
        // stands before "--script" and so gets null.
        HostOptions options = HostOptions.Parse(
            ["--data-dir", "/tmp/d", "--frames=30", "--picture", "cat.png", "--screenshot", "out.png", "--verbose", "--script", "s.txt", "--level", "-3"]);

        Assert.Equal("/tmp/d", options.DataDirectory);
        Assert.Equal(30, options.Frames);
        Assert.Equal("out.png", options.ScreenshotPath);
        Assert.Equal("s.txt", options.ScriptPath);
        // Parsed afresh with the script alone, because the options above also hold a frame count,
        // which is enough to make this true.
        Assert.True(HostOptions.Parse(["--script", "s.txt"]).IsScriptedOrCounted);
        Assert.Null(options.Language);
        Assert.Equal("pt-BR", HostOptions.Parse(["--language", "pt-BR"]).Language);
        Assert.False(options.ShowHelp);
        Assert.Equal(
            new Dictionary<string, string?> { ["picture"] = "cat.png", ["verbose"] = null, ["level"] = "-3" },
            options.GameFlags);
    }

    /// <summary>
    /// Both orders are tried so that "--offline" neither swallows the "--frames" after it nor is
    /// taken as part of the value before it.
    /// </summary>
    [Theory]
    [InlineData(true, "--offline", "--frames", "3")]
    [InlineData(true, "--frames", "3", "--offline")]
    [InlineData(false, "--frames", "3")]
    public void Offline_is_a_bare_host_flag(bool offline, params string[] arguments)
    {
        HostOptions options = HostOptions.Parse(arguments);

        Assert.Equal(offline, options.Offline);
        Assert.Equal(3, options.Frames);
        Assert.True(options.IsScriptedOrCounted);
        Assert.Empty(options.GameFlags);
    }

    [Fact]
    public void No_arguments_run_the_game_until_the_window_closes()
    {
        HostOptions options = HostOptions.Parse([]);

        Assert.Null(options.Frames);
        Assert.Null(options.ScriptPath);
        Assert.False(options.IsScriptedOrCounted);
        Assert.Null(options.DataDirectory);
        Assert.Empty(options.GameFlags);
    }

    [Fact]
    public void A_repeated_flag_keeps_its_last_value()
    {
        // Covers the spaced and the "=" form, for a host flag and a game flag: 5 then 7 gives 7.
        HostOptions options = HostOptions.Parse(["--frames", "5", "--frames", "7", "--picture=a.png", "--picture=b.png"]);

        Assert.Equal(7, options.Frames);
        Assert.Equal("b.png", options.GameFlags["picture"]);
    }

    [Fact]
    public void Every_add_photo_is_kept_in_order_and_none_goes_to_the_game()
    {
        // Unlike other repeated flags, this one accumulates: the second "cat.jpg" is kept as a
        // duplicate, and the space in "dog one.png" does not split it.
        HostOptions options = HostOptions.Parse(["--add-photo", "cat.jpg", "--frames", "5", "--add-photo=dog one.png", "--add-photo", "cat.jpg"]);

        Assert.Equal(["cat.jpg", "dog one.png", "cat.jpg"], options.AddPhotos);
        Assert.Empty(options.GameFlags);
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    public void Help_is_asked_for(string flag) => Assert.True(HostOptions.Parse([flag]).ShowHelp);

    /// <summary>
    /// The first string is the expected message and the rest is the command line. In "--data-dir
    /// --frames 3" the next flag is not taken as the directory, so the error names "--data-dir".
    /// </summary>
    [Theory]
    [InlineData("unexpected argument 'stray'", "stray")]
    [InlineData("unexpected argument '--'", "--")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--data-dir needs a value", "--data-dir", "--frames", "3")]
    [InlineData("--frames needs a whole number above 0, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number above 0, not 'many'", "--frames", "many")]
    [InlineData("--screenshot needs a value", "--screenshot=")]
    [InlineData("--offline takes no value", "--offline=yes")]
    [InlineData("unexpected argument 'data'", "--offline", "data")]
    [InlineData("--add-photo needs a value", "--add-photo", "--frames", "3")]
    [InlineData("--language needs a language code such as fr or pt-BR, not 'fr/../x'", "--language", "fr/../x")]
    public void Bad_command_lines_are_refused_with_the_reason(string reason, params string[] arguments)
    {
        FormatException error = Assert.Throws<FormatException>(() => HostOptions.Parse(arguments));
        // The whole message is compared, so rewording one in the parser means changing its row
        // here.
        Assert.Equal(reason, error.Message);
    }
}
