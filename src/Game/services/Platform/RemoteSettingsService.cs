namespace Tamsel.SDK.Platform;

public enum FetchStatus
{
    Success,
    Failure,
    Throttled,
    Pending,
}

/// <summary>One remote value: its text and the service's own conversions, which fail when the
/// text does not convert.</summary>
public interface IRemoteValue
{
    string Text { get; }
    bool TryGetBool(out bool value);
    bool TryGetLong(out long value);
    bool TryGetDouble(out double value);
}

/// <summary>The remote-settings service. Fetched values take effect only when activated.</summary>
public interface IRemoteSettingsService
{
    /// <summary>Fetches unless the cached values are younger than <paramref name="cacheExpiration"/>.
    /// Completes off the main thread.</summary>
    Task<FetchStatus> FetchAsync(TimeSpan cacheExpiration);
    /// <summary>Makes the last fetched values current. Safe from any thread.</summary>
    void Activate();
    /// <summary>The current (activated) value of a key. Safe from any thread.</summary>
    bool TryGetValue(string key, out IRemoteValue value);
}
