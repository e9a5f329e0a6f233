namespace ContentTool;

/// <summary>A built-in picture as made by this run, with where it belongs.</summary>
internal sealed record MadePicture(CollectionSource Collection, PictureSource Source, PixelPicture Picture)
{
    /// <summary>The packed resource name: the path under the resources folder without ".png".</summary>
    public string ResourcePath => PictureWriter.Folder + "/" + Collection.Key + "/" + Source.Name;
}
