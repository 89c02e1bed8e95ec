/*
 * Plays through ad situations that depend on timing: pausing, network loss, tiers without fill, a
 * repeated launch and ads that are still loading. Each test steps a LocalFixture in measured
 * slices of real time and reads the outcome from mediation readiness, reward callbacks, log lines
 * or recorded files. The durations are chosen against the delays in the settings, so changing one
 * usually means rechecking the other. Leave and Return must be used as a pair around the time
 * spent away.
 */
using System.Text.Json;
using MergeBattle.Game.Services.Local;
using Tamsel.SDK;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.LocalServices;

/// <summary>The ads a player meets over a run: leaving the window, losing the network, empty
/// app-open tiers, a second launch, and the default network that is not always ready.</summary>
public class PlayerAdPathTests
{
    /// <summary>
    /// Sends both signals that come with losing the window, pause first and then focus; Return
    /// undoes them in the same order.
    /// </summary>
    private static void Leave(LocalFixture f)
    {
        f.World.NotifyPause(true);
        f.World.NotifyFocus(false);
    }

    private static void Return(LocalFixture f)
    {
        f.World.NotifyPause(false);
        f.World.NotifyFocus(true);
    }

    [Fact]
    public void A_rewarded_countdown_waits_while_the_window_is_away()
    {
        using var f = new LocalFixture();
        Assert.True(f.StepUntil(() => f.Local.Mediation.IsReady(MediationFormat.Rewarded, "")));
        var rewards = 0;
        f.Ads.ShowRewardedAd(() => rewards++, "Test");
        // One second of the countdown runs before the player leaves. The 10 s away must not count:
        // otherwise 11 s would have passed and the reward would already be paid.
        f.StepReal(1);

        Leave(f);
        f.StepReal(10);
        Assert.Equal(0, rewards);
        Assert.True(f.Screen.IsFullScreenShowing);

        Return(f);
        // Counted time is now 1 + 1.5 = 2.5 s, still too short. One more second makes 3.5 s, so
        // the countdown ends somewhere between the two.
        f.StepReal(1.5);
        Assert.Equal(0, rewards);
        f.StepReal(1);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Loading_resumes_when_the_network_comes_back_after_a_drop_in_the_back_off_wait()
    {
        // A load takes 1 s here instead of 0.1 s, so that going offline at 0.3 s hits loads still
        // in progress. With the short delay they would already have been answered.
        using var f = new LocalFixture(LocalFixture.QuickSettings.Replace("\"loadDelaySeconds\": 0.1", "\"loadDelaySeconds\": 1"));
        var rewarded = f.Local.Mediation.Events(MediationFormat.Rewarded);
        var failures = 0;
        rewarded.LoadFailed += (_, _) => failures++;
        f.StepReal(0.3); // the first loads are under way
        f.Local.Network.IsOnline = false;
        Assert.True(f.StepUntil(() => failures == 1, 3)); // the answer is a network error: back off
        f.StepReal(2.5); // the retry falls in the outage and is skipped
        // A skipped retry leaves its format marked here, and that mark is what lets loading resume
        // later. All three formats must be marked, as each had a load in progress when the network
        // dropped.
        Assert.Equal(TypeAds.Inter | TypeAds.Reward | TypeAds.Inter_Reward, f.Ads.WaitingForNetwork);

        f.Local.Network.IsOnline = true;
        // 1.5 s leaves room for one load of 1 s, so loading has to restart promptly when the
        // network returns.
        f.StepReal(1.5);

        Assert.True(f.Local.Mediation.IsReady(MediationFormat.Rewarded, ""));
        Assert.True(f.Local.Mediation.IsReady(MediationFormat.Interstitial, ""));
        Assert.True(f.Local.Mediation.IsReady(MediationFormat.RewardedInterstitial, ""));
        // Zero means no flag is left: a format stops waiting once its load has been resumed.
        Assert.Equal((TypeAds)0, f.Ads.WaitingForNetwork);
    }

    [Fact]
    public void After_three_empty_app_open_tiers_the_next_return_tries_again()
    {
        var settings = LocalFixture.QuickSettings.Replace("\"tierFillRates\": [1, 1, 1]", "\"tierFillRates\": [0, 0, 0], \"countdownSeconds\": 1");
        using var f = new LocalFixture(settings, remote: """{ "Active_AOA": true }""");
        var appOpen = f.Ads.AppOpenAdManager!;
        f.StepReal(2);
        // Each tier is asked once and then the search stops. IsLoading must be false afterwards,
        // or the next return to the window could not start a new search.
        Assert.Equal(3, f.Host.LogLines.Count(l => l.StartsWith("Start request Open App Ads Tier ")));
        Assert.False(appOpen.IsAdAvailable);
        Assert.False(appOpen.IsLoading);

        // Changes the live settings object, not the file; the running ad service picks up the new
        // rates at its next request.
        f.Local.Settings.AppOpen.TierFillRates = new double[] { 1, 1, 1 };
        Leave(f);
        f.Host.Step();
        Return(f);
        f.StepReal(1);
        // The last request is for tier 1, which shows that the search began again from the top
        // and, as that tier filled, went no further.
        Assert.Equal("Start request Open App Ads Tier 1", f.Host.LogLines.Last(l => l.StartsWith("Start request")));
        // The opening ad never came, so the first one loaded now is shown as the opening ad.
        Assert.True(f.Screen.IsFullScreenShowing);
        Assert.Equal(FullScreenKind.AppOpen, f.Screen.Current!.Kind);
    }

    /// <summary>
    /// Keeps only the success data, which the first launch test reads; the other callbacks are
    /// required by the interface.
    /// </summary>
    private sealed class Receiver : IConversionDataReceiver
    {
        public readonly List<string> Data = new();
        public void OnConversionDataSuccess(string conversionData) => Data.Add(conversionData);
        public void OnConversionDataFail(string error) { }
        public void OnAppOpenAttribution(string attributionData) { }
        public void OnAppOpenAttributionFailure(string error) { }
    }

    [Fact]
    public void Only_the_first_run_of_a_data_folder_is_a_first_launch()
    {
        using var f = new LocalFixture();
        f.StepReal(1);
        // Each line of the file is a JSON object of its own. Its value field holds more JSON as
        // text, which is why the flag is checked as a substring without spaces.
        var first = f.FileLines(LocalAttribution.FileName).Select(l => JsonDocument.Parse(l).RootElement)
            .Single(e => e.GetProperty("name").GetString() == "didReceiveConversionData");
        Assert.Contains("\"first_launch\":true", first.GetProperty("value").GetString());

        // The next launch of the same folder, with the identifier the first one left.
        var again = new LocalAttribution(f.Local.Hub, f.Directory, f.World.Log);
        var receiver = new Receiver();
        again.Init("key", null, receiver);
        again.Start();
        f.StepReal(1);
        Assert.Equal(f.Local.Attribution.GetAttributionId(), again.GetAttributionId());
        // Assert.Single also proves that the conversion data arrived exactly once.
        Assert.Contains("\"first_launch\":false", Assert.Single(receiver.Data));
    }

    [Fact]
    public void With_the_default_settings_a_player_meets_an_ad_that_is_not_ready_yet()
    {
        // With null services the fixture starts on the default settings file, whose delays and
        // fill rates are realistic rather than quick.
        using var f = new LocalFixture(services: null);
        var events = f.Local.Mediation.Events(MediationFormat.Rewarded);
        var answers = 0;
        events.Loaded += (_, _) => answers++;
        events.LoadFailed += (_, _) => answers++;

        f.StepReal(2);
        var rewards = 0;
        f.Ads.ShowRewardedAd(() => rewards++, "Spawn2Mlee");
        Assert.False(f.Screen.IsFullScreenShowing);
        // No answer of either kind has come after 2 s, so the show request was made while the
        // first load was pending and not after a failed one.
        Assert.Equal(0, answers);

        // The wait is generous because a default load takes seconds and may fail, in which case it
        // has to be retried before an ad is ready.
        Assert.True(f.StepUntil(() => f.Local.Mediation.IsReady(MediationFormat.Rewarded, ""), 120));
        var written = JsonDocument.Parse(File.ReadAllText(f.ServicesPath)).RootElement.GetProperty("formats");
        foreach (var format in new[] { "interstitial", "rewarded", "rewardedInterstitial" })
        {
            // These ranges keep the default network imperfect: a fill rate of 1 or a delay near 0
            // would make an unready ad rare and this path hard to meet.
            Assert.InRange(written.GetProperty(format).GetProperty("fillRate").GetDouble(), 0.5, 0.95);
            Assert.InRange(written.GetProperty(format).GetProperty("loadDelaySeconds").GetDouble(), 2, 10);
        }
    }
}
