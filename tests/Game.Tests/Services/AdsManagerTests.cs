/*
 * Checks when the ads manager loads and shows each ad format, which callback a reward reaches and
 * which events are reported. Each test builds a ServiceRig whose fake mediation records Loads,
 * Shows and Calls, and brings it up with Started, or with BuildRoot and CompleteInit where
 * start-up itself matters. Adding a format to Ready makes an ad available, and the Raise methods
 * then play the mediation's reports. Two pieces of state link the steps: the single stored reward
 * callback, which a later request replaces, and AppOpenAdManager.ResumeFromAds, which the tests
 * expect to be cleared when an ad is hidden or fails to display.
 */
using Tamsel.SDK;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.TamselSdk;

public class AdsManagerTests
{
    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum Refusal { Offline, NotLoaded, BeforeInit }

    [Theory]
    [InlineData(Refusal.Offline)]
    [InlineData(Refusal.NotLoaded)]
    [InlineData(Refusal.BeforeInit)]
    public void Refused_rewarded_request_shows_nothing_but_keeps_its_callback(Refusal refusal)
    {
        using var rig = new ServiceRig();
        rig.BuildRoot();
        // Each case breaks one condition and keeps the other two. Offline, for example, has
        // finished initialising and has an ad ready, so only the network can be the reason for the
        // refusal.
        if (refusal != Refusal.BeforeInit) rig.Mediation.CompleteInit();
        if (refusal != Refusal.NotLoaded) rig.Mediation.Ready.Add(MediationFormat.Rewarded);
        if (refusal == Refusal.Offline) rig.Network.IsOnline = false;
        var earlier = 0;
        var refused = 0;

        rig.Ads.ShowRewardedAd(() => earlier++, "Spawn2Mlee");
        rig.Ads.ShowRewardedAd(() => refused++, "Spawn2Mlee");
        // A few frames pass before the checks, so a show that was merely put off would be caught
        // as well.
        rig.Host.Step(3);

        Assert.Empty(rig.Mediation.Shows);
        Assert.Equal(0, refused);
        Assert.False(AppOpenAdManager.ResumeFromAds);

        // A stray reward report now runs the callback of the refused request, not an older one.
        if (refusal == Refusal.BeforeInit) rig.Mediation.CompleteInit();
        rig.Events(MediationFormat.Rewarded).RaiseRewardReceived("rewarded-unit", FakeMediation.Info(0));
        // The second request replaced the callback of the first although neither was shown, so
        // earlier stays at 0.
        Assert.Equal((0, 1), (earlier, refused));
    }

    [Fact]
    public void Only_the_shown_ads_callback_runs_once_per_reward()
    {
        using var rig = new ServiceRig();
        rig.Started();
        var first = 0;
        var second = 0;

        // Nothing is in Ready yet, so this request shows no ad and only leaves its callback behind
        // for the next one to replace.
        rig.Ads.ShowRewardedAd(() => first++, "ClaimReward");
        rig.Mediation.Ready.Add(MediationFormat.Rewarded);
        rig.Ads.ShowRewardedAd(() => second++, "ClaimReward");

        Assert.Equal(("rewarded-unit", "ClaimReward"), (rig.Mediation.Shows.Single().unit, rig.Mediation.Shows.Single().placement));
        Assert.Equal(0, second); // never during the call
        Assert.True(AppOpenAdManager.ResumeFromAds);
        // The stored callback is not cleared after it runs: two reports for the same ad bring
        // second to 2.
        rig.Events(MediationFormat.Rewarded).RaiseRewardReceived("rewarded-unit", FakeMediation.Info(0));
        rig.Events(MediationFormat.Rewarded).RaiseRewardReceived("rewarded-unit", FakeMediation.Info(0));
        Assert.Equal((0, 2), (first, second));

        rig.Events(MediationFormat.Rewarded).RaiseHidden("rewarded-unit", FakeMediation.Info(0));
        Assert.False(AppOpenAdManager.ResumeFromAds);
    }

