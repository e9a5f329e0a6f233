/*
 * Ties each emoji package to the reader that understands its layout: OpenAll hands the PNG package
 * to EmojiPackage and the two Iconify JSON packages to IconSet. NoticeWriter finds a picture's set
 * in the resulting dictionary by its ArtSetInfo.
 */
namespace ContentTool;

/// <summary>The packages the built-in pictures come from, pinned to the versions the committed pictures were made from.</summary>
internal static class ArtSets
{
    public static readonly ArtSetInfo NotoPng = new(
        "emoji-datasource-google", "16.0.0", "Noto Emoji", "Google", "Apache-2.0", "LICENSE-Apache-2.0.txt");

    public static readonly ArtSetInfo Fluent = new(
        "@iconify-json/fluent-emoji", "1.2.7", "Fluent Emoji", "Microsoft Corporation", "MIT", "LICENSE-MIT-Fluent-Emoji.txt");

    public static readonly ArtSetInfo NotoSvg = new(
        "@iconify-json/noto", "1.2.9", "Noto Emoji", "Google", "Apache-2.0", "LICENSE-Apache-2.0.txt");

    /// <summary>
    /// Also sets the credit order in NOTICE. Must stay below the fields, because static
    /// initialisers run top to bottom.
    /// </summary>
    public static IReadOnlyList<ArtSetInfo> All { get; } = [NotoPng, NotoSvg, Fluent];

    public static IReadOnlyDictionary<ArtSetInfo, IArtSet> OpenAll(string sourcesFolder) => new Dictionary<ArtSetInfo, IArtSet>
    {
        [NotoPng] = EmojiPackage.Open(sourcesFolder, NotoPng),
        [NotoSvg] = IconSet.Open(sourcesFolder, NotoSvg),
        [Fluent] = IconSet.Open(sourcesFolder, Fluent),
    };
}
