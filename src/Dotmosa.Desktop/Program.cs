using Dotmosa.Desktop.Hosting;

namespace Dotmosa.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (FormatException e)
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
        return new DesktopHost(options).Run(DemoScene.Build);
    }
}
