using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Raylib_cs;
using BlendMode = Dotmosa.Runtime.Graphics.BlendMode;
using Color = Dotmosa.Runtime.Graphics.Color;
using RlBlendMode = Raylib_cs.BlendMode;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Dotmosa.Desktop.Rendering;

/// <summary>
/// Draws rectangles given in the scene's screen pixels (origin at the bottom left, y up) into the window (origin
/// at the top left). It keeps the blend mode and the clip for the draws that follow and changes them only when
/// they differ, because every change makes the window library flush its batch.
/// </summary>
internal sealed class Painter : IDisposable
{
    /// <summary>The disc's diameter: large enough for the biggest corners, and mipmapped for the small ones.</summary>
    private const int DiscSize = 256;
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    private readonly RlTexture _disc = MakeDisc();
    private Vector2 _size;
    private BlendMode _blend;
    private (int X, int Y, int Width, int Height)? _clip;

    /// <summary>Starts a frame of this size, cleared to <paramref name="background"/>: alpha blending, no clip.</summary>
    public void Begin(Vector2 screenSize, Color background)
    {
        Raylib.ClearBackground(ToRaylib(background));
        _size = screenSize;
        _blend = BlendMode.Alpha;
        _clip = null;
        Raylib.BeginBlendMode(RlBlendMode.Alpha);
    }

    public void End()
    {
        SetClip(null);
        SetBlend(BlendMode.Alpha);
        Raylib.EndBlendMode();
    }

    /// <summary>The window rectangle (y down) of a screen rectangle (y up).</summary>
    public Rectangle ToWindow(Rect screen) => new(screen.X, _size.Y - screen.YMax, screen.Width, screen.Height);

    public void SetBlend(BlendMode mode)
    {
        if (mode == _blend)
            return;
        _blend = mode;
        if (mode == BlendMode.Opaque)
        {
            // The source replaces what is behind it, whatever its alpha.
            Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
            Raylib.BeginBlendMode(RlBlendMode.Custom);
        }
        else
        {
            Raylib.BeginBlendMode(RlBlendMode.Alpha);
        }
    }

    /// <summary>Limits the draws that follow to a screen rectangle; null, or one that holds the whole screen, lifts the limit.</summary>
    public void SetClip(Rect? screen)
    {
        (int X, int Y, int Width, int Height)? clip = null;
        if (screen is { } rect)
        {
            Rect visible = rect.Intersect(new Rect(0, 0, _size.X, _size.Y));
            int left = (int)MathF.Round(visible.X), right = (int)MathF.Round(visible.XMax);
            int top = (int)MathF.Round(_size.Y - visible.YMax), bottom = (int)MathF.Round(_size.Y - visible.Y);
            bool whole = left <= 0 && top <= 0 && right >= _size.X && bottom >= _size.Y;
            if (!whole)
                clip = (left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
        }
        if (clip == _clip)
            return;
        if (_clip is not null)
            Raylib.EndScissorMode();
        _clip = clip;
        if (clip is { } c)
            Raylib.BeginScissorMode(c.X, c.Y, c.Width, c.Height);
    }

    public void FillRect(Rect screen, Color color) => Raylib.DrawRectangleRec(ToWindow(screen), ToRaylib(color));

    /// <summary>
    /// A rectangle with round corners, at most half the shorter side: the corners come from a smooth disc texture,
    /// since the window library draws curves without smoothing their edges.
    /// </summary>
    public void FillRoundedRect(Rect screen, float radius, Color color)
    {
        float r = MathF.Min(radius, MathF.Min(screen.Width, screen.Height) / 2);
        if (r <= 0)
        {
            FillRect(screen, color);
            return;
        }
        Rectangle box = ToWindow(screen);
        RlColor tint = ToRaylib(color);
        float half = _disc.Width / 2f;
        float right = box.X + box.Width - r, bottom = box.Y + box.Height - r;
        DrawTopDownRegion(_disc, new Rectangle(0, 0, half, half), new Rectangle(box.X, box.Y, r, r), tint);
        DrawTopDownRegion(_disc, new Rectangle(half, 0, half, half), new Rectangle(right, box.Y, r, r), tint);
        DrawTopDownRegion(_disc, new Rectangle(0, half, half, half), new Rectangle(box.X, bottom, r, r), tint);
        DrawTopDownRegion(_disc, new Rectangle(half, half, half, half), new Rectangle(right, bottom, r, r), tint);
        Raylib.DrawRectangleRec(new Rectangle(box.X + r, box.Y, box.Width - (2 * r), box.Height), tint);
        Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y + r, r, box.Height - (2 * r)), tint);
        Raylib.DrawRectangleRec(new Rectangle(right, box.Y + r, r, box.Height - (2 * r)), tint);
    }

    public void Dispose() => Raylib.UnloadTexture(_disc);

    /// <summary>
    /// Draws a texture whose rows run from the bottom row up, as the scene's textures do, repeated
    /// <paramref name="tiling"/> times across the rectangle on each axis.
    /// </summary>
    public void DrawBottomUpTexture(RlTexture texture, Rect screen, Vector2 tiling, Color color)
    {
        // A negative source height flips the rows, so that the first row stored comes out at the bottom.
        var source = new Rectangle(0, 0, texture.Width * tiling.X, -texture.Height * tiling.Y);
        Raylib.DrawTexturePro(texture, source, ToWindow(screen), Vector2.Zero, 0, ToRaylib(color));
    }

    /// <summary>Draws part of a texture stored top row first (a font atlas) into a window rectangle (y down).</summary>
    public static void DrawTopDownRegion(RlTexture texture, Rectangle source, Rectangle window, RlColor color) =>
        Raylib.DrawTexturePro(texture, source, window, Vector2.Zero, 0, color);

    /// <summary>A white disc whose edge fades over one texel, filling its square texture.</summary>
    private static RlTexture MakeDisc()
    {
        RlTexture texture = MipChain.Load(DiscSize, DiscSize, PaintDisc);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static void PaintDisc(Span<Color32> pixels)
    {
        float radius = DiscSize / 2f;
        for (int y = 0; y < DiscSize; y++)
        {
            for (int x = 0; x < DiscSize; x++)
            {
                float distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(radius, radius));
                float coverage = Math.Clamp(radius - distance + 0.5f, 0, 1);
                pixels[(y * DiscSize) + x] = new Color32(255, 255, 255, (byte)MathF.Round(coverage * 255));
            }
        }
    }

    public static RlColor ToRaylib(Color color)
    {
        Color32 bytes = color.ToColor32();
        return new RlColor(bytes.R, bytes.G, bytes.B, bytes.A);
    }
}
