/*
 * Starts the real desktop process on a data directory that already holds a known window.json, then
 * judges the run by the size of its last screenshot and by the text left in that file. The
 * screenshot's size tells whether the stored place was read, and the text whether it was written.
 * Run puts the known text in place just before each start, so a script has to be on disk before
 * Run is called.
 */
using Dotmosa.Desktop.Hosting;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Tests.Desktop;

/// <summary>window.json as the real process keeps it: a player's run takes its place from it and writes it back; scripted and counted runs do neither.</summary>
public sealed class WindowPlaceTests(XvfbServer xvfb) : IClassFixture<XvfbServer>, IDisposable
{
    // Spaced as the game never writes it, so that a rewrite shows even with the same values.
    private const string Kept = """{ "X": 20, "Y": 30, "Width": 360, "Height": 640 }""";

    private readonly TempDirectory _directory = new();

    private string PlaceFile => Path.Combine(_directory.Path, "data", WindowPlacement.FileName);

    public void Dispose() => _directory.Dispose();

    [Theory]
    [InlineData("--frames", "5")]
    [InlineData("--script", "steps.txt")]
    public void A_scripted_or_counted_run_neither_reads_nor_writes_the_windows_place(string flag, string value)
    {
        File.WriteAllText(_directory.File("steps.txt"), "frames 5\n");

        DesktopApp.Result result = Run(until: null, flag, value);

        Assert.True(result.ExitCode == 0, result.Errors);
        // The stored size is 360 × 640, so 540 × 960 shows that the run opened at its own size.
        Assert.Equal((540, 960), ShotSize());
        Assert.Equal(Kept, File.ReadAllText(PlaceFile));
    }

    [Fact]
    public void A_players_run_opens_where_the_window_was_and_keeps_its_place_at_the_end()
    {
        string log = Path.Combine(_directory.Path, "data", "dotmosa.log");

        // No frame count or script ends this run, so it goes on until the log holds the offline
        // error.
        DesktopApp.Result result = Run(() => File.Exists(log) && File.ReadAllText(log).Contains("WWW Error: offline", StringComparison.Ordinal));

        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.Equal((360, 640), ShotSize());
        Assert.NotEqual(Kept, File.ReadAllText(PlaceFile));
        // Width and height are the stored values, but without the spaces of Kept: the game wrote
        // this text itself.
        Assert.Contains("\"Width\":360,\"Height\":640", File.ReadAllText(PlaceFile), StringComparison.Ordinal);
    }

    private DesktopApp.Result Run(Func<bool>? until, params string[] arguments)
    {
        Assert.Null(xvfb.Failure);
        Directory.CreateDirectory(Path.GetDirectoryName(PlaceFile)!);
        File.WriteAllText(PlaceFile, Kept);
        return DesktopApp.Run(xvfb.Display!, _directory.Path, new Dictionary<string, string>(), until,
            ["--offline", "--data-dir", "data", "--screenshot", "shot.png", .. arguments]);
    }

    private (int, int) ShotSize()
    {
        Texture2D shot = ImageCodec.Decode(File.ReadAllBytes(_directory.File("shot.png")));
        return (shot.Width, shot.Height);
    }
}
