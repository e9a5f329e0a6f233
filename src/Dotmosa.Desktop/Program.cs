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
                // A scripted or counted run is a test or a demonstration: it leaves the player's reminders alone.
                Reminders = options.ScriptPath is null && options.Frames is null,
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
        AppServices services = DesktopServices.Create(host, options.DataDirectory, bridge, options.Offline);
        try
        {
            return host.Run(() => new Scene(services), scene =>
            {
                ImagesPlugin photos = DesktopJavaClasses.RegisterAll(bridge, scene, ImagesController.ObjectName);
                scene.Input.FileDropped += photos.ReceiveDroppedFile;
                GameSceneBuilder.Build(scene, game);
            });
        }
        finally
        {
            (services.Http as IDisposable)?.Dispose();
            (services.Log as IDisposable)?.Dispose();
        }
    }
}
