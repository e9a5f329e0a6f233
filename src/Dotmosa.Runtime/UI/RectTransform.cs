using System.Numerics;
using Dotmosa.Runtime.Core;

namespace Dotmosa.Runtime.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's: anchors (fractions of the parent), a pivot (fraction of its own
/// rectangle), a size added to the anchored span, and the anchored position, which is the object's local position.
/// Units are canvas units on a screen canvas and world units on a world canvas.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>This rectangle, given the parent's rectangle in the same space.</summary>
    public Rect Compute(Rect parent)
    {
        Vector2 parentMin = new(parent.X, parent.Y);
        Vector2 parentSize = new(parent.Width, parent.Height);
        Vector2 anchorMin = parentMin + (AnchorMin * parentSize);
        Vector2 anchorMax = parentMin + (AnchorMax * parentSize);
        Vector3 scale = Transform.LocalScale;
        Vector2 size = (anchorMax - anchorMin + SizeDelta) * new Vector2(scale.X, scale.Y);
        Vector2 pivotPoint = anchorMin + ((anchorMax - anchorMin) * Pivot) + AnchoredPosition;
        Vector2 min = pivotPoint - (size * Pivot);
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in its canvas's space (canvas units, or world units on a world canvas).</summary>
    public Rect CanvasRect
    {
        get
        {
            Canvas? own = GetComponent<Canvas>();
            if (own is not null && own.IsRoot)
                return own.RootRect;
            RectTransform? parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
            return parent is null ? Compute(default) : Compute(parent.CanvasRect);
        }
    }

    /// <summary>The canvas that draws this object: the nearest root canvas above it, or none.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                Canvas? canvas = t.GameObject.GetComponent<Canvas>();
                if (canvas is not null && canvas.IsRoot)
                    return canvas;
            }
            return null;
        }
    }

    /// <summary>The rectangle on the screen in pixels (y up) for a screen canvas; in world units for a world canvas.</summary>
    public Rect ScreenOrWorldRect
    {
        get
        {
            Rect rect = CanvasRect;
            Canvas? canvas = Canvas;
            return canvas is null ? rect : canvas.ToOutput(rect);
        }
    }
}
