using System.Numerics;

namespace Dotmosa.Runtime.Graphics;

/// <summary>
/// What a quad is drawn with: a texture, its tiling, a tint and a blend mode. Unlit; the host draws the texture
/// times <see cref="Color"/>. A material is shared by reference, so changing one changes every quad that uses it;
/// copy it first to change one quad only.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    /// <summary>A shallow copy: the copy refers to the same texture.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        BlendMode = source.BlendMode;
        Color = source.Color;
        Name = source.Name;
    }

    public Texture2D? MainTexture { get; set; }

    /// <summary>How many times the texture repeats across the quad on each axis; (1, 1) shows it once.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Alpha by default: the game's pictures have transparent cells, and an opaque texture looks the same either way.</summary>
    public BlendMode BlendMode { get; set; } = BlendMode.Alpha;

    /// <summary>Multiplies every texel; white leaves the texture as it is.</summary>
    public Color Color { get; set; } = Color.White;

    public string Name { get; set; } = "";
}
