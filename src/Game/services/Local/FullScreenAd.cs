using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Services.Local;

/// <summary>One full-screen ad to put on screen and who to tell what happened.</summary>
public sealed class FullScreenAd
{
    public FullScreenKind Kind;
    public HouseAd Ad = HouseAds.All[0];
    /// <summary>Real seconds until the reward (rewarded kinds) or until the ad may be closed.</summary>
    public double CountdownSeconds;
    public Action? Displayed;
    public Action? Clicked;
    /// <summary>The ad was watched to the end (rewarded kinds only).</summary>
    public Action? Rewarded;
    public Action? Closed;

    public bool IsRewarded => Kind is FullScreenKind.Rewarded or FullScreenKind.RewardedInterstitial;
}
