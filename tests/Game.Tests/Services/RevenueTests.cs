/*
 * Checks what happens when an ad reports revenue. Each test raises a revenue event on the fake
 * mediation, which leads to an impression event and, for interstitials, to a running sum in the
 * preferences. That sum is sent as Interstitial_threshold and set back to zero when it reaches a
 * minimum or when enough days have passed since the stored time. Both rules read their limits from
 * remote settings, so tests that change a limit do so before start-up.
 */
using System.Globalization;
using Tamsel.SDK;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.TamselSdk;

public class RevenueTests
{
    private const string RevenueKey = "revenueAdinterstitial";
    private const string TimeKey = "time_login_check_revinterstitial";

    private static void PayInterstitial(ServiceRig rig, double revenue) =>
        rig.Events(MediationFormat.Interstitial).RaiseRevenuePaid(ServiceRig.InterUnit, FakeMediation.Info(revenue, ServiceRig.InterUnit));

    /// <summary>
    /// The cast unboxes, so it throws unless the parameter holds exactly a double; Single also
    /// rejects a missing or repeated value.
    /// </summary>
    private static double ValueOf((string name, AnalyticsParameter[] parameters) e) =>
        (double)e.parameters.Single(p => p.Name == "value").Value;

    [Fact]
    public void Impression_event_carries_eight_parameters_in_order()
    {
        using var rig = new ServiceRig();
        rig.Started();
        PayInterstitial(rig, 0.25);

        var e = Assert.Single(rig.AnalyticsService.Events, x => x.name == "ad_impression_Quorvel");
        Assert.Equal(
            ["ad_platform:Text=localmediation", "ad_source:Text=HouseNet", "ad_unit_name:Text=" + ServiceRig.InterUnit,
             "currency:Text=USD", "value:Double=0.25", "placement:Text=NoThanks", "country_code:Text=DE", "ad_format:Text=interstitial"],
            e.parameters.Select(p => p.ToString()));
    }

    /// <summary>
    /// Three payments give sums of 0.4, 0.8 and 1.1. Only the third reaches the minimum, and it
    /// sends the whole sum rather than the last payment, then clears it and stores the time.
    /// </summary>
    [Fact]
    public void Threshold_fires_when_accumulated_revenue_reaches_the_minimum()
    {
        using var rig = new ServiceRig();
        rig.Started();
        var prefs = rig.World.Preferences;

        PayInterstitial(rig, 0.4);
        Assert.Equal(0.4f, prefs.GetFloat(RevenueKey));
        PayInterstitial(rig, 0.4);
        Assert.Equal(0.8f, prefs.GetFloat(RevenueKey));
        // No time has been stored yet, and that alone must not count as due; otherwise the first
        // payment would already have fired.
        Assert.False(prefs.HasKey(TimeKey));
        Assert.Empty(rig.Attribution.Events);

        PayInterstitial(rig, 0.3);
        var threshold = Assert.Single(rig.AnalyticsService.Events, e => e.name == "Interstitial_threshold");
        // The sum is kept as a float and sent as a double, so it is compared to five decimals
        // only.
        Assert.Equal(1.1, ValueOf(threshold), 5);
        Assert.Equal(8, threshold.parameters.Length);
        Assert.Equal(0f, prefs.GetFloat(RevenueKey));
        Assert.Equal(rig.Time.GetLocalNow(), DateTimeOffset.Parse(prefs.GetString(TimeKey), CultureInfo.InvariantCulture));
        var attribution = Assert.Single(rig.Attribution.Events);
        Assert.Equal("Interstitial_threshold", attribution.name);
        // Attribution receives a count of one, not the amount of revenue.
        Assert.Equal(new Dictionary<string, string> { ["af_quantity"] = "1", ["a_Quorvel"] = "1" }, attribution.values);
        // The threshold event comes in addition to the impression event, which is sent for all
        // three payments.
        Assert.Equal(3, rig.AnalyticsService.Named("ad_impression_Quorvel").Count());
    }

    /// <summary>
    /// With zero days the day rule is met at once. The first payment sends 0.25 + 0.1 = 0.35 and
    /// clears the sum, so the second sends just its own 0.2.
    /// </summary>
    [Fact]
    public void Zero_days_fires_on_every_impression_with_the_stored_remainder()
    {
        using var rig = new ServiceRig();
        rig.Remote.Active["config_max_day_send_revenue"] = "0";
        rig.Started();
        rig.World.Preferences.SetFloat(RevenueKey, 0.25f);

        PayInterstitial(rig, 0.1);
        PayInterstitial(rig, 0.2);

        var values = rig.AnalyticsService.Events.Where(e => e.name == "Interstitial_threshold").Select(ValueOf).ToArray();
        Assert.Equal(2, values.Length);
        Assert.Equal(0.35, values[0], 5);
        Assert.Equal(0.2, values[1], 5);
    }

