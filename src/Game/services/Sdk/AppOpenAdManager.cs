using System.Globalization;
using MergeBattle.Engine;
using Tamsel.SDK.Platform;

namespace Tamsel.SDK;

/// <summary>The app-open ad: loaded through three tiers of ad units, shown once when the game
/// opens and again when it comes back from the background.</summary>
public class AppOpenAdManager : Component
{
    /// <summary>An ad older than this is not shown.</summary>
    public static readonly TimeSpan MaxAdAge = TimeSpan.FromHours(4);

    // Ad units per tier; the deployment fills them from its settings.
    public string ID_TIER_1_ANDROID = "";
    public string ID_TIER_2_ANDROID = "";
    public string ID_TIER_3_ANDROID = "";
    public string ID_TIER_1_IOS = "";
    public string ID_TIER_2_IOS = "";
    public string ID_TIER_3_IOS = "";

    public IAppOpenAd? ad;
    public DateTime loadTime;
    public bool isShowingAd;
    public bool showFirstOpen;
    // Switches the whole layer shares, one set per world.
    private sealed class Switches
    {
        public bool ConfigOpenApp = true;
        public bool ConfigResumeApp = true;
        public bool ResumeFromAds;
    }

    private static Switches Here => MergeBattle.Engine.World.Current.Shared<Switches>();

    public static bool ConfigOpenApp { get => Here.ConfigOpenApp; set => Here.ConfigOpenApp = value; }
    public static bool ConfigResumeApp { get => Here.ConfigResumeApp; set => Here.ConfigResumeApp = value; }
    public static bool ResumeFromAds { get => Here.ResumeFromAds; set => Here.ResumeFromAds = value; }
    public int tierIndex = 1;

    // The ad whose notifications are wired, so a second show request does not wire them twice.
    private IAppOpenAd? subscribed;
    private bool loading;

    /// <summary>A load through the tiers is under way.</summary>
    public bool IsLoading => loading;

    public ServicePlatform? Platform { get; set; }

    // The desktop game uses the first platform's units.
    public string ID_TIER_1 => ID_TIER_1_ANDROID;
    public string ID_TIER_2 => ID_TIER_2_ANDROID;
    public string ID_TIER_3 => ID_TIER_3_ANDROID;

    private DateTime UtcNow => (Platform?.Time ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    public bool IsAdAvailable => ad != null && UtcNow - loadTime < MaxAdAge;

    public void LoadAd()
    {
        var network = Platform?.AppOpenAds;
        if (network == null) return;
        var unit = tierIndex == 3 ? ID_TIER_3 : tierIndex == 2 ? ID_TIER_2 : ID_TIER_1;
        World.Log.Write("Start request Open App Ads Tier " + tierIndex);
        loading = true;
        network.Load(unit, true, OnLoaded);
    }

    private void OnLoaded(IAppOpenAd? loaded, string? reason)
    {
        loading = false;
        if (loaded == null)
        {
            World.Log.Write(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0}), tier {1}", reason, tierIndex));
            tierIndex++;
            if (tierIndex > 3)
            {
                tierIndex = 1;
                return;
            }
            LoadAd();
            return;
        }

        ad = loaded;
        tierIndex = 1;
        loadTime = UtcNow;
        if (!showFirstOpen && ConfigOpenApp)
        {
            ShowAdIfAvailable();
            showFirstOpen = true;
        }
    }

    public void ShowAdIfAvailable()
    {
        var available = IsAdAvailable;
        World.Log.Write("IsAdAvailable" + available);
        World.Log.Write("isShowingAd" + isShowingAd);
        if (!available || isShowingAd) return;
        var shown = ad!;
        if (subscribed == shown) return; // already asked to show, not yet on screen
        subscribed = shown;
        shown.Displayed += () => OnDisplayed(shown);
        shown.ImpressionRecorded += () => World.Log.Write("Recorded ad impression");
        shown.Paid += (currency, value) =>
            World.Log.Write(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", currency, value));
        shown.Closed += () => OnClosed(shown);
        shown.FailedToShow += reason => OnFailedToShow(shown, reason);
        shown.Show();
    }

    private void OnDisplayed(IAppOpenAd shown)
    {
        World.Log.Write("Displayed app open ad");
        isShowingAd = true;
    }

    private void OnClosed(IAppOpenAd shown)
    {
        World.Log.Write("Closed app open ad");
        if (ad == shown) ad = null;
        isShowingAd = false;
        LoadAd();
    }

    private void OnFailedToShow(IAppOpenAd shown, string reason)
    {
        World.Log.Write(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", reason));
        if (ad == shown) ad = null;
        LoadAd();
    }

    internal static void ResetStatics()
    {
        if (MergeBattle.Engine.World.CurrentOrNull is { } w) w.SetSingle<Switches>(null);
    }
}
