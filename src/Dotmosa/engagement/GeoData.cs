using System.Text.Json;

namespace Dotmosa.Engagement;

/// <summary>The geolocation service's reply, read by hand as the preferences are; only the country is read.</summary>
public static class GeoData
{
    private const string CountryCodeMember = "countryCode";

    /// <summary>The caller's two-letter country code in the reply, a JSON object; null when it has none.</summary>
    /// <exception cref="JsonException">The reply is not a JSON object, or its country code is not a text.</exception>
    public static string? CountryCodeOf(string reply)
    {
        using JsonDocument document = JsonDocument.Parse(reply);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("the reply is not a JSON object");
        string? code = null;
        foreach (JsonProperty member in document.RootElement.EnumerateObject())
        {
            if (!member.NameEquals(CountryCodeMember))
                continue;
            code = member.Value.ValueKind switch
            {
                JsonValueKind.String => member.Value.GetString(),
                JsonValueKind.Null => null,
                _ => throw new JsonException("the reply's country code is not a text"),
            };
        }
        return code;
    }
}
