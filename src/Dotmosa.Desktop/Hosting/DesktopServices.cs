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

    /// <summary>The log of a run in the data directory, opened first: the window's placement writes to it before the other services exist.</summary>
    public static ConsoleFileLog OpenLog(string data) => new(Path.Combine(data, LogFile));

    /// <summary>Whether the game has texts in <paramref name="language"/>, a language asked for on the command line.</summary>
    public static bool HasTexts(string language) => JsonLocalization.HasTable(PackedResources(), language);

    /// <summary>
    /// Everything else; made on the thread that builds the scene, beside the window's opening, as reading the
    /// preferences and the texts is a good part of a start.
    /// </summary>
    /// <param name="data">The data directory, resolved and held.</param>
    /// <param name="offline">Every request fails at once, as without a network.</param>
    /// <param name="language">The language asked for on the command line (one that <see cref="HasTexts"/>), or null: the environment's choice.</param>
    public static AppServices Create(DesktopHost host, string data, ConsoleFileLog log, JavaBridge bridge, bool offline, string? language = null)
    {
        EmbeddedResources resources = PackedResources();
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

    private static EmbeddedResources PackedResources() => new(typeof(ImageWorker).Assembly, "Dotmosa.Resources/");
}
