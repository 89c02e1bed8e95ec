/*
 * Covers the reward wheel shown after a battle: the table from needle angle to multiplier, the
 * endless turning, and the ways a claim or a decline pays gold. The tests that play a battle build
 * a ProgressFixture, add an ally, end the battle and wait for the wheel before they stop it. A
 * claim pays when the ad layer reports the reward, a decline pays the base at once, and whichever
 * pays first blocks the other.
 */
using MergeBattle.Game.Interface;
using Tamsel.SDK;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.Progress;

public class WheelTests
{
    [Theory]
    [InlineData(0f, 5, 0f)]
    [InlineData(24f, 5, 0f)]
    [InlineData(24.01f, 3, 45f)]
    [InlineData(68f, 3, 45f)]
    [InlineData(68.01f, 2, 90f)]
    [InlineData(115f, 2, 90f)]
    [InlineData(115.01f, 4, 135f)]
    [InlineData(158f, 4, 135f)]
    [InlineData(204f, 2, 180f)]
    [InlineData(204.01f, 3, 225f)]
    [InlineData(246.01f, 2, 270f)]
    [InlineData(294f, 2, 270f)]
    [InlineData(294.01f, 4, 315f)]
    [InlineData(336f, 4, 315f)]
    [InlineData(336.01f, 5, 0f)]
    [InlineData(359.99f, 5, 0f)]
    public void Sectors_are_unequal_and_include_their_upper_bound(float angle, int multiplier, float highlight)
    {
        // An upper bound belongs to its own sector: 24 still pays 5 while 24.01 pays 3. The x5
        // sector straddles zero, so 336.01 and 24 share the highlight at 0.
        Assert.True(SpinningControl.Sector(angle, out var m, out var h));
        Assert.Equal(multiplier, m);
        Assert.Equal(highlight, h);
    }

    [Fact]
    public void The_drawn_sectors_carry_the_multipliers_the_needle_pays()
    {
        foreach (var (from, to, multiplier) in SpinningControl.Layout)
        {
            // If Layout and Sector disagreed, the player would see one multiplier and be paid
            // another. The middle of each drawn range is tested, away from the bounds.
            Assert.True(SpinningControl.Sector(SpinningControl.Normalise((from + to) / 2), out var m, out _));
            Assert.Equal(multiplier, m);
        }
    }

