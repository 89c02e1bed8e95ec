/*
 * Turns game moments and paid ad impressions into typed events for the analytics service, found
 * through SDKTamselManager.Instance on each call. The log methods go through Send, which drops the
 * event unless IsLog is true. AdsManager passes paid impressions to SendEvent, which logs the
 * impression and, for interstitials, adds its revenue to a running total. That total and the time
 * of the last threshold event live in the world's preferences, so the class itself holds no
 * mutable state.
 */
using System.Globalization;
using Tamsel.SDK.Platform;

namespace Tamsel.SDK;

/// <summary>The game's analytics events. Everything is dropped, not queued, until the analytics
/// service has started.</summary>
public static class Analytics
{
    public const string level_start = "level_start";
    public const string level_win = "level_win";
    public const string level_lose = "level_lose";
    public const string rewarded_video_show = "rewarded_video_show";
    public const string Interstitial_show = "Interstitial_show";
    public const string coin_earn = "coin_earn";
    public const string coin_spent = "coin_spent";
    public const string level_reach = "level_reach";
    public const string days_playing = "days_playing";

    public const string ImpressionEvent = "ad_impression_Quorvel";
    public const string ThresholdEvent = "Interstitial_threshold";
    public const string RevenueKey = "revenueAd";
    public const string ThresholdTimeKey = "time_login_check_rev";

    /// <summary>
    /// Comparing with true turns a null anywhere in the chain into false, so calls made before the
    /// root exists are dropped instead of throwing.
    /// </summary>
    public static bool IsLog => SDKTamselManager.Instance?.AnalyticsServiceManager?.AnalyticsInitialized == true;

    private static IAnalyticsService? Service => SDKTamselManager.Instance?.Platform.Analytics;

    private static void Send(string name, params AnalyticsParameter[] parameters)
    {
        if (!IsLog) return;
        Service?.LogEvent(name, parameters);
    }

    public static void LogLevelStart(int level) =>
        Send(level_start, new AnalyticsParameter("level", level));

    /// <summary>
    /// The cast picks the long constructor, so level goes out with kind Long, whereas LogLevelStart
    /// sends it as Int.
    /// </summary>
    public static void LogLevelWin(int level, float time) =>
        Send(level_win, new AnalyticsParameter("level", (long)level), new AnalyticsParameter("time", (double)time));

    public static void LogLevelLose(int level, float time) =>
        Send(level_lose, new AnalyticsParameter("level", (long)level), new AnalyticsParameter("time", (double)time));

    public static void LogCoinEarn(int value, string position) =>
        Send(coin_earn, new AnalyticsParameter("value", (long)value), new AnalyticsParameter("position", position));

    public static void LogCoinSpent(int value, string position, string item) =>
        Send(coin_spent, new AnalyticsParameter("value", (long)value), new AnalyticsParameter("position", position),
            new AnalyticsParameter("item", item));

    public static void LogRewardedVideoShow(int level, string placement) =>
        Send(rewarded_video_show, new AnalyticsParameter("level", (long)level), new AnalyticsParameter("placement", placement));

    public static void LogInterstitialShow(int level, string placement) =>
        Send(Interstitial_show, new AnalyticsParameter("level", (long)level), new AnalyticsParameter("placement", placement));

    public static void SetUserProperty(string name, string value)
    {
        if (!IsLog) return;
        Service?.SetUserProperty(name, value);
    }

    public static void LogEventByName(string name) => Send(name);

    /// <summary>Reports a paid impression; interstitials also feed the revenue threshold.</summary>
    public static void SendEvent(ImpressionData data, AdFormat format)
    {
        // Also guards the threshold step, so revenue paid before analytics has started is not
        // added to the total.
        if (!IsLog) return;
        Service?.LogEvent(ImpressionEvent, ImpressionParameters(data, data.Revenue));
        if (format == AdFormat.interstitial) SendEventThresholdInterstitial(data);
    }

