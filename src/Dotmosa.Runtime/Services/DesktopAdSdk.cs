using System.Globalization;

namespace Dotmosa.Runtime.Services;

/// <summary>
/// The advertising SDK on the desktop, where no ads are shown: it records each call as a line ("exclude X",
/// "consent non-personalised", "init KEY 7", "cache 4") and reports a successful start to the listener at once, within <see cref="Initialize"/>.
/// </summary>
public sealed class DesktopAdSdk : IAdSdk
{
    private readonly List<string> _calls = [];

    /// <summary>The calls made, in order.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public void ExcludeNetwork(string name) => _calls.Add("exclude " + name);

    public void SetConsent(bool personalised) => _calls.Add(personalised ? "consent personalised" : "consent non-personalised");

    public void Initialize(string appKey, int adTypes, IAdInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _calls.Add(string.Create(CultureInfo.InvariantCulture, $"init {appKey} {adTypes}"));
        listener.OnInitializationFinished([]);
    }

    public void Cache(int adType) => _calls.Add(string.Create(CultureInfo.InvariantCulture, $"cache {adType}"));
}
