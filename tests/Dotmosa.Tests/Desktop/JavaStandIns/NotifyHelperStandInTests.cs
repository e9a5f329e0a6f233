/*
 * Checks how reminders are scheduled and cancelled through Notifyer, which here ends in
 * systemd-run and systemctl commands recorded by FakeCommands. Scheduling returns an identifier at
 * once and the command runs in the background, so tests await rig.Reminders.Idle before they look
 * at what ran or was logged. Some tests drive Notifyer directly; others add a Notification
 * component and step the scene, to see what the game stores and forgets.
 */
using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Desktop.JavaStandIns;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Desktop.JavaStandIns;

public sealed class NotifyHelperStandInTests
{
    /// <summary>
    /// Title and Body look like options and shell code; each must arrive as one unchanged argument.
    /// </summary>
    private const string Title = "-t 0 $(touch pwned)";
    private const string Body = "Your picture waits; `rm -rf ~`";

    /// <summary>
    /// Each row lacks one of the three things scheduling needs: the user bus, notify-send or
    /// systemd-run.
    /// </summary>
    [Theory]
    [InlineData(false, "systemd-run", "notify-send")]
    [InlineData(true, "notify-send")]
    [InlineData(true, "systemd-run")]
    public void Without_a_session_scheduler_scheduling_fails_cleanly_and_is_logged(bool bus, params string[] programs)
    {
        using var rig = new StandInRig(new FakeCommands(programs), hasUserBus: bus);

        Assert.Null(Notifyer.NotifyMe(rig.App.Services, 86_400_000, "love", "FB8195", Title, Body));

        Assert.Contains("UnsupportedOperationException", Assert.Single(rig.App.Log.Errors), StringComparison.Ordinal);
        // The lack is noticed beforehand, so not even a failing command is run.
        Assert.Empty(rig.Commands.Ran);
    }

    /// <summary>
    /// Milliseconds become whole seconds: 86,400,000 gives 86400s, 1,500 gives 2s rather than 1s,
    /// and zero is raised to 1s.
    /// </summary>
    [Theory]
    [InlineData(86_400_000, "86400s")]
    [InlineData(1_500, "2s")]
    [InlineData(0, "1s")]
    public async Task A_reminder_is_a_user_timer_whose_unit_name_is_its_identifier(long afterMillis, string onActive)
    {
        var commands = new FakeCommands("systemd-run", "notify-send", "systemctl");
        using var rig = new StandInRig(commands, hasUserBus: true);

        string? id = Notifyer.NotifyMe(rig.App.Services, afterMillis, "love", "FB8195", Title, Body);
        await rig.Reminders.Idle;

        Assert.Matches("^dotmosa-reminder-[0-9a-f]{32}$", id);
        // The first "--" ends the options of systemd-run and the second those of notify-send.
        // Without the second, a title starting with -t would be read as an option.
        Assert.Equal(
            ["systemd-run", "--user", "--quiet", "--unit=" + id, "--on-active=" + onActive, "--timer-property=AccuracySec=1s",
             "--", "notify-send", "--app-name=Dotmosa", "--", Title, Body],
            Assert.Single(commands.Ran));

        Notifyer.CancelNotify(rig.App.Services, id!);
        await rig.Reminders.Idle;
        // The identifier is the unit name without a suffix, so cancelling only has to append
        // ".timer". Index 1 is used because the scheduling command ran first.
        Assert.Equal(["systemctl", "--user", "--quiet", "stop", id + ".timer"], commands.Ran[1]);
        Assert.Empty(rig.App.Log.Errors);
    }

    [Fact]
    public async Task A_scheduler_that_hangs_or_refuses_never_holds_up_the_game_and_is_logged_in_one_line()
    {
        // Holds the fake scheduler inside its command until the test sets it. It is declared
        // before the rig, so it is disposed after the rig.
        using var release = new ManualResetEventSlim();
        var commands = new FakeCommands("systemd-run", "notify-send")
        {
            Answer = (_, _) =>
            {
                release.Wait();
                return new CommandResult(1, "", "Failed to connect to bus: No medium found\n");
            },
        };
        using var rig = new StandInRig(commands, hasUserBus: true);

        string? id = Notifyer.NotifyMe(rig.App.Services, 1000, "love", "FB8195", "t", "b");

        Assert.Matches("^dotmosa-reminder-[0-9a-f]{32}$", id);
        // The identifier came back while the command was still blocked, which shows that the
        // caller does not wait for the scheduler.
        Assert.False(rig.Reminders.Idle.IsCompleted);
        release.Set();
        await rig.Reminders.Idle;
        // The line break at the end of the error output is trimmed, which keeps the log entry on
        // one line.
        Assert.Equal("DebugTag: NotifyError systemd-run failed (1): Failed to connect to bus: No medium found", Assert.Single(rig.App.Log.Errors));
    }

