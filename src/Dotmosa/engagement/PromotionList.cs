using System.Globalization;
using System.Text.Json;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Engagement;

/// <summary>
/// Reads a promotion list, downloaded or stored, and checks it before anything uses it: an object whose <c>ads</c> is
/// an array of at most <see cref="MaxEntries"/> entries. An entry that is not an object with a package identifier,
/// a picture address and a name of bounded length is skipped and logged; the others keep their order, which numbers
/// their pictures. Nothing in the text can make it throw.
/// </summary>
public static class PromotionList
{
    public const int MaxEntries = 20;
    public const int MaxNameLength = 100;
    public const int MaxPackageLength = 255;
    public const int MaxAddressLength = 2048;

    /// <summary>The most of a stored list that is read: twenty entries of the longest fields take far less.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const string LogTag = "Promotion";
    private const int MaxDepth = 8;

    /// <summary>The checked list, or null when the text is refused whole (the reason is logged).</summary>
    public static AdsModel? Read(string json, ILog log)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(log);
        string? refusal;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth });
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("ads", out JsonElement ads) || ads.ValueKind != JsonValueKind.Array)
                refusal = "it is not an object with an array \"ads\"";
            else if (ads.GetArrayLength() > MaxEntries)
                refusal = $"it has {ads.GetArrayLength()} entries, more than {MaxEntries}";
            else
                return new AdsModel { ads = Entries(ads, log) };
        }
        catch (JsonException e)
        {
            refusal = "it is not JSON (" + e.Message + ")";
        }
        log.Error(LogTag, "the list is refused: " + refusal);
        return null;
    }

    private static Advert[] Entries(JsonElement ads, ILog log)
    {
        var entries = new List<Advert>();
        int position = 0;
        foreach (JsonElement element in ads.EnumerateArray())
        {
            if (TryEntry(element, out Advert? entry, out string? problem))
                entries.Add(entry);
            else
                log.Error(LogTag, string.Create(CultureInfo.InvariantCulture, $"entry {position} is skipped: {problem}"));
            position++;
        }
        return [.. entries];
    }

    private static bool TryEntry(JsonElement element, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Advert? entry, out string? problem)
    {
        entry = null;
        if (element.ValueKind != JsonValueKind.Object)
        {
            problem = "it is " + element.ValueKind.ToString().ToLowerInvariant() + ", not an object";
            return false;
        }
        int order = 0;
        if (element.TryGetProperty("order", out JsonElement orderElement)
            && (orderElement.ValueKind != JsonValueKind.Number || !orderElement.TryGetInt32(out order)))
        {
            problem = "\"order\" is not a whole number";
            return false;
        }
        string? icon = null;
        string? name = null;
        problem = Text(element, "package_id", MaxPackageLength, out string? package)
            ?? Text(element, "icon", MaxAddressLength, out icon)
            ?? Text(element, "name", MaxNameLength, out name);
        if (problem is not null)
            return false;
        if (package!.AsSpan().ContainsAnyExcept("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789._"))
            problem = "\"package_id\" is not a package identifier";
        else if (!Addresses.IsWebAddress(icon))
            problem = "\"icon\" is not an http or https address";
        if (problem is not null)
            return false;
        entry = new Advert { order = order, package_id = package, icon = icon, name = name };
        return true;
    }

    /// <returns>Null when the field is a string of 1 to <paramref name="maxLength"/> characters; otherwise what is wrong.</returns>
    private static string? Text(JsonElement entry, string field, int maxLength, out string? value)
    {
        value = null;
        if (!entry.TryGetProperty(field, out JsonElement element) || element.ValueKind != JsonValueKind.String)
            return $"\"{field}\" is not a string";
        value = element.GetString()!;
        if (value.Length == 0 || value.Length > maxLength)
            return string.Create(CultureInfo.InvariantCulture, $"\"{field}\" has {value.Length} characters, not 1 to {maxLength}");
        return null;
    }
}
