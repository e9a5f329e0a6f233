namespace Dotmosa.Library;

/// <summary>One entry the photo chooser shows: a folder to open or a photo to pick.</summary>
public sealed record FolderEntry(string Name, string Path, bool IsFolder);

/// <summary>
/// What the photo chooser shows of a folder: its folders, then its PNG and JPEG files, each in name order, hidden
/// ones left out; at most <see cref="MostEntries"/>, so a folder of thousands stays quick to show.
/// </summary>
public sealed record FolderListing(string Folder, IReadOnlyList<FolderEntry> Entries, bool Unreadable, bool Cut)
{
    public const int MostEntries = 300;

    private static readonly string[] s_photoExtensions = [".png", ".jpg", ".jpeg"];

    public static FolderListing Read(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        try
        {
            var directory = new DirectoryInfo(folder);
            FolderEntry[] folders = [.. directory.EnumerateDirectories().Where(Shown).Select(d => new FolderEntry(d.Name, d.FullName, IsFolder: true))
                .OrderBy(e => e.Name, StringComparer.CurrentCultureIgnoreCase)];
            FolderEntry[] photos = [.. directory.EnumerateFiles().Where(f => Shown(f) && IsPhoto(f.Name)).Select(f => new FolderEntry(f.Name, f.FullName, IsFolder: false))
                .OrderBy(e => e.Name, StringComparer.CurrentCultureIgnoreCase)];
            FolderEntry[] all = [.. folders, .. photos];
            return new FolderListing(directory.FullName, all.Length > MostEntries ? all[..MostEntries] : all, Unreadable: false, Cut: all.Length > MostEntries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return new FolderListing(folder, [], Unreadable: true, Cut: false);
        }
    }

    /// <summary>The folder that holds this one; null at the top of the file system.</summary>
    public string? Parent => Directory.GetParent(Folder)?.FullName;

    private static bool Shown(FileSystemInfo entry) => !entry.Name.StartsWith('.') && (entry.Attributes & FileAttributes.Hidden) == 0;

    private static bool IsPhoto(string name) => s_photoExtensions.Any(extension => name.EndsWith(extension, StringComparison.OrdinalIgnoreCase));
}
