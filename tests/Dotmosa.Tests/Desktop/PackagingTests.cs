/*
 * Runs the repository's install and publish scripts as child processes and checks what they leave
 * on disk. Each test has one temporary directory that is both the working directory of the
 * children and, through XDG_DATA_HOME, the parent of their data directory. Exec adds that variable
 * and hands over to Run, which fails the test on a timeout or a non-zero exit, so each command is
 * an assertion in itself. The install test has to look at the files before it uninstalls; the
 * archive test publishes, unpacks and then starts the unpacked game on the virtual display.
 */
using System.Diagnostics;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Tests.Desktop;

/// <summary>The game as a desktop installs and ships it: menu entries, icons and metainfo, and the archives.</summary>
public sealed class PackagingTests(XvfbServer xvfb) : IClassFixture<XvfbServer>, IDisposable
{
    private const string Id = "com.kelvaroe.dotmosa";
    /// <summary>
    /// The limit holds for each child process, not for the whole test.
    /// </summary>
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(5);
    private static readonly int[] s_iconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private readonly string _directory = Directory.CreateTempSubdirectory("dotmosa-packaging-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private string DataHome => Path.Combine(_directory, "data");

    [Fact]
    public void Install_puts_valid_entries_icons_and_metainfo_in_the_data_directory_and_uninstall_takes_them_out()
    {
        string launcher = Path.Combine(DesktopApp.RepositoryRoot, "run.sh");
        Exec(Installer, "install", launcher);

        string menuEntry = Path.Combine(DataHome, "applications", Id + ".desktop");
        string openWith = Path.Combine(DataHome, "applications", Id + ".picture.desktop");
        string metainfo = Path.Combine(DataHome, "metainfo", Id + ".metainfo.xml");
        string[] icons = [.. s_iconSizes.Select(size => Path.Combine(DataHome, "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png"))];
        // The validators judge by their exit code, which Run turns into a failure carrying their
        // output.
        Exec("desktop-file-validate", menuEntry, openWith);
        Exec("appstreamcli", "validate", "--no-net", metainfo);
        string[] openWithLines = File.ReadAllLines(openWith);
        Assert.Contains("Name=Colour with Dotmosa", openWithLines);
        Assert.Contains("MimeType=image/png;", openWithLines);
        // The quotes keep a launcher path with spaces one argument; %f stands for the single file
        // being opened.
        Assert.Contains($"Exec=\"{launcher}\" --picture %f", openWithLines);
        Assert.Contains($"Exec=\"{launcher}\"", File.ReadAllLines(menuEntry));
        foreach ((string icon, int size) in icons.Zip(s_iconSizes))
        {
            // Decoding the file checks its real pixel size, which the name of its directory alone
            // would not prove.
            Texture2D image = ImageCodec.Decode(File.ReadAllBytes(icon));
            Assert.Equal((size, size), (image.Width, image.Height));
        }

        Exec(Installer, "uninstall");

        Assert.All(icons.Append(menuEntry).Append(openWith).Append(metainfo), path => Assert.False(File.Exists(path), path));
    }

    [Fact]
    public void The_linux_archive_starts_on_its_own_and_draws_the_game()
    {
        Assert.True(xvfb.Display is not null, xvfb.Failure);
        string archives = Path.Combine(_directory, "archives");
        Exec(Path.Combine(DesktopApp.RepositoryRoot, "publish.sh"), "--out", archives, "linux-x64");
        Exec("tar", "-xzf", Path.Combine(archives, "dotmosa-linux-x64.tar.gz"), "-C", _directory);
        string game = Path.Combine(_directory, "dotmosa-linux-x64", "Dotmosa.Desktop");

        // The relative names resolve against the working directory that Run sets, so shot.png
        // lands in _directory.
        var start = new ProcessStartInfo(game, ["--frames", "20", "--screenshot", "shot.png", "--data-dir", "game-data"]);
        start.Environment["DISPLAY"] = xvfb.Display;
        start.Environment["HOME"] = _directory;
        start.Environment["XDG_DATA_HOME"] = DataHome;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_directory, "config");
        // Without this the game could find the tester's own Wayland session beside the virtual X
        // display.
        start.Environment.Remove("WAYLAND_DISPLAY");
        // The archive has to start without being led to an installed .NET runtime by this
        // variable.
        start.Environment.Remove("DOTNET_ROOT");
        Run(start);

        Texture2D shot = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(_directory, "shot.png")));
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // A blank or one-colour window would also have the right size, so the number of different
        // colours shows that something was drawn.
        Assert.True(shot.GetPixels32().Distinct().Count() >= 50, "the collection list is drawn");
    }

    private static string Installer => Path.Combine(DesktopApp.RepositoryRoot, "packaging", "desktop-install.sh");

    private void Exec(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments);
        start.Environment["XDG_DATA_HOME"] = DataHome;
        Run(start);
    }

    private void Run(ProcessStartInfo start)
    {
        start.WorkingDirectory = _directory;
        TestProcessTemp.KeepInside(start, _directory);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        // Both pipes are read while the child runs; a child that filled an unread one would block
        // and never exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            // The scripts start programs of their own, and a survivor could keep writing into the
            // directory that Dispose deletes.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{start.FileName} did not end within {s_timeout.TotalMinutes} minutes");
        }
        // The message is built on success too, so this line also waits until both streams have
        // been read to their end.
        Assert.True(process.ExitCode == 0, $"{start.FileName} {string.Join(' ', start.ArgumentList)} ended with {process.ExitCode}: {output.Result}{errors.Result}");
    }
}
