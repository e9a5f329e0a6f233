using System.Globalization;
using System.Text.Json;

namespace Dotmosa.Runtime.Services;

/// <summary>
/// Localisation tables packed as the resources "Localization/&lt;two-letter language&gt;", each one flat JSON object of
/// key → text. The user's language is used when it has a table, English otherwise; a key missing from the chosen
/// table falls back to its English text, then to the key itself. Tables are read once, at construction.
/// </summary>
public sealed class JsonLocalization : ILocalization
{
    private const string FallbackLanguage = "en";
    private const string TableFolder = "Localization/";

    private readonly IReadOnlyDictionary<string, string> _table;
    private readonly IReadOnlyDictionary<string, string> _fallback;

    /// <param name="cultureName">A culture such as "de-AT"; null for the user's interface culture. An unknown name means English.</param>
    /// <exception cref="InvalidDataException">A packed table is not a flat JSON object of strings.</exception>
    public JsonLocalization(IResources resources, string? cultureName = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _fallback = ReadTable(resources, FallbackLanguage) ?? new Dictionary<string, string>();
        string language = LanguageOf(cultureName ?? CultureInfo.CurrentUICulture.Name);
        IReadOnlyDictionary<string, string>? table = language == FallbackLanguage ? _fallback : ReadTable(resources, language);
        Language = table is null ? FallbackLanguage : language;
        _table = table ?? _fallback;
    }

    public string Language { get; }

    public string Get(string key) =>
        _table.TryGetValue(key, out string? text) || _fallback.TryGetValue(key, out text) ? text : key;

    private static string LanguageOf(string cultureName)
    {
        try
        {
            return CultureInfo.GetCultureInfo(cultureName).TwoLetterISOLanguageName;
        }
        catch (CultureNotFoundException)
        {
            return FallbackLanguage;
        }
    }

    private static Dictionary<string, string>? ReadTable(IResources resources, string language)
    {
        string name = TableFolder + language;
        string? json = resources.LoadText(name);
        if (json is null)
        {
            return null;
        }
        // Read by hand rather than through the reflection serializer, whose first use cost a tenth of a second at start.
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"localisation table {name} is not a JSON object");
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"localisation table {name}: the text of {entry.Name} is not a string");
                table[entry.Name] = entry.Value.GetString()!;
            }
            return table;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"localisation table {name} is not a JSON object of texts: {e.Message}", e);
        }
    }
}
