/*
 * Turns the arguments into a checked set of options, or null when they cannot be used, which the
 * caller answers with the usage text. The sources folder is required, the resources folder falls
 * back to a search upwards from the working directory, and the contact sheet may stay null.
 */
namespace ContentTool;

/// <summary>The command line: the folder of extracted source packages, where the resources go, and optional review sheets.</summary>
internal sealed record ToolOptions(string SourcesFolder, string ResourcesFolder, string? ContactSheet)
{
    public static string Usage =>
        "usage: ContentTool <sources-folder> [--out <resources-folder>] [--contact <sheet.png>]\n" +
        "  <sources-folder>  holds each source package extracted into a folder named as npm pack names its archive:\n" +
        "                    " + string.Join(", ", ArtSets.All.Select(s => s.FolderName)) + "\n" +
        "  --out      defaults to src/Dotmosa/Resources of the repository around the working directory\n" +
        "  --contact  also writes review sheets, one a collection, named after this file (not packed)";

    public static ToolOptions? Parse(string[] args)
    {
        string? package = null, output = null, contact = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a following value, so a trailing "--out" falls through to
                // default and is refused. A repeated option keeps its last value.
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                case "--contact" when i + 1 < args.Length:
                    contact = args[++i];
                    break;
                // Only the first plain argument matches; a second one, or an unknown "--" option,
                // reaches default.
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
        // The search runs only without "--out"; if it finds nothing, parsing fails too.
        output ??= DefaultResourcesFolder();
        return output is null ? null : new ToolOptions(package, output, contact);
    }

    private static string? DefaultResourcesFolder()
    {
        // Climbs one parent at a time and stops at the nearest folder holding the solution file;
        // Parent is null above the root, which ends the loop.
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
