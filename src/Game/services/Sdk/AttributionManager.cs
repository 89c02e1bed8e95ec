/*
 * Passes the developer key and debug flag to the attribution service and starts it, then forwards
 * its conversion callbacks to the service's log. SDKTamselManager fills Platform and calls
 * InitInfo while it wakes; without a service nothing happens.
 */
using MergeBattle.Engine;
using Tamsel.SDK.Platform;

namespace Tamsel.SDK;

/// <summary>Starts the attribution service. Conversion data is only written to that service's own log.</summary>
public class AttributionManager : Component, IConversionDataReceiver
{
    public string devKeyAndroid = "";
    public string devKeyIOS = "";
    public string appIDIOS = "";
    public bool isDebug;
    public bool getConversionData;

    public ServicePlatform? Platform { get; set; }

    public void InitInfo()
    {
        var service = Platform?.Attribution;
        if (service == null) return;
        service.SetDebug(isDebug);
        // The component registers itself as receiver only when getConversionData is set; otherwise
        // null is passed. Debug mode is set before this call and Start comes last.
        service.Init(devKeyAndroid, null, getConversionData ? this : null);
        service.Start();
    }

    public void OnConversionDataSuccess(string conversionData) => Platform?.Attribution?.Log("didReceiveConversionData", conversionData);
    public void OnConversionDataFail(string error) => Platform?.Attribution?.Log("didReceiveConversionDataWithError", error);
    public void OnAppOpenAttribution(string attributionData) => Platform?.Attribution?.Log("onAppOpenAttribution", attributionData);
    public void OnAppOpenAttributionFailure(string error) => Platform?.Attribution?.Log("onAppOpenAttributionFailure", error);
}
