using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Services.Local;

namespace MergeBattle.Game.Tests.LocalServices;

public class AdScreenTests
{
    [Fact]
    public void Smoke()
    {
        using var f = new LocalFixture();
        var rewards = 0;
        Assert.True(f.StepUntil(() => f.Local.Mediation.IsReady(Tamsel.SDK.Platform.MediationFormat.Rewarded, f.Ads.RewardedAdUnitId)));
        f.Ads.ShowRewardedAd(() => rewards++, "Test");
        Assert.True(f.Screen.IsFullScreenShowing);
        f.StepReal(3.5);
        Assert.Equal(1, rewards);
    }
}
