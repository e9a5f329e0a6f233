namespace ContentTool;

/// <summary>The command line: the extracted emoji package, where the resources go, and an optional review sheet.</summary>
internal sealed record ToolOptions(string PackageFolder, string ResourcesFolder, string? ContactSheet)
{
    public const string Usage =
        "usage: ContentTool <emoji-package-folder> [--out <resources-folder>] [--contact <sheet.png>]\n" +
        "  <emoji-package-folder>  the extracted 'package' folder of emoji-datasource-google " + EmojiPackage.Version + "\n" +
        "  --out      defaults to src/Dotmosa/Resources of the repository around the working directory\n" +
        "  --contact  also writes a review sheet of every picture (not packed)";

    public static ToolOptions? Parse(string[] args)
    {
        string? package = null, output = null, contact = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                case "--contact" when i + 1 < args.Length:
                    contact = args[++i];
                    break;
                case var positional when package is null && !positional.StartsWith("--", StringComparison.Ordinal):
                    package = positional;
                    break;
                default:
                    return null;
            }
        }
        if (package is null)
        {
            return null;
        }
        output ??= DefaultResourcesFolder();
        return output is null ? null : new ToolOptions(package, output, contact);
    }

    private static string? DefaultResourcesFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Dotmosa.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Dotmosa", "Resources");
            }
        }
        return null;
    }
}
