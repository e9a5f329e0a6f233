namespace Dotmosa.Engagement;

/// <summary>The geolocation service's reply; only the country is read.</summary>
public sealed class GeoData
{
    /// <summary>The caller's two-letter country code; null when the reply has none.</summary>
    public string? countryCode;
}
