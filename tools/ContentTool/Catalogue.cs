namespace ContentTool;

/// <summary>The packed catalogue "Parameters": the collections and the order of their buttons (entry 0 is not read).</summary>
internal sealed record Catalogue(IReadOnlyList<CatalogueCollection> Collections, IReadOnlyList<int> CollectionsQuery);
