using System.Reflection;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.Services.Java;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.Hosting;

/// <summary>
/// Services for a scene that runs without a window or a network: tests and benchmarks. Preferences and files are
/// real (in the given directory); everything that would reach out is a recording stand-in, the network too unless one is given.
/// </summary>
public static class HeadlessServices
{
    /// <param name="http">The network; by default a <see cref="FakeHttp"/> without routes.</param>
    public static AppServices Create(string dataDirectory, Assembly resourceAssembly, string resourcePrefix, string language, DateTime now, IHttp? http = null)
    {
        var log = new RecordingLog();
        var resources = new EmbeddedResources(resourceAssembly, resourcePrefix);
        return new AppServices
        {
            Preferences = new JsonPreferences(Path.Combine(dataDirectory, "preferences.json"), log),
            Log = log,
            DataDirectory = dataDirectory,
            Resources = resources,
            Localization = new JsonLocalization(resources, language),
            Http = http ?? new FakeHttp(),
            Analytics = new RecordingAnalytics(),
            Ads = new DesktopAdSdk(),
            Java = new JavaBridge(),
            Platform = new RecordingPlatform(),
            Random = new SystemRandom(7),
            Clock = new FakeClock(now),
            Audio = new RecordingAudio(),
        };
    }
}
