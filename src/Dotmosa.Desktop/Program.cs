/*
 * Starts the game: it parses the options, takes hold of the data directory, opens the log there
 * and hands DesktopHost two callbacks, one that creates the scene and one that fills it. Bad
 * options, an unusable directory or an unknown language end the run early with the usage exit
 * code. The services are created inside the first callback but disposed here, after the run.
 */
using System.Diagnostics.CodeAnalysis;
using Dotmosa.Desktop.Hosting;
using Dotmosa.Desktop.JavaStandIns;
using Dotmosa.Engagement;
using Dotmosa.Library;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.Services.Java;
using Dotmosa.SceneSetup;

namespace Dotmosa.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        HostOptions options;
        GameOptions game;
        try
        {
            options = HostOptions.Parse(args);
            game = GameOptions.FromFlags(options.GameFlags) with
            {
                Addresses = Addresses.FromEnvironment(Environment.GetEnvironmentVariable),
                Reminders = !options.IsScriptedOrCounted,
            };
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Console.Error.WriteLine($"Dotmosa: {e.Message}");
            Console.Error.WriteLine(HostOptions.UsageText);
            return DesktopHost.ExitUsage;
        }
        // Answered before the data directory is touched, so help works while another game holds
        // it.
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.UsageText);
            return 0;
        }

        // The hold comes before the log is opened in that directory. Locals declared with using
        // are disposed in reverse order, so the log closes first and the directory is released
        // last.
        if (!TryHoldDataDirectory(options.DataDirectory, out string? data, out DataDirectoryLock? held))
            return DesktopHost.ExitUsage;
        using DataDirectoryLock hold = held;
        if (options.Language is { } language && !DesktopServices.HasTexts(language))
        {
            Console.Error.WriteLine($"Dotmosa: --language {language}: the game has no texts in that language");
            return DesktopHost.ExitUsage;
        }
        var host = new DesktopHost(options);
        var bridge = new JavaBridge();
        using ConsoleFileLog log = DesktopServices.OpenLog(data);
        host.KeepPlacementIn(Path.Combine(data, WindowPlacement.FileName), log, new SystemClock());
        // Assigned inside the scene callback, so it stays null when the run ends before that; the
        // finally block therefore uses null-conditional calls.
        AppServices? services = null;
        try
        {
            return host.Run(() => new Scene(services = DesktopServices.Create(host, data, log, bridge, options.Offline, options.Language)), scene =>
            {
                // The bridge already went into the services when the scene was created; its
                // classes are registered only now because they need the scene, and before Build
                // sets up the game.
                ImagesPlugin photos = DesktopJavaClasses.RegisterAll(bridge, scene, ImagesController.ObjectName);
                scene.Input.FileDropped += photos.ReceiveFile;
                GameSceneBuilder.Build(scene, game);
                // Delivered at the start of the first frame, once the game has set itself up, as photos picked one after another.
                foreach (string photo in options.AddPhotos)
                    photos.ReceiveFile(photo);
            });
        }
        finally
        {
            // Made on the building thread, which the run has waited for whenever it started it.
            (services?.Audio as IDisposable)?.Dispose();
            (services?.Http as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// The data directory, made when missing and held for this run; false after a one-line message when it cannot
    /// be used or another running game holds it.
    /// </summary>
    private static bool TryHoldDataDirectory(string? asked, [NotNullWhen(true)] out string? data, [NotNullWhen(true)] out DataDirectoryLock? held)
    {
        held = null;
        data = null;
        string named = asked ?? "the data directory";
        try
        {
            data = AppDataDirectory.Resolve(asked);
            // Until Resolve succeeds, a failure message can name only what was asked for; from
            // here it names the resolved path.
            named = data;
            held = DataDirectoryLock.TryTake(data);
            // A null hold means another run has the directory and leads to the message below;
            // failures that FileFailure recognises go to the catch instead.
            if (held is not null)
                return true;
            Console.Error.WriteLine($"Dotmosa: another Dotmosa is already running on {data}; close it first, or give this one another --data-dir.");
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            Console.Error.WriteLine($"Dotmosa: {named} cannot be used as the data directory: {e.Message}");
        }
        return false;
    }
}
