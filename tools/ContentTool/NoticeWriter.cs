namespace ContentTool;

/// <summary>Writes NOTICE: where the pictures come from, their licence, and the emoji each picture was made from.</summary>
internal static class NoticeWriter
{
    public const string FileName = "NOTICE";
    public const string LicenceFileName = "LICENSE-Apache-2.0.txt";

    public static void Write(string resourcesFolder, EmojiPackage package, IReadOnlyList<MadePicture> pictures)
    {
        var lines = new List<string>
        {
            "Dotmosa packed content",
            "",
            "The pictures under Pictures/ are derived from the Noto Emoji images by Google, licensed under the",
            "Apache License, Version 2.0 (see " + LicenceFileName + "). The source images are the 64-pixel PNGs",
            "of the " + EmojiPackage.Name + " " + EmojiPackage.Version + " npm package (folder " + EmojiPackage.ImageFolder + ").",
            "",
            "Changes: each image was cropped to its drawing, scaled down to the picture's grid, made fully opaque",
            "or fully transparent per cell, reduced to a small palette and cleaned of single-cell noise by",
            "tools/ContentTool in the Dotmosa repository.",
            "",
            "The overlays under Overlays/ and the images camera.png, addCustom.png and Zembrit.png are drawn by",
            "the same tool from simple shapes and are not derived from Noto Emoji.",
            "",
            "Pictures and their source images:",
        };
        int width = pictures.Max(p => p.ResourcePath.Length);
        lines.AddRange(pictures.Select(p =>
            $"  {p.ResourcePath.PadRight(width)}  {p.Source.Emoji}.png  {package.Title(p.Source.Emoji)}"));
        File.WriteAllText(Path.Combine(resourcesFolder, FileName), string.Join("\n", lines) + "\n");
    }
}