    [Fact]
    public void Rewarded_interstitial_shares_the_stored_callback_and_skips_the_network_check()
    {
        using var rig = new ServiceRig();
        rig.Started();
        var rewarded = 0;
        var interReward = 0;
        // Refused for want of a loaded ad, this call serves only to store a callback that the
        // rewarded interstitial must replace.
        rig.Ads.ShowRewardedAd(() => rewarded++, "Test");
        rig.Network.IsOnline = false;
        rig.Mediation.Ready.Add(MediationFormat.RewardedInterstitial);

        rig.Ads.ShowRewardedInterstitialAd(() => interReward++, "Test");

        Assert.Equal(MediationFormat.RewardedInterstitial, rig.Mediation.Shows.Single().format);
        // Unlike the rewarded and the plain interstitial formats, showing this one leaves the flag
        // down.
        Assert.False(AppOpenAdManager.ResumeFromAds);
        // Either format's reward report runs the last stored callback.
        rig.Events(MediationFormat.Rewarded).RaiseRewardReceived("rewarded-unit", FakeMediation.Info(0));
        rig.Events(MediationFormat.RewardedInterstitial).RaiseRewardReceived("rewarded-inter-unit", FakeMediation.Info(0));
        Assert.Equal((0, 2), (rewarded, interReward));
    }

    [Fact]
    public void Display_failure_runs_no_reward_and_loads_again()
    {
        using var rig = new ServiceRig();
        rig.Started();
        var reward = 0;
        rig.Mediation.Ready.Add(MediationFormat.Rewarded);
        rig.Ads.ShowRewardedAd(() => reward++, "Test");
        // The fake keeps a format ready after showing it. Left there, it would count as loaded and
        // the reload expected below would not be requested.
        rig.Mediation.Ready.Clear();
        // Start-up has already recorded loads, so the count marks where the new ones begin.
        var loads = rig.Mediation.Loads.Count;

        rig.Events(MediationFormat.Rewarded).RaiseDisplayFailed("rewarded-unit", new MediationError { Code = -1 }, FakeMediation.Info(0));

        Assert.Equal(0, reward);
        Assert.Equal(MediationFormat.Rewarded, rig.Mediation.Loads.Skip(loads).Single().format);
        // The ad never showed, so coming back from the background may show an app-open ad again.
        Assert.False(AppOpenAdManager.ResumeFromAds);
    }

    [Fact]
    public void Interstitial_shows_every_time_one_is_loaded()
    {
        using var rig = new ServiceRig();
        rig.Started();
        rig.Ads.ShowInterstitial("NoThanks");
        Assert.Empty(rig.Mediation.Shows);

        rig.Mediation.Ready.Add(MediationFormat.Interstitial);
        rig.Ads.ShowInterstitial("NoThanks");
        // Shown again straight away, without a hidden report in between: there is no minimum gap
        // and no limit per session on this path.
        rig.Ads.ShowInterstitial("NoThanks");

        Assert.Equal(2, rig.Mediation.Shows.Count);
        Assert.All(rig.Mediation.Shows, s => Assert.Equal((ServiceRig.InterUnit, "NoThanks"), (s.unit, s.placement)));
        Assert.True(AppOpenAdManager.ResumeFromAds);
        // Emptied before the hidden report, because that report asks for the next ad only when
        // none is loaded.
        rig.Mediation.Ready.Clear();
        rig.Events(MediationFormat.Interstitial).RaiseHidden(ServiceRig.InterUnit, FakeMediation.Info(0));
        Assert.False(AppOpenAdManager.ResumeFromAds);
        Assert.Equal(MediationFormat.Interstitial, rig.Mediation.Loads[^1].format);
    }

