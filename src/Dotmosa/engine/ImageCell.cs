namespace Dotmosa.Engine;

/// <summary>One cell of a picture record.</summary>
public sealed class ImageCell
{
    /// <summary>Kept for the file format; written as 0 and set by nothing.</summary>
    public int numColored;

    /// <summary>The cell's current colour: a palette id, or -1 for none. Ids not below the palette size also mean none.</summary>
    public int currentColorId;

    /// <summary>The colour the cell must get, or -1 for a transparent cell, which has no number and is never coloured.</summary>
    public int originalColorId;
}
