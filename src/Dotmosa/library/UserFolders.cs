namespace Dotmosa.Library;

/// <summary>
/// The player's own folders that the photo chooser offers as places: home, and the pictures, downloads and desktop
/// folders the desktop names in user-dirs.dirs (each else the usual folder under home).
/// </summary>
public sealed record UserFolders(string Home, string Pictures, string Downloads, string Desktop)
{
    private const string DirsFile = "user-dirs.dirs";
    private const string HomeVariable = "$HOME";

    /// <summary>Reads HOME, XDG_CONFIG_HOME and the desktop's user-dirs.dirs through <paramref name="variable"/>.</summary>
    public static UserFolders FromEnvironment(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        string home = variable("HOME") is { Length: > 0 } set ? set : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string config = variable("XDG_CONFIG_HOME") is { Length: > 0 } configured ? configured : Path.Combine(home, ".config");
        Dictionary<string, string> named = ReadDirs(Path.Combine(config, DirsFile), home);
        string Named(string key, string usual) => named.TryGetValue(key, out string? path) ? path : Path.Combine(home, usual);
        return new UserFolders(home, Named("XDG_PICTURES_DIR", "Pictures"), Named("XDG_DOWNLOAD_DIR", "Downloads"), Named("XDG_DESKTOP_DIR", "Desktop"));
    }

    /// <summary>The four places in the order the chooser shows them, each with its localisation key.</summary>
    public IReadOnlyList<(string Name, string Path)> Places =>
        [("home", Home), ("pictures", Pictures), ("downloads", Downloads), ("desktop", Desktop)];

    /// <summary>Lines such as <c>XDG_PICTURES_DIR="$HOME/Pictures"</c>; a missing or unreadable file names nothing.</summary>
    private static Dictionary<string, string> ReadDirs(string file, string home)
    {
        var named = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] lines;
        try
        {
            lines = File.Exists(file) ? File.ReadAllLines(file) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return named;
        }
        foreach (string line in lines)
        {
            int equals = line.IndexOf('=', StringComparison.Ordinal);
            if (line.StartsWith('#') || equals < 1)
                continue;
            string value = line[(equals + 1)..].Trim().Trim('"');
            if (value.StartsWith(HomeVariable, StringComparison.Ordinal))
                value = home + value[HomeVariable.Length..];
            if (Path.IsPathFullyQualified(value))
                named[line[..equals].Trim()] = value;
        }
        return named;
    }
}
