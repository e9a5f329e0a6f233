using System.Text.Json;

namespace ContentTool;

/// <summary>
/// The extracted emoji-datasource-google npm package: its 64-pixel Noto images and, from emoji.json, their names.
/// The images are bitmaps, so they suit grids up to 48 cells.
/// </summary>
internal sealed class EmojiPackage : IArtSet
{
    public const string ImageFolder = "img/google/64";

    private readonly string _folder;
    private readonly Dictionary<string, string> _titles;

    private EmojiPackage(ArtSetInfo info, string folder, Dictionary<string, string> titles)
    {
        Info = info;
        _folder = folder;
        _titles = titles;
    }

    public ArtSetInfo Info { get; }

    public static EmojiPackage Open(string sourcesFolder, ArtSetInfo info)
    {
        string folder = info.FolderIn(sourcesFolder);
        var titles = new Dictionary<string, string>();
        using (var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "emoji.json"))))
        {
            foreach (var entry in list.RootElement.EnumerateArray())
            {
                string image = entry.GetProperty("image").GetString()!;
                string title = entry.GetProperty("name").GetString() ?? entry.GetProperty("short_name").GetString()!;
                titles[Path.GetFileNameWithoutExtension(image)] = title.ToLowerInvariant();
            }
        }
        return new EmojiPackage(info, folder, titles);
    }

    public RgbaImage Load(string image, int gridSize) => RgbaImage.Load(Path.Combine(_folder, ImageFolder, image + ".png"));

    /// <summary>The emoji's name as the package lists it, in lower case; the file name when it is not listed.</summary>
    public string Title(string image) => _titles.GetValueOrDefault(image, image);
}
