using System.Text.Json;
using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Engagement;

/// <summary>
/// The region check: at start, until a consent answer is stored or a region that needs none is known, it asks a
/// geolocation service for the user's country and either shows the consent panel (a listed country, or no usable
/// reply) or records that no question is needed and lets the SDK start. Once that is recorded the SDK starts at
/// once at every start, so the question is never asked after it.
/// </summary>
public sealed class GeoCountry : Component
{
    private const string LogTag = "GeoCountry";

    /// <summary>The countries whose users are asked for consent; compared case-sensitively with the reply's code.</summary>
    public string[] countries =
    [
        "BE", "EL", "LT", "PT", "BG", "ES", "LU", "RO", "CZ", "FR", "HU", "SI", "DK", "HR", "MT", "SK",
        "DE", "IT", "NL", "FI", "EE", "CY", "AT", "SE", "IE", "LV", "PL", "UK", "CH", "NO", "IS", "LI",
    ];

    private GameObject _consentPanel = null!;

    /// <summary>Any service that answers a plain GET with a JSON object holding the caller's <c>countryCode</c>.</summary>
    public string geolocationUrl = "https://freeipapi.com/api/json";

    /// <summary>Hands in the consent panel, which is activated to show it.</summary>
    public void Connect(GameObject consentPanel) => _consentPanel = consentPanel;

    protected override void Start() => StartRoutine(GetText());

    /// <summary>The region-check routine; it waits for the one request it makes.</summary>
    public IEnumerator<Wait> GetText()
    {
        if (Services.Preferences.HasKey(StoredNames.ConsentAnswerKey) || Services.Preferences.GetInt(StoredNames.ConsentNotNeededKey) == 1)
            yield break;

        WebRequest request = Services.Http.Get(geolocationUrl);
        yield return Wait.Request(request);
        if (request.Error is not null)
        {
            ShowPanelUnlessAnswered();
            Services.Log.Error(LogTag, request.Error);
            yield break;
        }

        string reply = request.Text ?? "";
        Services.Log.Info(LogTag, reply);
        string? country;
        try
        {
            country = GeoData.CountryCodeOf(reply);
        }
        catch (JsonException)
        {
            ShowPanelUnlessAnswered();
            yield break;
        }

        if (Array.IndexOf(countries, country) >= 0)
        {
            ShowPanelUnlessAnswered();
        }
        else
        {
            Services.Preferences.SetInt(StoredNames.ConsentNotNeededKey, 1);
            AdvertismentScript.Instance?.Init();
        }
    }

    // An answer may have been given while the request was under way.
    private void ShowPanelUnlessAnswered()
    {
        if (!Services.Preferences.HasKey(StoredNames.ConsentAnswerKey))
            _consentPanel.SetActive(true);
    }
}
