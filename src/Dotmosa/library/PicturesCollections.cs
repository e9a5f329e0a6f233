namespace Dotmosa.Library;

/// <summary>The catalogue of built-in collections, as its JSON text has it.</summary>
public sealed class PicturesCollections
{
    /// <summary>A collection's position here is its collection number.</summary>
    public PicturesCollection[] collections = [];

    /// <summary>Button order: each entry is a collection number plus 1; position 0 is not read.</summary>
    public int[] collectionsQuery = [];
}
