/*
 * Checks the summon button's path through the ads: SUMWanDA logs a rewarded_video_show event with
 * the army's level and asks for a rewarded ad, and the reward event then hides the button. The ad
 * must be marked ready before the request for anything to be shown.
 */
using MergeBattle.Game.Board;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.TamselSdk;

public class SummonAdTests
{
    [Fact]
    public void The_summon_asks_for_its_rewarded_ad_logs_it_and_hides_the_button_when_earned()
    {
        using var rig = new ServiceRig();
        rig.Started();
        rig.AddArmy(10);
        var summon = rig.World.CreateObject("SummonWanda").AddComponent<SummonWanda>();
        summon.SUmmBtn = rig.World.CreateObject("WandaBtn");
        rig.Mediation.Ready.Add(MediationFormat.Rewarded);

        summon.SUMWanDA();
        var shown = rig.Mediation.Shows.Single();
        Assert.Equal(("rewarded-unit", "SummonWanda"), (shown.unit, shown.placement));
        var logged = rig.AnalyticsService.Events.Single(e => e.name == "rewarded_video_show");
        Assert.Equal(["level:Long=10", "placement:Text=SummonWanda"], logged.parameters.Select(p => p.ToString()));
        // Showing the ad is not enough: the button stays until the reward arrives, so a player who
        // earns nothing can try again.
        Assert.True(summon.SUmmBtn.ActiveSelf);

        rig.Events(MediationFormat.Rewarded).RaiseRewardReceived("rewarded-unit", FakeMediation.Info(0));
        Assert.False(summon.SUmmBtn.ActiveSelf);
    }

    /// <summary>
    /// No format is marked ready, so nothing is shown and no reward can follow. The event is still
    /// sent, which means rewarded_video_show counts requests rather than ads shown, and the button
    /// stays usable.
    /// </summary>
    [Fact]
    public void Without_an_ad_only_the_request_is_logged()
    {
        using var rig = new ServiceRig();
        rig.Started();
        rig.AddArmy(40);
        var summon = rig.World.CreateObject("SummonWanda").AddComponent<SummonWanda>();
        summon.SUmmBtn = rig.World.CreateObject("WandaBtn");
        summon.SUMWanDA();
        Assert.Empty(rig.Mediation.Shows);
        Assert.Single(rig.AnalyticsService.Events, e => e.name == "rewarded_video_show");
        Assert.True(summon.SUmmBtn.ActiveSelf);
    }
}
