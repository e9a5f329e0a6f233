using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Runtime.UI;

/// <summary>Something a canvas draws in its object's rectangle. On a world canvas it also tells when it is in view.</summary>
public abstract class Graphic : Component, IVisibilitySource
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes fingers: a finger on it is over the UI, and a button or toggle above it in the tree gets the press.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.RequireComponent<RectTransform>();

    public bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = default;
        RectTransform? rect = GetComponent<RectTransform>();
        Canvas? canvas = rect?.Canvas;
        if (rect is null || canvas is null || canvas.RenderMode != CanvasRenderMode.WorldSpace)
            return false;
        bounds = rect.CanvasRect;
        return bounds.Width > 0 && bounds.Height > 0;
    }
}
