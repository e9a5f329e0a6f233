using System.Text;

namespace Dotmosa.Desktop.Rendering;

/// <summary>
/// Breaks a label into lines: at every line feed, and, when wrapping, at the last space or after the last slash that
/// keeps a line within the width, or inside a word that is wider than the whole line. The space at a wrap is
/// dropped; the slash ends its line, so that a file's path breaks between its folders (a slash between spaces, or
/// one that starts a word, is no place to wrap). A space before French closing punctuation (« ? », « ! ») is not a
/// place to wrap, so the mark never starts a line alone.
/// Reused from label to label, so laying out thousands of labels a frame makes no garbage.
/// </summary>
public sealed class TextLayout
{
    private const string NoBreakBefore = "?!:;»";

    private readonly List<TextLine> _lines = [];

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The last <see cref="Break"/> had to cut a word that is wider than the whole line.</summary>
    public bool CutAWord { get; private set; }

    /// <param name="advance">The advance of a code point in pixels.</param>
    public void Break(string text, float maxWidth, bool wrap, Func<int, float> advance)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(advance);
        _lines.Clear();
        CutAWord = false;
        int lineStart = 0;
        float width = 0;
        // The last place to wrap on this line: where the line would end, where the next would start, and the widths there.
        int breakEnd = -1, breakNext = -1;
        float widthAtEnd = 0, widthAtNext = 0;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out Rune rune, out int length);
            if (rune.Value == '\n')
            {
                _lines.Add(new TextLine(lineStart, i - lineStart, width));
                i += length;
                lineStart = i;
                width = 0;
                breakNext = -1;
                continue;
            }
            float step = advance(rune.Value);
            if (wrap && rune.Value != ' ' && i > lineStart && width + step > maxWidth)
            {
                if (breakNext > lineStart)
                {
                    _lines.Add(new TextLine(lineStart, breakEnd - lineStart, widthAtEnd));
                    lineStart = breakNext;
                    width -= widthAtNext;
                    breakNext = -1;
                    // The rest of the word may still not fit with this char: look at it again on the new line.
                    continue;
                }
                _lines.Add(new TextLine(lineStart, i - lineStart, width));
                CutAWord = true;
                lineStart = i;
                width = 0;
            }
            if (rune.Value == ' ' && !(i + 1 < text.Length && NoBreakBefore.Contains(text[i + 1], StringComparison.Ordinal)))
                (breakEnd, breakNext, widthAtEnd, widthAtNext) = (i, i + 1, width, width + step);
            else if (rune.Value == '/' && i > lineStart && text[i - 1] != ' ' && i + 1 < text.Length && text[i + 1] != ' ')
                (breakEnd, breakNext, widthAtEnd, widthAtNext) = (i + 1, i + 1, width + step, width + step);
            width += step;
            i += length;
        }
        _lines.Add(new TextLine(lineStart, text.Length - lineStart, width));
    }

    /// <summary>
    /// Whether the last <see cref="Break"/> fits a box of this size in lines of this height: no word was cut and
    /// no line is wider or the lines taller than the box, give or take half a pixel of rounding.
    /// </summary>
    public bool FitsIn(float width, float height, float lineHeight)
    {
        if (CutAWord || _lines.Count * lineHeight > height + 0.5f)
            return false;
        // Indexed, since a foreach over the lines as a read-only list would box its enumerator for every label.
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Width > width + 0.5f)
                return false;
        }
        return true;
    }
}
