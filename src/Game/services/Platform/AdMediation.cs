using MergeBattle.Engine;

namespace Tamsel.SDK.Platform;

/// <summary>Formats the mediation service serves.</summary>
public enum MediationFormat
{
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    Banner,
    MRec,
}

/// <summary>Where a banner or medium rectangle sits on the screen.</summary>
public enum AdViewPosition
{
    TopCenter,
    Centered,
    BottomCenter,
}

/// <summary>What the mediation service reports once it is initialised.</summary>
public sealed class MediationConfiguration
{
    /// <summary>Two-letter country code of the player, as the service sees it ("" when unknown).</summary>
    public string CountryCode { get; init; } = "";
}

/// <summary>One ad as the mediation service describes it in its notifications.</summary>
public sealed class MediationAdInfo
{
    public string AdUnitIdentifier { get; init; } = "";
    public string NetworkName { get; init; } = "";
    public string Placement { get; init; } = "";
    /// <summary>Revenue of the impression in US dollars.</summary>
    public double Revenue { get; init; }
}

/// <summary>Why a load or a display failed.</summary>
public sealed class MediationError
{
    public int Code { get; init; }
    public string Message { get; init; } = "";
    public override string ToString() => Code + " " + Message;
}

/// <summary>The notifications of one full-screen format. The service raises them on the main
/// thread between frames; the raise methods are for the service implementation.</summary>
public sealed class MediationAdEvents
{
    public event Action<string, MediationAdInfo>? Loaded;
    public event Action<string, MediationError>? LoadFailed;
    public event Action<string, MediationError, MediationAdInfo>? DisplayFailed;
    public event Action<string, MediationAdInfo>? Displayed;
    public event Action<string, MediationAdInfo>? Clicked;
    public event Action<string, MediationAdInfo>? Hidden;
    public event Action<string, MediationAdInfo>? RevenuePaid;
    /// <summary>Rewarded formats only: the player watched to the end.</summary>
    public event Action<string, MediationAdInfo>? RewardReceived;

    public void RaiseLoaded(string unit, MediationAdInfo info) => Loaded?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, MediationError error) => LoadFailed?.Invoke(unit, error);
    public void RaiseDisplayFailed(string unit, MediationError error, MediationAdInfo info) => DisplayFailed?.Invoke(unit, error, info);
    public void RaiseDisplayed(string unit, MediationAdInfo info) => Displayed?.Invoke(unit, info);
    public void RaiseClicked(string unit, MediationAdInfo info) => Clicked?.Invoke(unit, info);
    public void RaiseHidden(string unit, MediationAdInfo info) => Hidden?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, MediationAdInfo info) => RevenuePaid?.Invoke(unit, info);
    public void RaiseRewardReceived(string unit, MediationAdInfo info) => RewardReceived?.Invoke(unit, info);

    /// <summary>How many handlers listen to loads (a format is set up once).</summary>
    public int LoadedListenerCount => Loaded?.GetInvocationList().Length ?? 0;
}

/// <summary>The ad mediation service: interstitial, rewarded, rewarded interstitial, banner and
/// medium rectangle.</summary>
public interface IAdMediation
{
    /// <summary>The service's name; sent in lower case as the impression's platform.</summary>
    string ServiceName { get; }

    void SetSdkKey(string sdkKey);
    void SetUserId(string userId);

    /// <summary>Raised once, on the main thread, when <see cref="Initialize"/> has finished.</summary>
    event Action<MediationConfiguration>? Initialized;
    void Initialize();
    /// <summary>The configuration reported at initialisation; null before.</summary>
    MediationConfiguration? Configuration { get; }

    /// <summary>Notifications of a full-screen format.</summary>
    MediationAdEvents Events(MediationFormat format);

    void Load(MediationFormat format, string adUnitId);
    bool IsReady(MediationFormat format, string adUnitId);
    void Show(MediationFormat format, string adUnitId, string placement);

    void CreateBanner(string adUnitId, AdViewPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void CreateMRec(string adUnitId, AdViewPosition position);
    void ShowMRec(string adUnitId);
    void HideMRec(string adUnitId);
}
