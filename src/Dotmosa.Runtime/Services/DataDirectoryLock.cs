using Dotmosa.Runtime.Files;

namespace Dotmosa.Runtime.Services;

/// <summary>
/// Holds a data directory for one running game. Two games on one directory would each overwrite the other's saves,
/// so the second is refused. The hold is the operating system's lock on an open file, which it releases when the
/// process ends however it ends, so a crash or a kill never leaves the directory held.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "dotmosa.lock";

    /// <summary>The open lock file; null for a directory that cannot be written, where neither game can lose the other's work.</summary>
    private readonly FileStream? _file;

    private DataDirectoryLock(FileStream? file) => _file = file;

    /// <summary>
    /// The hold on <paramref name="directory"/>, or null when another running game holds it. A directory that cannot
    /// be written is held without a lock file: the game then starts and says so at its first save.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be made for another reason.</exception>
    public static DataDirectoryLock? TryTake(string directory)
    {
        string path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix, on Windows a sharing mode: either way the OS's own.
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (Exception e) when (FileFailure.Is(e) && ReadOnlyStorage.IsReadOnly(directory))
        {
            return new DataDirectoryLock(null);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    public void Dispose() => _file?.Dispose();
}
