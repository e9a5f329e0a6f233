using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Android;

/// <summary>
/// Schedules the reminders for the next three days, replacing those of the previous run, and keeps their identifiers
/// in the preferences. It runs at every app start, so the reminders always fall one, two and three days after the
/// latest start. While the player has turned reminders off it only cancels those still waiting. A helper that
/// answers at once and schedules later tells a failure to this object, and the reminder's identifier and date are
/// forgotten, as if scheduling had failed at once.
/// </summary>
public sealed class Notification : Component
{
    /// <summary>The name of the object it lives on, the receiver of the helper's late failures.</summary>
    public const string ObjectName = nameof(Notification);

    private const int ReminderCount = 3;
    private const string IconName = "love";
    private const string Colour = "FB8195";

    /// <summary>The text of a reminder due on a day, naming that day's picture; the fixed texts are used without it or when it has none.</summary>
    private Func<DateOnly, string?>? _dailyText;

    /// <summary>Hands in what names the picture of a reminder's day; once, when the scene is wired.</summary>
    public void Connect(Func<DateOnly, string?> dailyText) => _dailyText = dailyText;

    protected override void Start() => Reschedule();

    /// <summary>Cancels the reminders waiting and, unless the player turned them off, schedules the next three.</summary>
    public void Reschedule()
    {
        IPreferences preferences = Services.Preferences;
        DateTime now = Services.Clock.Now;
        bool wanted = preferences.GetInt(StoredNames.RemindersKey, 1) != 0;
        for (int i = 0; i < ReminderCount; i++)
        {
            string idKey = StoredNames.NotificationIdKey(i);
            string dateKey = StoredNames.NotificationDateKey(i);
            if (preferences.HasKey(idKey))
                Notifyer.CancelNotify(Services, preferences.GetString(idKey) ?? "");
            if (!wanted)
            {
                preferences.DeleteKey(idKey);
                preferences.DeleteKey(dateKey);
                continue;
            }

            // Whole days of 24 hours: a reminder keeps its distance across a daylight-saving change.
            DateTime due = now.AddDays(i + 1);
            preferences.SetString(dateKey, due.ToString());
            long afterMillis = (long)(due - now).TotalMilliseconds;

            string? id = Notifyer.NotifyMe(Services, afterMillis, IconName, Colour,
                Text(LocalizationKeys.NotificationTitle(i)), _dailyText?.Invoke(DateOnly.FromDateTime(due)) ?? Text(LocalizationKeys.NotificationText(i)));
            if (!string.IsNullOrEmpty(id))
            {
                preferences.SetString(idKey, id);
            }
            else
            {
                Forget(i);
            }
        }
    }

    /// <summary>The helper's answer that the reminder <paramref name="id"/> it gave could not be scheduled after all.</summary>
    public void OnReminderFailed(string id)
    {
        for (int i = 0; i < ReminderCount; i++)
        {
            if (Services.Preferences.GetString(StoredNames.NotificationIdKey(i)) == id)
                Forget(i);
        }
    }

    private void Forget(int reminder)
    {
        Services.Preferences.DeleteKey(StoredNames.NotificationIdKey(reminder));
        Services.Preferences.DeleteKey(StoredNames.NotificationDateKey(reminder));
    }

    private string Text(string key) => Services.Localization.Get(key);
}
