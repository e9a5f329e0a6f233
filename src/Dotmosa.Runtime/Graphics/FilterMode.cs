namespace Dotmosa.Runtime.Graphics;

/// <summary>How the host samples a texture when it is drawn larger or smaller than its texels.</summary>
public enum FilterMode
{
    /// <summary>The nearest texel: hard pixel edges.</summary>
    Point,

    /// <summary>A blend of the four nearest texels.</summary>
    Bilinear,
}
