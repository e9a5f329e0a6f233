/*
 * Checks which language table is picked, how a missing text falls back, and how the wanted
 * languages are read from the command line and the environment. LanguagePreference turns those
 * settings into an ordered list of cultures, and JsonLocalization takes the first with a table, or
 * English. A key is then looked up in the chosen table, next in the English one, and finally
 * stands for itself. The tables come from memory, so no packed file is involved.
 */
using Dotmosa.Runtime.Services;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.Runtime.Services;

public class JsonLocalizationTests
{
    /// <summary>
    /// The German table lacks notification_title0 on purpose, so that key shows the fallback to
    /// English while the language remains German. The key Animals, used below, is in neither table.
    /// </summary>
    private static readonly TextResources Tables = new(new Dictionary<string, string>
    {
        ["Localization/en"] = """{"custom": "My photos", "notification_title0": "Come back!"}""",
        ["Localization/de"] = """{"custom": "Meine Fotos"}""",
    });

    /// <summary>
    /// The region is dropped when only the language has a table: de-AT uses de. French, an unknown
    /// language, the empty culture and a path-like name end in English.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "de", "custom", "Meine Fotos")]
    [InlineData("de-AT", "de", "notification_title0", "Come back!")]
    [InlineData("de-DE", "de", "Animals", "Animals")]
    [InlineData("en-GB", "en", "custom", "My photos")]
    [InlineData("fr-FR", "en", "custom", "My photos")]
    [InlineData("", "en", "notification_title0", "Come back!")]
    [InlineData("zz-ZZ", "en", "Animals", "Animals")]
    [InlineData("../de", "en", "custom", "My photos")]
    public void The_culture_picks_its_table_with_english_then_the_key_as_fallback(string culture, string language, string key, string text)
    {
        var localization = new JsonLocalization(Tables, culture);

        Assert.Equal(language, localization.Language);
        Assert.Equal(text, localization.Get(key));
    }

    [Theory]
    [InlineData("de", "de", "Meine Fotos")]
    [InlineData("fr", "en", "My photos")]
    [InlineData(null, "en", "My photos")]
    public void A_language_chosen_later_takes_over_and_one_without_a_table_goes_back_to_the_start(string? chosen, string language, string text)
    {
        var localization = new JsonLocalization(Tables, "en-GB");
        // German is chosen first, so that the null and fr rows have a language to leave. They
        // return to English, the language of the start, and do not stay with German.
        localization.Choose("de");

        localization.Choose(chosen);

        Assert.Equal((language, text), (localization.Language, localization.Get("custom")));
    }

    /// <summary>The command line first, then GNU LANGUAGE's list in order, then LC_ALL, LC_MESSAGES and LANG; the first language with a table wins.</summary>
    [Theory]
    [InlineData("de", "fr_FR.UTF-8", "fr_FR.UTF-8", "de")]
    [InlineData(null, "pt_BR:de_AT:fr", "fr_FR.UTF-8", "de")]
    [InlineData(null, "", "de_DE.UTF-8@euro", "de")]
    [InlineData(null, "en_GB:de", "de_DE.UTF-8", "en")]
    [InlineData(null, null, "C", "en")]
    [InlineData(null, null, null, "en")]
    [InlineData("xx", "sv", "de_CH.UTF-8", "de")]
    public void The_language_asked_for_first_that_has_a_table_is_used(string? chosen, string? languageList, string? lang, string expected)
    {
        // A row's null leaves the variable in the dictionary with a null value, which reads the
        // same as a variable that is not set.
        var environment = new Dictionary<string, string?> { ["LANGUAGE"] = languageList, ["LANG"] = lang };

        // In the row pt_BR:de_AT:fr, Portuguese has no table and de_AT leads to German before
        // French is tried. With xx and sv neither has a table, so the search goes on to LANG,
        // where de_CH gives German.
        IReadOnlyList<string> wanted = LanguagePreference.From(chosen, name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, new JsonLocalization(Tables, wanted).Language);
    }

    [Fact]
    public void Lc_all_and_lc_messages_come_before_lang()
    {
        // The three variables name different languages, so the order of the result shows which
        // variable each entry came from.
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = "de_DE.UTF-8", ["LC_MESSAGES"] = "fr_FR", ["LANG"] = "es_ES" };

        // The encoding is cut off and the underscore becomes a hyphen. The list keeps languages
        // without a table too, since filtering is left to JsonLocalization.
        Assert.Equal(["de-DE", "fr-FR", "es-ES"], LanguagePreference.From(null, name => environment.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("de", true)]
    [InlineData("de-AT", true)]
    [InlineData("en", true)]
    [InlineData("fr", false)]
    [InlineData("xx", false)]
    [InlineData("klingon", false)]
    [InlineData("german", false)]
    [InlineData("C", false)]
    [InlineData("", false)]
    public void A_language_has_a_table_when_its_texts_are_packed(string culture, bool expected) =>
        Assert.Equal(expected, JsonLocalization.HasTable(Tables, culture));

    [Fact]
    public void Without_any_table_every_key_reads_as_itself()
    {
        // Not even an English table exists here, so construction must succeed without one.
        var localization = new JsonLocalization(new TextResources(new Dictionary<string, string>()), "de-DE");

        Assert.Equal("custom", localization.Get("custom"));
    }

    [Fact]
    public void A_table_that_is_not_an_object_of_texts_fails_at_construction()
    {
        // The number 3 is valid JSON but not a text. The error has to come from the constructor,
        // not later from Get.
        var broken = new TextResources(new Dictionary<string, string> { ["Localization/en"] = """{"custom": 3}""" });

        Assert.Throws<InvalidDataException>(() => new JsonLocalization(broken, "en-US"));
    }
}
