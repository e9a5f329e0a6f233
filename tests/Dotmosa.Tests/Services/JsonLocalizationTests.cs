/*
 * Builds localizations from small in-memory tables and checks the language chosen and the text
 * returned. A text is looked up in the culture's table, then in the English one, and at last the
 * key itself is returned.
 */
using Dotmosa.Runtime.Services;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.Services;

public class JsonLocalizationTests
{
    /// <summary>
    /// German lacks "notification_title0" on purpose: with de-AT that key reaches the English "Come
    /// back!", while "Animals", missing from both tables, comes back as "Animals".
    /// </summary>
    private static readonly TextResources Tables = new(new Dictionary<string, string>
    {
        ["Localization/en"] = """{"custom": "My photos", "notification_title0": "Come back!"}""",
        ["Localization/de"] = """{"custom": "Meine Fotos"}""",
    });

    [Theory]
    [InlineData("de-DE", "de", "custom", "Meine Fotos")]
    [InlineData("de-AT", "de", "notification_title0", "Come back!")]
    [InlineData("de-DE", "de", "Animals", "Animals")]
    [InlineData("en-GB", "en", "custom", "My photos")]
    [InlineData("fr-FR", "en", "custom", "My photos")]
    [InlineData("", "en", "notification_title0", "Come back!")]
    [InlineData("zz-ZZ", "en", "Animals", "Animals")]
    public void The_culture_picks_its_table_with_english_then_the_key_as_fallback(string culture, string language, string key, string text)
    {
        var localization = new JsonLocalization(Tables, culture);

        Assert.Equal(language, localization.Language);
        Assert.Equal(text, localization.Get(key));
    }

    [Fact]
    public void Without_any_table_every_key_reads_as_itself()
    {
        var localization = new JsonLocalization(new TextResources(new Dictionary<string, string>()), "de-DE");

        Assert.Equal("custom", localization.Get("custom"));
    }

    [Fact]
    public void A_table_that_is_not_an_object_of_texts_fails_at_construction()
    {
        // The number 3 where a text belongs must already throw in the constructor, not at the
        // first lookup.
        var broken = new TextResources(new Dictionary<string, string> { ["Localization/en"] = """{"custom": 3}""" });

        Assert.Throws<InvalidDataException>(() => new JsonLocalization(broken, "en-US"));
    }
}
