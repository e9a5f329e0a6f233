namespace Dotmosa.Library;

/// <summary>One built-in collection. Other fields of the catalogue's JSON are ignored.</summary>
public sealed class PicturesCollection
{
    /// <summary>A localisation key; its text is the collection's title.</summary>
    public string collectionName = "";

    /// <summary>One entry per picture; only the length counts: it is the collection's picture count.</summary>
    public string[] pictureName = [];

    /// <summary>Per picture, the source image: a packed resource name, and with ".png" a path inside the app data directory.</summary>
    public string[] picturePath = [];

    public bool[] isNew = [];

    /// <summary>The picture whose source image is the collection's cover.</summary>
    public int coverNumber;
}
