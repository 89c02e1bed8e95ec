/*
 * Checks that a player who asks for a rewarded video gets a short message when none is ready, and
 * that the rest of the game and the ad reporting are unaffected by it. The board scene covers the
 * message's timing and real button clicks, ServiceRig the calls to the ad layer, and
 * ProgressFixture the claim on the wheel. Readiness is set through Mediation.Ready, and the
 * message is observed through Toast.Instance or the log line held in Said.
 */
using MergeBattle.Game.Board;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Tests.Board;
using MergeBattle.Game.Tests.Progress;
using MergeBattle.Game.Tests.TamselSdk;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.Interface;

public class ToastTests
{
    private const string Said = "Told the player: " + Toast.NoVideo;

    [Fact]
    public void An_ad_button_without_a_video_says_so_for_a_moment_and_changes_nothing()
    {
        using var s = new BoardScene(level: 3, gold: 0);
        s.Host.Step();
        Assert.Contains("MleeAdBtn", s.Shown());
        var kinds = s.KindsByCell();
        var gold = s.Gm.TotalGold;
        s.Host.Click(s.Gui.MleeAdBtn!);
        var toast = Toast.Instance!;
        Assert.Equal(Toast.NoVideo, toast.Showing);
        // The plate must not take part in raycasts, or it could catch presses meant for the
        // buttons behind it.
        Assert.False(toast.Plate!.RaycastTarget);
        s.Host.StepSeconds(1.5f);
        Assert.Equal(Toast.NoVideo, toast.Showing);
        // A second press starts the moment again.
        s.Host.Click(s.Gui.RangeAdBtn!);
        s.Host.StepSeconds(1.5f);
        Assert.Equal(Toast.NoVideo, toast.Showing);
        // This is 3 s after the first press but 1.5 s after the second, and the text is still
        // fully opaque.
        Assert.Equal(1f, toast.Line!.Color.a);
        s.Host.StepSeconds(0.6f);
        // At 2.1 s after the second press the text is partly faded; at 2.6 s, below, it is gone.
        Assert.InRange(toast.Line.Color.a, 0.01f, 0.99f);
        s.Host.StepSeconds(0.5f);
        Assert.Null(toast.Showing);
        Assert.Equal(kinds, s.KindsByCell());
        Assert.Equal(gold, s.Gm.TotalGold);
        Assert.Contains("MleeAdBtn", s.Shown());
    }

    [Theory]
    [InlineData("melee", true)]
    [InlineData("melee", false)]
    [InlineData("ranged", false)]
    [InlineData("summon", true)]
    [InlineData("summon", false)]
    public void Only_a_request_without_a_ready_video_is_told_and_the_ad_layer_hears_the_same(string button, bool ready)
    {
        using var rig = new ServiceRig();
        rig.Started();
        ToastView.Build(rig.World);
        var army = rig.AddArmy(10);
        var summon = rig.World.CreateObject("SummonWanda").AddComponent<SummonWanda>();
        if (ready) rig.Mediation.Ready.Add(MediationFormat.Rewarded);
        rig.Host.Step();
        Action press = button switch { "melee" => army.Spawn2Mlee, "ranged" => army.Spawn2Range, _ => summon.SUMWanDA };
        press();
        Assert.Equal(ready ? 1 : 0, rig.Mediation.Shows.Count);
        // The request is reported once whether or not a video could be shown, so the message does
        // not replace the report.
        Assert.Single(rig.AnalyticsService.Events, e => e.name == "rewarded_video_show");
        Assert.Equal(ready ? null : Toast.NoVideo, Toast.Instance!.Showing);
        Assert.Equal(!ready, rig.Log.Contains(Said));
    }

    [Fact]
    public void A_claim_on_the_wheel_without_a_video_is_told()
    {
        using var f = new ProgressFixture();
        // Readiness is withdrawn before the battle ends, so the claim finds no video.
        f.Rig.Mediation.Ready.Remove(MediationFormat.Rewarded);
        f.AddAlly(1, 0);
        f.EndBattle(enemiesFall: true);
        f.StepSeconds(1.1f);
        f.Wheel.StopSpin();
        Assert.Contains(Said, f.Host.LogLines);
        Assert.Equal(0, f.Gm.InWheel);
    }

    [Fact]
    public void The_video_is_ready_only_while_online_and_loaded_and_asking_reports_nothing()
    {
        using var rig = new ServiceRig();
        rig.Started();
        // The counts are taken after start-up, so what starting reports or loads does not blur the
        // check that reading the property adds nothing.
        var events = rig.AnalyticsService.Events.Count;
        var loads = rig.Mediation.Loads.Count;
        Assert.False(rig.Ads.IsRewardedAdReady);
        rig.Mediation.Ready.Add(MediationFormat.Rewarded);
        Assert.True(rig.Ads.IsRewardedAdReady);
        // The video is still marked ready here; being offline alone turns the answer to false.
        rig.Network.IsOnline = false;
        Assert.False(rig.Ads.IsRewardedAdReady);
        Assert.Equal(events, rig.AnalyticsService.Events.Count);
        Assert.Equal(loads, rig.Mediation.Loads.Count);
    }
}
