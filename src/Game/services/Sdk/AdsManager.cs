using MergeBattle.Engine;
using Tamsel.SDK.Platform;

namespace Tamsel.SDK;

/// <summary>The ads the game asks for: full-screen ads with their reward callbacks, the banner and
/// the medium rectangle; reloads with back-off and reports paid impressions on its own.</summary>
public class AdsManager : Component
{
    public TypeAds TypeAdsUse;
    public AppOpenAdManager? AppOpenAdManager;
    // Deployment settings, filled from the settings file; never logged.
    public string MediationSdkKey = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string RewardedInterstitialAdUnitId = "";
    public string BannerAdUnitId = "";
    public string MRecAdUnitId = "";

    private Action? _actionReward;
    private bool _isBannerShowing;
    private bool _isMRecShowing;
    private int _interstitialRetryAttempt;
    private int _rewardedRetryAttempt;
    private int _rewardedInterstitialRetryAttempt;
    private string _attributionId = "";
    private bool _isActiveAOA;
    private bool _isInited;

    // Formats set up after the mediation service reported ready; before that nothing is loaded.
    private TypeAds _setUp;
    // The player has left the game (minimised or unfocused) and not come back yet.
    private bool _inBackground;
    // Formats whose load was skipped for want of a network; they load again when it comes back,
    // or a drop during a back-off wait would leave that format empty for the rest of the run.
    private TypeAds _waitingForNetwork;
    private bool _wasOnline;
    // The app-open network reported ready, so a return to the game may ask it for a new ad.
    private bool _appOpenReady;

    public ServicePlatform? Platform { get; set; }

    private IAdMediation? Mediation => Platform?.Mediation;
    private bool Online => Platform?.IsOnline == true;

    internal int InterstitialRetryAttempt => _interstitialRetryAttempt;
    internal int RewardedRetryAttempt => _rewardedRetryAttempt;
    internal int RewardedInterstitialRetryAttempt => _rewardedInterstitialRetryAttempt;
    internal bool IsActiveAOA => _isActiveAOA;
    internal bool IsInited => _isInited;
    internal string AttributionId => _attributionId;

    /// <summary>Backs off 2, 4, 8, 16, 32 and then 64 seconds per consecutive failure.</summary>
    public static float RetryDelay(int attempt) => (float)Math.Pow(2, Math.Min(6, attempt));

    // ---- start-up ----------------------------------------------------------------------------

    public void InitInfo()
    {
        _isActiveAOA = RemoteSettings.GetBoolConfig("Active_AOA", false);
        if (_isActiveAOA && Platform?.AppOpenAds != null)
        {
            if (AppOpenAdManager.Alive()) AppOpenAdManager.Platform ??= Platform;
            Platform.AppOpenAds.Initialize(() =>
            {
                _appOpenReady = true;
                if (AppOpenAdManager.Alive()) AppOpenAdManager.LoadAd();
            });
        }
        StartCoroutine(RetryInit());
    }

    private System.Collections.IEnumerator RetryInit()
    {
        while (!_isInited)
        {
            if (!Online)
            {
                yield return new WaitForSeconds(2);
                continue;
            }
            _isInited = true;
            Init();
        }
    }

    private void Init()
    {
        var mediation = Mediation;
        if (mediation == null) return;
        mediation.Initialized += OnSdkInitialized;
        var attributionId = Platform?.Attribution?.GetAttributionId() ?? "";
        mediation.SetUserId(attributionId);
        mediation.SetSdkKey(MediationSdkKey);
        mediation.Initialize();
        _attributionId = attributionId;
    }

    private void OnSdkInitialized(MediationConfiguration configuration)
    {
        var mediation = Mediation;
        if (mediation == null) return;
        mediation.Initialized -= OnSdkInitialized;
        if (TypeAdsUse.HasFlag(TypeAds.Inter)) InitializeInterstitialAds(mediation);
        if (TypeAdsUse.HasFlag(TypeAds.Reward)) InitializeRewardedAds(mediation);
        if (TypeAdsUse.HasFlag(TypeAds.Inter_Reward)) InitializeRewardedInterstitialAds(mediation);
        if (TypeAdsUse.HasFlag(TypeAds.Banner)) InitializeBannerAds(mediation);
        if (TypeAdsUse.HasFlag(TypeAds.MRec)) InitializeMRecAds(mediation);
    }

