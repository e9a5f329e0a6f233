using System.Numerics;
using Dotmosa.Runtime.Core;

namespace Dotmosa.Runtime.UI;

/// <summary>
/// The root of a UI tree. A screen canvas is laid out on a 1080 × 1920 reference surface, scaled uniformly so that
/// it fits the window; the axis with room to spare grows, so panels that stretch fill the window.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>Screen canvases are drawn in rising order, after the world; equal orders keep scene order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>A canvas not nested in another UI tree.</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponent<RectTransform>() is null;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            Vector2 screen = Scene.ScreenSize;
            return MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
        }
    }

    /// <summary>The canvas's own rectangle in its space.</summary>
    public Rect RootRect
    {
        get
        {
            if (RenderMode == CanvasRenderMode.ScreenSpace)
            {
                float scale = ScaleFactor;
                Vector2 screen = Scene.ScreenSize;
                return scale <= 0 ? default : new Rect(0, 0, screen.X / scale, screen.Y / scale);
            }
            RectTransform? rect = GetComponent<RectTransform>();
            Vector3 position = Transform.Position;
            Vector3 scale3 = Transform.LossyScale;
            Vector2 size = (rect?.SizeDelta ?? Vector2.Zero) * new Vector2(scale3.X, scale3.Y);
            Vector2 pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
            return new Rect(position.X - (size.X * pivot.X), position.Y - (size.Y * pivot.Y), size.X, size.Y);
        }
    }

    /// <summary>A rectangle of this canvas's space in output space: screen pixels, or world units unchanged.</summary>
    public Rect ToOutput(Rect canvasRect)
    {
        if (RenderMode == CanvasRenderMode.WorldSpace)
            return canvasRect;
        float s = ScaleFactor;
        return new Rect(canvasRect.X * s, canvasRect.Y * s, canvasRect.Width * s, canvasRect.Height * s);
    }
}
