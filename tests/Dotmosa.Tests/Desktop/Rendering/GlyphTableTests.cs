/*
 * Checks how a glyph table sorts code points into tiers, first on a table of six and then on the
 * game's own. A tier is a count of glyphs from the start of the table: 2, 5, 6 means the first
 * two, the first five or all six. TierFor gives the smallest count that covers a text.
 */
using System.Text;
using Dotmosa.Desktop.Rendering;

namespace Dotmosa.Tests.Desktop.Rendering;

public sealed class GlyphTableTests
{
    /// <summary>Two digits, then '?' and two letters, then a Cyrillic one.</summary>
    private static GlyphTable Small() => new(['1', '2', '?', 'a', 'b', 'я'], [2, 5, 6]);

    [Theory]
    [InlineData("12", 2)]
    [InlineData("", 2)]
    [InlineData("21a", 5)]
    [InlineData("?", 5)]
    [InlineData("b1", 5)]
    [InlineData("1я", 6)]
    [InlineData("日", 5)]
    [InlineData("3", 5)]
    public void A_text_needs_the_smallest_tier_that_holds_its_glyphs_and_a_missing_one_needs_the_question_mark(string text, int tier)
    {
        // In "21a" the 'a' has index 3, so two glyphs are too few and five are needed. A char not
        // in the table counts as '?', index 2, which also needs five; an empty text gets the
        // smallest tier.
        Assert.Equal(tier, Small().TierFor(text));
    }

    /// <summary>
    /// In turn the tiers stop short of the sixth code point, start at zero, repeat, descend, and
    /// are missing altogether.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 5 })]
    [InlineData(new[] { 0, 6 })]
    [InlineData(new[] { 3, 3, 6 })]
    [InlineData(new[] { 5, 2, 6 })]
    [InlineData(new int[0])]
    public void Tiers_must_ascend_to_every_code_point(int[] tiers)
    {
        Assert.Throws<ArgumentException>(() => new GlyphTable(['1', '2', '?', 'a', 'b', 'я'], tiers));
    }

    [Theory]
    [InlineData("Colour by number")]
    [InlineData("Grüße, «très» — 10 €")]
    [InlineData("Żółć")]
    [InlineData("Привет")]
    public void The_games_table_holds_every_letter_of_its_languages_in_the_tier_a_text_asks_for(string text)
    {
        GlyphTable glyphs = GlyphTable.ForGame();
        int tier = glyphs.TierFor(text);

        foreach (Rune rune in text.EnumerateRunes())
        {
            // A missing letter would get the index of '?', so a different index proves that the
            // table holds it.
            Assert.NotEqual(glyphs.GlyphIndex('?'), glyphs.GlyphIndex(rune.Value));
            Assert.InRange(glyphs.GlyphIndex(rune.Value), 0, tier - 1);
        }
    }

    [Fact]
    public void The_numbers_over_the_cells_need_a_smaller_tier_than_any_word()
    {
        GlyphTable glyphs = GlyphTable.ForGame();

        int numbers = glyphs.TierFor("1234567890");

        // Ten different digits in a tier of ten leave no room for any other glyph.
        Assert.Equal(10, numbers);
        Assert.True(glyphs.TierFor("a") > numbers);
        Assert.True(glyphs.TierFor("ü") > glyphs.TierFor("a"));
    }

    [Theory]
    [InlineData("Daily · 26 December")]
    [InlineData("Loading…")]
    [InlineData("use a square PNG of at most 128 × 128 pixels")]
    [InlineData("+ / –")]
    public void English_punctuation_needs_no_accented_letters(string text)
    {
        GlyphTable glyphs = GlyphTable.ForGame();

        // The punctuation has a place between the plain letters and the accented ones, so both
        // bounds are checked.
        Assert.True(glyphs.TierFor(text) < glyphs.TierFor("é"), $"'{text}' needs {glyphs.TierFor(text)} glyphs");
        Assert.True(glyphs.TierFor(text) > glyphs.TierFor("a"));
    }
}
