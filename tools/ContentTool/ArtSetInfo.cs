using System.Text.Json;

namespace ContentTool;

/// <summary>
/// One pinned npm package that pictures are drawn from, with the credit NOTICE gives it. Its unpacked folder
/// is named as <c>npm pack</c> names the archive, so one sources folder can hold every set side by side.
/// </summary>
internal sealed record ArtSetInfo(string Package, string Version, string Title, string Author, string Licence, string LicenceFile)
{
    public string FolderName => Package.TrimStart('@').Replace('/', '-') + "-" + Version;

    /// <summary>The set's folder under <paramref name="sourcesFolder"/>, once its package.json names this very package and version.</summary>
    public string FolderIn(string sourcesFolder)
    {
        string folder = Path.Combine(sourcesFolder, FolderName);
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "package.json")));
        var root = manifest.RootElement;
        string? name = root.GetProperty("name").GetString(), version = root.GetProperty("version").GetString();
        return name == Package && version == Version
            ? folder
            : throw new InvalidDataException($"expected {Package} {Version} in {folder}, found {name} {version}");
    }
}
