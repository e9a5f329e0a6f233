namespace Dotmosa.Runtime.Services;

/// <summary>Where the app keeps its files: the user's XDG data directory, unless the command line names another.</summary>
public static class AppDataDirectory
{
    private const string AppFolder = "Dotmosa";

    /// <summary>
    /// The override (from --data-dir) when given, else $XDG_DATA_HOME/Dotmosa, else ~/.local/share/Dotmosa; an
    /// XDG_DATA_HOME that is not an absolute path is ignored, as the XDG rules ask. The directory is created.
    /// Returns a full path without a trailing separator, so file names can be appended as "/name".
    /// </summary>
    /// <exception cref="IOException">The directory cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The directory cannot be created.</exception>
    public static string Resolve(string? overridePath) =>
        Resolve(overridePath, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? overridePath, string? xdgDataHome, string homeDirectory)
    {
        string directory = !string.IsNullOrEmpty(overridePath) ? overridePath
            : !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome) ? Path.Combine(xdgDataHome, AppFolder)
            : Path.Combine(homeDirectory, ".local", "share", AppFolder);
        directory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory));
        Directory.CreateDirectory(directory);
        return directory;
    }
}
