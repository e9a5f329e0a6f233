using System.Globalization;
using Dotmosa.Common;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Library;

/// <summary>
/// How many days in a row the player has finished the daily picture on its day, kept in the preferences with the
/// last such day. A day missed ends the streak: it shows 0 until the next daily picture finished on its day.
/// </summary>
public sealed class DailyStreak(IPreferences preferences)
{
    private const string DayForm = "yyyy-MM-dd";

    /// <summary>The streak as it stands on <paramref name="today"/>.</summary>
    public int On(DateOnly today) =>
        LastDay() is { } last && (last == today || last == today.AddDays(-1)) ? preferences.GetInt(StoredNames.DailyStreakKey) : 0;

    /// <summary>The daily picture of <paramref name="day"/> was finished on that day.</summary>
    public void Finished(DateOnly day)
    {
        DateOnly? last = LastDay();
        if (last == day)
            return;
        int streak = last == day.AddDays(-1) ? preferences.GetInt(StoredNames.DailyStreakKey) + 1 : 1;
        preferences.SetInt(StoredNames.DailyStreakKey, streak);
        preferences.SetString(StoredNames.DailyDayKey, day.ToString(DayForm, CultureInfo.InvariantCulture));
    }

    private DateOnly? LastDay() =>
        DateOnly.TryParseExact(preferences.GetString(StoredNames.DailyDayKey), DayForm, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly day)
            ? day : null;
}
