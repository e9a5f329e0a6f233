/*
 * Turns the flat list of made pictures into the packed catalogue by grouping them by collection
 * and serialising the result as JSON.
 */
using System.Text.Json;

namespace ContentTool;

/// <summary>Writes Parameters.json: the collections in list order, buttons in the same order, no picture marked new.</summary>
internal static class CatalogueWriter
{
    public const string FileName = "Parameters.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        NewLine = "\n",
    };

    public static void Write(string resourcesFolder, IReadOnlyList<MadePicture> pictures)
    {
        // GroupBy keeps first-appearance order, and the three arrays run parallel. CoverNumber
        // indexes the collection's own Pictures, so the pictures must arrive complete and in that
        // order.
        var collections = pictures.GroupBy(p => p.Collection).Select(g => new CatalogueCollection(
            g.Key.Key,
            g.Select(p => p.Source.Name).ToArray(),
            g.Select(p => p.ResourcePath).ToArray(),
            new bool[g.Count()],
            g.Key.CoverNumber)).ToList();
        // Entry 0 is filler; three collections give [0, 1, 2, 3].
        var query = new List<int> { 0 };
        query.AddRange(Enumerable.Range(1, collections.Count));
        string json = JsonSerializer.Serialize(new Catalogue(collections, query), Options);
        File.WriteAllText(Path.Combine(resourcesFolder, FileName), json + "\n");
    }
}
