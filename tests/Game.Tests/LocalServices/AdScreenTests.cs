/*
 * Checks what the player and the game experience while an ad is up: frozen game time, blocked
 * input, countdown, close question and rewards. The full-screen tests start a LocalFixture, wait
 * through WaitReady until the format has loaded, show the ad through f.Ads and then step real
 * time. A Probe placed in the world counts the mouse callbacks that get through to the game. Game
 * time and real time are separate: the countdown runs on while the world clock stands still.
 */
using System.Numerics;
using MergeBattle.Engine;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.LocalServices;

public class AdScreenTests
{
    private sealed class Probe : Component
    {
        public int Presses, Drags, Releases;
        protected override void OnMouseDown() => Presses++;
        protected override void OnMouseDrag() => Drags++;
        protected override void OnMouseUp() => Releases++;
    }

    private static Probe AddProbe(LocalFixture f)
    {
        var o = f.World.CreateObject("Probe");
        // A collider of 40 by 40 units is large enough for TapScreen's point to hit it without
        // being aimed.
        o.AddComponent<BoxCollider2D>().Size = new Vector2(40, 40);
        o.AddComponent<SpriteRenderer>();
        return o.AddComponent<Probe>();
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees a whole tap and not both
    /// changes at once.
    /// </summary>
    private static void TapScreen(LocalFixture f)
    {
        var centre = new Vector2(f.World.Screen.Width / 2f, f.World.Screen.Height / 3f);
        f.Host.Press(centre);
        f.Host.Step();
        f.Host.Release(centre);
        f.Host.Step();
    }

    private static void WaitReady(LocalFixture f, MediationFormat format) =>
        Assert.True(f.StepUntil(() => f.Local.Mediation.IsReady(format, "")), format + " never loaded");

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_pays_once_while_the_game_is_frozen_and_untouchable()
    {
        using var f = new LocalFixture();
        var probe = AddProbe(f);
        WaitReady(f, MediationFormat.Rewarded);
        // A scale other than 1 shows that closing the ad restores the earlier value rather than
        // resetting it to 1.
        f.World.Clock.TimeScale = 0.5f;
        TapScreen(f);
        Assert.Equal(1, probe.Presses);

        var rewards = 0;
        f.Ads.ShowRewardedAd(() => rewards++, "Test");
        Assert.True(f.Screen.IsFullScreenShowing);
        var frozenAt = f.World.Clock.TimeAsDouble;
        Assert.Equal(0, f.World.Clock.TimeScale);

        TapScreen(f);
        // These 2 s fall inside the 3 s countdown and the 1.5 s stepped later pass its end. The
        // reward arrives then, before the ad is closed.
        f.StepReal(2);
        Assert.Equal(0, probe.Presses - 1);
        Assert.Equal(0, rewards);
        Assert.Equal(frozenAt, f.World.Clock.TimeAsDouble);

        f.StepReal(1.5);
        Assert.Equal(1, rewards);
        Assert.Equal(frozenAt, f.World.Clock.TimeAsDouble);
        f.Click(f.Screen.CloseControl);
        f.Host.Step(2);

        Assert.False(f.Screen.IsFullScreenShowing);
        Assert.Equal(0.5f, f.World.Clock.TimeScale);
        Assert.True(f.World.Clock.TimeAsDouble > frozenAt);
        Assert.Equal(1, rewards);
        TapScreen(f);
        Assert.Equal(2, probe.Presses);
    }

    [Fact]
    public void An_ad_ends_a_press_in_progress_and_holds_back_keys_until_it_closes()
    {
        using var f = new LocalFixture();
        var probe = AddProbe(f);
        WaitReady(f, MediationFormat.Interstitial);
        var centre = new Vector2(f.World.Screen.Width / 2f, f.World.Screen.Height / 3f);
        f.Host.Press(centre);
        f.World.Input.KeyDown("Space");
        f.Host.Step(3);
        // Of the three frames held, the first reports the press and the other two report drags.
        Assert.Equal((1, 2, 0), (probe.Presses, probe.Drags, probe.Releases));
        Assert.True(f.World.Input.IsKeyDown("Space"));

        f.Ads.ShowInterstitial("Test");
        Assert.True(f.Screen.IsFullScreenShowing);
        f.Host.Step(3);

        // The piece was let go when the ad came up; the player's real release later changes nothing.
        Assert.Equal((1, 2, 1), (probe.Presses, probe.Drags, probe.Releases));
        // No KeyUp was sent, so the key is still held; the input hides it during the ad and
        // reports it again after closing.
        Assert.False(f.World.Input.IsKeyDown("Space"));
        f.Host.Release(centre);
        f.Host.Step();
        Assert.Equal(1, probe.Releases);

        f.StepReal(3);
        f.Click(f.Screen.CloseControl);
        f.Host.Step(2);
        Assert.False(f.Screen.IsFullScreenShowing);
        Assert.True(f.World.Input.IsKeyDown("Space"));
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_asks_first_and_then_forfeits_the_reward()
    {
        using var f = new LocalFixture();
        WaitReady(f, MediationFormat.Rewarded);
        var rewards = 0;
        f.Ads.ShowRewardedAd(() => rewards++, "Test");
        f.StepReal(1);

        f.Click(f.Screen.CloseControl);
        Assert.True(f.Screen.IsFullScreenShowing);
        Assert.NotNull(f.Screen.ConfirmCloseControl);
        // Had the 3 s countdown kept running, these 5 s would have paid the reward.
        f.StepReal(5); // the countdown holds while the question is open
        Assert.Equal(0, rewards);

        f.Click(f.Screen.ConfirmCloseControl);
        Assert.False(f.Screen.IsFullScreenShowing);
        Assert.Contains("no reward", f.Screen.ToastText);
        // Another 4 s is longer than the whole countdown, so a reward that was merely delayed
        // would show up here.
        f.StepReal(4);
        Assert.Equal(0, rewards);
        Assert.Equal(1, f.World.Clock.TimeScale);
    }

    [Fact]
    public void Keep_watching_resumes_the_countdown_to_the_reward()
    {
        using var f = new LocalFixture();
        WaitReady(f, MediationFormat.RewardedInterstitial);
        var rewards = 0;
        f.Ads.ShowRewardedInterstitialAd(() => rewards++, "Test");
        f.Host.Step();
        f.Click(f.Screen.CloseControl);
        f.Click(f.Screen.KeepWatchingControl);
        Assert.Null(f.Screen.ConfirmCloseControl);

        // The close was asked for about one frame in, so nearly the whole 3 s countdown remains
        // and 3.5 s completes it.
        f.StepReal(3.5);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void An_interstitial_can_only_be_closed_after_its_countdown_and_the_next_one_loads()
    {
        using var f = new LocalFixture();
        WaitReady(f, MediationFormat.Interstitial);
        var events = f.Local.Mediation.Events(MediationFormat.Interstitial);
        var hidden = 0;
        events.Hidden += (_, _) => hidden++;

        f.Ads.ShowInterstitial("Test");
        Assert.True(f.Screen.IsFullScreenShowing);
        // Showing uses up the loaded ad. The WaitReady at the end passes without the test asking
        // for another, so the next load starts by itself.
        Assert.False(f.Local.Mediation.IsReady(MediationFormat.Interstitial, ""));
        f.StepReal(1);
        Assert.Null(f.Screen.CloseControl);
        f.StepReal(1.2);

        f.Click(f.Screen.CloseControl);
        f.Host.Step(2);
        Assert.False(f.Screen.IsFullScreenShowing);
        Assert.Equal(1, hidden);
        WaitReady(f, MediationFormat.Interstitial);
    }

    [Fact]
    public void A_zero_second_reward_still_arrives_after_the_request_has_returned()
    {
        // Replace changes nothing if the text is not found, so this depends on the exact spacing
        // in QuickSettings.
        using var f = new LocalFixture(LocalFixture.QuickSettings.Replace("\"countdownSeconds\": 3", "\"countdownSeconds\": 0"));
        WaitReady(f, MediationFormat.Rewarded);
        var rewards = 0;

        f.Ads.ShowRewardedAd(() => rewards++, "Test");
        // The callback must not run inside the show call, so a caller can finish its own work
        // first; the reward comes within the next three frames.
        Assert.Equal(0, rewards);
        f.Host.Step(3);

        Assert.Equal(1, rewards);
        Assert.NotNull(f.Screen.CloseControl);
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_and_hides_and_the_medium_rectangle_toggles()
    {
        using var f = new LocalFixture(LocalFixture.QuickSettings.Replace("\"mediation\": {", "\"typeAdsUse\": 31, \"mediation\": {"));
        f.Ads.ShowBanner(); // asked for before the mediation has set the banner up
        Assert.True(f.StepUntil(() => f.Screen.IsBannerShowing, 2));

        // The rectangle is taken while the banner is up, because it is compared with the medium
        // rectangle after the banner is hidden.
        var rect = f.World.Ui.ScreenRectOf(f.Screen.BannerObject);
        // Screen Y grows downwards, so Y plus height is the lower edge.
        Assert.Equal(f.World.Screen.Height, rect.Y + rect.W, 1);
        Assert.Equal(f.World.Screen.Width, rect.Z, 1);

        f.Ads.HideBanner();
        Assert.False(f.Screen.IsBannerShowing);
        Assert.Contains("HideBanner", f.Host.LogLines);

        f.Ads.ToggleMRecVisibility();
        Assert.True(f.StepUntil(() => f.Screen.IsMRecShowing, 2));
        var mrec = f.World.Ui.ScreenRectOf(f.Screen.MRecObject);
        Assert.True(rect.Y >= mrec.Y + mrec.W, "the medium rectangle sits above the banner strip");
        f.Ads.ToggleMRecVisibility();
        Assert.False(f.Screen.IsMRecShowing);
    }
}