    [Fact]
    public async Task A_desktop_without_a_scheduler_says_so_in_one_line_per_start()
    {
        // Only systemctl exists, so old reminders can be stopped but new ones cannot be scheduled.
        using var rig = new StandInRig(new FakeCommands("systemctl"), hasUserBus: true);
        // An identifier left by an earlier run. Thirty-two times "a" fits the hexadecimal form
        // that cancelling accepts.
        rig.App.Preferences.SetString(Dotmosa.Common.StoredNames.NotificationIdKey(0), "dotmosa-reminder-" + new string('a', 32));

        rig.Scene.CreateObject("Notifications").AddComponent<Notification>();
        rig.Scene.Step(0.02f);
        await rig.Reminders.Idle;

        // The component schedules three reminders when it can, but the lack of a scheduler must be
        // logged once, not three times.
        string line = Assert.Single(rig.App.Log.Errors);
        Assert.StartsWith("DebugTag: NotifyError UnsupportedOperationException: no session scheduler", line, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", line, StringComparison.Ordinal);
        Assert.Equal(["systemctl", "--user", "--quiet", "stop", "dotmosa-reminder-" + new string('a', 32) + ".timer"], Assert.Single(rig.Commands.Ran));
    }

    [Fact]
    public async Task A_reminder_the_scheduler_refuses_later_has_its_identifier_and_date_forgotten()
    {
        // Incremented atomically, since the answers are given by background work and not by the
        // test's own thread.
        int scheduled = 0;
        var commands = new FakeCommands("systemd-run", "notify-send", "systemctl")
        {
            // The second of the three reminders fails, after the helper has answered with its identifier.
            Answer = (_, _) => Interlocked.Increment(ref scheduled) == 2
                ? new CommandResult(1, "", "Failed to start transient timer unit\n")
                : new CommandResult(0, "", ""),
        };
        using var rig = new StandInRig(commands, hasUserBus: true);
        rig.Scene.CreateObject(Notification.ObjectName).AddComponent<Notification>();

        rig.Scene.Step(0.02f);
        await rig.Reminders.Idle;
        // The refusal arrives after the first step has stored all the identifiers; this step lets
        // the game act on it.
        rig.Scene.Step(0.02f);

        IPreferences preferences = rig.App.Preferences;
        // Single throws unless a command has exactly one --unit argument, so this also shows that
        // each command run was a scheduling one.
        string[] units = [.. commands.Ran.Select(run => run.Single(a => a.StartsWith("--unit=", StringComparison.Ordinal))["--unit=".Length..])];
        Assert.Equal(3, units.Length);
        // Only index 1 is forgotten, identifier and date together; its neighbours keep theirs.
        Assert.Equal([units[0], null, units[2]], Enumerable.Range(0, 3).Select(i => preferences.GetString(StoredNames.NotificationIdKey(i))));
        Assert.Equal([true, false, true], Enumerable.Range(0, 3).Select(i => preferences.HasKey(StoredNames.NotificationDateKey(i))));
        Assert.Equal("DebugTag: NotifyError systemd-run failed (1): Failed to start transient timer unit", Assert.Single(rig.App.Log.Errors));
    }

    /// <summary>
    /// An option, another program's unit, and a name with the right prefix but a path after it: a
    /// prefix test alone would let the last one through.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("other.timer")]
    [InlineData("dotmosa-reminder-../../x")]
    public void Only_the_apps_own_reminders_can_be_cancelled(string id)
    {
        var commands = new FakeCommands("systemctl");
        using var rig = new StandInRig(commands, hasUserBus: true);

        Notifyer.CancelNotify(rig.App.Services, id);

        Assert.Contains("IllegalArgumentException", Assert.Single(rig.App.Log.Errors), StringComparison.Ordinal);
        Assert.Empty(commands.Ran);
    }
}
