using System.Globalization;
using MergeBattle.Engine;

namespace MergeBattle.Game.Progress;

/// <summary>The day counter both trackers keep in the preference store: how many separate days the
/// player came back, and the midnight that ends the day of the last login.</summary>
internal static class PlayDays
{
    public const string DayLoginKey = "DayLogin";
    public const string DaysPlayingKey = "days_playing";

    public static string GetTimeLogin(PreferenceStore store) => store.GetString(DayLoginKey, "");

    public static int GetDaysPlaying(PreferenceStore store) => store.GetInt(DaysPlayingKey, 0);

    public static void SetDaysPlaying(PreferenceStore store, int getDaysPlaying) => store.SetInt(DaysPlayingKey, getDaysPlaying + 1);

    /// <summary>Stores the midnight after <paramref name="now"/> in the general date-time text of the
    /// current culture, so it reads back on this device as long as the culture stays.</summary>
    public static void SetTimeLogin(PreferenceStore store, DateTime now)
    {
        var nextMidnight = now - now.TimeOfDay + TimeSpan.FromHours(24);
        store.SetString(DayLoginKey, nextMidnight.ToString("G", CultureInfo.CurrentCulture));
    }

    /// <summary>Counts a day only when more than a whole day has passed since the recorded midnight:
    /// a login on the very next calendar day does not count. Text the current culture cannot read
    /// (the device's culture changed) counts as now, so nothing is counted on that launch.</summary>
    public static void CountDaysPlaying(PreferenceStore store, string getTimeLogIn, int getDaysPlaying, DateTime now, bool countFirstDay)
    {
        var last = now;
        if (DateTime.TryParse(getTimeLogIn, CultureInfo.CurrentCulture, DateTimeStyles.None, out var parsed)) last = parsed;
        if (countFirstDay && getDaysPlaying == 0) SetDaysPlaying(store, 0);
        if ((now - last).TotalDays > 1) SetDaysPlaying(store, getDaysPlaying);
    }

    /// <summary>The local date-time of the clock the tracker runs on.</summary>
    public static DateTime LocalNow(TimeProvider? clock) => (clock ?? TimeProvider.System).GetLocalNow().DateTime;
}
