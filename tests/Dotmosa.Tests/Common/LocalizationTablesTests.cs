/*
 * Checks that the four language tables hold a non-blank text for the keys the game uses.
 * KeysTheGameUses gathers those keys from the LocalizationKeys members and from the packed
 * catalogue, so a new constant or collection is covered without a change here.
 */
using System.Reflection;
using System.Text.Json;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Common;

public sealed class LocalizationTablesTests
{
    /// <summary>
    /// ImageWorker only serves to find the game's assembly; names are given relative to the prefix.
    /// </summary>
    private static readonly EmbeddedResources s_resources = new(typeof(ImageWorker).Assembly, "Dotmosa.Resources/");

    public static TheoryData<string> Languages => new() { "en", "de", "fr", "es" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_the_game_looks_up_has_a_text_in_every_table(string language)
    {
        Dictionary<string, string> table = JsonSerializer.Deserialize<Dictionary<string, string>>(
            s_resources.LoadText("Localization/" + language)!)!;

        string[] missing = [.. KeysTheGameUses().Where(key => !table.TryGetValue(key, out string? text) || string.IsNullOrWhiteSpace(text))];

        Assert.Empty(missing);
    }

    private static IEnumerable<string> KeysTheGameUses()
    {
        foreach (FieldInfo field in typeof(LocalizationKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // Only constants have a raw value; asking a static readonly field for one would throw.
            if (field.IsLiteral)
                yield return (string)field.GetRawConstantValue()!;
        }
        foreach ((string input, string action) in LocalizationKeys.HelpRows)
        {
            yield return input;
            yield return action;
        }
        // The bound must follow the number of reminders the game schedules.
        for (int reminder = 0; reminder < 3; reminder++)
        {
            yield return LocalizationKeys.NotificationTitle(reminder);
            yield return LocalizationKeys.NotificationText(reminder);
        }
        for (int month = 1; month <= 12; month++)
            yield return LocalizationKeys.Month(month);
        // Collection names double as keys, so a new collection needs an entry in all four tables.
        PicturesCollections catalogue = CatalogueReader.TryParse(s_resources.LoadText(StoredNames.CatalogueResource), out _)!;
        foreach (PicturesCollection collection in catalogue.collections)
            yield return collection.collectionName;
    }
}
