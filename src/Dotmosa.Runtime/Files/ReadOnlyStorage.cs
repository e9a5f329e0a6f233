using System.Runtime.InteropServices;

namespace Dotmosa.Runtime.Files;

/// <summary>Tells a folder that cannot be written at all (permissions, an immutable folder, a read-only disk) from one where a write failed for want of room or by chance.</summary>
public static partial class ReadOnlyStorage
{
    private const int WriteAccess = 2;

    /// <summary>Whether nothing may be written in <paramref name="directory"/>; false when that cannot be told.</summary>
    public static bool IsReadOnly(string directory) => OperatingSystem.IsLinux() && Directory.Exists(directory) && Access(directory, WriteAccess) != 0;

    [LibraryImport("libc", EntryPoint = "access", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);
}
