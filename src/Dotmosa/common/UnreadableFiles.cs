using System.Globalization;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Common;

/// <summary>Files the game cannot read are never deleted or overwritten: they are renamed aside for the player or a developer to recover.</summary>
public static class UnreadableFiles
{
    /// <returns>The new name, or null when the file could not be moved (it then stays where it was).</returns>
    public static string? KeepAside(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(target); n++)
            target = path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            return null;
        }
    }

    /// <summary>Sets the file aside and logs why, with where it went.</summary>
    public static void KeepAside(string path, string problem, ILog log, IClock clock)
    {
        string? keptAt = KeepAside(path, clock.Now);
        log.Error(keptAt is null
            ? $"{path} cannot be used ({problem}) and could not be set aside"
            : $"{path} cannot be used ({problem}); it is kept as {Path.GetFileName(keptAt)}");
    }

    /// <summary>
    /// A stored file's bytes, read as <see cref="CappedFile"/> does; null when it is missing, or when it was refused,
    /// which sets it aside and logs it.
    /// </summary>
    public static byte[]? Read(string path, int maxBytes, ILog log, IClock clock)
    {
        CappedRead read = CappedFile.Read(path, maxBytes);
        if (read.Problem is { } problem)
            KeepAside(path, problem, log, clock);
        return read.Bytes;
    }
}
