using System.Diagnostics;

namespace Dotmosa.Tests.Support;

/// <summary>
/// Makes a directory refuse every write while it is held, as a read-only disk does. Permissions do not stop root,
/// so as root the directory is made immutable instead.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
internal sealed class UnwritableDirectory : IDisposable
{
    private const UnixFileMode Writable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute;

    private readonly string _path;

    public UnwritableDirectory(string path)
    {
        _path = path;
        if (Environment.IsPrivilegedProcess)
            Attributes("+i");
        else
            File.SetUnixFileMode(path, ReadOnly);
    }

    public void Dispose()
    {
        if (Environment.IsPrivilegedProcess)
            Attributes("-i");
        else
            File.SetUnixFileMode(_path, Writable);
    }

    private void Attributes(string change)
    {
        using var chattr = Process.Start(new ProcessStartInfo("chattr", [change, _path]) { RedirectStandardError = true })!;
        string errors = chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        Assert.True(chattr.ExitCode == 0, $"chattr {change} {_path}: {errors}");
    }
}
