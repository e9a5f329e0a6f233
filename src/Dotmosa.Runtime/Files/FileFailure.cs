namespace Dotmosa.Runtime.Files;

/// <summary>
/// The failures that the file system hands back for reasons outside the game (a missing or locked file, a full or
/// read-only disk, a denied permission). Code that reads or writes a file catches these and answers the player;
/// anything else is a programming error and stays loud.
/// </summary>
public static class FileFailure
{
    public static bool Is(Exception e) => e is IOException or UnauthorizedAccessException;
}
