namespace ContentTool;

/// <summary>One built-in picture: its file name, the image of <see cref="Set"/> it is made from, and its grid side.</summary>
internal sealed record PictureSource(string Name, string Image, int GridSize, ArtSetInfo Set)
{
    /// <summary>A picture of the first pictures' set, the Noto emoji bitmaps (the image is the file name without ".png").</summary>
    public PictureSource(string name, string image, int gridSize)
        : this(name, image, gridSize, ArtSets.NotoPng)
    {
    }
}