    [Fact]
    public void The_needle_and_the_rays_turn_clockwise_in_full_turns_for_ever()
    {
        using var f = new ProgressFixture();
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: true);
        f.StepSeconds(1.1f);
        var seen = new HashSet<int>();
        for (var i = 0; i < 400; i++)
        {
            f.Step();
            seen.Add(f.Wheel.Multiplier);
        }
        // The 400 steps must carry the needle over all four multipliers. Order sorts them, as a
        // HashSet promises no order.
        Assert.Equal([2, 3, 4, 5], seen.Order());
        Assert.True(f.Wheel.tween!.IsActive);
        Assert.True(f.Wheel.BLing!.IsActive);
        var before = f.Wheel.Angle;
        f.Step();
        // Clockwise: the counter-clockwise angle falls (or wraps past 0).
        var after = f.Wheel.Angle;
        // A falling angle wraps from just above 0 to just below 360, so a rise is accepted only if
        // the step began below 10 degrees.
        Assert.True(after < before || before < 10, $"{before} -> {after}");
    }

    [Theory]
    [InlineData(10f, 500)]
    [InlineData(45f, 300)]
    [InlineData(90f, 200)]
    [InlineData(135f, 400)]
    public void The_dialog_shows_the_pay_at_the_needle_and_turns_the_highlight(float angle, int shown)
    {
        using var f = new ProgressFixture();
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: true);
        f.StepSeconds(1.1f);
        f.NeedleAt(angle);
        f.Step();
        // The base is 100, so 10 degrees in the x5 sector shows 500 and 45 degrees in the x3
        // sector shows 300.
        Assert.Equal(shown.ToString(), f.Gui.EarnAd!.Text);
        SpinningControl.Sector(angle, out _, out var highlight);
        Assert.Equal(highlight, f.Wheel.HighLight!.EulerAngles.Z);
    }

    [Fact]
    public void A_claim_on_a_x3_sector_pays_three_times_the_base_once()
    {
        using var f = new ProgressFixture();
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: true);
        f.StepSeconds(1.1f);
        var gold = f.Gm.TotalGold;
        // The click stops the needle and requests the ad; the gold waits for the reward report.
        f.Host.Click(f.Gui.ClaimBtn!);
        Assert.False(f.Wheel.Spinning);
        Assert.Contains((MediationFormat.Rewarded, "rewarded-unit", "ClaimReward"), f.Rig.Mediation.Shows);
        // Places the needle after the stop, so the pay doesn't depend on where it came to rest: 3
        // x 100 = 300.
        f.NeedleAt(45);
        f.Step();
        Assert.Equal("300", f.Gui.EarnAd!.Text);
        f.RewardEarned();
        // Neither a repeated report nor a decline after it may add gold.
        f.RewardEarned();
        f.Wheel.StopSpinNoAd();
        Assert.Equal(gold + 300, f.Gm.TotalGold);
        Assert.Equal(300, f.Gm.TotalGoldEarn);
        // InWheel marks that the wheel has paid: it is still 0 after a claim that got no ad.
        Assert.Equal(1, f.Gm.InWheel);
        Assert.True(f.Gui.IsInAdBtn);
        Assert.Contains("Level on reward = 0", f.Host.LogLines);
        var earn = Assert.Single(f.Rig.AnalyticsService.Events, e => e.name == Analytics.coin_earn);
        Assert.Equal(300L, earn.parameters[0].Value);
        Assert.Equal(1, f.CountEvents(Analytics.rewarded_video_show));
        f.WaitForReload();
        // The reload must keep the total and not pay it again.
        Assert.Equal(gold + 300, f.Gm.TotalGold);
        Assert.Equal(1, f.Gm.Level);
    }

    [Fact]
    public void A_claim_without_an_ad_pays_nothing_and_a_following_decline_pays_the_base()
    {
        using var f = new ProgressFixture();
        // With no rewarded ad ready the claim shows nothing, yet the ad layer stores its callback,
        // which is used at the end of this test.
        f.Rig.Mediation.Ready.Remove(MediationFormat.Rewarded);
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: true);
        f.StepSeconds(1.1f);
        var gold = f.Gm.TotalGold;
        f.Wheel.StopSpin();
        var angle = f.Wheel.Angle;
        f.StepSeconds(1);
        // The needle stays where the claim stopped it even though no ad came, and the dialog stays
        // open so that the player can still decline.
        Assert.Equal(angle, f.Wheel.Angle);
        Assert.Equal(gold, f.Gm.TotalGold);
        Assert.Equal(0, f.Gm.InWheel);
        Assert.False(f.Gui.IsClosing);
        f.Wheel.StopSpinNoAd();
        Assert.Equal(gold + 100, f.Gm.TotalGold);
        // The stale callback the ad layer kept pays nothing more.
        f.RewardEarned();
        Assert.Equal(gold + 100, f.Gm.TotalGold);
    }

    [Fact]
    public void A_reward_reported_after_its_scene_has_gone_pays_nothing_in_the_next_battle()
    {
        using var f = new ProgressFixture();
        f.Rig.Mediation.Ready.Remove(MediationFormat.Rewarded);
        f.Gm.Level = 4;
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: false, alliesFall: true);
        f.StepSeconds(1.1f);
        // Claimed while no ad could be shown (the ad layer keeps the callback), then the scene is
        // loaded again without a pay-out, as the scripted reload does.
        f.Wheel.StopSpin();
        f.World.Scenes.LoadScene(ProgressFixture.SceneName);
        f.WaitForReload();
        var gold = f.Gm.TotalGold;
        // Runs the callback stored by the old scene's wheel. It must not touch the gold, InWheel
        // or closing state of the new battle.
        f.RewardEarned();
        f.Step();
        Assert.Equal(gold, f.Gm.TotalGold);
        Assert.Equal(0, f.Gm.InWheel);
        Assert.False(f.Gui.IsClosing);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void Declining_pays_the_base_and_from_level_3_on_requests_the_interstitial(int levelPlayed, bool interstitial)
    {
        using var f = new ProgressFixture();
        f.Gm.Level = levelPlayed;
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: true);
        f.WaitForDecline();
        var gold = f.Gm.TotalGold;
        // The base depends on the level, so it is read before the click; the cast drops the
        // fraction, as the payout does.
        var pay = (int)f.Gm.GOldEarn;
        f.Host.Click(f.Gui.NothanksBtn!);
        Assert.Equal(gold + pay, f.Gm.TotalGold);
        Assert.Equal(pay, f.Gm.TotalGoldEarn);
        Assert.Contains("coin", f.World.Audio.History);
        Assert.Equal(interstitial, f.Rig.Mediation.Shows.Contains((MediationFormat.Interstitial, ProgressFixtureUnits.Inter, "NoThanks")));
        Assert.Equal(interstitial ? 1 : 0, f.CountEvents(Analytics.Interstitial_show));
        // The coin_earn event follows the same condition as the interstitial: on level 1 the gold
        // is paid without it.
        Assert.Equal(interstitial ? 1 : 0, f.CountEvents(Analytics.coin_earn));
        Assert.Equal(interstitial, f.Host.LogLines.Contains("Level on Noad = " + levelPlayed));
    }

    [Fact]
    public void Real_level_reports_the_level_just_played_after_a_loss_too()
    {
        using var f = new ProgressFixture();
        f.Gm.Level = 4;
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: false, alliesFall: true);
        f.StepSeconds(1.1f);
        // A lost battle puts GoldEarnLose on the wheel, and RealLevel must turn the manager's
        // current Level into the 4 that was played.
        Assert.Equal(f.Gm.GoldEarnLose, f.Wheel.GOldEarn);
        Assert.Equal(4, f.Wheel.RealLevel(f.Gm.Level));
    }
}

/// <summary>
/// Takes the unit id from ServiceRig, so the expected show follows a change of that id.
/// </summary>
internal static class ProgressFixtureUnits
{
    public const string Inter = MergeBattle.Game.Tests.TamselSdk.ServiceRig.InterUnit;
}
