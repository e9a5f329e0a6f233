using Dotmosa.Android;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>
/// "com.mycompany.images.Plugin": <c>launch()</c> opens the desktop's file chooser (zenity, else kdialog) on a pool
/// thread and returns at once; the pick is answered as a scene message to the receiving object, "OnImageReceived"
/// with the path or "OnException" with the error. A cancelled chooser answers nothing. While a chooser is open,
/// another launch is ignored. Without any chooser the launch itself fails, so that the game can open its own
/// chooser at once. A file dropped on the window or named on the command line reaches the same
/// receiver through <see cref="ReceiveFile"/>.
/// </summary>
public sealed class ImagesPlugin : JavaStandIn
{
    public const string NoChooser = "no file chooser on this desktop";

    private const int Cancelled = 1;

    private readonly Scene _scene;
    private readonly string _receiver;
    private readonly ICommandRunner _commands;
    private readonly Action<Action> _runInBackground;
    private int _picking;

    /// <param name="receiver">The name of the scene object that carries the photo picker's bridge.</param>
    /// <param name="runInBackground">Where the chooser waits for the user; the thread pool unless a test runs it inline.</param>
    public ImagesPlugin(Scene scene, string receiver, ICommandRunner commands, Action<Action>? runInBackground = null)
    {
        _scene = scene;
        _receiver = receiver;
        _commands = commands;
        _runInBackground = runInBackground ?? (work => ThreadPool.QueueUserWorkItem(_ => work()));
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
        (string Program, string[] Arguments) chooser = FindChooser()
            ?? throw new JavaException("UnsupportedOperationException: " + NoChooser);
        if (Interlocked.Exchange(ref _picking, 1) == 1)
            return;
        _runInBackground(() => Pick(chooser.Program, chooser.Arguments));
    }

    private (string Program, string[] Arguments)? FindChooser()
    {
        if (_commands.IsAvailable("zenity"))
            return ("zenity", ["--file-selection", "--title=Choose a photo", "--file-filter=Images | *.png *.jpg *.jpeg"]);
        if (_commands.IsAvailable("kdialog"))
            return ("kdialog", ["--getopenfilename", Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "*.png *.jpg *.jpeg|Images"]);
        return null;
    }

    private void Pick(string program, string[] arguments)
    {
        try
        {
            CommandResult result = _commands.Run(program, arguments, Timeout.InfiniteTimeSpan);
            string path = result.Output.TrimEnd('\r', '\n');
            if (result.ExitCode == 0 && path.Length > 0)
                _scene.PostMessage(_receiver, JavaNames.ImageReceivedMessage, path);
            else if (result.ExitCode != 0 && result.ExitCode != Cancelled)
                _scene.PostMessage(_receiver, JavaNames.ImageFailedMessage, $"{program} failed ({result.ExitCode}): {result.Error.Trim()}");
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
}
