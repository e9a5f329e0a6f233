using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Tests.Engine;

namespace Dotmosa.Tests.Desktop;

/// <summary>
/// The real game on a data directory whose files are not what the game wrote there: a FIFO, a link to /dev/zero.
/// Each is refused at once, set aside and logged; the game starts, and the progress files stay as they were.
/// </summary>
public sealed class HostileFilesTests(XvfbServer xvfb) : IClassFixture<XvfbServer>, IDisposable
{
    private readonly TempDirectory _directory = new();

    private string Data => Path.Combine(_directory.Path, "data");

    public void Dispose() => _directory.Dispose();

    [Fact]
    public void Devices_and_fifos_among_the_stored_files_are_set_aside_and_the_progress_is_kept()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "preferences.json"),
            $$"""{"{{StoredNames.ConsentAnswerKey}}": 1, "{{StoredNames.VersionKey}}": 2, "{{StoredNames.AdsVersionKey}}": 1, "{{StoredNames.InternetVersionKey}}": 1}""");
        string progress = StoredNames.ProgressFile(Data, 0, 0);
        byte[] kept = ProgressFile.Serialize(PictureRecords.ColouredThenUndone(16, 20, 3));
        File.WriteAllBytes(progress, kept);
        string[] hostile =
        [
            Path.Combine(Data, "window.json"),
            StoredNames.ProgressSummaryFile(Data),
            StoredNames.PromotionList(Data, 1),
            StoredNames.NumberedCatalogue(Data, 1),
        ];
        for (int i = 0; i < hostile.Length; i++)
        {
            if (i % 2 == 0)
                SpecialFiles.LinkToZero(hostile[i]);
            else
                SpecialFiles.MakeFifo(hostile[i]);
        }

        // A player's run, the only kind that reads the window's place; it is ended once every file was dealt with.
        DesktopApp.Result result = Run(() => hostile.All(path => SetAside(path) is not null), "--data-dir", "data");

        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.Equal(kept, File.ReadAllBytes(progress));
        string log = File.ReadAllText(Path.Combine(Data, "dotmosa.log"));
        Assert.All(hostile, path => Assert.Contains(Path.GetFileName(path) + " cannot be used", log, StringComparison.Ordinal));
    }

    [Fact]
    public void Preferences_and_a_log_that_are_fifos_hold_up_nothing_and_the_game_starts_with_defaults()
    {
        Directory.CreateDirectory(Data);
        string preferences = Path.Combine(Data, "preferences.json");
        SpecialFiles.MakeFifo(preferences);
        SpecialFiles.MakeFifo(Path.Combine(Data, "dotmosa.log"));

        DesktopApp.Result result = Run(until: null, "--frames", "10", "--data-dir", "data");

        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.Contains("dotmosa.log, logging to the console only (it is not a regular file)", result.Errors, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(Data, "preferences.json.corrupt-*"));
        Assert.StartsWith("{", File.ReadAllText(preferences), StringComparison.Ordinal);
    }

    private string? SetAside(string path) => Directory.GetFiles(Data, Path.GetFileName(path) + ".unreadable-*").FirstOrDefault();

    private DesktopApp.Result Run(Func<bool>? until, params string[] arguments)
    {
        if (xvfb.Failure is not null)
            Assert.Fail(xvfb.Failure);
        return DesktopApp.Run(xvfb.Display!, _directory.Path, new Dictionary<string, string>(), until, ["--offline", .. arguments]);
    }
}