    private void InitializeInterstitialAds(IAdMediation mediation)
    {
        var e = mediation.Events(MediationFormat.Interstitial);
        e.Loaded += (_, _) => _interstitialRetryAttempt = 0;
        e.LoadFailed += (_, _) =>
        {
            _interstitialRetryAttempt++;
            Invoke(nameof(LoadInterstitial), RetryDelay(_interstitialRetryAttempt));
        };
        e.Displayed += (_, _) => SendAttribution("event_interstitial_ad_impression", "event_interstitial_ad_impression");
        e.DisplayFailed += (_, _, _) =>
        {
            // The ad never reached the screen, so it will not be hidden either.
            AppOpenAdManager.ResumeFromAds = false;
            LoadInterstitial();
        };
        e.Clicked += (_, _) =>
        {
            SendAttribution("event_interstitial_ad_clicked", "interstitial_ad_clicked");
            _interstitialRetryAttempt = 0;
        };
        e.RevenuePaid += (_, info) => OnAdRevenuePaidEvent(AdFormat.interstitial, info);
        e.Hidden += (_, _) =>
        {
            LoadInterstitial();
            AppOpenAdManager.ResumeFromAds = false;
        };
        _setUp |= TypeAds.Inter;
        LoadInterstitial();
    }

    private void InitializeRewardedAds(IAdMediation mediation)
    {
        var e = mediation.Events(MediationFormat.Rewarded);
        e.Loaded += (_, _) => _rewardedRetryAttempt = 0;
        e.LoadFailed += (_, _) =>
        {
            _rewardedRetryAttempt++;
            Invoke(nameof(LoadRewardedAd), RetryDelay(_rewardedRetryAttempt));
        };
        e.DisplayFailed += (_, _, _) =>
        {
            AppOpenAdManager.ResumeFromAds = false;
            LoadRewardedAd();
        };
        e.Displayed += (_, _) => { };
        e.Clicked += (_, _) => SendAttribution("event_video_reward_clicked", "clicked_video");
        e.RevenuePaid += (_, info) =>
        {
            World.Log.Write("Rewarded ad revenue paid");
            OnAdRevenuePaidEvent(AdFormat.video_rewarded, info);
        };
        e.Hidden += (_, _) =>
        {
            LoadRewardedAd();
            AppOpenAdManager.ResumeFromAds = false;
        };
        e.RewardReceived += (_, _) => _actionReward?.Invoke();
        _setUp |= TypeAds.Reward;
        LoadRewardedAd();
    }

    private void InitializeRewardedInterstitialAds(IAdMediation mediation)
    {
        var e = mediation.Events(MediationFormat.RewardedInterstitial);
        e.Loaded += (_, _) => _rewardedInterstitialRetryAttempt = 0;
        e.LoadFailed += (_, _) =>
        {
            _rewardedInterstitialRetryAttempt++;
            Invoke(nameof(LoadRewardedInterstitialAd), RetryDelay(_rewardedInterstitialRetryAttempt));
        };
        e.DisplayFailed += (_, _, _) => LoadRewardedInterstitialAd();
        e.Displayed += (_, _) => { };
        e.Clicked += (_, _) => { };
        // Paid rewarded interstitials are not reported.
        e.RevenuePaid += (_, _) => { };
        e.Hidden += (_, _) => LoadRewardedInterstitialAd();
        e.RewardReceived += (_, _) => _actionReward?.Invoke();
        _setUp |= TypeAds.Inter_Reward;
        LoadRewardedInterstitialAd();
    }

    private void InitializeBannerAds(IAdMediation mediation)
    {
        mediation.CreateBanner(BannerAdUnitId, AdViewPosition.BottomCenter);
        World.Log.Write("InitializeBannerAds");
        mediation.SetBannerBackgroundColor(BannerAdUnitId, Color.Black);
        _setUp |= TypeAds.Banner;
    }

    private void InitializeMRecAds(IAdMediation mediation)
    {
        mediation.CreateMRec(MRecAdUnitId, AdViewPosition.BottomCenter);
        _setUp |= TypeAds.MRec;
    }

    // ---- loads ---------------------------------------------------------------------------------

    public void LoadInterstitial()
    {
        if (!Online) { WaitForNetwork(TypeAds.Inter); return; }
        if (IsReady(TypeAds.Inter, MediationFormat.Interstitial, InterstitialAdUnitId)) return;
        Mediation?.Load(MediationFormat.Interstitial, InterstitialAdUnitId);
    }

    public void LoadRewardedAd()
    {
        if (!Online) { WaitForNetwork(TypeAds.Reward); return; }
        if (IsReady(TypeAds.Reward, MediationFormat.Rewarded, RewardedAdUnitId)) return;
        Mediation?.Load(MediationFormat.Rewarded, RewardedAdUnitId);
    }

    public void LoadRewardedInterstitialAd()
    {
        if (IsReady(TypeAds.Inter_Reward, MediationFormat.RewardedInterstitial, RewardedInterstitialAdUnitId)) return;
        if (!Online) { WaitForNetwork(TypeAds.Inter_Reward); return; }
        Mediation?.Load(MediationFormat.RewardedInterstitial, RewardedInterstitialAdUnitId);
    }

    private void WaitForNetwork(TypeAds format)
    {
        if ((_setUp & format) != 0) _waitingForNetwork |= format;
    }

