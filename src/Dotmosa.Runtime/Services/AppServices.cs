using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Runtime.Services;

/// <summary>
/// Every platform service the scene reaches, in one object handed to it, so that a host or a test can replace each
/// one. The host builds it and owns the services' lifetimes (it disposes those that need it).
/// Not named Services: code in the runtime's own namespaces would find the namespace of that name first.
/// </summary>
public sealed class AppServices
{
    public required IPreferences Preferences { get; init; }

    public required ILog Log { get; init; }

    /// <summary>The app's private directory for its files, as a full path without a trailing separator (see <see cref="AppDataDirectory"/>).</summary>
    public required string DataDirectory { get; init; }

    public required IResources Resources { get; init; }

    public required ILocalization Localization { get; init; }

    public required IHttp Http { get; init; }

    public required IAnalytics Analytics { get; init; }

    public required IAdSdk Ads { get; init; }

    public required IJavaBridge Java { get; init; }

    public required IPlatform Platform { get; init; }

    public required IRandom Random { get; init; }

    public required IClock Clock { get; init; }

    public required IAudio Audio { get; init; }
}