    /// <summary>
    /// Takes the value separately because the threshold event reports the gathered total, while the
    /// other fields still describe the latest impression.
    /// </summary>
    private static AnalyticsParameter[] ImpressionParameters(ImpressionData data, double value)
    {
        var platform = SDKTamselManager.Instance?.Platform.Mediation?.ServiceName ?? "";
        return
        [
            new AnalyticsParameter("ad_platform", platform.ToLowerInvariant()),
            new AnalyticsParameter("ad_source", data.NetworkName),
            new AnalyticsParameter("ad_unit_name", data.AdUnitIdentifier),
            new AnalyticsParameter("currency", "USD"),
            new AnalyticsParameter("value", value),
            new AnalyticsParameter("placement", data.Placement),
            new AnalyticsParameter("country_code", data.CountryCode),
            new AnalyticsParameter("ad_format", data.AdFormat),
        ];
    }

    /// <summary>Fires one threshold event once enough interstitial revenue has gathered, or on the
    /// first impression of a later day.</summary>
    public static void SendEventThresholdInterstitial(ImpressionData data)
    {
        var root = SDKTamselManager.Instance;
        if (root == null) return;
        var prefs = root.World.Preferences;
        // The enum member's name is part of both stored keys, so renaming it would orphan the
        // saved total and time.
        var revenueKey = RevenueKey + nameof(AdFormat.interstitial);
        var timeKey = ThresholdTimeKey + nameof(AdFormat.interstitial);

        var total = (double)prefs.GetFloat(revenueKey, 0) + data.Revenue;
        // With no stored time, now stands in; a limit of one day is then not met and only the
        // total can trigger the event.
        var last = prefs.HasKey(timeKey) ? prefs.GetString(timeKey) : NowText(root.Platform.Time);
        var days = RemoteSettings.GetIntConfig("config_max_day_send_revenue", 1);
        var minimum = RemoteSettings.GetFloatConfig("min_value_revenue", 1.0f);

        // With a minimum of 1.0 and 0.7 stored, an impression of 0.2 only saves 0.9; another 0.2
        // makes 1.1 and sends. A day limit that has been reached sends whatever the total.
        if (!CheckConditionDay(last, days) && total < minimum)
        {
            prefs.SetFloat(revenueKey, (float)total);
            return;
        }

        Service?.LogEvent(ThresholdEvent, ImpressionParameters(data, total));
        root.Platform.Attribution?.SendEvent(ThresholdEvent, new Dictionary<string, string>
        {
            ["af_quantity"] = "1",
            ["a_Quorvel"] = "1",
        });
        // Both conditions restart after a send. The whole total is cleared, so an excess such as
        // the 0.1 in 1.1 is not carried over.
        prefs.SetFloat(revenueKey, 0);
        prefs.SetString(timeKey, NowText(root.Platform.Time));
    }

    /// <summary>Local date and time as stored text; it parses back on the same machine.</summary>
    public static string NowText(TimeProvider time) => time.GetLocalNow().ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Uses the platform's clock, or the system clock while there is no root.
    /// </summary>
    public static bool CheckConditionDay(string last, int days) =>
        CheckConditionDay(last, days, SDKTamselManager.Instance?.Platform.Time ?? TimeProvider.System);

    /// <summary>True when at least <paramref name="days"/> days have passed since midnight of
    /// <paramref name="last"/>'s day. Empty text is not due; text that does not parse is.</summary>
    public static bool CheckConditionDay(string last, int days, TimeProvider time)
    {
        if (string.IsNullOrEmpty(last)) return false;
        if (!DateTimeOffset.TryParse(last, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var then)) return true;
        var zone = time.LocalTimeZone;
        var thenLocal = TimeZoneInfo.ConvertTime(then, zone);
        // Counting starts at midnight, not at the stored time: with days at 1, an event at 23:50
        // is due again ten minutes later. The offset is looked up for midnight itself, since a
        // clock change later that day would give another one.
        var midnight = new DateTimeOffset(thenLocal.Date, zone.GetUtcOffset(thenLocal.Date));
        return (time.GetUtcNow() - midnight).TotalDays >= days;
    }
}
