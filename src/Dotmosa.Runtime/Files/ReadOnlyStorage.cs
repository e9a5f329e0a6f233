namespace Dotmosa.Runtime.Files;

/// <summary>Tells a write refused because the place cannot be written at all from one that failed for want of room or by chance.</summary>
public static class ReadOnlyStorage
{
    /// <summary>EROFS: the .NET runtime keeps the errno of an I/O error it has no type for as the exception's HResult.</summary>
    private const int ReadOnlyFileSystem = 30;

    /// <summary>Whether <paramref name="failure"/> says the file or its folder may not be written (permissions, a read-only disk).</summary>
    public static bool Explains(Exception? failure) =>
        failure is UnauthorizedAccessException || (OperatingSystem.IsLinux() && failure is IOException { HResult: ReadOnlyFileSystem });
}
