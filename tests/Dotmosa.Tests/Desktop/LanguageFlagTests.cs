using Dotmosa.Desktop.Hosting;

namespace Dotmosa.Tests.Desktop;

/// <summary>--language as the real process takes it: a name that is not a language with texts is refused, whatever it looks like.</summary>
public sealed class LanguageFlagTests(XvfbServer xvfb) : IClassFixture<XvfbServer>, IDisposable
{
    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [Theory]
    [InlineData("klingon")]
    [InlineData("german")]
    [InlineData("xx")]
    [InlineData("sv-SE")]
    public void A_name_that_is_not_a_language_with_texts_is_refused_with_one_message(string name)
    {
        Assert.Null(xvfb.Failure);

        DesktopApp.Result result = DesktopApp.Run(xvfb.Display!, _directory.Path, "--offline", "--frames", "3", "--data-dir", "data", "--language", name);

        Assert.Equal(DesktopHost.ExitUsage, result.ExitCode);
        Assert.Equal($"Dotmosa: --language {name}: the game has no texts in that language", result.Errors.Trim());
    }
}
