using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>
/// "com.mycompany.images.Plugin": <c>launch()</c> opens the desktop's file chooser on a pool thread and returns at
/// once: the file chooser portal when there is a session bus, else (or when the portal is not there) zenity, else
/// kdialog, each opening in the folder of the photo last added. The pick is answered as a scene message to the receiving object, "OnImageReceived" with the path or
/// "OnException" with the error. A cancelled chooser answers nothing. While a chooser is open, another launch is
/// ignored. Without any chooser the launch itself fails, so that the game can open its own chooser at once; when
/// that is known only after the portal was asked, "OnNoChooser" tells the game the same. A file dropped on the
/// window or named on the command line reaches the same receiver through <see cref="ReceiveFile"/>.
/// </summary>
public sealed class ImagesPlugin : JavaStandIn
{
    public const string NoChooser = "no file chooser on this desktop";

    private const int Cancelled = 1;
    private const string LogTag = "Photo picker";

    private readonly Scene _scene;
    private readonly string _receiver;
    private readonly ICommandRunner _commands;
    private readonly Action<Action> _runInBackground;
    private readonly PortalFileChooser? _portal;
    private int _picking;

    /// <param name="receiver">The name of the scene object that carries the photo picker's bridge.</param>
    /// <param name="runInBackground">Where the chooser waits for the user; the thread pool unless a test runs it inline.</param>
    /// <param name="portal">The desktop's file chooser portal, or null without a session bus.</param>
    public ImagesPlugin(Scene scene, string receiver, ICommandRunner commands, Action<Action>? runInBackground = null,
        PortalFileChooser? portal = null)
    {
        _scene = scene;
        _receiver = receiver;
        _commands = commands;
        _runInBackground = runInBackground ?? (work => ThreadPool.QueueUserWorkItem(_ => work()));
        _portal = portal;
    }

    /// <exception cref="JavaException">UnsupportedOperationException: the desktop has no file chooser.</exception>
    public override object? Call(string method, object?[] args)
    {
        if (method != JavaNames.Launch)
            return base.Call(method, args);
        Launch();
        return null;
    }

    /// <summary>Answers a file handed over without the chooser as a picked photo, at the start of the next frame. Safe from any thread.</summary>
    public void ReceiveFile(string path) => _scene.PostMessage(_receiver, JavaNames.ImageReceivedMessage, path);

    private void Launch()
    {
        if (_portal is null && FindChooser(folder: null) is null)
            throw new JavaException("UnsupportedOperationException: " + NoChooser);
        if (Interlocked.Exchange(ref _picking, 1) == 1)
            return;
        // Read here, on the main thread, where the game's texts and preferences live.
        string title = _scene.Services.Localization.Get(LocalizationKeys.ChooserTitle);
        string? folder = _scene.Services.Preferences.GetString(StoredNames.ChooserFolderKey);
        _runInBackground(() => Pick(title, folder));
    }

    private void Pick(string title, string? folder)
    {
        try
        {
            if (_portal is not null && AskedPortal(_portal, title, folder))
                return;
            if (FindChooser(folder) is { } chooser)
                Run(chooser.Program, chooser.Arguments);
            else
                _scene.PostMessage(_receiver, JavaNames.NoChooserMessage, NoChooser);
        }
        catch (Exception e)
        {
            // Off the main thread an escaping exception would end the app; the game hears of it instead.
            _scene.PostMessage(_receiver, JavaNames.ImageFailedMessage, e.Message);
        }
        finally
        {
            Volatile.Write(ref _picking, 0);
        }
    }

    /// <returns>Whether the portal asked the player; when not, another chooser should.</returns>
    private bool AskedPortal(PortalFileChooser portal, string title, string? folder)
    {
        PortalAnswer answer = portal.ChooseAsync(title, folder).GetAwaiter().GetResult();
        switch (answer.Outcome)
        {
            case PortalOutcome.Picked:
                _scene.PostMessage(_receiver, JavaNames.ImageReceivedMessage, answer.Detail);
                return true;
            case PortalOutcome.Failed:
                _scene.PostMessage(_receiver, JavaNames.ImageFailedMessage, answer.Detail);
                return true;
            case PortalOutcome.Cancelled:
                return true;
            default:
                _scene.Services.Log.Info(LogTag, "no file chooser portal (" + answer.Detail + "); the next chooser is asked");
                return false;
        }
    }

    /// <param name="folder">Where the chooser opens, as the portal's does: the last folder used, or null for the chooser's own choice.</param>
    private (string Program, string[] Arguments)? FindChooser(string? folder)
    {
        if (_commands.IsAvailable("zenity"))
        {
            string[] arguments = ["--file-selection", "--title=Choose a photo", "--file-filter=Images | *.png *.jpg *.jpeg"];
            // A name that ends in a slash opens zenity in that folder with no file chosen.
            return ("zenity", folder is null ? arguments : [.. arguments, "--filename=" + Path.TrimEndingDirectorySeparator(folder) + "/"]);
        }
        if (_commands.IsAvailable("kdialog"))
            return ("kdialog", ["--getopenfilename", folder ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "*.png *.jpg *.jpeg|Images"]);
        return null;
    }

    private void Run(string program, string[] arguments)
    {
        CommandResult result = _commands.Run(program, arguments, Timeout.InfiniteTimeSpan);
        string path = result.Output.TrimEnd('\r', '\n');
        if (result.ExitCode == 0 && path.Length > 0)
            _scene.PostMessage(_receiver, JavaNames.ImageReceivedMessage, path);
        else if (result.ExitCode != 0 && result.ExitCode != Cancelled)
            _scene.PostMessage(_receiver, JavaNames.ImageFailedMessage, $"{program} failed ({result.ExitCode}): {result.Error.Trim()}");
    }
}
