using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Dotmosa.Runtime.Files;

/// <summary>
/// Reads a whole file that the game stored or was given, as a regular file only and never past a cap: a link to
/// /dev/zero, a FIFO, a directory or a file larger than the cap is refused at once, before a byte is read, instead of
/// hanging the start or filling the memory. Refusals are results, never exceptions; the caller sets the file aside.
/// </summary>
public static partial class CappedFile
{
    // The same on every Linux architecture, as is the layout of struct statx.
    private const int OpenReadOnly = 0;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const int CurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int StatxSizeOfStruct = 256;
    private const int StatxModeOffset = 28;
    private const int StatxSizeOffset = 40;
    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;
    private const int LockShared = 1;
    private const int LockNonBlocking = 4;
    private const int NoSuchFile = 2;
    private const int NotADirectory = 20;

    /// <summary>Reads the file at <paramref name="path"/> whole when it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static CappedRead Read(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        try
        {
            using SafeFileHandle? handle = OpenRegular(path, maxBytes, out CappedRead refusal, out long length);
            return handle is null ? refusal : CappedRead.Of(ReadWhole(handle, length, maxBytes));
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            return e is FileNotFoundException or DirectoryNotFoundException ? CappedRead.Missing : CappedRead.Refused("cannot read it: " + e.Message);
        }
    }

    /// <summary>
    /// Whether something other than a regular file (a FIFO, a device, a directory, or a link to one) is at
    /// <paramref name="path"/>: opening such a thing to write may wait for ever or write where no file is. False when
    /// nothing is there.
    /// </summary>
    public static bool IsOtherThanRegular(string path)
    {
        if (!OperatingSystem.IsLinux())
            return Directory.Exists(path);
        Span<byte> status = stackalloc byte[StatxSizeOfStruct];
        return Statx(CurrentDirectory, path, 0, StatxType, status) == 0
            && (BitConverter.ToUInt16(status[StatxModeOffset..]) & FileTypeMask) != RegularFileType;
    }

    /// <returns>The open file, or null with <paramref name="refusal"/> saying why not.</returns>
    private static SafeFileHandle? OpenRegular(string path, int maxBytes, out CappedRead refusal, out long length)
    {
        refusal = default;
        if (!OperatingSystem.IsLinux())
        {
            SafeFileHandle opened = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            length = RandomAccess.GetLength(opened);
            return opened;
        }
        // Without O_NONBLOCK, opening a FIFO waits for a writer that may never come.
        int descriptor = Open(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);
        if (descriptor < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            refusal = error is NoSuchFile or NotADirectory ? CappedRead.Missing : CappedRead.Refused("cannot open it: " + Marshal.GetPInvokeErrorMessage(error));
            length = 0;
            return null;
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        Span<byte> status = stackalloc byte[StatxSizeOfStruct];
        if (Statx(descriptor, "", AtEmptyPath, StatxType | StatxSize, status) != 0)
        {
            refusal = CappedRead.Refused("cannot look at it: " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            return Refuse(handle, out length);
        }
        int mode = BitConverter.ToUInt16(status[StatxModeOffset..]);
        length = (long)BitConverter.ToUInt64(status[StatxSizeOffset..]);
        if ((mode & FileTypeMask) != RegularFileType)
        {
            refusal = CappedRead.Refused("it is not a regular file");
            return Refuse(handle, out length);
        }
        if (length > maxBytes)
        {
            refusal = CappedRead.Refused($"it holds {length} bytes, more than the {maxBytes} it may");
            return Refuse(handle, out length);
        }
        // As .NET's own opening does: a file that another process holds without sharing is not read.
        if (Flock(descriptor, LockShared | LockNonBlocking) != 0)
        {
            refusal = CappedRead.Refused("another process holds it: " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            return Refuse(handle, out length);
        }
        return handle;
    }

    private static SafeFileHandle? Refuse(SafeFileHandle handle, out long length)
    {
        handle.Dispose();
        length = 0;
        return null;
    }

    /// <summary>A file that grew since it was measured is still never read past the cap.</summary>
    private static byte[] ReadWhole(SafeFileHandle handle, long length, int maxBytes)
    {
        var bytes = new byte[Math.Min(length, maxBytes)];
        int read = 0, got;
        while (read < bytes.Length && (got = RandomAccess.Read(handle, bytes.AsSpan(read), read)) > 0)
            read += got;
        return read == bytes.Length ? bytes : bytes[..read];
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int descriptor, int operation);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, Span<byte> status);
}
