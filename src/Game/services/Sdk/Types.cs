namespace Tamsel.SDK;

/// <summary>Which ad formats the layer sets up.</summary>
[Flags]
public enum TypeAds
{
    Inter = 1,
    Banner = 2,
    Reward = 4,
    Inter_Reward = 8,
    MRec = 16,
}

/// <summary>Format of a paid impression. Member names are part of stored preference keys.</summary>
public enum AdFormat
{
    interstitial = 0,
    video_rewarded = 1,
    rewarded_interstitial = 2,
}

/// <summary>One paid impression, as the analytics events report it.</summary>
public sealed class ImpressionData
{
    public string CountryCode = "";
    public string NetworkName = "";
    public string AdUnitIdentifier = "";
    public string Placement = "";
    /// <summary>US dollars.</summary>
    public double Revenue;
    /// <summary>"interstitial" or "video_reward".</summary>
    public string AdFormat = "";
}

/// <summary>Readiness of the analytics service.</summary>
public enum VerifyAnalytics
{
    Verifying = 0,
    Done = 1,
    Error = 2,
}
