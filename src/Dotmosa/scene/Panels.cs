using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.SceneSetup;

/// <summary>
/// Small builders for the UI: a rectangle placed by anchors, a filled or textured image, a label, a pill button.
/// Every size is in units of the 1080 × 1920 reference canvas.
/// </summary>
internal static class Panels
{
    public const float ButtonRadius = 44;

    /// <summary>A new object with a rectangle under <paramref name="parent"/> (null: a detached template).</summary>
    public static RectTransform Rect(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size)
    {
        var gameObject = new GameObject(name);
        RectTransform rect = gameObject.AddComponent(new RectTransform
        {
            AnchorMin = anchorMin,
            AnchorMax = anchorMax,
            Pivot = pivot,
            SizeDelta = size,
        });
        rect.AnchoredPosition = position;
        if (parent is not null)
            gameObject.Transform.SetParent(parent);
        return rect;
    }

    /// <summary>A rectangle that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(string name, Transform? parent, float inset = 0) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * inset, -2 * inset));

    /// <summary>A full-width bar along the top (<paramref name="top"/>) or the bottom of its parent.</summary>
    public static RectTransform Bar(string name, Transform parent, bool top, float height) =>
        Rect(name, parent, new Vector2(0, top ? 1 : 0), new Vector2(1, top ? 1 : 0), new Vector2(0.5f, top ? 1 : 0),
            Vector2.Zero, new Vector2(0, height));

    /// <summary>A rectangle of a fixed size centred on a point given as a fraction of the parent.</summary>
    public static RectTransform At(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default) =>
        Rect(name, parent, anchor, anchor, new Vector2(0.5f, 0.5f), offset, size);

    public static Image Fill(RectTransform rect, Color color, float radius = 0, bool takesFingers = true) =>
        rect.GameObject.AddComponent(new Image { Color = color, CornerRadius = radius, RaycastTarget = takesFingers });

    public static Image Picture(RectTransform rect, Texture2D? texture, bool preserveAspect = true) =>
        rect.GameObject.AddComponent(new Image { Texture = texture, PreserveAspect = preserveAspect, RaycastTarget = false });

    public static Text Label(RectTransform rect, string text, float size, Color color, TextAlignment alignment = TextAlignment.Middle, bool bold = false) =>
        rect.GameObject.AddComponent(new Text { Value = text, FontSize = size, Color = color, Alignment = alignment, Bold = bold });

    /// <summary>A label that fills a new child of <paramref name="parent"/>.</summary>
    public static Text ChildLabel(Transform parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.Middle, bool bold = false) =>
        Label(Fill(name, parent), text, size, color, alignment, bold);

    /// <summary>A rounded pill with a label; the object is named after the method its click runs, so scripts can find it.</summary>
    public static Button PillButton(string name, Transform parent, Vector2 anchor, Vector2 size, string text, Action onClick,
        Color? fill = null, Color? ink = null, Vector2 offset = default)
    {
        RectTransform rect = At(name, parent, anchor, size, offset);
        float radius = MathF.Min(ButtonRadius, size.Y / 2);
        Fill(rect, fill ?? Palette.Accent, radius);
        // Clear of the rounded ends, so that a long word shrinks before it touches the edge.
        RectTransform label = Rect("Label", rect.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-radius, 0));
        Label(label, text, 46, ink ?? Color.White, bold: true);
        Button button = rect.GameObject.AddComponent<Button>();
        button.Click += onClick;
        return button;
    }

    /// <summary>A full-screen layer that dims what lies under it and keeps fingers from reaching it.</summary>
    public static RectTransform Shade(string name, Transform parent, Color? color = null)
    {
        RectTransform rect = Fill(name, parent);
        Fill(rect, color ?? Palette.Shade);
        return rect;
    }

    /// <summary>A dialog: a shade with a white card in the middle holding a message.</summary>
    public static (RectTransform Shade, RectTransform Card) Dialog(string name, Transform parent, float height, string message)
    {
        RectTransform shade = Shade(name, parent);
        RectTransform card = At("Card", shade.Transform, new Vector2(0.5f, 0.5f), new Vector2(900, height));
        Fill(card, Palette.Card, 48);
        RectTransform text = Rect("Message", card.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1),
            new Vector2(0, -50), new Vector2(-100, 220));
        Label(text, message, 52, Palette.Ink, bold: true);
        return (shade, card);
    }

    /// <summary>
    /// A vertically scrolling list filling <paramref name="parent"/> between a top and a bottom inset; returns its
    /// content grid, which holds as many columns as the width allows, so that a wide window shows more of the list.
    /// </summary>
    public static GridLayout ScrollingGrid(Transform parent, string name, float topInset, float bottomInset, Vector2 cell, Vector2 spacing)
    {
        RectTransform viewport = Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
            new Vector2(0, (bottomInset - topInset) / 2), new Vector2(0, -(topInset + bottomInset)));
        ScrollView scroll = viewport.GameObject.AddComponent<ScrollView>();
        Fill(viewport, Color.Clear);
        RectTransform content = Rect("Content", viewport.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1),
            Vector2.Zero, new Vector2(0, 0));
        scroll.Content = content;
        return content.GameObject.AddComponent(new GridLayout
        {
            CellSize = cell,
            Spacing = spacing,
            CenterRows = true,
            PaddingLeft = 40,
            PaddingRight = 40,
            PaddingTop = 40,
            PaddingBottom = 80,
            FitHeight = true,
        });
    }
}
