/*
 * Builds the attribution text line by line: credits for the emoji sets in use, a fixed account of
 * the changes, then a table of pictures and their source images. It needs the opened sets, because
 * the image titles come from them. The file is written last, so a failure while building the text
 * leaves an existing NOTICE untouched.
 */
namespace ContentTool;

/// <summary>Writes NOTICE: where the pictures come from, under which licence, and the image each picture was made from.</summary>
internal static class NoticeWriter
{
    public const string FileName = "NOTICE";

    public static void Write(string resourcesFolder, IReadOnlyDictionary<ArtSetInfo, IArtSet> sets, IReadOnlyList<MadePicture> pictures)
    {
        var lines = new List<string>
        {
            "Dotmosa packed content",
            "",
            "The pictures under Pictures/ are derived from these freely licensed emoji sets, each taken from the",
            "npm package named, at the version named:",
            "",
        };
        // A set is credited only when at least one picture uses it, in the order of ArtSets.All; a
        // set missing from that list would get no credit.
        foreach (var set in ArtSets.All.Where(s => pictures.Any(p => p.Source.Set == s)))
        {
            lines.Add($"  {set.Title} by {set.Author}: npm package {set.Package} {set.Version},");
            lines.Add($"    licensed under {LicenceName(set.Licence)} (see {set.LicenceFile}).");
        }
        // Fixed wording that repeats file names and processing steps from elsewhere in the tool,
        // so a change there has to be made here too.
        lines.AddRange(
        [
            "",
            "Changes: each image was cropped to its drawing, scaled down to the picture's grid, made fully opaque",
            "or fully transparent per cell, reduced to a small palette of clearly different colours and cleaned",
            "of single-cell noise by tools/ContentTool in the Dotmosa repository. The vector sets were drawn with",
            "Svg.Skia before that.",
            "",
            "The overlays under Overlays/ and the images camera.png, addCustom.png and Zembrit.png are drawn by",
            "the same tool from simple shapes and are not derived from any emoji set.",
            "",
            "Pictures and their source images:",
        ]);
        // Pads the paths so the second column lines up. Max throws on an empty list, so at least
        // one picture is required.
        int width = pictures.Max(p => p.ResourcePath.Length);
        lines.AddRange(pictures.Select(p =>
            $"  {p.ResourcePath.PadRight(width)}  {p.Source.Set.Package}: {p.Source.Image}  {sets[p.Source.Set].Title(p.Source.Image)}"));
        File.WriteAllText(Path.Combine(resourcesFolder, FileName), string.Join("\n", lines) + "\n");
    }

    /// <summary>
    /// An unknown identifier throws rather than printing a raw code, so a set under a new licence
    /// needs its wording added here first.
    /// </summary>
    private static string LicenceName(string spdx) => spdx switch
    {
        "Apache-2.0" => "the Apache License, Version 2.0",
        "MIT" => "the MIT License",
        "CC-BY-4.0" => "the Creative Commons Attribution 4.0 International licence (CC BY 4.0)",
        _ => throw new ArgumentException("no wording for licence " + spdx, nameof(spdx)),
    };
}
