/*
 * Checks the root object that owns the ads, analytics and attribution managers. Closing a build
 * starts the managers at once, without a step of the host, and the fakes record the calls they
 * make. The first root stays the single instance across scene loads, and a later one removes
 * itself. Other tests send attribution callbacks and demo buttons through the same fakes to see
 * which log or service they reach.
 */
using MergeBattle.Engine;
using Tamsel.SDK;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.TamselSdk;

public class RootTests
{
    [Fact]
    public void A_second_root_removes_itself_and_the_first_keeps_its_state()
    {
        using var rig = new ServiceRig();
        rig.Started();
        var first = rig.Root;
        var reward = 0;
        // Leaves a reward callback pending across the scene load; if the newcomer replaced or
        // reset the ads manager, the reward raised later would not reach it.
        rig.Ads.ShowRewardedAd(() => reward++, "Spawn2Range");
        // The scene's builder creates a complete second root, as happens when a scene containing
        // one is loaded again. The first root is captured above because BuildRoot runs a second
        // time here.
        rig.World.Scenes.Register("battle", w => rig.BuildRoot());

        rig.World.Scenes.LoadScene("battle");
        // Lets the load and the removal of the duplicate finish before objects are counted.
        rig.Host.Step(2);

        Assert.Same(first, SDKTamselManager.Instance);
        Assert.True(first.GameObject.Alive());
        Assert.Single(rig.World.FindObjectsOfType<SDKTamselManager>());
        Assert.Single(rig.World.FindObjectsOfType<AdsManager>());
        // The newcomer started nothing: one mediation start, one dependency check poll.
        Assert.Equal(1, rig.Mediation.InitializeCalls);
        rig.Events(MediationFormat.Rewarded).RaiseRewardReceived("rewarded-unit", FakeMediation.Info(0));
        Assert.Equal(1, reward);
        Assert.Same(rig.Ads, first.AdsManager);
    }

    [Fact]
    public void Starts_attribution_then_ads_then_analytics()
    {
        using var rig = new ServiceRig();
        rig.BuildRoot();
        Assert.Equal(["debug False", "init dev-key none False", "start"], rig.Attribution.Calls);
        Assert.Equal(1, rig.Mediation.InitializeCalls);
        // The host has not been stepped, so the dependency check is pending and the state is still
        // Verifying.
        Assert.Equal(VerifyAnalytics.Verifying, rig.AnalyticsManager.analyticsReady);
    }

    [Fact]
    public void Conversion_data_only_reaches_the_service_log()
    {
        using var rig = new ServiceRig();
        rig.World.BeginBuild();
        var obj = rig.World.CreateObject("Tamsel");
        var root = obj.AddComponent<SDKTamselManager>();
        var attribution = obj.AddComponent<AttributionManager>();
        attribution.isDebug = true;
        attribution.getConversionData = true;
        attribution.devKeyAndroid = "dk";
        root.SetManagers(null, null, attribution);
        root.Platform = rig.Platform;
        rig.World.EndBuild();

        // The first flag follows isDebug and the last follows getConversionData; in the rig's
        // default root both are False.
        Assert.Equal(["debug True", "init dk none True", "start"], rig.Attribution.Calls);
        rig.Attribution.Receiver!.OnConversionDataSuccess("{}");
        rig.Attribution.Receiver.OnConversionDataFail("x");
        rig.Attribution.Receiver.OnAppOpenAttribution("{}");
        rig.Attribution.Receiver.OnAppOpenAttributionFailure("x");
        // Skips the three start-up calls checked above. The callbacks leave only a fixed line in
        // the service's log, without their payload, and the game's log stays empty.
        Assert.Equal(
            ["log didReceiveConversionData", "log didReceiveConversionDataWithError", "log onAppOpenAttribution", "log onAppOpenAttributionFailure"],
            rig.Attribution.Calls.Skip(3));
        Assert.Empty(rig.Log);
    }

    [Fact]
    public void Demo_buttons_write_their_reward_lines_only_on_reward()
    {
        using var rig = new ServiceRig();
        rig.Started();
        var demo = rig.World.CreateObject("Demo").AddComponent<DemoAds>();
        // Marks the formats as loaded first, because a show request without a ready ad shows
        // nothing.
        rig.Mediation.Ready.UnionWith([MediationFormat.Rewarded, MediationFormat.RewardedInterstitial, MediationFormat.Interstitial]);

        demo.ShowAdsReward();
        // Compares whole log lines, so showing the ad must not write the line; only the reward
        // event does.
        Assert.DoesNotContain("AdsReward", rig.Log);
        rig.Events(MediationFormat.Rewarded).RaiseRewardReceived("rewarded-unit", FakeMediation.Info(0));
        Assert.Contains("AdsReward", rig.Log);

        demo.ShowRewardedInterstitialAd();
        rig.Events(MediationFormat.RewardedInterstitial).RaiseRewardReceived("rewarded-inter-unit", FakeMediation.Info(0));
        Assert.Contains("RewardedInterstitialAd", rig.Log);

        demo.ShowInterstitial();
        demo.ShowBanner();
        demo.HideBanner();
        // The two rewarded formats and the interstitial each add one show; banner calls are
        // recorded separately in Calls.
        Assert.Equal(["Test", "Test", "Test"], rig.Mediation.Shows.Select(s => s.placement));
        Assert.Equal(["ShowBanner", "HideBanner"], rig.Mediation.Calls.Where(c => c.EndsWith("Banner")));
    }
}
