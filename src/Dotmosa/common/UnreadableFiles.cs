using System.Globalization;
using Dotmosa.Runtime.Files;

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
}
