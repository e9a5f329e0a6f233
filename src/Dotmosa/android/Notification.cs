using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Android;

/// <summary>
/// Schedules the reminders for the next three days, replacing those of the previous run, and keeps their identifiers
/// in the preferences. It runs at every app start, so the reminders always fall one, two and three days after the
/// latest start. While the player has turned reminders off it only cancels those still waiting.
/// </summary>
public sealed class Notification : Component
{
    private const int ReminderCount = 3;
    private const string IconName = "love";
    private const string Colour = "FB8195";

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
                Text(LocalizationKeys.NotificationTitle(i)), Text(LocalizationKeys.NotificationText(i)));
            if (!string.IsNullOrEmpty(id))
            {
                preferences.SetString(idKey, id);
            }
            else
            {
                preferences.DeleteKey(idKey);
                preferences.DeleteKey(dateKey);
            }
        }
    }

    private string Text(string key) => Services.Localization.Get(key);
}
