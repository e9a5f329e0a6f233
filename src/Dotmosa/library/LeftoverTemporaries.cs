using Dotmosa.Common;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Library;

/// <summary>
/// A game killed in the middle of a write leaves its temporary file beside the file it was replacing, which stays
/// whole. The next start removes such leftovers, and only the game's own: a temporary name of a file the game
/// writes, last written before this start (so never the write of a game still running).
/// </summary>
public static class LeftoverTemporaries
{
    public static void Remove(string dataDirectory, DateTime started, ILog log)
    {
        string[] candidates;
        try
        {
            candidates = Directory.GetFiles(dataDirectory, "*.tmp");
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            log.Error("Leftovers not looked for in " + dataDirectory + ": " + e.Message);
            return;
        }
        DateTime startedUtc = started.ToUniversalTime();
        foreach (string path in candidates)
        {
            if (AtomicFile.TargetOfTemporary(Path.GetFileName(path)) is not { } target || !StoredNames.IsOwnFileName(target))
                continue;
            try
            {
                if (File.GetLastWriteTimeUtc(path) >= startedUtc)
                    continue;
                File.Delete(path);
                log.Info("Removed the leftover " + path);
            }
            catch (Exception e) when (FileFailure.Is(e))
            {
                log.Error("Leftover " + path + " could not be removed: " + e.Message);
            }
        }
    }
}