    [Fact]
    public void A_later_day_fires_once_then_accumulates_again()
    {
        using var rig = new ServiceRig();
        // A minimum of 5 keeps these small payments from reaching it, so only the day rule can
        // fire here.
        rig.Remote.Active["min_value_revenue"] = "5";
        rig.Started();
        var prefs = rig.World.Preferences;
        prefs.SetString(TimeKey, "garbage");

        PayInterstitial(rig, 0.1); // an unreadable time counts as due, once
        // The first payment replaced the unreadable time with the current one, so this payment is
        // not due and its 0.1 stays in the sum.
        PayInterstitial(rig, 0.1);
        Assert.Single(rig.AnalyticsService.Events, e => e.name == "Interstitial_threshold");
        Assert.Equal(0.1f, prefs.GetFloat(RevenueKey));

        rig.Time.Advance(TimeSpan.FromHours(12)); // just past midnight of the next day
        PayInterstitial(rig, 0.1);
        Assert.Equal(2, rig.AnalyticsService.Named("Interstitial_threshold").Count());
    }

    /// <summary>
    /// The clock stands at noon. A time stored at 23:59 the day before is due after one day,
    /// although barely twelve hours have passed, because counting starts at that day's midnight.
    /// With two days the same time is due only at the next midnight. Missing text is not due;
    /// unreadable text is.
    /// </summary>
    [Theory]
    [InlineData("", 1, false)]
    [InlineData("not a date", 1, true)]
    [InlineData("2026-03-10T00:00:00.0000000+00:00", 1, false)]
    [InlineData("2026-03-09T23:59:00.0000000+00:00", 1, true)]
    [InlineData("2026-03-09T23:59:00.0000000+00:00", 2, false)]
    [InlineData("2026-03-08T08:00:00.0000000+00:00", 2, true)]
    [InlineData("2026-03-10T11:00:00.0000000+00:00", 0, true)]
    public void Due_counts_from_midnight_of_the_stored_day(string last, int days, bool due)
    {
        var time = new FakeTime(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));
        Assert.Equal(due, Analytics.CheckConditionDay(last, days, time));
    }

    [Fact]
    public void Stored_time_round_trips_in_another_time_zone()
    {
        // In UTC both moments fall on the same date, so the final check passes only if days are
        // counted in local time.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus5", TimeSpan.FromHours(5), "Plus5", "Plus5");
        // 20:00 UTC is 01:00 the next local day: a time stored at 18:00 UTC (23:00 local) is a day old.
        var time = new FakeTime(new DateTimeOffset(2026, 3, 10, 18, 0, 0, TimeSpan.Zero), zone);
        var stored = Analytics.NowText(time);
        Assert.False(Analytics.CheckConditionDay(stored, 1, time));
        time.Advance(TimeSpan.FromHours(2));
        Assert.True(Analytics.CheckConditionDay(stored, 1, time));
    }

    [Fact]
    public void Rewarded_revenue_is_reported_without_threshold_and_rewarded_interstitial_not_at_all()
    {
        using var rig = new ServiceRig();
        // Zero days would make any interstitial payment fire, so a missing threshold event below
        // is due to the ad format and not to the limits.
        rig.Remote.Active["config_max_day_send_revenue"] = "0";
        rig.Started();
        var before = rig.AnalyticsService.Events.Count;

        rig.Events(MediationFormat.RewardedInterstitial).RaiseRevenuePaid("rewarded-inter-unit", FakeMediation.Info(3));
        Assert.Equal(before, rig.AnalyticsService.Events.Count);

        rig.Events(MediationFormat.Rewarded).RaiseRevenuePaid("rewarded-unit", FakeMediation.Info(3, "rewarded-unit", "ClaimReward"));
        var e = Assert.Single(rig.AnalyticsService.Events.Skip(before));
        Assert.Equal("ad_impression_Quorvel", e.name);
        // ad_format is the last of the eight parameters, hence the index from the end.
        Assert.Equal("video_reward", e.parameters[^1].Value);
        Assert.Contains("Rewarded ad revenue paid", rig.Log);
        Assert.Equal(0f, rig.World.Preferences.GetFloat(RevenueKey));
    }

    [Fact]
    public void Impressions_before_analytics_is_ready_are_dropped_for_good()
    {
        using var rig = new ServiceRig();
        rig.Started(analyticsReady: false);
        // A payment of 2 is above the minimum, so it would fire the threshold if it were counted.
        // The missing key at the end shows that the amount was not even added to the stored sum.
        PayInterstitial(rig, 2);
        rig.Events(MediationFormat.Rewarded).RaiseRevenuePaid("rewarded-unit", FakeMediation.Info(2));
        Analytics.LogLevelStart(4);

        rig.AnalyticsService.Check.SetResult(DependencyStatus.Available);
        rig.Host.StepSeconds(3);

        Assert.True(Analytics.IsLog);
        Assert.DoesNotContain(rig.AnalyticsService.Events, e => e.name is "ad_impression_Quorvel" or "Interstitial_threshold" or "level_start");
        Assert.False(rig.World.Preferences.HasKey(RevenueKey));
    }
}
