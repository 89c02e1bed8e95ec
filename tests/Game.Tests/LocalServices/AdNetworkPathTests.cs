/*
 * Runs the local ad network through failed loads, a failed display, offline play and a paid
 * impression, using settings written as JSON. With builds settings with short delays for the
 * rewarded format, LocalFixture starts the services from them, and stepping real time lets loads
 * and retries happen. Event handlers are attached before time is stepped, so that the first load
 * is counted. Results are read from event counts, the ad screen and the analytics log.
 */
using System.Text.Json;
using MergeBattle.Game.Services.Local;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.LocalServices;

public class AdNetworkPathTests
{
    /// <summary>
    /// The default fillRate of 1 is removed when the caller supplies its own, so the key appears
    /// once. The removed text includes the comma and space after it, so a caller's own value of 1,
    /// which ends the object, stays in place.
    /// </summary>
    private static string With(string formatField) => """
        {
          "mediation": { "initDelaySeconds": 0 },
          "formats": { "rewarded": { "fillRate": 1, "loadDelaySeconds": 0.1, "countdownSeconds": 1, "revenue": 0.25, FIELD } },
          "analytics": { "dependencyDelaySeconds": 0 },
          "remoteSettings": { "fetchDelaySeconds": 0 }
        }
        """.Replace("FIELD", formatField).Replace("\"fillRate\": 1, ", formatField.Contains("fillRate") ? "" : "\"fillRate\": 1, ");

    [Theory]
    [InlineData("\"fillRate\": 0", LocalMediation.ErrorNoFill)]
    [InlineData("\"loadFailureRate\": 1", LocalMediation.ErrorLoadFailed)]
    public void Load_failures_come_from_the_settings_and_the_layer_backs_off(string field, int code)
    {
        using var f = new LocalFixture(With(field));
        var failures = new List<int>();
        f.Local.Mediation.Events(MediationFormat.Rewarded).LoadFailed += (_, e) => failures.Add(e.Code);

        // Each try takes 0.1 s to load, so the failures fall near 0.1, 2.2 and 6.3 s, and 7 s
        // covers exactly three.
        f.StepReal(7); // first try, then again after 2 and 4 seconds

        Assert.Equal(new[] { code, code, code }, failures);
        Assert.False(f.Local.Mediation.IsReady(MediationFormat.Rewarded, ""));
        var rewarded = 0;
        f.Ads.ShowRewardedAd(() => rewarded++, "Test");
        Assert.False(f.Screen.IsFullScreenShowing);
    }

    [Fact]
    public void A_display_failure_shows_nothing_pays_nothing_and_loads_again()
    {
        using var f = new LocalFixture(With("\"displayFailureRate\": 1"));
        var events = f.Local.Mediation.Events(MediationFormat.Rewarded);
        var loads = 0;
        var displayFailures = 0;
        events.Loaded += (_, _) => loads++;
        events.DisplayFailed += (_, _, _) => displayFailures++;
        Assert.True(f.StepUntil(() => loads == 1));

        var rewarded = 0;
        f.Ads.ShowRewardedAd(() => rewarded++, "Test");
        Assert.False(f.Screen.IsFullScreenShowing);
        f.StepReal(3);

        Assert.Equal(1, displayFailures);
        Assert.Equal(0, rewarded);
        Assert.Equal(2, loads);
    }

    [Fact]
    public void Offline_the_network_is_never_asked_for_ads()
    {
        using var f = new LocalFixture("""{ "online": false, "mediation": { "initDelaySeconds": 0 } }""");
        var loads = 0;
        f.Local.Mediation.Events(MediationFormat.Interstitial).Loaded += (_, _) => loads++;

        f.StepReal(6);

        // While offline the mediation never gets its configuration, even with an initialisation
        // delay of 0.
        Assert.Null(f.Local.Mediation.Configuration);
        Assert.Equal(0, loads);
        f.Ads.ShowInterstitial("Test");
        Assert.False(f.Screen.IsFullScreenShowing);
    }

    [Fact]
    public void A_shown_ad_is_a_paid_impression_worth_its_configured_revenue()
    {
        using var f = new LocalFixture(With("\"fillRate\": 1"));
        // The wait also needs a line in the analytics file, so the log is known to be working
        // before the ad is shown.
        Assert.True(f.StepUntil(() => f.Local.Mediation.IsReady(MediationFormat.Rewarded, "") && f.Local.Analytics.File.Lines.Count > 0));

        f.Ads.ShowRewardedAd(() => { }, "Spawn2Mlee");
        f.StepReal(2);

        // Single throws unless exactly one impression was written, so a duplicate fails as well.
        var line = f.FileLines(LocalAnalytics.FileName).Single(l => l.Contains("\"ad_impression_Quorvel\""));
        var p = JsonDocument.Parse(line).RootElement.GetProperty("params");
        Assert.Equal(0.25, p.GetProperty("value").GetDouble());
        Assert.Equal("Spawn2Mlee", p.GetProperty("placement").GetString());
        Assert.Equal("ZZ", p.GetProperty("country_code").GetString());
        Assert.Equal("video_reward", p.GetProperty("ad_format").GetString());
        Assert.Equal("localmediation", p.GetProperty("ad_platform").GetString());
        Assert.Contains("Rewarded ad revenue paid", f.Host.LogLines);
    }
}
