namespace ContentTool;

/// <summary>One collection of the packed catalogue, with the game's field names (camel case in the JSON).</summary>
internal sealed record CatalogueCollection(
    string CollectionName, string[] PictureName, string[] PicturePath, bool[] IsNew, int CoverNumber);
