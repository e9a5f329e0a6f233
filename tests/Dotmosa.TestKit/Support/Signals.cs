using System.Runtime.InteropServices;

namespace Dotmosa.Tests.Support;

/// <summary>Asks a process to end as a session does when it closes (SIGTERM), so that it can clean up.</summary>
internal static class Signals
{
    private const int SignalTerminate = 15;

    /// <summary>Whether the signal was sent.</summary>
    public static bool Terminate(int pid) => Kill(pid, SignalTerminate) == 0;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
