/*
 * Forwards button presses to the ads manager of the current world's live root, looked up on each
 * press, so a press does nothing while either is missing.
 */
using MergeBattle.Engine;

namespace Tamsel.SDK;

/// <summary>Buttons of the ads test screen.</summary>
public class DemoAds : Component
{
    /// <summary>
    /// The callback only writes a log line, which shows on the test screen's behalf that the reward
    /// was reported.
    /// </summary>
    public void ShowAdsReward() =>
        SDKTamselManager.Instance?.AdsManager?.ShowRewardedAd(() => World.Log.Write("AdsReward"), "Test");

    public void ShowInterstitial() => SDKTamselManager.Instance?.AdsManager?.ShowInterstitial("Test");

    public void ShowBanner() => SDKTamselManager.Instance?.AdsManager?.ShowBanner();

    public void HideBanner() => SDKTamselManager.Instance?.AdsManager?.HideBanner();

    public void ShowRewardedInterstitialAd() =>
        SDKTamselManager.Instance?.AdsManager?.ShowRewardedInterstitialAd(() => World.Log.Write("RewardedInterstitialAd"), "Test");
}
