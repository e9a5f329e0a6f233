namespace ContentTool;

/// <summary>Makes every built-in picture and writes it under Pictures/, replacing whatever was there.</summary>
internal static class PictureWriter
{
    public const string Folder = "Pictures";

    /// <summary>Pictures that break a content rule are still written and listed in <paramref name="problems"/>, so they can be looked at.</summary>
    public static IReadOnlyList<MadePicture> WriteAll(IReadOnlyDictionary<ArtSetInfo, IArtSet> sets, string resourcesFolder, out List<string> problems)
    {
        string root = Path.Combine(resourcesFolder, Folder);
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
        var sources = PictureList.Collections.SelectMany(c => c.Pictures.Select(p => (Collection: c, Source: p))).ToList();
        var made = new MadePicture[sources.Count];
        // Each picture depends on its own drawing only, so they are made side by side and the output is the same.
        Parallel.For(0, sources.Count, i =>
        {
            var (collection, source) = sources[i];
            var picture = PixelArtMaker.Make(sets[source.Set].Load(source.Image, source.GridSize), source.GridSize, PictureList.BudgetFor(source.GridSize));
            made[i] = new MadePicture(collection, source, picture);
        });
        problems = [];
        foreach (var entry in made)
        {
            var picture = entry.Picture;
            problems.AddRange(Check(entry));
            picture.ToImage().Save(Path.Combine(resourcesFolder, entry.ResourcePath + ".png"));
            Console.WriteLine($"{entry.ResourcePath}: {picture.GridSize}x{picture.GridSize}, {picture.Palette.Count} colours, {picture.CountLoneCells()} lone cells");
        }
        return made;
    }

    private static IEnumerable<string> Check(MadePicture entry)
    {
        int count = entry.Picture.Palette.Count;
        if (count < PixelArtMaker.MinColours || count > PixelArtMaker.MaxColours)
        {
            yield return $"{entry.ResourcePath} has {count} colours; pick another emoji or grid size";
        }
        int strays = entry.Picture.CountStrayCells();
        if (strays > 0)
        {
            yield return $"{entry.ResourcePath} has {strays} stray cells";
        }
        var palette = entry.Picture.Palette;
        for (int i = 0; i < count; i++)
        {
            for (int j = i + 1; j < count; j++)
            {
                if (!palette[i].IsSeparateFrom(palette[j], Quantiser.ChannelSeparation)
                    || palette[i].Seen.Distance(palette[j].Seen) < PixelArtMaker.MinDistance)
                {
                    yield return $"{entry.ResourcePath}: colours {i} and {j} are too alike";
                }
            }
        }
    }
}
