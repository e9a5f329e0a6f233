using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Engagement;

/// <summary>
/// The shared owner of the advertising SDK. It starts the SDK once the consent decision is known (an answer is
/// stored, or a region check found no question needed), and only once per app: a second owner removes itself.
/// A stored answer is handed to the SDK before it starts: after "No" it shows only non-personalised ads.
/// </summary>
public sealed class AdvertismentScript : Component, IAdInitializationListener
{
    private const string LogTag = "Ads";
    private const int InterstitialBannerRewarded = 1 | 2 | 4;
    private const int RewardedVideo = 4;

    public string appKey = "5c0e8a3f91b27d46e8f0a5c3b7d29e1f4a6c8b0d2e7f9a13";

    /// <summary>The ad network kept out of the mediation.</summary>
    public string excludedNetwork = "facebook";

    private bool _started;

    /// <summary>The shared owner; null until one is created in the running scene.</summary>
    public static AdvertismentScript? Instance => Runtime.Core.Scene.Current?.PerScene<Shared>()._instance;

    /// <summary>Starts the SDK when the consent decision is known and it is not started yet; otherwise does nothing. Safe to call any number of times.</summary>
    public void Init()
    {
        if (_started)
        {
            Services.Log.Info(LogTag, "the SDK is already started");
            return;
        }
        IPreferences preferences = Services.Preferences;
        if (preferences.HasKey(StoredNames.ConsentAnswerKey))
        {
            bool personalised = preferences.GetInt(StoredNames.ConsentAnswerKey) == MyGDPR.Yes;
            Services.Ads.SetConsent(personalised);
            StartSdk();
            Services.Log.Info(LogTag, "started with the consent answer " + (personalised ? "yes" : "no"));
        }
        else if (preferences.GetInt(StoredNames.ConsentNotNeededKey) == 1)
        {
            StartSdk();
            Services.Log.Info(LogTag, "started, no consent question needed");
        }
        else
        {
            return;
        }
        _started = true;
        Services.Ads.Cache(RewardedVideo);
    }

    public void OnInitializationFinished(List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        Services.Log.Info(LogTag, errors.Count == 0 ? "initialization finished" : "initialization finished with errors: " + string.Join("; ", errors));
    }

    protected override void Awake()
    {
        Shared shared = Scene.PerScene<Shared>();
        if (shared._instance is not null && shared._instance != this)
        {
            // The SDK is started once per app; a second owner must not start it again.
            Scene.Destroy(GameObject);
            return;
        }
        shared._instance = this;
        Services.Ads.ExcludeNetwork(excludedNetwork);
        Init();
    }

    private void StartSdk() => Services.Ads.Initialize(appKey, InterstitialBannerRewarded, this);

    /// <summary>What the phone keeps in a static for the process, kept per scene.</summary>
    private sealed class Shared
    {
        public AdvertismentScript? _instance;
    }
}
