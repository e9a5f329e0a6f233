using System.Runtime.InteropServices;

namespace Dotmosa.Runtime.Files;

/// <summary>
/// What the file system says of a file without reading it: its inode, length, and times of change and of writing.
/// Any write of the file, a rename over it or a copy that keeps its time changes the change time, which no program
/// can set back, so an equal stamp means the same content (to the file system clock's tick, a few milliseconds). Only
/// Linux tells all of it; elsewhere there is no stamp, and the content itself is compared.
/// </summary>
public readonly partial record struct FileStamp(ulong Inode, ulong Length, long Changed, long Written)
{
    // The layout of struct statx is the same on every Linux architecture.
    private const int NoFollowNone = 0;
    private const uint StatxIno = 0x100, StatxSize = 0x200, StatxCtime = 0x80, StatxMtime = 0x40;
    private const int StatxSizeOfStruct = 256;
    private const int InodeOffset = 32, SizeOffset = 40, ChangedOffset = 96, WrittenOffset = 112;
    private const int CurrentDirectory = -100;

    /// <summary>The stamp of the file at <paramref name="path"/>, or null when it cannot be had.</summary>
    public static FileStamp? Of(string path)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        Span<byte> status = stackalloc byte[StatxSizeOfStruct];
        const uint wanted = StatxIno | StatxSize | StatxCtime | StatxMtime;
        try
        {
            if (Statx(CurrentDirectory, path, NoFollowNone, wanted, status) != 0 || (BitConverter.ToUInt32(status) & wanted) != wanted)
                return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return new FileStamp(BitConverter.ToUInt64(status[InodeOffset..]), BitConverter.ToUInt64(status[SizeOffset..]),
            Nanoseconds(status[ChangedOffset..]), Nanoseconds(status[WrittenOffset..]));
    }

    /// <summary>A statx timestamp: seconds, then nanoseconds.</summary>
    private static long Nanoseconds(ReadOnlySpan<byte> timestamp) =>
        (BitConverter.ToInt64(timestamp) * 1_000_000_000) + BitConverter.ToUInt32(timestamp[8..]);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, Span<byte> status);
}
