namespace Dotmosa.Engine;

/// <summary>One entry of the colouring order: cell <see cref="id"/> went from <see cref="color1"/> to <see cref="color2"/>.</summary>
public sealed class PixelChange
{
    /// <summary>The cell: y × gridSize + x.</summary>
    public int id;

    /// <summary>The cell's current colour before the change (-1: none).</summary>
    public int color1;

    /// <summary>The cell's current colour after the change (-1: the colour was removed).</summary>
    public int color2;

    public PixelChange(int _id, int _color1, int _color2)
    {
        id = _id;
        color1 = _color1;
        color2 = _color2;
    }
}
