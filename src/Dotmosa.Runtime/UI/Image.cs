using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Runtime.UI;

/// <summary>
/// Fills its rectangle: with the material's main texture when there is one, else with <see cref="Texture"/>, else
/// with the plain colour. The colour (and the material's colour) tints whatever is drawn.
/// </summary>
public sealed class Image : Graphic
{
    public Texture2D? Texture { get; set; }

    public Material? Material { get; set; }

    /// <summary>Rounds the corners of a plain colour fill, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Draws the texture letterboxed inside the rectangle instead of stretched.</summary>
    public bool PreserveAspect { get; set; }

    public Texture2D? ShownTexture => Material?.MainTexture ?? Texture;
}
