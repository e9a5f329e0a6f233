namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>The local path that a "file:" URI names, as a desktop's file chooser hands it over.</summary>
public static class FileUri
{
    private const string Scheme = "file://";
    private const string LocalHost = "localhost";

    /// <returns>The percent-decoded path, or null for a URI of another scheme, of another host, or with a NUL.</returns>
    public static string? ToLocalPath(string uri)
    {
        if (!uri.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
            return null;
        string rest = uri[Scheme.Length..];
        if (rest.StartsWith(LocalHost + "/", StringComparison.OrdinalIgnoreCase))
            rest = rest[LocalHost.Length..];
        if (!rest.StartsWith('/') || rest.Contains('?') || rest.Contains('#'))
            return null;
        string path = System.Uri.UnescapeDataString(rest);
        return path.Contains('\0') ? null : path;
    }
}
