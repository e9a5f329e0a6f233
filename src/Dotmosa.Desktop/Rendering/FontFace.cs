using Dotmosa.Desktop.Files;
using Raylib_cs;

namespace Dotmosa.Desktop.Rendering;

/// <summary>
/// One typeface at a ladder of sizes. Text is drawn from the smallest size at least as large as asked, scaled down
/// by at most a third, so that small digits stay crisp; text above the top size scales the top one up. A size is
/// rasterised the first time text is drawn from it, with the smallest tier of leading code points that holds that
/// text (the digits alone, say); a later text at that size that needs more rasterises the size again with a larger
/// tier. The numbers over the cells pass through several sizes while the player zooms, and rasterising every
/// letter for each of them held megabytes of atlases that only ever showed ten digits. A glyph has one index, its
/// position in the code points, at every size and tier.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Line heights in pixels, as the window library sizes a font.</summary>
    private static readonly int[] s_lineHeights = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160];

    /// <summary>
    /// Clear pixels round each glyph in the atlas, so that bilinear sampling never bleeds: a glyph's quad is its
    /// padded cell, and a sample reads only the texels within half a texel of its point, so two clear pixels keep
    /// the next glyph out at any scale. The window library's own four made the atlases a fifth larger, with the
    /// same pixels on the screen.
    /// </summary>
    private const int GlyphPadding = 2;

    private readonly string _path;
    private readonly MappedFile _file;
    private readonly GlyphTable _glyphs;
    private readonly Font?[] _fonts = new Font?[s_lineHeights.Length];

    /// <exception cref="IOException">The font file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a TrueType font.</exception>
    public FontFace(string path, GlyphTable glyphs)
    {
        _path = path;
        _file = new MappedFile(path);
        _glyphs = glyphs;
        try
        {
            LineHeightPerEm = TrueTypeMetrics.LineHeightPerEm(_file.Bytes);
        }
        catch
        {
            _file.Dispose();
            throw;
        }
    }

    /// <summary>How tall a line is per pixel of em size.</summary>
    public float LineHeightPerEm { get; }

    /// <summary>The glyph of a code point, or of '?' for one the face was not loaded with.</summary>
    public int GlyphIndex(int codepoint) => _glyphs.GlyphIndex(codepoint);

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
        int needed = _glyphs.TierFor(text);
        if (_fonts[size] is { } loaded)
        {
            if (loaded.GlyphCount >= needed)
                return loaded;
            _fonts[size] = null;
            DrawPending();
            Raylib.UnloadFont(loaded);
        }
        Font rasterised = Load(s_lineHeights[size], needed);
        _fonts[size] = rasterised;
        return rasterised;
    }

    public void Dispose()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is { } font)
                Raylib.UnloadFont(font);
            _fonts[i] = null;
        }
        _file.Dispose();
    }

    /// <summary>Draws the quads the window library has gathered so far, before a texture they may be drawn from is released.</summary>
    private static void DrawPending() => Rlgl.DrawRenderBatchActive();

    private Font Load(int lineHeight, int count)
    {
        Font font = default;
        fixed (int* codepoints = _glyphs.Codepoints)
            font.Glyphs = Raylib.LoadFontData(_file.Start, _file.Length, lineHeight, codepoints, count, FontType.Default);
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
