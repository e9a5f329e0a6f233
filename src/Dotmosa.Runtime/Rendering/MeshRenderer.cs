using System.Numerics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Runtime.Rendering;

/// <summary>
/// Draws a unit quad centred on its object, sized by the object's scale, with a material. Quads further from the
/// camera (greater z) are drawn first; equal z keeps scene order.
/// </summary>
public sealed class MeshRenderer : Component, IVisibilitySource
{
    public Material? Material { get; set; }

    public Rect WorldBounds
    {
        get
        {
            Vector3 position = Transform.Position;
            Vector3 scale = Transform.LossyScale;
            return Rect.FromCenter(new Vector2(position.X, position.Y), new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
        }
    }

    public bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = WorldBounds;
        return Enabled && bounds.Width > 0 && bounds.Height > 0;
    }
}
