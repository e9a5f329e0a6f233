using System.Diagnostics;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Tests.Desktop;

/// <summary>
/// What a start keeps out of the process: the image codec library, which only a photo or a share needs, and LINQ, whose
/// iterators over the game's own structs no ahead-of-time image holds, so that each was compiled at run time.
/// </summary>
public sealed class StartLibrariesTests(XvfbServer xvfb) : IClassFixture<XvfbServer>, IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("dotmosa-start-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Theory]
    [InlineData(false)] // the collection list, its tiles' previews decoded from the packed pictures
    [InlineData(true)] // a picture given on the command line, open for colouring
    public async Task The_first_screen_shows_without_loading_the_image_codec_library_or_linq(bool picture)
    {
        if (xvfb.Failure is not null)
            Assert.Fail(xvfb.Failure);
        var eight = new Texture2D(8, 8);
        eight.Fill(new Color32(40, 120, 200, 255));
        File.WriteAllBytes(Path.Combine(_directory, "eight.png"), ImageCodec.EncodePng(eight));
        File.WriteAllText(Path.Combine(_directory, "shown.txt"), "frames 5\nclick OnNoClicked\nwait 0.5\nscreenshot shown.png\nwait 60\n");
        string[] arguments = ["--offline", "--script", "shown.txt", "--data-dir", "data", .. picture ? ["--picture", "eight.png"] : Array.Empty<string>()];

        using Process game = DesktopApp.Start(xvfb.Display!, _directory, arguments);
        string shown = Path.Combine(_directory, "shown.png");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(shown) && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
            await Task.Delay(20);
        string[] libraries = game.HasExited ? [] : File.ReadAllLines($"/proc/{game.Id}/maps");
        DesktopApp.Result ended = DesktopApp.Stop(game);

        Assert.True(File.Exists(shown), "The first screen was never shown: " + ended.Errors);
        Assert.Contains(libraries, line => line.EndsWith("/libraylib.so", StringComparison.Ordinal));
        Assert.DoesNotContain(libraries, line => line.Contains("libSkiaSharp", StringComparison.Ordinal));
        Assert.DoesNotContain(libraries, line => line.EndsWith("/System.Linq.dll", StringComparison.Ordinal));
    }
}
