using System.Globalization;
using Dotmosa.Android;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>
/// "com.ravendik.notifylib.NotifyHelper": a reminder is a transient timer of the user's systemd session that runs
/// notify-send when it elapses; its identifier is the timer's unit name. Without systemd-run, notify-send or a user
/// session bus, scheduling fails at once with a Java error, which the game logs. Timers last as long as the user's
/// session. As a phone's alarm service does, the helper answers at once: the commands run in order on a worker
/// thread, each stopped after a short timeout, and a command that fails there is logged; a reminder that could not
/// be scheduled is told to <paramref name="receiver"/>'s object in the scene, so the game forgets its identifier.
/// </summary>
public sealed class NotifyHelper(ICommandRunner commands, bool hasUserBus, ILog log, Scene scene, string receiver) : JavaStandIn
{
    public const string UnitPrefix = "dotmosa-reminder-";

    private const string Scheduler = "systemd-run";
    private const string Notifier = "notify-send";
    private const string ServiceManager = "systemctl";
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(3);

    private readonly Lock _gate = new();
    private Task _commands = Task.CompletedTask;

    /// <summary>Completes when every command asked for so far has ended.</summary>
    public Task Idle
    {
        get
        {
            lock (_gate)
                return _commands;
        }
    }

    /// <summary>Whether this process can reach a user session bus, through which systemd-run and notify-send work.</summary>
    public static bool HasUserBus()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
            return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus"));
    }

    public override object? Call(string method, object?[] args) => method switch
    {
        JavaNames.StartAfter => StartAfter(args),
        JavaNames.Cancel => Cancel(args),
        _ => base.Call(method, args),
    };

    private string StartAfter(object?[] args)
    {
        const string method = JavaNames.StartAfter;
        _ = Arg<JavaInstance>(args, 0, method);
        string delay = Arg<string>(args, 1, method);
        _ = Arg<string>(args, 2, method);
        _ = Arg<IntentObject>(args, 3, method);
        _ = Arg<string>(args, 4, method);
        _ = Arg<string>(args, 5, method);
        string title = Arg<string?>(args, 6, method) ?? "";
        string text = Arg<string?>(args, 7, method) ?? "";
        if (!long.TryParse(delay, NumberStyles.None, CultureInfo.InvariantCulture, out long millis))
            throw new JavaException("NumberFormatException: " + delay);
        if (!hasUserBus || !commands.IsAvailable(Scheduler) || !commands.IsAvailable(Notifier))
            throw new JavaException("UnsupportedOperationException: no session scheduler on this desktop (needs systemd-run, notify-send and a user session bus)");

        string unit = UnitPrefix + Guid.NewGuid().ToString("N");
        long seconds = Math.Max(1, (millis + 999) / 1000);
        // "--" ends the options of each program, so a title that starts with a dash stays a title.
        Enqueue(Scheduler,
            ["--user", "--quiet", "--unit=" + unit, $"--on-active={seconds}s", "--timer-property=AccuracySec=1s",
             "--", Notifier, "--app-name=Dotmosa", "--", title, text], failed: unit);
        return unit;
    }

    // A reminder that has already fired is gone; cancelling it is not an error, as on the phone.
    private object? Cancel(object?[] args)
    {
        _ = Arg<JavaInstance>(args, 0, JavaNames.Cancel);
        string id = Arg<string>(args, 1, JavaNames.Cancel);
        if (!IsReminderUnit(id))
            throw new JavaException("IllegalArgumentException: not a reminder of this app: " + id);
        if (!commands.IsAvailable(ServiceManager))
            throw new JavaException("UnsupportedOperationException: no " + ServiceManager + " on this desktop");
        Enqueue(ServiceManager, ["--user", "--quiet", "stop", id + ".timer"], failed: null);
        return null;
    }

    private static bool IsReminderUnit(string id) =>
        id.StartsWith(UnitPrefix, StringComparison.Ordinal) && id.Length == UnitPrefix.Length + 32
        && !id.AsSpan(UnitPrefix.Length).ContainsAnyExcept("0123456789abcdef");

    /// <param name="failed">The reminder that a failure of this command leaves unscheduled, or null when its failure does not matter.</param>
    private void Enqueue(string program, string[] arguments, string? failed)
    {
        lock (_gate)
            _commands = _commands.ContinueWith(_ => Run(program, arguments, failed), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Run(string program, string[] arguments, string? failed)
    {
        try
        {
            CommandResult result = commands.Run(program, arguments, s_timeout);
            if (failed is not null && result.ExitCode != 0)
                Failed($"{program} failed ({result.ExitCode}): {result.Error.Trim()}", failed);
        }
        catch (IOException e)
        {
            Failed(e.Message, failed);
        }
    }

    private void Failed(string error, string? reminder)
    {
        log.Error(Notifyer.LogTag, Notifyer.ErrorPrefix + error);
        if (reminder is not null)
            scene.PostMessage(receiver, JavaNames.ReminderFailedMessage, reminder);
    }
}
