using Dotmosa.Desktop.Hosting;
using Dotmosa.Desktop.JavaStandIns;
using Dotmosa.Engagement;
using Dotmosa.Library;
using Dotmosa.Runtime.Core;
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
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.UsageText);
            return 0;
        }

        var host = new DesktopHost(options);
        var bridge = new JavaBridge();
        AppServices services;
        try
        {
            services = DesktopServices.Create(host, options.DataDirectory, bridge, options.Offline, options.Language);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Dotmosa: {e.Message}");
            return DesktopHost.ExitUsage;
        }
        host.KeepPlacementIn(Path.Combine(services.DataDirectory, WindowPlacement.FileName), services.Log, services.Clock);
        try
        {
            return host.Run(() => new Scene(services), scene =>
            {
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
            (services.Http as IDisposable)?.Dispose();
            (services.Log as IDisposable)?.Dispose();
        }
    }
}
