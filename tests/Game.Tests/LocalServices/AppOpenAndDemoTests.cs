/*
 * Drives the app-open ad flow and the ads demo screen through a LocalFixture, which stands in for
 * the running game with local services, a simulated clock and a fake screen. Each test builds its
 * own fixture from edited settings text, steps time forward, clicks controls by their position on
 * screen and then checks the screen state and the host's log lines. App-open ads depend on the
 * Active_AOA remote value, so the tests that expect one pass it in when the fixture is built.
 */
using MergeBattle.Game.Services.Local;
using Tamsel.SDK;
using MergeBattle.Game.Scenes;

namespace MergeBattle.Game.Tests.LocalServices;

public class AppOpenAndDemoTests
{
    /// <summary>
    /// Works by exact text match: if QuickSettings no longer contains this tierFillRates text with
    /// the same spacing, Replace returns it unchanged and neither the fill rates nor the countdown
    /// take effect.
    /// </summary>
    private static string AppOpen(string fills) =>
        LocalFixture.QuickSettings.Replace("\"tierFillRates\": [1, 1, 1]", "\"tierFillRates\": " + fills + ", \"countdownSeconds\": 1");

    [Fact]
    public void With_active_aoa_an_app_open_ad_shows_at_start_after_the_tiers_that_do_not_fill()
    {
        using var f = new LocalFixture(AppOpen("[0, 0, 1]"), remote: """{ "Active_AOA": true }""");

        Assert.True(f.StepUntil(() => f.Screen.IsFullScreenShowing, 3));
        Assert.Equal(FullScreenKind.AppOpen, f.Screen.Current!.Kind);
        // Game time stands still while the ad is up and must run again once it is closed.
        Assert.Equal(0, f.World.Clock.TimeScale);
        var log = f.Host.LogLines.ToList();
        Assert.Contains("Failed to load the ad. (reason: No fill), tier 1", log);
        Assert.Contains("Failed to load the ad. (reason: No fill), tier 2", log);
        // With rates 0, 0, 1 the search asks each tier once: two fail, the third fills.
        Assert.Equal(3, log.Count(l => l.StartsWith("Start request Open App Ads Tier ")));

        // 1.2 s outlasts the 1 s countdown set in AppOpen, so the close control is clicked after
        // it has run out.
        f.StepReal(1.2);
        f.Click(f.Screen.CloseControl);
        f.Host.Step(2);
        Assert.False(f.Screen.IsFullScreenShowing);
        Assert.Equal(1, f.World.Clock.TimeScale);
        // Only lines from the closing onward count, because the opening search logged Tier 1
        // requests too. The next load starts at tier 1 again, not at the tier that filled.
        var after = f.Host.LogLines.SkipWhile(l => l != "Closed app open ad").ToList();
        Assert.NotEmpty(after);
        Assert.Equal("Start request Open App Ads Tier 1", after.First(l => l.StartsWith("Start request")));
    }

    [Fact]
    public void Coming_back_to_the_window_shows_the_next_app_open_ad()
    {
        using var f = new LocalFixture(AppOpen("[1, 1, 1]"), remote: """{ "Active_AOA": true }""");
        Assert.True(f.StepUntil(() => f.Screen.IsFullScreenShowing, 3));
        f.StepReal(1.2);
        f.Click(f.Screen.CloseControl);
        // The return can only show an ad that is already loaded, so wait for the replacement of
        // the one just closed.
        Assert.True(f.StepUntil(() => SDKTamselManager.Instance!.AdsManager!.AppOpenAdManager!.IsAdAvailable, 3));

        f.Host.GoToBackground();
        f.Host.Step();
        f.Host.ReturnToForeground();
        f.Host.Step(2);

        Assert.True(f.Screen.IsFullScreenShowing);
        Assert.Equal(FullScreenKind.AppOpen, f.Screen.Current!.Kind);
    }

    [Fact]
    public void Without_active_aoa_no_app_open_ad_is_requested()
    {
        // The tiers would fill here, so the missing ad comes from the absent remote value and not
        // from a lack of fill.
        using var f = new LocalFixture(AppOpen("[1, 1, 1]"));
        f.StepReal(4);

        Assert.Equal(0, f.Local.AppOpenAds.LoadRequests);
        Assert.False(f.Screen.IsFullScreenShowing);
    }

    [Fact]
    public void The_test_screen_buttons_drive_the_ads_and_the_reward_line_shows_on_screen()
    {
        // Left unstarted so that the demo scene can be registered and loaded by hand.
        using var f = new LocalFixture(start: false);
        GameSetup.RegisterScenes(f.World, f.Options);
        f.World.Scenes.LoadNow(AdsDemoScene.Name);
        var screen = f.World.FindObjectOfType<AdsDemoScreen>()!;
        Assert.Equal(AdsDemoScene.ButtonLabels, screen.Buttons.Select(b => b.Name));
        Assert.True(f.StepUntil(() => f.Local.Mediation.IsReady(Tamsel.SDK.Platform.MediationFormat.Rewarded, ""), 3));

        f.Click(f.World.Find("Show banner"));
        Assert.True(f.StepUntil(() => f.Screen.IsBannerShowing, 2));
        f.Click(f.World.Find("Hide banner"));
        Assert.False(f.Screen.IsBannerShowing);

        f.Click(f.World.Find("Rewarded ad"));
        Assert.True(f.Screen.IsFullScreenShowing);
        f.Click(f.World.Find("Interstitial")); // under the ad: never reached
        f.StepReal(3.5);
        f.Click(f.Screen.CloseControl);
        f.Host.Step(2);

        Assert.False(f.Screen.IsFullScreenShowing);
        Assert.Single(f.Host.LogLines, l => l == "AdsReward");
        Assert.Contains(screen.Rows, r => r.Text == "AdsReward");
    }
}