    /// <summary>Formats waiting for the network to come back before they load again.</summary>
    internal TypeAds WaitingForNetwork => _waitingForNetwork;

    protected override void Update()
    {
        var online = Online;
        if (online == _wasOnline) return;
        _wasOnline = online;
        if (!online || _waitingForNetwork == 0) return;
        var waiting = _waitingForNetwork;
        _waitingForNetwork = 0;
        if ((waiting & TypeAds.Inter) != 0) LoadInterstitial();
        if ((waiting & TypeAds.Reward) != 0) LoadRewardedAd();
        if ((waiting & TypeAds.Inter_Reward) != 0) LoadRewardedInterstitialAd();
    }

    private bool IsReady(TypeAds flag, MediationFormat format, string unit) =>
        (_setUp & flag) != 0 && Mediation?.IsReady(format, unit) == true;

    // ---- what the game calls -----------------------------------------------------------------

    /// <summary>Whether <see cref="ShowRewardedAd"/> would show an ad now. Only asks: loads nothing,
    /// reports nothing.</summary>
    public bool IsRewardedAdReady => Online && IsReady(TypeAds.Reward, MediationFormat.Rewarded, RewardedAdUnitId);

    /// <summary>Shows a rewarded ad; <paramref name="reward"/> runs later, only when the ad reports
    /// an earned reward. The callback is kept even when no ad can be shown.</summary>
    public void ShowRewardedAd(Action? reward, string placement)
    {
        _actionReward = reward;
        if (!IsRewardedAdReady) return;
        AppOpenAdManager.ResumeFromAds = true;
        Mediation!.Show(MediationFormat.Rewarded, RewardedAdUnitId, placement);
    }

    public void ShowInterstitial(string placement)
    {
        if (!IsReady(TypeAds.Inter, MediationFormat.Interstitial, InterstitialAdUnitId)) return;
        AppOpenAdManager.ResumeFromAds = true;
        Mediation!.Show(MediationFormat.Interstitial, InterstitialAdUnitId, placement);
    }

    public void ShowRewardedInterstitialAd(Action? reward, string placement)
    {
        _actionReward = reward;
        if (!IsReady(TypeAds.Inter_Reward, MediationFormat.RewardedInterstitial, RewardedInterstitialAdUnitId)) return;
        Mediation!.Show(MediationFormat.RewardedInterstitial, RewardedInterstitialAdUnitId, placement);
    }

    public bool ShowBanner()
    {
        Mediation?.ShowBanner(BannerAdUnitId);
        return true;
    }

    public void HideBanner()
    {
        World.Log.Write("HideBanner");
        Mediation?.HideBanner(BannerAdUnitId);
    }

    public void ToggleBannerVisibility()
    {
        if (_isBannerShowing) Mediation?.HideBanner(BannerAdUnitId);
        else Mediation?.ShowBanner(BannerAdUnitId);
        _isBannerShowing = !_isBannerShowing;
    }

    public void ToggleMRecVisibility()
    {
        if (_isMRecShowing) Mediation?.HideMRec(MRecAdUnitId);
        else Mediation?.ShowMRec(MRecAdUnitId);
        _isMRecShowing = !_isMRecShowing;
    }

    // ---- bookkeeping ---------------------------------------------------------------------------

    private void SendAttribution(string name, string key) =>
        Platform?.Attribution?.SendEvent(name, new Dictionary<string, string> { [key] = key });

    private void OnAdRevenuePaidEvent(AdFormat format, MediationAdInfo? info)
    {
        var configuration = Mediation?.Configuration;
        if (info == null || configuration == null) return;
        var data = new ImpressionData
        {
            AdFormat = format == AdFormat.interstitial ? "interstitial" : "video_reward",
            AdUnitIdentifier = info.AdUnitIdentifier,
            NetworkName = info.NetworkName,
            Placement = info.Placement,
            Revenue = info.Revenue,
            CountryCode = configuration.CountryCode,
        };
        Analytics.SendEvent(data, format);
    }

    // The game coming back from the background may show an app-open ad, unless it was one of
    // our own full-screen ads that sent it there.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) _inBackground = true;
        else ReturnFromBackground();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) _inBackground = true;
        else ReturnFromBackground();
    }

    private void ReturnFromBackground()
    {
        if (!_inBackground) return;
        _inBackground = false;
        if (!_isActiveAOA || !AppOpenAdManager.Alive()) return;
        var appOpen = AppOpenAdManager!;
        if (AppOpenAdManager.ConfigResumeApp && !AppOpenAdManager.ResumeFromAds) appOpen.ShowAdIfAvailable();
        // Three failed tiers (or an ad grown too old) leave the manager without an ad and without
        // a load under way; coming back to the game is the moment to try again, for the next return.
        if (_appOpenReady && !appOpen.IsAdAvailable && !appOpen.isShowingAd && !appOpen.IsLoading) appOpen.LoadAd();
    }
}
