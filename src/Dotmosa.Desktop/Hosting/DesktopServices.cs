using Dotmosa.Common;
using Dotmosa.Desktop.Audio;
using Dotmosa.Desktop.JavaStandIns;
using Dotmosa.Engine;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.Hosting;

/// <summary>Builds the platform services of a desktop run: real files, network and programs where the phone would have its own.</summary>
public static class DesktopServices
{
    private static readonly TimeSpan s_requestTimeout = TimeSpan.FromSeconds(10);
    private const long MaxResponseBytes = 8 << 20;
    private const string LogFile = "dotmosa.log";

    /// <param name="offline">Every request fails at once, as without a network.</param>
    /// <param name="language">The language asked for on the command line, or null: the environment's choice.</param>
    /// <exception cref="FormatException">The game has no texts in the language asked for.</exception>
    /// <param name="data">The data directory, resolved and held.</param>
    public static AppServices Create(DesktopHost host, string data, JavaBridge bridge, bool offline, string? language = null)
    {
        var log = new ConsoleFileLog(Path.Combine(data, LogFile));
        var resources = new EmbeddedResources(typeof(ImageWorker).Assembly, "Dotmosa.Resources/");
        if (language is not null && !JsonLocalization.HasTable(resources, language))
            throw new FormatException($"--language {language}: the game has no texts in that language");
        return new AppServices
        {
            Preferences = new JsonPreferences(Path.Combine(data, StoredNames.PreferencesFileName), log),
            Log = log,
            DataDirectory = data,
            Resources = resources,
            Localization = new JsonLocalization(resources, LanguagePreference.FromEnvironment(language)) { IsChosenForRun = language is not null },
            Http = offline ? new OfflineHttp() : new HttpClientHttp(s_requestTimeout, MaxResponseBytes),
            Analytics = new LogAnalytics(log),
            Ads = new DesktopAdSdk(),
            Java = bridge,
            Platform = new DesktopPlatform(host, new ProcessCommandRunner(), log),
            Random = new SystemRandom(),
            Clock = new SystemClock(),
            Audio = new RaylibAudio(resources, log),
        };
    }
}
