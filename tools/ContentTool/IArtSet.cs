namespace ContentTool;

/// <summary>A source of drawings: each picture names one of its images.</summary>
internal interface IArtSet
{
    ArtSetInfo Info { get; }

    /// <summary>The image drawn for a picture of <paramref name="gridSize"/> cells a side, straight RGBA on transparency.</summary>
    RgbaImage Load(string image, int gridSize);

    /// <summary>What the image shows, in lower case, for NOTICE.</summary>
    string Title(string image);
}
