/*
 * Checks how a text is broken into lines, whether a word had to be cut, and whether the result
 * fits a box. A layout is reused: each Break replaces the lines and the cut flag of the one
 * before, and FitsIn judges the latest Break. Lines are ranges into the text, so the tests cut
 * them out with Substring to compare them.
 */
using Dotmosa.Desktop.Rendering;

namespace Dotmosa.Tests.Desktop.Rendering;

public sealed class TextLayoutTests
{
    /// <summary>Every char is 10 pixels wide, so widths read as char counts.</summary>
    private static readonly Func<int, float> s_tenEach = static _ => 10;

    /// <summary>
    /// A line may fill the width exactly: "one two" is 70 wide and fits 70 but not 69. "Que
    /// pensez-vous" would fit 150, yet it breaks earlier so that the '?' is not left alone on a
    /// line. Paths break after a slash, though not after a leading one, and a width of 0 still puts
    /// one char on each line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000, true, new[] { "one two three" })]
    [InlineData("one two three", 75, true, new[] { "one two", "three" })]
    [InlineData("one two three", 70, true, new[] { "one two", "three" })]
    [InlineData("one two three", 69, true, new[] { "one", "two", "three" })]
    [InlineData("one two three", 30, false, new[] { "one two three" })]
    [InlineData("abcdefgh", 30, true, new[] { "abc", "def", "gh" })]
    [InlineData("ab abcdefgh", 40, true, new[] { "ab", "abcd", "efgh" })]
    [InlineData("first\nsecond line", 1000, true, new[] { "first", "second line" })]
    [InlineData("x\n\ny", 1000, false, new[] { "x", "", "y" })]
    [InlineData("", 100, true, new[] { "" })]
    [InlineData("wide", 0, true, new[] { "w", "i", "d", "e" })]
    [InlineData("Que pensez-vous ?", 150, true, new[] { "Que", "pensez-vous ?" })]
    [InlineData("Quitter Dotmosa ! Oui", 160, true, new[] { "Quitter", "Dotmosa ! Oui" })]
    [InlineData("a ? b", 30, true, new[] { "a ?", "b" })]
    [InlineData("/home/me/Pictures/cat.png", 110, true, new[] { "/home/me/", "Pictures/", "cat.png" })]
    [InlineData("Saved: /home/me/a.png", 120, true, new[] { "Saved:", "/home/me/", "a.png" })]
    [InlineData("+ / -", 30, true, new[] { "+ /", "-" })]
    [InlineData("/abcdef", 30, true, new[] { "/ab", "cde", "f" })]
    public void Lines_break_at_line_feeds_and_wrap_at_spaces_or_inside_long_words(string text, float width, bool wrap, string[] expected)
    {
        var layout = new TextLayout();

        layout.Break(text, width, wrap, s_tenEach);

        Assert.Equal(expected, layout.Lines.Select(l => text.Substring(l.Start, l.Length)));
        // The space at which a line wraps counts neither in its text nor in its width.
        Assert.Equal(expected.Select(l => l.Length * 10f), layout.Lines.Select(l => l.Width));
    }

    [Theory]
    [InlineData("Undo", 40, false)]
    [InlineData("Bild teilen", 60, false)]
    [InlineData("Rückgängig", 90, true)]
    [InlineData("ab abcdefgh", 40, true)]
    public void It_tells_when_a_word_had_to_be_cut(string text, float width, bool cut)
    {
        var layout = new TextLayout();
        // This first text is cut, so the rows that expect false also prove that the next Break
        // resets the flag.
        layout.Break("abcdefgh", 20, true, s_tenEach);

        layout.Break(text, width, true, s_tenEach);

        Assert.Equal(cut, layout.CutAWord);
    }

    [Fact]
    public void A_char_outside_the_basic_plane_is_one_glyph_and_never_split()
    {
        var layout = new TextLayout();
        // The emoji is two chars but one code point, 10 wide. A width of 15 holds one glyph and
        // not two, so each gets its own line and the pair stays whole.
        const string text = "a\U0001F600b";

        layout.Break(text, 15, true, s_tenEach);

        Assert.Equal(["a", "\U0001F600", "b"], layout.Lines.Select(l => text.Substring(l.Start, l.Length)));
    }

    /// <summary>Widths read as char counts times 10; the line height is 10 too.</summary>
    [Theory]
    [InlineData("12", 20, 10, true)]
    [InlineData("12", 19, 10, false)]
    [InlineData("one two", 40, 20, true)]
    [InlineData("one two", 40, 19, false)]
    [InlineData("abcdefgh", 40, 100, false)]
    public void A_label_fits_a_box_when_no_word_was_cut_and_its_lines_are_within_it(string text, float width, float height, bool fits)
    {
        var layout = new TextLayout();

        layout.Break(text, width, true, s_tenEach);

        // "one two" wraps at 40 into two lines, 20 high, so a height of 19 is too small.
        // "abcdefgh" fails at any height because it was cut.
        Assert.Equal(fits, layout.FitsIn(width, height, 10));
    }

    /// <summary>A zoomed-in picture lays out and fits a thousand numbers a frame; garbage from each would pile up unreclaimed.</summary>
    [Fact]
    public void Laying_out_and_fitting_labels_again_and_again_allocates_nothing()
    {
        var layout = new TextLayout();
        string[] labels = ["7", "24", "one two three"];
        // The longest label goes first, outside the measurement, so that buffers can grow and
        // first-call costs are paid before counting starts.
        layout.Break(labels[2], 60, true, s_tenEach);
        bool fitted = layout.FitsIn(60, 30, 10);

        // The count is for this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            layout.Break(labels[i % labels.Length], 60, true, s_tenEach);
            // At 60 wide the longest label takes three lines, exactly the 30 allowed, so every
            // round has to fit.
            fitted &= layout.FitsIn(60, 30, 10);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(fitted);
    }
}
