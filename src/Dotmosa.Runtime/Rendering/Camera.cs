using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Runtime.Rendering;

/// <summary>
/// An orthographic camera looking along +z from its object's position; the screen is the scene's drawing surface,
/// origin at the bottom left, y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5;

    public bool Orthographic { get; set; } = true;

    /// <summary>Used instead of the size when the camera is not orthographic; kept for zoom code that handles both.</summary>
    public float FieldOfView { get; set; } = 60;

    public Color BackgroundColor { get; set; } = new(0.929f, 0.929f, 0.929f, 1);

    public Vector2 PixelSize => Scene.ScreenSize;

    public float Aspect => PixelSize.Y <= 0 ? 1 : PixelSize.X / PixelSize.Y;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => PixelSize.Y <= 0 ? 0 : OrthographicSize * 2 / PixelSize.Y;

    /// <summary>The part of the z = 0 plane in view.</summary>
    public Rect WorldViewRect
    {
        get
        {
            Vector3 position = Transform.Position;
            float height = OrthographicSize * 2;
            return Rect.FromCenter(new Vector2(position.X, position.Y), new Vector2(height * Aspect, height));
        }
    }

    /// <summary>The world point under a screen point, <paramref name="distance"/> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float distance)
    {
        Vector3 position = Transform.Position;
        Vector2 size = PixelSize;
        float unitsPerPixel = UnitsPerPixel;
        return new Vector3(
            position.X + ((screen.X - (size.X / 2)) * unitsPerPixel),
            position.Y + ((screen.Y - (size.Y / 2)) * unitsPerPixel),
            position.Z + distance);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        Vector3 position = Transform.Position;
        Vector2 size = PixelSize;
        float unitsPerPixel = UnitsPerPixel;
        return unitsPerPixel <= 0
            ? Vector2.Zero
            : new Vector2(
                ((world.X - position.X) / unitsPerPixel) + (size.X / 2),
                ((world.Y - position.Y) / unitsPerPixel) + (size.Y / 2));
    }
}
