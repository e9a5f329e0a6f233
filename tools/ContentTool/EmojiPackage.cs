using System.Text.Json;

namespace ContentTool;

/// <summary>
/// The extracted emoji-datasource-google npm package: its 64-pixel Noto images and, from emoji.json, their names.
/// Only the version the committed pictures were made from is accepted, so a rerun reproduces them.
/// </summary>
internal sealed class EmojiPackage
{
    public const string Name = "emoji-datasource-google";
    public const string Version = "16.0.0";
    public const string ImageFolder = "img/google/64";

    private readonly string _folder;
    private readonly Dictionary<string, string> _titles;

    private EmojiPackage(string folder, Dictionary<string, string> titles)
    {
        _folder = folder;
        _titles = titles;
    }

    public static EmojiPackage Open(string folder)
    {
        using (var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "package.json"))))
        {
            var root = manifest.RootElement;
            string? name = root.GetProperty("name").GetString(), version = root.GetProperty("version").GetString();
            if (name != Name || version != Version)
            {
                throw new InvalidDataException($"expected {Name} {Version} in {folder}, found {name} {version}");
            }
        }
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
        return new EmojiPackage(folder, titles);
    }

    public RgbaImage Load(string emoji) => RgbaImage.Load(Path.Combine(_folder, ImageFolder, emoji + ".png"));

    /// <summary>The emoji's name as the package lists it, in lower case; the file name when it is not listed.</summary>
    public string Title(string emoji) => _titles.GetValueOrDefault(emoji, emoji);
}
