namespace Dotmosa.Library;

/// <summary>The new-picture marks: one slot per catalogue collection, at the same positions; a slot may be empty.</summary>
public sealed class NewImages
{
    public ImagesCollection?[] collections = [];
}
