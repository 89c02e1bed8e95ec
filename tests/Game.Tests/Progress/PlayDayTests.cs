/*
 * Checks how launches turn into a count of days played, kept in the preferences as a login text
 * and a counter. Most tests go through Tracker, which owns a headless world with a clock set by
 * hand. LaunchAt moves that clock and runs the daily update, after which the test reads back the
 * counter and the recorded midnight. Others use the full service rig, a bare host for TimeHelp or
 * for scene loading, or call the Unix time helpers directly.
 */
using System.Globalization;
using MergeBattle.Engine;
using MergeBattle.Game.Progress;
using MergeBattle.Game.Tests.TamselSdk;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.Progress;

public class PlayDayTests
{
    /// <summary>
    /// Ten in the morning leaves 14 hours to the midnight that the first login records, so the hour
    /// offsets in the tests are counted from here and not from midnight.
    /// </summary>
    private static readonly DateTimeOffset Monday = new(2026, 3, 9, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Owns the host, so each test holds it in a using. No analytics rig is involved: the daily
    /// update is called directly, and only the clock decides its outcome.
    /// </summary>
    private sealed class Tracker : IDisposable
    {
        public readonly HeadlessHost Host = new(new WorldOptions());
        public readonly FakeTime Time = new(Monday);
        public readonly Startlv Days;

        public Tracker()
        {
            Days = Host.World.CreateObject("Startlv").AddComponent<Startlv>();
            // The clock is replaced before the first step, so whatever that frame runs already
            // sees the fixed time.
            Days.Clock = Time;
            Host.Step();
        }

        public PreferenceStore Prefs => Host.World.Preferences;

        /// <summary>One launch: the update analytics start-up runs, at a time after the first login.</summary>
        public void LaunchAt(TimeSpan after)
        {
            Time.UtcNow = Monday + after;
            Days.LaunchDaysplaying();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A culture of its own with a day-first date, as a device set to another region has.</summary>
    private static CultureInfo DayFirst()
    {
        // InvariantCulture itself is read-only; its clone can be changed without touching the
        // shared one.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
        c.DateTimeFormat.DateSeparator = ".";
        return c;
    }

    /// <summary>
    /// The component is created before the services start, and the test never calls the update
    /// itself. The count of 1 and the reported property therefore both come from start-up.
    /// </summary>
    [Fact]
    public void First_launch_counts_one_day_reports_it_and_records_the_next_midnight()
    {
        using var rig = new ServiceRig();
        var days = rig.World.CreateObject("Startlv").AddComponent<Startlv>();
        rig.Started();

        Assert.Contains(("days_playing", "1"), rig.AnalyticsService.Properties);
        Assert.Equal(1, days.GetDaysPlaying());
        // The rig's clock stands at 10 March 2026, 12:00 UTC.
        Assert.Equal("03/11/2026 00:00:00", days.GetTimeLogin());
    }

    /// <summary>
    /// The comparison is strict and made against the stored midnight, not the login hour. At 38
    /// hours the clock reads Wednesday 00:00, exactly one day after Tuesday 00:00, and the counter
    /// stays at 1; 38.01 hours is 36 seconds later and gives 2.
    /// </summary>
    [Theory]
    // hours after the first login (Monday 10:00, so "DayLogin" holds Tuesday 00:00), expected counter
    [InlineData(13, 1)]         // Monday 23:00, the same day
    [InlineData(37, 1)]         // Tuesday 23:00, the very next day
    [InlineData(38, 1)]         // Wednesday 00:00: exactly one day after the midnight, not more
    [InlineData(38.01, 2)]      // just past it
    [InlineData(24 * 30, 2)]    // a month away still counts one day
    public void A_day_counts_only_more_than_a_day_after_the_recorded_midnight(double hours, int expected)
    {
        using var t = new Tracker();
        t.LaunchAt(TimeSpan.Zero);
        Assert.Equal(1, t.Days.GetDaysPlaying());
        t.LaunchAt(TimeSpan.FromHours(hours));
        Assert.Equal(expected, t.Days.GetDaysPlaying());
    }

    /// <summary>
    /// Wednesday's login stores Thursday 00:00, so Thursday 10:00 is only ten hours past it and
    /// adds nothing. Had the record stayed at Tuesday, Thursday would have counted too and the
    /// total would be 4. Saturday is 34 hours past Friday 00:00 and makes it 3.
    /// </summary>
    [Fact]
    public void Every_login_moves_the_recorded_midnight_on()
    {
        using var t = new Tracker();
        t.LaunchAt(TimeSpan.Zero);
        t.LaunchAt(TimeSpan.FromDays(2));   // Wednesday: counted
        t.LaunchAt(TimeSpan.FromDays(3));   // Thursday: the day after the last login
        t.LaunchAt(TimeSpan.FromDays(5));   // Saturday
        Assert.Equal(3, t.Days.GetDaysPlaying());
        Assert.Equal("03/15/2026 00:00:00", t.Days.GetTimeLogin());
    }

    [Fact]
    public void A_login_text_the_new_culture_cannot_read_counts_as_now_and_is_written_afresh()
    {
        var before = CultureInfo.CurrentCulture;
        using var t = new Tracker();
        try
        {
            CultureInfo.CurrentCulture = DayFirst();
            t.LaunchAt(TimeSpan.FromDays(3));               // Thursday 10:00
            // The day has to be above 12 for this test: 13 cannot be taken for a month, whereas a
            // smaller day might be read as a different valid date.
            Assert.Equal("13.03.2026 00:00:00", t.Days.GetTimeLogin());

            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            t.LaunchAt(TimeSpan.FromDays(10));              // a week later, but "13.03" is no month-first date
            Assert.Equal(1, t.Days.GetDaysPlaying());
            Assert.Equal("03/20/2026 00:00:00", t.Days.GetTimeLogin());

            t.LaunchAt(TimeSpan.FromDays(12));              // readable again: counts as usual
            Assert.Equal(2, t.Days.GetDaysPlaying());
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when an assertion fails;
            // otherwise later tests on that thread would format dates day-first.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The result is built from the passed value, not from the stored one. With nothing stored and
    /// 0 passed the counter ends at 1, not 2; with 1 stored and 6 passed it ends at 7.
    /// </summary>
    [Fact]
    public void Both_steps_on_an_empty_counter_end_one_above_the_passed_value()
    {
        using var t = new Tracker();
        t.Time.UtcNow = Monday + TimeSpan.FromDays(3);
        t.Days.CountDaysPlaying("03/10/2026 00:00:00", 0);
        Assert.Equal(1, t.Days.GetDaysPlaying());
        t.Days.CountDaysPlaying("03/10/2026 00:00:00", 6);
        Assert.Equal(7, t.Days.GetDaysPlaying());
    }

    [Fact]
    public void Delete_key_forgets_both_keys()
    {
        using var t = new Tracker();
        t.LaunchAt(TimeSpan.Zero);
        t.Days.DeleteKey();
        Assert.False(t.Prefs.HasKey("DayLogin"));
        Assert.False(t.Prefs.HasKey("days_playing"));
        Assert.Equal("", t.Days.GetTimeLogin());
    }

    /// <summary>
    /// Unlike Startlv, an empty login with a zero count leaves TimeHelp at 0. A login text more
    /// than a day old still counts, here from 1 March to 9 March. Disabling the component clears
    /// Instance.
    /// </summary>
    [Fact]
    public void The_second_copy_does_not_count_a_first_day()
    {
        using var host = new HeadlessHost(new WorldOptions());
        var help = host.World.CreateObject("TimeHelp").AddComponent<TimeHelp>();
        help.Clock = new FakeTime(Monday);
        Assert.Same(help, TimeHelp.Instance);
        help.CountDaysPlaying("", 0);
        Assert.Equal(0, help.GetDaysPlaying());
        help.CountDaysPlaying("03/01/2026 00:00:00", 0);
        Assert.Equal(1, help.GetDaysPlaying());
        help.Enabled = false;
        Assert.Null(TimeHelp.Instance);
    }

    [Fact]
    public void Only_the_first_tracker_survives_and_reports_the_level_start()
    {
        using var host = new HeadlessHost(new WorldOptions());
        host.World.Scenes.Register("battle", w => w.CreateObject("Startlv").AddComponent<Startlv>());
        host.World.Scenes.LoadNow("battle");
        host.Step();
        var first = Startlv.Instance;
        Assert.NotNull(first);

        // The second load builds another Startlv beside the one that outlived the scene. The extra
        // frames let the load and the removal of the newcomer finish before the objects are
        // counted.
        host.World.Scenes.LoadScene("battle");
        host.Step(3);

        Assert.Same(first, Startlv.Instance);
        Assert.Single(host.World.FindObjectsOfType<Startlv>());
        Assert.Single(host.LogLines, l => l.StartsWith("Lv Start = "));
    }

    /// <summary>
    /// Conversion to a timestamp ignores the Kind, so a local midnight gives 86400 in any time
    /// zone. Fractions are cut toward zero: half a second before 1970 gives 0, and one and a half
    /// seconds before gives -1, where rounding down would give -2.
    /// </summary>
    [Fact]
    public void Unix_timestamps_convert_on_the_clock_fields()
    {
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), Helper.ParseUnixTimestampNormal(0));
        Assert.Equal(DateTimeKind.Utc, Helper.ParseUnixTimestampNormal(90).Kind);
        Assert.Equal(86400, Helper.ToUnixTimestampNormal(new DateTime(1970, 1, 2)));
        Assert.Equal(86400, Helper.ToUnixTimestampNormal(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Local)));
        Assert.Equal(0, Helper.ToUnixTimestampNormal(new DateTime(1969, 12, 31, 23, 59, 59, 500)));
        Assert.Equal(-1, Helper.ToUnixTimestampNormal(new DateTime(1969, 12, 31, 23, 59, 58, 500)));
    }
}
