namespace ContentTool;

/// <summary>Makes every built-in picture and writes it under Pictures/, replacing whatever was there.</summary>
internal static class PictureWriter
{
    public const string Folder = "Pictures";

    /// <summary>Pictures that break a content rule are still written and listed in <paramref name="problems"/>, so they can be looked at.</summary>
    public static IReadOnlyList<MadePicture> WriteAll(EmojiPackage package, string resourcesFolder, out List<string> problems)
    {
        string root = Path.Combine(resourcesFolder, Folder);
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
        var made = new List<MadePicture>();
        problems = [];
        foreach (var collection in PictureList.Collections)
        {
            foreach (var source in collection.Pictures)
            {
                var picture = PixelArtMaker.Make(package.Load(source.Emoji), source.GridSize, PictureList.BudgetFor(source.GridSize));
                var entry = new MadePicture(collection, source, picture);
                problems.AddRange(Check(entry));
                picture.ToImage().Save(Path.Combine(resourcesFolder, entry.ResourcePath + ".png"));
                Console.WriteLine($"{entry.ResourcePath}: {source.GridSize}x{source.GridSize}, {picture.Palette.Count} colours, {picture.CountLoneCells()} lone cells");
                made.Add(entry);
            }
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
        var palette = entry.Picture.Palette;
        for (int i = 0; i < count; i++)
        {
            for (int j = i + 1; j < count; j++)
            {
                if (!palette[i].IsSeparateFrom(palette[j], Quantiser.ChannelSeparation))
                {
                    yield return $"{entry.ResourcePath}: colours {i} and {j} are too alike";
                }
            }
        }
    }
}
