using System.Text.Json;
using static Dotmosa.Common.JsonValues;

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
        return Root(document.RootElement, static root =>
        {
            string? code = null;
            foreach (JsonProperty member in Members(root))
            {
                if (member.NameEquals(CountryCodeMember))
                    code = Member(member, static v => v.ValueKind == JsonValueKind.Null ? null : Text(v));
            }
            return code;
        });
    }
}
