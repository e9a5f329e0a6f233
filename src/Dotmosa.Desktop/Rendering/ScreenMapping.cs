using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Rendering;

namespace Dotmosa.Desktop.Rendering;

/// <summary>
/// Takes rectangles of one space to screen pixels (y up): scaled by <see cref="PixelsPerUnit"/>, then moved by
/// <see cref="Offset"/>. There is no rotation anywhere in the scene, so this is all a view needs.
/// </summary>
internal readonly record struct ScreenMapping(float PixelsPerUnit, Vector2 Offset)
{
    public static readonly ScreenMapping Identity = new(1, Vector2.Zero);

    /// <summary>The world as the camera shows it: its position at the centre of the screen.</summary>
    public static ScreenMapping Through(Camera camera)
    {
        float unitsPerPixel = camera.UnitsPerPixel;
        float scale = unitsPerPixel > 0 ? 1 / unitsPerPixel : 0;
        Vector3 position = camera.Transform.Position;
        return new ScreenMapping(scale, (camera.PixelSize / 2) - (new Vector2(position.X, position.Y) * scale));
    }

    public Rect Map(Rect rect) =>
        new((rect.X * PixelsPerUnit) + Offset.X, (rect.Y * PixelsPerUnit) + Offset.Y, rect.Width * PixelsPerUnit, rect.Height * PixelsPerUnit);
}
