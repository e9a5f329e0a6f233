namespace Dotmosa.Runtime.Services;

/// <summary>The advertising SDK's operations that the app calls. Ad types are bit flags: interstitial 1, banner 2, rewarded video 4.</summary>
public interface IAdSdk
{
    /// <summary>Keeps the named ad network out of the mediation; called before <see cref="Initialize"/>.</summary>
    void ExcludeNetwork(string name);

    /// <summary>
    /// The player's answer to the consent question: whether ads may be chosen from how they use the app; without it,
    /// only non-personalised ads are shown. Called before <see cref="Initialize"/>, only when the player was asked.
    /// </summary>
    void SetConsent(bool personalised);

    /// <summary>Starts the SDK for the ad types in the mask; the listener hears when the start has finished.</summary>
    void Initialize(string appKey, int adTypes, IAdInitializationListener listener);

    /// <summary>Loads an ad of one type ahead of showing it.</summary>
    void Cache(int adType);
}
