using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Desktop.Rendering;

/// <summary>
/// Turns the scene into draw calls: the camera's background, then the world (quads and world canvases, farthest
/// first, equal depths in scene order), then the screen canvases in their order. It reads the scene and never
/// changes it.
/// </summary>
internal sealed class SceneRenderer(string fontDirectory) : IDisposable
{
    private static readonly Color s_noCameraBackground = Color.Black;

    /// <summary>A fill whose every channel is above this reads as white: hover shades it instead of lifting it.</summary>
    private const float NearWhite = 0.9f;

    /// <summary>How far toward grey a hovered white fill goes, per unit of hover lift.</summary>
    private const float CardHoverShade = 0.12f;

    private readonly Painter _painter = new();
    private readonly TextureCache _textures = new();
    private readonly TextRenderer _text = new(fontDirectory);
    private readonly List<WorldEntry> _world = [];
    private readonly List<UiItem> _items = [];
    private readonly List<Canvas> _screenCanvases = [];

    /// <summary>The world's quads and canvases found this frame, the same lists every frame.</summary>
    private readonly List<MeshRenderer> _quads = [];

    private readonly List<Canvas> _canvases = [];

    public void Draw(Scene scene)
    {
        Camera? camera = scene.MainCamera;
        _painter.Begin(scene.ScreenSize, camera?.BackgroundColor ?? s_noCameraBackground);
        if (camera is not null)
            DrawWorld(scene, camera);
        foreach (Canvas canvas in UiWalker.ScreenCanvases(scene, _screenCanvases))
        {
            _items.Clear();
            UiWalker.Collect(canvas, _items);
            DrawItems(ScreenMapping.Identity, canvas.ScaleFactor);
        }
        _painter.End();
        _textures.EndFrame();
    }

    public void Dispose()
    {
        _painter.Dispose();
        _textures.Dispose();
        _text.Dispose();
    }

    private void DrawWorld(Scene scene, Camera camera)
    {
        Rect view = camera.WorldViewRect;
        _world.Clear();
        foreach (MeshRenderer quad in scene.FindObjectsOfType(into: _quads))
        {
            if (quad.Enabled && quad.Material is not null && quad.WorldBounds.Overlaps(view))
                _world.Add(new WorldEntry(quad.Transform.Position.Z, quad.Order, quad, null));
        }
        foreach (Canvas canvas in scene.FindObjectsOfType(into: _canvases))
        {
            if (canvas.Enabled && canvas.RenderMode == CanvasRenderMode.WorldSpace && canvas.IsRoot)
                _world.Add(new WorldEntry(canvas.Transform.Position.Z, canvas.Order, null, canvas));
        }
        _world.Sort(static (a, b) => a.Z != b.Z ? b.Z.CompareTo(a.Z) : a.Order.CompareTo(b.Order));

        ScreenMapping mapping = ScreenMapping.Through(camera);
        foreach (WorldEntry entry in _world)
        {
            if (entry.Quad is { } quad)
            {
                DrawQuad(quad, mapping);
                continue;
            }
            _items.Clear();
            UiWalker.Collect(entry.Canvas!, _items, view);
            DrawItems(mapping, mapping.PixelsPerUnit);
        }
    }

    private void DrawQuad(MeshRenderer quad, ScreenMapping mapping)
    {
        Material material = quad.Material!;
        _painter.SetClip(null);
        _painter.SetBlend(material.BlendMode);
        Rect screen = mapping.Map(quad.WorldBounds);
        if (material.MainTexture is { } texture)
            DrawTexture(texture, screen, material.MainTextureScale, material.Color);
        else
            _painter.FillRect(screen, material.Color);
    }

    /// <param name="mapping">From the canvas's output space to the screen.</param>
    /// <param name="pixelsPerCanvasUnit">Screen pixels per canvas unit, for font sizes and corner radii.</param>
    private void DrawItems(ScreenMapping mapping, float pixelsPerCanvasUnit)
    {
        foreach (UiItem item in _items)
        {
            _painter.SetClip(mapping.Map(item.Clip));
            Rect screen = mapping.Map(item.Rect);
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item, screen, pixelsPerCanvasUnit);
                    break;
                case Text text:
                    _painter.SetBlend(BlendMode.Alpha);
                    _text.Draw(_painter, text.Value, screen, text.FontSize * pixelsPerCanvasUnit, text.Bold, text.Alignment, text.Wrap,
                        Shade(text.Color, item));
                    break;
            }
        }
    }

    private void DrawImage(Image image, UiItem item, Rect screen, float pixelsPerCanvasUnit)
    {
        Material? material = image.Material;
        Color color = image.Color;
        if (material is not null)
            color = new Color(color.R * material.Color.R, color.G * material.Color.G, color.B * material.Color.B, color.A * material.Color.A);
        color = Shade(color, item);
        _painter.SetBlend(material?.BlendMode ?? BlendMode.Alpha);
        if (image.ShownTexture is not { } texture)
        {
            _painter.FillRoundedRect(screen, image.CornerRadius * pixelsPerCanvasUnit, color);
            return;
        }
        if (image.PreserveAspect)
            screen = Letterbox(screen, texture.Width / (float)texture.Height);
        DrawTexture(texture, screen, material?.MainTextureScale ?? Vector2.One, color);
    }

    private void DrawTexture(Texture2D texture, Rect screen, Vector2 tiling, Color color)
    {
        bool repeat = tiling != Vector2.One;
        _painter.DrawBottomUpTexture(_textures.Get(texture, repeat), screen, tiling, color);
    }

    /// <summary>
    /// The item's opacity times the alpha, its control's tint times the colour, then lifted toward white by its
    /// hover; a fill already near white (a card) cannot show that, so it is shaded a little toward grey instead.
    /// </summary>
    private static Color Shade(Color color, UiItem item)
    {
        var tinted = new Vector3(color.R, color.G, color.B) * item.Tint;
        if (item.Lighten > 0)
        {
            bool nearWhite = MathF.Min(tinted.X, MathF.Min(tinted.Y, tinted.Z)) > NearWhite;
            tinted = nearWhite ? tinted * (1 - (item.Lighten * CardHoverShade)) : tinted + ((Vector3.One - tinted) * item.Lighten);
        }
        return new(tinted.X, tinted.Y, tinted.Z, color.A * item.Alpha);
    }

    /// <summary>The largest rectangle of this aspect (width over height) centred in <paramref name="box"/>.</summary>
    private static Rect Letterbox(Rect box, float aspect)
    {
        if (box.Width / box.Height > aspect)
        {
            float width = box.Height * aspect;
            return new Rect(box.X + ((box.Width - width) / 2), box.Y, width, box.Height);
        }
        float height = box.Width / aspect;
        return new Rect(box.X, box.Y + ((box.Height - height) / 2), box.Width, height);
    }

    private readonly record struct WorldEntry(float Z, int Order, MeshRenderer? Quad, Canvas? Canvas);
}
