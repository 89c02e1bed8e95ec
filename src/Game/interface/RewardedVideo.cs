using Tamsel.SDK;

namespace MergeBattle.Game.Interface;

/// <summary>The game's rewarded-video buttons ask for their ad here: the ad layer gets the same
/// request either way, and when no video is ready the player is told so instead of nothing happening.</summary>
public static class RewardedVideo
{
    public static void Show(Action reward, string placement)
    {
        var ads = SDKTamselManager.Instance?.AdsManager;
        // Asked before the request: a shown ad is no longer ready.
        var ready = ads?.IsRewardedAdReady == true;
        ads?.ShowRewardedAd(reward, placement);
        if (!ready) Toast.Say(Toast.NoVideo);
    }
}
