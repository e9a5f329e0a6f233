using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engine;

/// <summary>One palette colour, stored as its four bytes.</summary>
public sealed class ColorArray
{
    /// <summary>Red, green, blue, alpha.</summary>
    public byte[] colorArray;

    public ColorArray(byte r, byte g, byte b, byte a)
    {
        colorArray = [r, g, b, a];
    }

    public Color32 GetColor32() => new(colorArray[0], colorArray[1], colorArray[2], colorArray[3]);
}
