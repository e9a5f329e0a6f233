using System.Runtime.InteropServices;

namespace Dotmosa.Tests.Support;

/// <summary>Files that are not regular files, laid where the game expects its own: a FIFO, a link to a device.</summary>
internal static class SpecialFiles
{
    /// <summary>A FIFO that nothing writes to: opening it for reading the ordinary way waits for ever.</summary>
    public static void MakeFifo(string path) =>
        Assert.True(MakeFifo(path, Convert.ToUInt32("600", 8)) == 0, $"mkfifo {path} failed: {Marshal.GetLastPInvokeErrorMessage()}");

    /// <summary>A link to /dev/zero: endless bytes, with a length of 0.</summary>
    public static void LinkToZero(string path) => File.CreateSymbolicLink(path, "/dev/zero");

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
