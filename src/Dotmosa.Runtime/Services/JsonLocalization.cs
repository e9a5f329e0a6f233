using System.Text.Json;

namespace Dotmosa.Runtime.Services;

/// <summary>
/// Localisation tables packed as the resources "Localization/&lt;two-letter language&gt;", each one flat JSON object of
/// key → text. The first of the user's languages that has a table is used, English when none has; a key missing
/// from the chosen table falls back to its English text, then to the key itself. The tables of the start are read at
/// construction; one the player chooses later is read when chosen.
/// </summary>
public sealed class JsonLocalization : ILocalization
{
    private const string FallbackLanguage = "en";
    private const string TableFolder = "Localization/";

    private readonly IResources _resources;
    private readonly IReadOnlyDictionary<string, string> _fallback;
    private readonly (string Language, IReadOnlyDictionary<string, string> Table) _startChoice;
    private IReadOnlyDictionary<string, string> _table;

    /// <param name="cultureName">A culture such as "de-AT". An unknown name means English.</param>
    /// <exception cref="InvalidDataException">A packed table is not a flat JSON object of strings.</exception>
    public JsonLocalization(IResources resources, string cultureName)
        : this(resources, [cultureName])
    {
    }

    /// <param name="cultureNames">Cultures such as "de-AT", most wanted first (<see cref="LanguagePreference"/>).</param>
    /// <exception cref="InvalidDataException">A packed table is not a flat JSON object of strings.</exception>
    public JsonLocalization(IResources resources, IEnumerable<string> cultureNames)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(cultureNames);
        _resources = resources;
        _fallback = ReadTable(resources, FallbackLanguage) ?? new Dictionary<string, string>();
        _startChoice = (FallbackLanguage, _fallback);
        foreach (string cultureName in cultureNames)
        {
            string language = LanguageOf(cultureName);
            if (TableOf(language) is { } table)
            {
                _startChoice = (language, table);
                break;
            }
        }
        (Language, _table) = _startChoice;
    }

    /// <summary>Whether the culture's language has a table of its own (English always counts).</summary>
    public static bool HasTable(IResources resources, string cultureName)
    {
        ArgumentNullException.ThrowIfNull(resources);
        string language = cultureName.Split('-', 2)[0].ToLowerInvariant();
        return IsLanguageSubtag(language) && (language == FallbackLanguage || resources.LoadText(TableFolder + language) is not null);
    }

    public string Language { get; private set; }

    public bool IsChosenForRun { get; init; }

    public IReadOnlyCollection<string> Keys => [.. _fallback.Keys];

    public string Get(string key) =>
        _table.TryGetValue(key, out string? text) || _fallback.TryGetValue(key, out text) ? text : key;

    /// <exception cref="InvalidDataException">The chosen language's packed table is not a flat JSON object of strings.</exception>
    public void Choose(string? language)
    {
        (Language, _table) = language is not null && TableOf(LanguageOf(language)) is { } table ? (LanguageOf(language), table) : _startChoice;
    }

    private IReadOnlyDictionary<string, string>? TableOf(string language) =>
        language == FallbackLanguage ? _fallback : ReadTable(_resources, language);

    /// <summary>The language subtag of a culture name ("fr" of "fr-CA"); English for a name that has none.</summary>
    private static string LanguageOf(string cultureName)
    {
        string language = cultureName.Split('-', 2)[0].ToLowerInvariant();
        return IsLanguageSubtag(language) ? language : FallbackLanguage;
    }

    private static bool IsLanguageSubtag(string language) => language.Length is 2 or 3 && !language.AsSpan().ContainsAnyExceptInRange('a', 'z');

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
