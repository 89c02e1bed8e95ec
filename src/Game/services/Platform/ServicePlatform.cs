namespace Tamsel.SDK.Platform;

/// <summary>The services the layer runs on. The host fills it and gives it to the root
/// <see cref="SDKTamselManager"/> before the root starts; a missing service makes the steps that
/// need it do nothing.</summary>
public sealed class ServicePlatform
{
    public IAdMediation? Mediation { get; init; }
    public IAppOpenAds? AppOpenAds { get; init; }
    public IAnalyticsService? Analytics { get; init; }
    public IAttributionService? Attribution { get; init; }
    public IRemoteSettingsService? RemoteSettings { get; init; }
    public INetworkStatus? Network { get; init; }
    /// <summary>Wall clock for revenue days and app-open ad age.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    public bool IsOnline => Network != null && Network.IsOnline;
}
