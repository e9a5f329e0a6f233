namespace Dotmosa.Runtime.Files;

/// <summary>
/// Writes a whole file so that a crash or a full disk leaves either the old file or the new one, never a mix:
/// the bytes go to a temporary file beside the target, are flushed to disk, and the temporary file is renamed over it.
/// </summary>
public static class AtomicFile
{
    private const string TemporarySuffix = ".tmp";

    private static readonly string s_processMark = "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The temporary file beside <paramref name="path"/> that a write goes to before it is renamed over it. It names
    /// this process, so that another process writing the same file never shares it; within a process a file has
    /// one write at a time.
    /// </summary>
    public static string TemporaryPathOf(string path) => path + s_processMark + TemporarySuffix;

    /// <summary>
    /// The file name that a temporary file named <paramref name="name"/> was to replace, or null when the name is not
    /// one a write makes: the target followed by a process number and ".tmp", or by ".tmp" alone as older versions wrote.
    /// </summary>
    public static string? TargetOfTemporary(string name)
    {
        if (!name.EndsWith(TemporarySuffix, StringComparison.Ordinal))
            return null;
        string target = name[..^TemporarySuffix.Length];
        int mark = target.LastIndexOf('.');
        if (mark > 0 && target.Length > mark + 1 && target.AsSpan(mark + 1).IndexOfAnyExceptInRange('0', '9') < 0)
            target = target[..mark];
        return target.Length > 0 ? target : null;
    }

    /// <exception cref="IOException">The write failed; the previous file, if any, is unchanged.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) =>
        Write(path, bytes, static (stream, b) => stream.Write(b));

    /// <summary>As <see cref="WriteAllBytes"/>, with <paramref name="write"/> writing the content into the temporary file's stream.</summary>
    /// <exception cref="IOException">The write failed; the previous file, if any, is unchanged.</exception>
    public static void Write(string path, Action<Stream> write) =>
        Write(path, write, static (stream, w) => w(stream));

    private delegate void Writing<T>(Stream stream, T state)
        where T : allows ref struct;

    private static void Write<T>(string path, T state, Writing<T> write)
        where T : allows ref struct
    {
        string temporary = TemporaryPathOf(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream, state);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            // The original failure is the one worth reporting.
        }
    }
}