    [Theory]
    [InlineData(MediationFormat.Interstitial)]
    [InlineData(MediationFormat.Rewarded)]
    [InlineData(MediationFormat.RewardedInterstitial)]
    public void Load_failures_back_off_up_to_a_minute_and_reset_on_load(MediationFormat format)
    {
        using var rig = new ServiceRig();
        rig.Started();
        var events = rig.Events(format);

        // Reports a failure, steps the game until another load of the format is recorded, and
        // returns the seconds between the two on the game clock. Failures follow each other
        // without a success, so the waits build up over the calls.
        double[] FailAndMeasure(int times)
        {
            var waits = new double[times];
            for (var i = 0; i < times; i++)
            {
                var before = rig.Mediation.Loads.Count(l => l.format == format);
                var failedAt = rig.World.Clock.TimeAsDouble;
                events.RaiseLoadFailed("unit", new MediationError { Code = 204, Message = "No fill" });
                // The bound has to outlast the longest wait, 64 seconds, or this assertion would
                // fail before the retry is due.
                Assert.True(rig.Host.StepUntil(() => rig.Mediation.Loads.Count(l => l.format == format) > before, 70 * 60));
                waits[i] = rig.Mediation.Loads.Last(l => l.format == format).time - failedAt;
            }
            return waits;
        }

        var waits = FailAndMeasure(7);
        // The wait is 2 to the power of the failures in a row, with the exponent held at 6: the
        // sixth failure gives 64 and the seventh gives 64 again.
        double[] expected = [2, 4, 8, 16, 32, 64, 64];
        // A retry goes out on the first frame after its time is up, so it may be slightly late but
        // never early.
        for (var i = 0; i < expected.Length; i++) Assert.InRange(waits[i], expected[i], expected[i] + 0.05);

        events.RaiseLoaded("unit", FakeMediation.Info(0));
        // After seven failures the next wait would be 64 seconds; a wait of 2 proves that the
        // loaded report set the count back.
        Assert.InRange(FailAndMeasure(1)[0], 2, 2.05);
    }

    [Fact]
    public void Interstitial_click_resets_the_back_off()
    {
        using var rig = new ServiceRig();
        rig.Started();
        var events = rig.Events(MediationFormat.Interstitial);
        // No frame passes between the two failures, so the counter must rise with the report
        // itself and not with the retry that follows.
        events.RaiseLoadFailed("u", new MediationError());
        events.RaiseLoadFailed("u", new MediationError());
        Assert.Equal(2, rig.Ads.InterstitialRetryAttempt);
        events.RaiseClicked("u", FakeMediation.Info(0));
        Assert.Equal(0, rig.Ads.InterstitialRetryAttempt);
    }

    /// <summary>
    /// The columns are loaded, online and requested; a request is expected only for online and not
    /// loaded.
    /// </summary>
    [Theory]
    [InlineData(MediationFormat.Interstitial, false, true, true)]
    [InlineData(MediationFormat.Interstitial, true, true, false)]
    [InlineData(MediationFormat.Interstitial, false, false, false)]
    [InlineData(MediationFormat.Rewarded, false, true, true)]
    [InlineData(MediationFormat.Rewarded, true, true, false)]
    [InlineData(MediationFormat.Rewarded, false, false, false)]
    [InlineData(MediationFormat.RewardedInterstitial, false, true, true)]
    [InlineData(MediationFormat.RewardedInterstitial, true, true, false)]
    [InlineData(MediationFormat.RewardedInterstitial, false, false, false)]
    public void Load_requests_only_when_online_and_nothing_is_loaded(MediationFormat format, bool loaded, bool online, bool requested)
    {
        using var rig = new ServiceRig();
        rig.Started();
        if (loaded) rig.Mediation.Ready.Add(format);
        rig.Network.IsOnline = online;
        // Started has already loaded the formats, so only entries past this count belong to the
        // call under test.
        var before = rig.Mediation.Loads.Count;

        switch (format)
        {
            case MediationFormat.Interstitial: rig.Ads.LoadInterstitial(); break;
            case MediationFormat.Rewarded: rig.Ads.LoadRewardedAd(); break;
            default: rig.Ads.LoadRewardedInterstitialAd(); break;
        }

        Assert.Equal(requested ? 1 : 0, rig.Mediation.Loads.Skip(before).Count(l => l.format == format));
    }

