using Raylib_cs;

namespace Dotmosa.Desktop.Rendering;

/// <summary>
/// One typeface at a ladder of sizes. Text is drawn from the smallest size at least as large as asked, scaled down
/// by at most a third, so that small digits stay crisp; text above the top size scales the top one up. A size is
/// rasterised the first time text is drawn from it: most runs draw a few of the sizes, and rasterising all of them
/// took most of the start and held most of the memory. Every size holds the same code points in the same order,
/// so a glyph has one index in all of them.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Line heights in pixels, as the window library sizes a font.</summary>
    private static readonly int[] s_lineHeights = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160];

    private readonly string _path;
    private readonly byte[] _file;
    private readonly int[] _codepoints;
    private readonly Font?[] _fonts = new Font?[s_lineHeights.Length];
    private readonly Dictionary<int, int> _glyphIndex = [];
    private readonly int _fallback;

    /// <exception cref="IOException">The font file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a TrueType font.</exception>
    public FontFace(string path, int[] codepoints)
    {
        _path = path;
        _file = File.ReadAllBytes(path);
        _codepoints = codepoints;
        LineHeightPerEm = TrueTypeMetrics.LineHeightPerEm(_file);
        for (int i = 0; i < codepoints.Length; i++)
            _glyphIndex[codepoints[i]] = i;
        _fallback = _glyphIndex.GetValueOrDefault('?');
    }

    /// <summary>How tall a line is per pixel of em size.</summary>
    public float LineHeightPerEm { get; }

    /// <summary>The glyph of a code point, or of '?' for one the face was not loaded with.</summary>
    public int GlyphIndex(int codepoint) => _glyphIndex.TryGetValue(codepoint, out int index) ? index : _fallback;

    /// <summary>The size to draw a line of this height from, rasterised now if it is the first use of that size.</summary>
    /// <exception cref="IOException">The window library cannot rasterise the font at that size.</exception>
    public Font ForLineHeight(float pixels)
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
        return _fonts[size] ??= Load(s_lineHeights[size]);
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

    private Font Load(int lineHeight)
    {
        Font font = Raylib.LoadFontFromMemory(".ttf", _file, lineHeight, _codepoints, _codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount != _codepoints.Length)
            throw new IOException($"The font {_path} did not load at {lineHeight} pixels.");
        // The atlas texture is what is drawn; the library also keeps every glyph's bitmap, which nothing reads.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }
}
