using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Services;
using Dotmosa.Tests.Support;

namespace Dotmosa.Tests.Fakes;

/// <summary>
/// One app's platform services made of test doubles, over a fresh temporary folder that disposing removes: the data
/// directory and the preferences file live in it, and <see cref="Scratch"/> gives room beside them. A second scene
/// made from the same services is the app's next run: the preferences and files persist.
/// </summary>
public sealed class TestServices : IDisposable
{
    private readonly TempDirectory _root = new();

    /// <param name="isDevice">Whether the app believes it runs on a phone (the Android bridges are called only then).</param>
    /// <param name="resources">The packed content; by default none. Localisation tables are read from it ("Localization/en").</param>
    /// <param name="random">By default seeded, so runs repeat.</param>
    /// <param name="now">The wall clock's start; by default a June morning.</param>
    public TestServices(bool isDevice = false, IResources? resources = null, IRandom? random = null, DateTime? now = null)
    {
        DataDirectory = Scratch("data");
        Directory.CreateDirectory(DataDirectory);
        Preferences = new JsonPreferences(Scratch("preferences.json"), Log);
        Platform = new RecordingPlatform { IsDevice = isDevice };
        Clock = new FakeClock(now ?? new DateTime(2025, 6, 15, 9, 30, 0, DateTimeKind.Local));
        resources ??= new TextResources(new Dictionary<string, string>());
        Services = new AppServices
        {
            Preferences = Preferences,
            Log = Log,
            DataDirectory = DataDirectory,
            Resources = resources,
            Localization = new JsonLocalization(resources, "en"),
            Http = Http,
            Analytics = Analytics,
            Ads = Ads,
            Java = Java.Bridge,
            Platform = Platform,
            Random = random ?? new SystemRandom(1),
            Clock = Clock,
            Audio = new RecordingAudio(),
        };
    }

    public AppServices Services { get; }

    public RecordingLog Log { get; } = new();

    public JsonPreferences Preferences { get; }

    public string DataDirectory { get; }

    public FakeHttp Http { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public DesktopAdSdk Ads { get; } = new();

    public FakeJava Java { get; } = new();

    public RecordingPlatform Platform { get; }

    public FakeClock Clock { get; }

    /// <summary>A path in the temporary folder, outside the data directory.</summary>
    public string Scratch(string name) => _root.File(name);

    /// <summary>A scene of this app; a routine that throws in it fails the test.</summary>
    public Scene NewScene() => new Scene(Services).FailingOnRoutineFaults();

    public void Dispose() => _root.Dispose();
}
