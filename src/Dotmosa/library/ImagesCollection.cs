namespace Dotmosa.Library;

/// <summary>One collection's new-picture marks, one entry per picture in each array.</summary>
public sealed class ImagesCollection
{
    /// <summary>The picture is marked new.</summary>
    public bool[] isNewImage;

    /// <summary>The user has opened the picture since it was marked.</summary>
    public bool[] isShowed;

    /// <summary>Both arrays <paramref name="count"/> long, all false.</summary>
    public ImagesCollection(int count)
    {
        isNewImage = new bool[count];
        isShowed = new bool[count];
    }
}
