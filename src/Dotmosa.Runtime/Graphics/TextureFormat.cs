namespace Dotmosa.Runtime.Graphics;

/// <summary>How a texture keeps its channels.</summary>
public enum TextureFormat
{
    /// <summary>Red, green, blue and alpha, 8 bits each.</summary>
    RGBA32,

    /// <summary>Red, green and blue, 8 bits each; alpha always reads 255.</summary>
    RGB24,
}