    [Fact]
    public void Start_up_waits_for_the_network_then_sets_up_formats_in_order()
    {
        using var rig = new ServiceRig();
        rig.Network.IsOnline = false;
        rig.BuildRoot(TypeAds.Inter | TypeAds.Reward | TypeAds.Inter_Reward | TypeAds.Banner | TypeAds.MRec);
        rig.Host.StepSeconds(5);
        Assert.Equal(0, rig.Mediation.InitializeCalls);

        rig.Network.IsOnline = true;
        // Initialisation follows within about two seconds of the network's return, with no call
        // from outside, so start-up keeps checking by itself.
        rig.Host.StepSeconds(2.05f);
        Assert.Equal(1, rig.Mediation.InitializeCalls);
        Assert.Equal((ServiceRig.SdkKey, "device-7", "device-7"), (rig.Mediation.SdkKey, rig.Mediation.UserId, rig.Ads.AttributionId));
        // Initialize alone sets up no format; that waits for the mediation to report completion.
        Assert.Empty(rig.Mediation.Calls);

        rig.Mediation.CompleteInit();
        // The whole list is compared, so an extra call or a changed order fails too.
        Assert.Equal(
            ["Load Interstitial", "Load Rewarded", "Load RewardedInterstitial", "CreateBanner BottomCenter", "BannerColor 0001", "CreateMRec BottomCenter"],
            rig.Mediation.Calls);
        Assert.Contains("InitializeBannerAds", rig.Log);
        // Further time must not start a second initialisation.
        rig.Host.StepSeconds(3);
        Assert.Equal(1, rig.Mediation.InitializeCalls);
        // The SDK key, the ad unit and the device id must stay out of the log.
        Assert.DoesNotContain(rig.Log, l => l.Contains(ServiceRig.SdkKey) || l.Contains(ServiceRig.InterUnit) || l.Contains("device-7"));
    }

    [Fact]
    public void Only_flagged_formats_are_set_up()
    {
        using var rig = new ServiceRig();
        rig.Started(TypeAds.Reward);
        Assert.Equal(["Load Rewarded"], rig.Mediation.Calls);
        // An interstitial is available in the mediation, so the missing flag is the only thing
        // that can keep it from showing.
        rig.Mediation.Ready.Add(MediationFormat.Interstitial);
        rig.Ads.ShowInterstitial("NoThanks");
        Assert.Empty(rig.Mediation.Shows);
    }

    [Fact]
    public void Banner_passes_through_even_before_start_up_and_toggles_flip()
    {
        using var rig = new ServiceRig();
        rig.BuildRoot();
        Assert.True(rig.Ads.ShowBanner());
        rig.Ads.HideBanner();
        // Both toggles start from hidden, so the first call shows and the second hides. The banner
        // was just hidden, so the result does not tell whether ShowBanner and HideBanner update
        // the state the toggle uses.
        rig.Ads.ToggleBannerVisibility();
        rig.Ads.ToggleBannerVisibility();
        rig.Ads.ToggleMRecVisibility();
        rig.Ads.ToggleMRecVisibility();
        Assert.Equal(["ShowBanner", "HideBanner", "ShowBanner", "HideBanner", "ShowMRec", "HideMRec"], rig.Mediation.Calls);
        Assert.Contains("HideBanner", rig.Log);
    }

    /// <summary>
    /// A null name means that no event may go out. Otherwise key is both the key and the value of
    /// the single parameter: an interstitial click sends event_interstitial_ad_clicked with
    /// interstitial_ad_clicked set to interstitial_ad_clicked.
    /// </summary>
    [Theory]
    [InlineData(MediationFormat.Interstitial, "displayed", "event_interstitial_ad_impression", "event_interstitial_ad_impression")]
    [InlineData(MediationFormat.Interstitial, "clicked", "event_interstitial_ad_clicked", "interstitial_ad_clicked")]
    [InlineData(MediationFormat.Rewarded, "clicked", "event_video_reward_clicked", "clicked_video")]
    [InlineData(MediationFormat.Rewarded, "displayed", null, null)]
    [InlineData(MediationFormat.RewardedInterstitial, "displayed", null, null)]
    [InlineData(MediationFormat.RewardedInterstitial, "clicked", null, null)]
    public void Attribution_events_go_out_even_without_analytics(MediationFormat format, string notification, string? name, string? key)
    {
        using var rig = new ServiceRig();
        rig.Started(analyticsReady: false);
        var e = rig.Events(format);
        // Any notification other than "displayed" is raised as a click, so a misspelt row would
        // test the wrong report.
        if (notification == "displayed") e.RaiseDisplayed("u", FakeMediation.Info(0));
        else e.RaiseClicked("u", FakeMediation.Info(0));

        if (name == null) Assert.Empty(rig.Attribution.Events);
        else
        {
            var sent = Assert.Single(rig.Attribution.Events);
            Assert.Equal(name, sent.name);
            Assert.Equal(new Dictionary<string, string> { [key!] = key! }, sent.values);
        }
    }
}
