using System.Text;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>
/// The "Dotmosa" folder in the user's pictures folder, where shared and saved pictures end up. The pictures folder
/// is located on first use; files are only ever added, never replaced.
/// </summary>
public sealed class PicturesFolder
{
    private const string AppFolder = "Dotmosa";
    private const int LongestStem = 100;
    private static readonly TimeSpan s_lookupTimeout = TimeSpan.FromSeconds(5);

    private readonly Lazy<string> _directory;

    /// <param name="locatePictures">Finds the user's pictures folder; called once, on first use.</param>
    public PicturesFolder(Func<string> locatePictures) =>
        _directory = new Lazy<string>(() => Path.Combine(locatePictures(), AppFolder));

    /// <summary>The app's folder; it may not exist until the first file is saved.</summary>
    public string Directory => _directory.Value;

    /// <summary>The pictures folder the desktop names (<c>xdg-user-dir PICTURES</c>), else ~/Pictures.</summary>
    public static PicturesFolder Locate(ICommandRunner commands) => new(() => UserPictures(commands));

    /// <summary>
    /// Writes the bytes to a new file named after <paramref name="stem"/>, reduced to letters, digits, '.', '-' and
    /// '_': "stem.ext", or "stem-2.ext" and so on when that exists. Returns the file's path.
    /// </summary>
    /// <exception cref="IOException">The folder or the file cannot be written; no partial file is left.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file cannot be written.</exception>
    public string SaveNew(string? stem, string extension, ReadOnlySpan<byte> bytes)
    {
        System.IO.Directory.CreateDirectory(Directory);
        string safeStem = SafeStem(stem);
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(Directory, (n == 1 ? safeStem : $"{safeStem}-{n}") + extension);
            FileStream file;
            try
            {
                file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            }
            catch (IOException) when (File.Exists(path))
            {
                continue;
            }
            try
            {
                using (file)
                    file.Write(bytes);
            }
            catch (IOException)
            {
                File.Delete(path);
                throw;
            }
            return path;
        }
    }

    private static string SafeStem(string? stem)
    {
        var safe = new StringBuilder();
        foreach (char c in stem ?? "")
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        string trimmed = safe.ToString().TrimStart('.', '-');
        return trimmed.Length == 0 ? "Image" : trimmed[..Math.Min(trimmed.Length, LongestStem)];
    }

    private static string UserPictures(ICommandRunner commands)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string fallback = Path.Combine(home, "Pictures");
        if (!commands.IsAvailable("xdg-user-dir"))
            return fallback;
        try
        {
            CommandResult result = commands.Run("xdg-user-dir", ["PICTURES"], s_lookupTimeout);
            string named = result.Output.Trim();
            // xdg-user-dir answers with the home folder itself when no pictures folder is configured.
            bool usable = result.ExitCode == 0 && Path.IsPathRooted(named)
                && Path.TrimEndingDirectorySeparator(named) != Path.TrimEndingDirectorySeparator(home);
            return usable ? named : fallback;
        }
        catch (IOException)
        {
            return fallback;
        }
    }
}
