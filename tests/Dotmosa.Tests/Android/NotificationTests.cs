/*
 * Runs the Notification component against a fake Java bridge and checks three results: the calls
 * it makes, the id and date keys it leaves in the preferences, and the errors it logs. The
 * constructor registers the fake classes, and RunApp then plays one app start in a new scene.
 * Preferences, clock and call list belong to _app and outlive a scene, so a second RunApp in a
 * test finds what the first one stored.
 */
using System.Globalization;
using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Runtime.Services.Java;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.Android;

public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// Served as the Localization/en resource. The titles differ, so an expected call shows which
    /// reminder it belongs to and _failingTitle can single one out.
    /// </summary>
    private const string Texts = """
        {
          "notification_title0": "Title 0", "notification_text0": "Text 0",
          "notification_title1": "Title 1", "notification_text1": "Text 1",
          "notification_title2": "Title 2", "notification_text2": "Text 2"
        }
        """;

    private readonly TestServices _app = new(resources: new TextResources(new Dictionary<string, string> { ["Localization/en"] = Texts }));
    private readonly FakeJavaClass _helper;
    /// <summary>
    /// Counts only the posts that succeed, since the throwing branch leaves it alone. Ids therefore
    /// run reminder1, reminder2 and so on across several runs.
    /// </summary>
    private int _issued;
    /// <summary>
    /// The helper throws for the reminder with this title; while it is null, no titled reminder
    /// fails.
    /// </summary>
    private string? _failingTitle;

    public NotificationTests()
    {
        FakeJava java = _app.Java;
        FakeJavaObject activity = java.Object("activity").Method(JavaNames.GetClass, _ => java.Object("activity class"));
        java.Class(JavaNames.GamePlayerClass).Field(JavaNames.CurrentActivity, activity);
        java.Class(JavaNames.IntentClass).Constructor(_ => java.Object("intent"));
        // Argument 6 is the title, after activity, delay, action, intent, channel text and colour.
        // The lambda reads _failingTitle at call time, so a test can set it after construction.
        _helper = java.Class(JavaNames.NotifyHelperClass)
            .Method(JavaNames.StartAfter, args => (string?)args[6] == _failingTitle ? throw new JavaException("RuntimeException: helper broke") : "reminder" + ++_issued)
            .Method(JavaNames.Cancel);
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_first_run_cancels_nothing_and_stores_three_reminders()
    {
        RunApp();

        // The whole call list is compared, so a cancel without a stored id would fail here. Delays
        // are in milliseconds: 24 × 60 × 60 × 1000 = 86400000 for the first, then two and three
        // times that.
        Assert.Equal(
        [
            "activity.getClass()",
            "new Intent(activity, activity class)",
            "NotifyHelper.startAfter(activity, 86400000, com.kelvaroe.dotmosa.NOTIFY, intent, love, FB8195, Title 0, Text 0)",
            "activity.getClass()",
            "new Intent(activity, activity class)",
            "NotifyHelper.startAfter(activity, 172800000, com.kelvaroe.dotmosa.NOTIFY, intent, love, FB8195, Title 1, Text 1)",
            "activity.getClass()",
            "new Intent(activity, activity class)",
            "NotifyHelper.startAfter(activity, 259200000, com.kelvaroe.dotmosa.NOTIFY, intent, love, FB8195, Title 2, Text 2)",
        ], _app.Java.Calls);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("reminder" + (i + 1), _app.Preferences.GetString(StoredNames.NotificationIdKey(i)));
            Assert.Equal(_app.Clock.Now.AddDays(i + 1), StoredDue(i));
        }
    }

    [Fact]
    public void A_later_run_cancels_each_stored_reminder_right_before_posting_its_replacement()
    {
        RunApp();
        // After 30 hours the first reminder (24 hours) is past due and the other two are not, yet
        // all three must be cancelled.
        _app.Clock.Advance(TimeSpan.FromHours(30));
        // The call list keeps growing across runs, so the first run's entries are skipped by this
        // count.
        int before = _app.Java.Calls.Count;

        RunApp();

        Assert.Equal(
        [
            "NotifyHelper.cancel(activity, reminder1)",
            "NotifyHelper.startAfter(activity, 86400000, com.kelvaroe.dotmosa.NOTIFY, intent, love, FB8195, Title 0, Text 0)",
            "NotifyHelper.cancel(activity, reminder2)",
            "NotifyHelper.startAfter(activity, 172800000, com.kelvaroe.dotmosa.NOTIFY, intent, love, FB8195, Title 1, Text 1)",
            "NotifyHelper.cancel(activity, reminder3)",
            "NotifyHelper.startAfter(activity, 259200000, com.kelvaroe.dotmosa.NOTIFY, intent, love, FB8195, Title 2, Text 2)",
        ], _app.Java.Calls.Skip(before).Where(call => call.StartsWith("NotifyHelper.", StringComparison.Ordinal)));
        Assert.Equal(["reminder4", "reminder5", "reminder6"], Enumerable.Range(0, 3).Select(i => _app.Preferences.GetString(StoredNames.NotificationIdKey(i))));
        // Due dates count from the later run: 30 + 72 = 102 hours after the first one.
        Assert.Equal(_app.Clock.Now.AddDays(3), StoredDue(2));
    }

    /// <summary>
    /// The moments sit before the central European clock changes of 2025, at a year's end, and just
    /// before a leap day, where calendar arithmetic could give something other than 24 hours.
    /// </summary>
    [Theory]
    [InlineData("2025-03-29T23:30:00")]
    [InlineData("2025-10-25T02:30:00")]
    [InlineData("2024-12-31T00:00:00")]
    [InlineData("2024-02-28T23:59:59.999")]
    public void Delays_are_whole_days_of_24_hours_whatever_the_moment(string moment)
    {
        _app.Clock.Now = DateTime.Parse(moment, CultureInfo.InvariantCulture);

        RunApp();

        // Splitting at the commas leaves "NotifyHelper.startAfter(activity" as piece 0 and the
        // delay as piece 1.
        Assert.Equal(["86400000", "172800000", "259200000"], _app.Java.Calls
            .Where(call => call.StartsWith("NotifyHelper.startAfter", StringComparison.Ordinal))
            .Select(call => call.Split(", ")[1]));
        // One moment has milliseconds; the tolerance accepts a stored date text without them.
        for (int i = 0; i < 3; i++)
            Assert.Equal(_app.Clock.Now.AddHours(24 * (i + 1)), StoredDue(i), TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void A_reminder_the_helper_fails_leaves_no_keys_and_the_others_are_kept()
    {
        // Seeds a reminder from an earlier run. Its date is not parseable, and the single error
        // asserted below shows that this adds no failure of its own.
        _app.Preferences.SetString(StoredNames.NotificationIdKey(1), "old1");
        _app.Preferences.SetString(StoredNames.NotificationDateKey(1), "yesterday");
        _failingTitle = "Title 1";

        RunApp();

        // The old reminder is already cancelled when the new post fails, so keeping its keys would
        // point at a reminder that no longer waits.
        Assert.Contains("NotifyHelper.cancel(activity, old1)", _app.Java.Calls);
        Assert.False(_app.Preferences.HasKey(StoredNames.NotificationIdKey(1)));
        Assert.False(_app.Preferences.HasKey(StoredNames.NotificationDateKey(1)));
        foreach (int kept in new[] { 0, 2 })
        {
            Assert.True(_app.Preferences.HasKey(StoredNames.NotificationIdKey(kept)));
            Assert.True(_app.Preferences.HasKey(StoredNames.NotificationDateKey(kept)));
        }
        string error = Assert.Single(_app.Log.Errors);
        Assert.StartsWith("DebugTag: NotifyError ", error, StringComparison.Ordinal);
        Assert.Contains("RuntimeException: helper broke", error, StringComparison.Ordinal);
        Assert.Contains(nameof(Notifyer.NotifyMe), error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_cancel_is_logged_and_the_new_reminder_is_posted()
    {
        _app.Preferences.SetString(StoredNames.NotificationIdKey(0), "old0");
        // Takes the place of the Cancel answer from the constructor, for this test's helper only.
        _helper.Method(JavaNames.Cancel, _ => throw new JavaException("IllegalStateException: no such reminder"));

        RunApp();

        Assert.StartsWith("DebugTag: NotifyError ", Assert.Single(_app.Log.Errors), StringComparison.Ordinal);
        // The seeded "old0" did not come from the counter, so the first new post gets number 1.
        Assert.Equal("reminder1", _app.Preferences.GetString(StoredNames.NotificationIdKey(0)));
    }

    [Fact]
    public void Without_the_helper_nothing_is_stored_and_each_reminder_is_logged()
    {
        // No Java classes are registered here, so looking up the player class already fails. Three
        // errors show that one failure does not end the loop over the reminders.
        using var bare = new TestServices();
        var scene = bare.NewScene();
        scene.CreateObject("Notifications").AddComponent<Notification>();
        scene.Step(0.02f);

        Assert.Equal(3, bare.Log.Errors.Count(line => line.Contains("ClassNotFoundException: com.kelvaroe.dotmosa.GamePlayer", StringComparison.Ordinal)));
        for (int i = 0; i < 3; i++)
        {
            Assert.False(bare.Preferences.HasKey(StoredNames.NotificationIdKey(i)));
            Assert.False(bare.Preferences.HasKey(StoredNames.NotificationDateKey(i)));
        }
    }

    /// <summary>One app start: the component schedules when it starts.</summary>
    [Fact]
    public void With_reminders_turned_off_a_run_cancels_those_waiting_and_schedules_none_until_they_are_on_again()
    {
        // Schedules without the test having set RemindersKey, so the waiting ids are reminder1 to
        // reminder3.
        RunApp();
        _app.Preferences.SetInt(StoredNames.RemindersKey, 0);
        int before = _app.Java.Calls.Count;

        RunApp();

        Assert.Equal(["NotifyHelper.cancel(activity, reminder1)", "NotifyHelper.cancel(activity, reminder2)", "NotifyHelper.cancel(activity, reminder3)"],
            _app.Java.Calls.Skip(before).Where(call => call.StartsWith("NotifyHelper.", StringComparison.Ordinal)));
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(_app.Preferences.HasKey(StoredNames.NotificationIdKey(i))));

        _app.Preferences.SetInt(StoredNames.RemindersKey, 1);
        RunApp();
        // The off run issued no ids, so this run hands out 4, 5 and 6, and the last reminder holds
        // 6.
        Assert.Equal("reminder6", _app.Preferences.GetString(StoredNames.NotificationIdKey(2)));
    }

    /// <summary>
    /// One step is enough for the component to start and do its scheduling. Calling this again acts
    /// as a restart, because the new scene shares _app's stored state.
    /// </summary>
    private void RunApp()
    {
        var scene = _app.NewScene();
        scene.CreateObject("Notifications").AddComponent<Notification>();
        scene.Step(0.02f);
    }

    /// <summary>
    /// Parses with the current culture, so it depends on the date having been written in that
    /// culture. A missing key makes the parse throw.
    /// </summary>
    private DateTime StoredDue(int reminder) =>
        DateTime.Parse(_app.Preferences.GetString(StoredNames.NotificationDateKey(reminder))!, CultureInfo.CurrentCulture);
}
