namespace Tamsel.SDK.Platform;

/// <summary>Receives conversion data from the attribution service.</summary>
public interface IConversionDataReceiver
{
    void OnConversionDataSuccess(string conversionData);
    void OnConversionDataFail(string error);
    void OnAppOpenAttribution(string attributionData);
    void OnAppOpenAttributionFailure(string error);
}

/// <summary>The attribution service: named events with text values and a device identifier.</summary>
public interface IAttributionService
{
    void SetDebug(bool debug);
    /// <summary>Sets the service up; <paramref name="receiver"/> may be null when conversion data is not wanted.</summary>
    void Init(string devKey, string? appId, IConversionDataReceiver? receiver);
    void Start();
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
    /// <summary>The device's attribution identifier.</summary>
    string GetAttributionId();
    /// <summary>Writes to the service's own log under a tag.</summary>
    void Log(string tag, string message);
}
