using Raylib_cs;

namespace Dotmosa.Desktop.Rendering;

/// <summary>
/// One typeface rasterised at a ladder of sizes. Text is drawn from the smallest size at least as large as asked,
/// scaled down by at most a third, so that small digits stay crisp; text above the top size scales the top one up.
/// Every size holds the same code points in the same order, so a glyph has one index in all of them.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Line heights in pixels, as the window library sizes a font.</summary>
    private static readonly int[] s_lineHeights = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160];

    private readonly Font[] _fonts;
    private readonly Dictionary<int, int> _glyphIndex = [];
    private readonly int _fallback;

    /// <exception cref="IOException">The font file cannot be read or loaded.</exception>
    public FontFace(string path, int[] codepoints)
    {
        byte[] file = File.ReadAllBytes(path);
        LineHeightPerEm = TrueTypeMetrics.LineHeightPerEm(file);
        _fonts = new Font[s_lineHeights.Length];
        for (int i = 0; i < _fonts.Length; i++)
        {
            Font font = Raylib.LoadFontFromMemory(".ttf", file, s_lineHeights[i], codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount != codepoints.Length)
                throw new IOException($"The font {path} did not load at {s_lineHeights[i]} pixels.");
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[i] = font;
        }
        for (int i = 0; i < codepoints.Length; i++)
            _glyphIndex[codepoints[i]] = i;
        _fallback = _glyphIndex.GetValueOrDefault('?');
    }

    /// <summary>How tall a line is per pixel of em size.</summary>
    public float LineHeightPerEm { get; }

    /// <summary>The glyph of a code point, or of '?' for one the face was not loaded with.</summary>
    public int GlyphIndex(int codepoint) => _glyphIndex.TryGetValue(codepoint, out int index) ? index : _fallback;

    /// <summary>The size to draw a line of this height from.</summary>
    public Font ForLineHeight(float pixels)
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i].BaseSize >= pixels)
                return _fonts[i];
        }
        return _fonts[^1];
    }

    public void Dispose()
    {
        foreach (Font font in _fonts)
        {
            if (Raylib.IsFontValid(font))
                Raylib.UnloadFont(font);
        }
    }
}
