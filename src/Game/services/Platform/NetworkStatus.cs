namespace Tamsel.SDK.Platform;

/// <summary>Whether the device can reach the ad and analytics services.</summary>
public interface INetworkStatus
{
    bool IsOnline { get; }
}
