using System.Text;

namespace Dotmosa.Desktop.Rendering;

/// <summary>
/// The code points a face is rasterised with, each with one glyph index (its position), in tiers: a size holds the
/// smallest tier, counted from the first code point, that holds every text drawn from it so far. A code point the
/// table lacks is drawn as '?'.
/// </summary>
internal sealed class GlyphTable
{
    private const int MiddleDot = 0xB7, TimesSign = 0xD7;

    private readonly int[] _codepoints;
    private readonly int[] _tiers;

    /// <summary>The glyph of each code point up to the largest, -1 for those the table lacks.</summary>
    private readonly int[] _glyphIndex;

    private readonly int _fallback;

    /// <param name="tiers">How many code points, from the first, a size may hold: ascending, the last of them all.</param>
    public GlyphTable(int[] codepoints, int[] tiers)
    {
        if (!Ascends(tiers) || tiers[^1] != codepoints.Length)
            throw new ArgumentException("The tiers must ascend from at least one code point to all of them.", nameof(tiers));
        _codepoints = codepoints;
        _tiers = tiers;
        int largest = codepoints[0];
        foreach (int codepoint in codepoints)
            largest = Math.Max(largest, codepoint);
        _glyphIndex = new int[largest + 1];
        Array.Fill(_glyphIndex, -1);
        for (int i = 0; i < codepoints.Length; i++)
            _glyphIndex[codepoints[i]] = i;
        _fallback = Math.Max(0, GlyphIndexOrNone('?'));
    }

    /// <summary>Whether the tiers rise from at least one, each above the one before.</summary>
    private static bool Ascends(int[] tiers)
    {
        if (tiers.Length == 0 || tiers[0] <= 0)
            return false;
        for (int i = 1; i < tiers.Length; i++)
        {
            if (tiers[i] <= tiers[i - 1])
                return false;
        }
        return true;
    }

    /// <summary>
    /// The game's: the digits (the numbers over the cells, drawn at many sizes while the player zooms), the rest of
    /// ASCII, the punctuation and signs that English texts use too (a dash, an ellipsis, a middle dot, a times
    /// sign), the rest of Latin-1 (the other languages' letters), then Latin Extended-A and Cyrillic. An English
    /// title with a middle dot in it would otherwise rasterise every accented letter at its size.
    /// </summary>
    public static GlyphTable ForGame()
    {
        var codepoints = new List<int>();
        AddRange(codepoints, '0', '9');
        int digits = codepoints.Count;
        AddRange(codepoints, ' ', '0' - 1);
        AddRange(codepoints, '9' + 1, '~');
        int ascii = codepoints.Count;
        int[] signs = [MiddleDot, TimesSign, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122];
        codepoints.AddRange(signs);
        int punctuation = codepoints.Count;
        for (int codepoint = 0xA0; codepoint <= 0xFF; codepoint++)
        {
            if (codepoint is not (MiddleDot or TimesSign))
                codepoints.Add(codepoint);
        }
        int common = codepoints.Count;
        AddRange(codepoints, 0x100, 0x17F);
        AddRange(codepoints, 0x400, 0x45F);
        return new GlyphTable([.. codepoints], [digits, ascii, punctuation, common, codepoints.Count]);
    }

    public ReadOnlySpan<int> Codepoints => _codepoints;

    /// <summary>The glyph of a code point, or of '?' for one the table lacks.</summary>
    public int GlyphIndex(int codepoint)
    {
        int index = GlyphIndexOrNone(codepoint);
        return index >= 0 ? index : _fallback;
    }

    /// <summary>The size of the smallest tier that holds every glyph of <paramref name="text"/>.</summary>
    public int TierFor(string text)
    {
        int needed = 1;
        foreach (Rune rune in text.EnumerateRunes())
            needed = Math.Max(needed, GlyphIndex(rune.Value) + 1);
        foreach (int tier in _tiers)
        {
            if (tier >= needed)
                return tier;
        }
        return _codepoints.Length;
    }

    private int GlyphIndexOrNone(int codepoint) => (uint)codepoint < (uint)_glyphIndex.Length ? _glyphIndex[codepoint] : -1;

    private static void AddRange(List<int> codepoints, int first, int last)
    {
        for (int codepoint = first; codepoint <= last; codepoint++)
            codepoints.Add(codepoint);
    }
}
