/*
 * Checks that ProcessCommandRunner hands arguments to real programs one by one, without a shell,
 * and reports missing programs as IOException.
 */
using Dotmosa.Desktop.JavaStandIns;

namespace Dotmosa.Tests.Desktop.JavaStandIns;

public sealed class ProcessCommandRunnerTests
{
    /// <summary>
    /// Substitutions, separators, quotes and a wildcard: a shell would alter each of them.
    /// </summary>
    private const string Hostile = "$(echo pwned) `echo pwned` ; echo pwned | cat && 'quoted' \"double\" *";

    private readonly ProcessCommandRunner _runner = new();

    [Fact]
    public void A_process_is_started_without_a_shell_and_with_its_arguments_as_a_list()
    {
        var info = ProcessCommandRunner.StartInfo("xdg-open", ["/tmp/a b.png", Hostile], captureOutput: false);

        Assert.False(info.UseShellExecute);
        // The single command string stays empty because the arguments go into ArgumentList, which
        // needs no quoting by hand.
        Assert.Equal("", info.Arguments);
        Assert.Equal(["/tmp/a b.png", Hostile], info.ArgumentList);
    }

    [Fact]
    public void Every_argument_reaches_the_program_unchanged()
    {
        // printf puts both values into its format, so the output shows exactly what it received.
        CommandResult result = _runner.Run("printf", ["%s|%s", Hostile, "-n"], TimeSpan.FromSeconds(30));

        Assert.Equal((0, Hostile + "|-n"), (result.ExitCode, result.Output));
    }

    [Fact]
    public void A_missing_program_is_unavailable_and_fails_to_run()
    {
        const string missing = "dotmosa-no-such-program";

        Assert.True(_runner.IsAvailable("printf"));
        Assert.False(_runner.IsAvailable(missing));
        // Run and Start must fail alike, so callers need to catch only one kind of exception.
        Assert.Throws<IOException>(() => _runner.Run(missing, [], TimeSpan.FromSeconds(30)));
        Assert.Throws<IOException>(() => _runner.Start(missing, []));
    }
}
