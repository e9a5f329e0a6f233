using System.Diagnostics;

namespace Dotmosa.Tests.Support;

/// <summary>
/// A dbus-daemon of the test's own, listening in a temporary folder: no other program is on it and it starts no
/// service by itself, so a test never reaches the desktop's real session bus.
/// </summary>
public sealed class PrivateBus : IDisposable
{
    private readonly TempDirectory _folder = new();
    private readonly Process _daemon;

    public PrivateBus()
    {
        string config = _folder.File("bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
              "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={_folder.File("bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        // Its complaints (it cannot raise its file limit without root's rights) would only clutter the test output.
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in new[] { "--nofork", "--nopidfile", "--print-address=1", "--config-file=" + config })
            start.ArgumentList.Add(argument);
        _daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        _daemon.ErrorDataReceived += static (_, _) => { };
        _daemon.BeginErrorReadLine();
        // The daemon prints its address once it listens.
        Address = _daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon ended before it listened");
    }

    public string Address { get; }

    /// <summary>An address where no bus listens, in the same folder.</summary>
    public string Nowhere => "unix:path=" + _folder.File("no-bus");

    public void Dispose()
    {
        _daemon.Kill();
        _daemon.WaitForExit();
        _daemon.Dispose();
        _folder.Dispose();
    }
}
