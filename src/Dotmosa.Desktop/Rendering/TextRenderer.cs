using System.Numerics;
using System.Text;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;
using Raylib_cs;
using Color = Dotmosa.Runtime.Graphics.Color;
using RlColor = Raylib_cs.Color;

namespace Dotmosa.Desktop.Rendering;

/// <summary>
/// Draws labels in Noto Sans, regular or bold. Sizes are em sizes in pixels, as the scene's font sizes are; a line
/// is as tall as the face's ascender to descender. Line origins sit on whole pixels, so text drawn at one of the
/// loaded sizes lands texel for pixel. Covers Latin, Cyrillic and common punctuation; other characters show as '?'.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    /// <summary>Below this em size a label is a smudge, and skipping it keeps zoomed-out pictures fast.</summary>
    private const float SmallestEmPixels = 3;

    /// <summary>A label that does not fit shrinks by this factor at a time, while it stays at least <see cref="SmallestFit"/> of its size.</summary>
    private const float FitStep = 0.9f;

    private const float SmallestFit = 0.65f;

    private readonly FontFace _regular;
    private readonly FontFace _bold;
    private readonly TextLayout _layout = new();
    private readonly Func<int, float> _advance;
    private FontFace _face;
    private Font _font;
    private float _scale;

    /// <exception cref="IOException">A font file is missing or does not load.</exception>
    public TextRenderer(string fontDirectory)
    {
        GlyphTable glyphs = GlyphTable.ForGame();
        _regular = new FontFace(Path.Combine(fontDirectory, "NotoSans-Regular.ttf"), glyphs);
        _bold = new FontFace(Path.Combine(fontDirectory, "NotoSans-Bold.ttf"), glyphs);
        _face = _regular;
        _advance = Advance;
    }

    /// <summary>
    /// Draws <paramref name="text"/> inside a screen rectangle (y up). A label that does not fit, because a word is
    /// wider than the rectangle or the lines are taller than it (a longer language, a narrow window), is drawn
    /// smaller, but not below <see cref="SmallestFit"/> of its size; what still overflows is drawn anyway, as aligned.
    /// </summary>
    public void Draw(Painter painter, string text, Rect screen, float emPixels, bool bold, TextAlignment alignment, bool wrap, Color color)
    {
        if (text.Length == 0 || emPixels < SmallestEmPixels || color.A <= 0)
            return;
        _face = bold ? _bold : _regular;
        Rectangle box = painter.ToWindow(screen);
        float lineHeight = Layout(text, box, emPixels, wrap);
        for (float fit = FitStep; !_layout.FitsIn(box.Width, box.Height, lineHeight) && fit >= SmallestFit; fit *= FitStep)
            lineHeight = Layout(text, box, emPixels * fit, wrap);
        IReadOnlyList<TextLine> lines = _layout.Lines;
        // The alignments run row by row from the top, each row left to right.
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = box.Y + (row * (box.Height - (lines.Count * lineHeight)) / 2);
        RlColor tint = Painter.ToRaylib(color);
        for (int i = 0; i < lines.Count; i++)
        {
            TextLine line = lines[i];
            float left = box.X + (column * (box.Width - line.Width) / 2);
            DrawLine(text, line, new Vector2(MathF.Round(left), MathF.Round(top + (i * lineHeight))), tint);
        }
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    /// <summary>Lays the text out at an em size; returns the line height.</summary>
    private float Layout(string text, Rectangle box, float emPixels, bool wrap)
    {
        float lineHeight = emPixels * _face.LineHeightPerEm;
        _font = _face.ForLineHeight(lineHeight, text);
        _scale = lineHeight / _font.BaseSize;
        _layout.Break(text, box.Width, wrap, _advance);
        return lineHeight;
    }

    private void DrawLine(string text, TextLine line, Vector2 pen, RlColor tint)
    {
        float padding = _font.GlyphPadding;
        int end = line.Start + line.Length;
        for (int i = line.Start; i < end;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out Rune rune, out int length);
            i += length;
            int index = _face.GlyphIndex(rune.Value);
            GlyphInfo glyph = _font.Glyphs[index];
            Rectangle cell = _font.Recs[index];
            if (cell.Width > 0 && rune.Value != ' ')
            {
                var source = new Rectangle(cell.X - padding, cell.Y - padding, cell.Width + (2 * padding), cell.Height + (2 * padding));
                var target = new Rectangle(
                    pen.X + ((glyph.OffsetX - padding) * _scale),
                    pen.Y + ((glyph.OffsetY - padding) * _scale),
                    source.Width * _scale,
                    source.Height * _scale);
                Painter.DrawTopDownRegion(_font.Texture, source, target, tint);
            }
            pen.X += AdvanceOf(index);
        }
    }

    private float Advance(int codepoint) => AdvanceOf(_face.GlyphIndex(codepoint));

    private float AdvanceOf(int index)
    {
        int advance = _font.Glyphs[index].AdvanceX;
        return (advance != 0 ? advance : _font.Recs[index].Width) * _scale;
    }
}
