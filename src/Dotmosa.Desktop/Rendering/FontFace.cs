using System.Text;
using Raylib_cs;

namespace Dotmosa.Desktop.Rendering;

/// <summary>
/// One typeface at a ladder of sizes. Text is drawn from the smallest size at least as large as asked, scaled down
/// by at most a third, so that small digits stay crisp; text above the top size scales the top one up. A size is
/// rasterised the first time text is drawn from it, and at first only with the common code points (the first
/// <c>commonCount</c>); the first text at that size that needs one of the others rasterises the size again with
/// all of them. Most runs draw a few of the sizes in the common letters, and rasterising everything took most of
/// the start and held most of the memory. A glyph has one index, its position in the code points, at every size.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Line heights in pixels, as the window library sizes a font.</summary>
    private static readonly int[] s_lineHeights = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160];

    /// <summary>Clear pixels round each glyph in the atlas, as the window library pads its own, so bilinear sampling never bleeds.</summary>
    private const int GlyphPadding = 4;

    private readonly string _path;
    private readonly byte[] _file;
    private readonly int[] _codepoints;
    private readonly int _commonCount;
    private readonly Font?[] _fonts = new Font?[s_lineHeights.Length];
    private readonly Dictionary<int, int> _glyphIndex = [];
    private readonly int _fallback;

    /// <summary>Every code point below this one is drawn with a common glyph (Latin-1 for the game's faces), so most text is told common without a look-up.</summary>
    private readonly int _firstUncommon;

    /// <param name="commonCount">How many of <paramref name="codepoints"/>, from the first, a size holds until a text needs another.</param>
    /// <exception cref="IOException">The font file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a TrueType font.</exception>
    public FontFace(string path, int[] codepoints, int commonCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(commonCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(commonCount, codepoints.Length);
        _path = path;
        _file = File.ReadAllBytes(path);
        _codepoints = codepoints;
        _commonCount = commonCount;
        LineHeightPerEm = TrueTypeMetrics.LineHeightPerEm(_file);
        for (int i = 0; i < codepoints.Length; i++)
            _glyphIndex[codepoints[i]] = i;
        _fallback = _glyphIndex.GetValueOrDefault('?');
        // One the face lacks is drawn as '?': below the first uncommon one, all are common only while '?' is.
        _firstUncommon = _fallback < commonCount ? codepoints.Skip(commonCount).DefaultIfEmpty(int.MaxValue).Min() : 0;
    }

    /// <summary>How tall a line is per pixel of em size.</summary>
    public float LineHeightPerEm { get; }

    /// <summary>The glyph of a code point, or of '?' for one the face was not loaded with.</summary>
    public int GlyphIndex(int codepoint) => _glyphIndex.TryGetValue(codepoint, out int index) ? index : _fallback;

    /// <summary>The size to draw <paramref name="text"/> in a line of this height from, rasterised now with the glyphs the text needs if it does not have them yet.</summary>
    /// <exception cref="IOException">The window library cannot rasterise the font at that size.</exception>
    public Font ForLineHeight(float pixels, string text)
    {
        int size = s_lineHeights.Length - 1;
        for (int i = 0; i < s_lineHeights.Length; i++)
        {
            if (s_lineHeights[i] >= pixels)
            {
                size = i;
                break;
            }
        }
        Font? font = _fonts[size];
        if (font is { } loaded && (loaded.GlyphCount == _codepoints.Length || InCommon(text)))
            return loaded;
        int count = font is null && InCommon(text) ? _commonCount : _codepoints.Length;
        if (font is { } partial)
            Raylib.UnloadFont(partial);
        _fonts[size] = null;
        Font rasterised = Load(s_lineHeights[size], count);
        _fonts[size] = rasterised;
        return rasterised;
    }

    /// <summary>Whether every character of the text is drawn with a common glyph (one the face lacks is drawn as '?', which is common).</summary>
    private bool InCommon(string text)
    {
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value >= _firstUncommon && GlyphIndex(rune.Value) >= _commonCount)
                return false;
        }
        return true;
    }

    public void Dispose()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is { } font)
                Raylib.UnloadFont(font);
            _fonts[i] = null;
        }
    }

    private Font Load(int lineHeight, int count)
    {
        Font font = default;
        fixed (byte* file = _file)
        fixed (int* codepoints = _codepoints)
            font.Glyphs = Raylib.LoadFontData(file, _file.Length, lineHeight, codepoints, count, FontType.Default);
        if (font.Glyphs is null)
            throw new IOException($"The font {_path} did not load at {lineHeight} pixels.");
        font.BaseSize = lineHeight;
        font.GlyphCount = count;
        font.GlyphPadding = GlyphPadding;
        Rectangle* recs;
        Image atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, count, lineHeight, GlyphPadding, 0);
        font.Recs = recs;
        // The library makes the atlas a power of two above the glyphs' area; its rows end well short of that.
        float used = 0;
        for (int i = 0; i < count; i++)
            used = MathF.Max(used, recs[i].Y + recs[i].Height + GlyphPadding);
        Raylib.ImageCrop(&atlas, new Rectangle(0, 0, atlas.Width, MathF.Min(atlas.Height, MathF.Ceiling(used))));
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        // The atlas texture is what is drawn; the glyphs' own bitmaps are read by nothing.
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        if (!Raylib.IsFontValid(font))
        {
            Raylib.UnloadFont(font);
            throw new IOException($"The font {_path} did not load at {lineHeight} pixels.");
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }
}
