/*
 * Looks up settings by key in the current root's remote settings service and converts them,
 * falling back to the caller's default at any failed step. All typed getters go through TryGet,
 * while FetchDataReal refreshes the values in the background.
 */
using System.Globalization;
using Tamsel.SDK.Platform;

namespace Tamsel.SDK;

/// <summary>Typed reads of the activated remote settings; a missing or unreadable value gives the default.</summary>
public static class RemoteSettings
{
    /// <summary>Fetched values are reused for this long before the service is asked again.</summary>
    public static readonly TimeSpan CacheExpiration = TimeSpan.FromHours(6);

    private static IRemoteSettingsService? Service => SDKTamselManager.Instance?.Platform.RemoteSettings;

    /// <summary>
    /// The value may be used only when this returns true; a missing service, a null value or an
    /// exception from the lookup all count as not found.
    /// </summary>
    private static bool TryGet(string key, out IRemoteValue value)
    {
        value = null!;
        var service = Service;
        if (service == null) return false;
        try { return service.TryGetValue(key, out value) && value != null; }
        catch (Exception) { return false; }
    }

    public static bool GetBoolConfig(string key, bool defaultValue) =>
        TryGet(key, out var v) && v.TryGetBool(out var b) ? b : defaultValue;

    /// <summary>
    /// Parsed from the text in invariant culture, so "12" gives 12, while "1.5" or a number beyond
    /// the int range gives the default.
    /// </summary>
    public static int GetIntConfig(string key, int defaultValue) =>
        TryGet(key, out var v) && int.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public static float GetFloatConfig(string key, float defaultValue) =>
        TryGet(key, out var v) && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public static long GetLongConfig(string key, long defaultValue) =>
        TryGet(key, out var v) && v.TryGetLong(out var l) ? l : defaultValue;

    public static double GetDoubleConfig(string key, double defaultValue) =>
        TryGet(key, out var v) && v.TryGetDouble(out var d) ? d : defaultValue;

    /// <summary>
    /// Only null text falls back; an empty string is returned as it is.
    /// </summary>
    public static string GetStringConfig(string key, string defaultValue) =>
        TryGet(key, out var v) && v.Text != null ? v.Text : defaultValue;

    public static void FetchData() => FetchDataReal();

    /// <summary>Fetches in the background and activates what arrives; any other outcome leaves the
    /// current values in place.</summary>
    public static void FetchDataReal()
    {
        // Held in a local because Service depends on the world of the calling thread, and the
        // continuation may run on another.
        var service = Service;
        if (service == null) return;
        Task<FetchStatus> fetch;
        // Catches a throw from the call itself; a fetch that fails later shows up in the task's
        // status.
        try { fetch = service.FetchAsync(CacheExpiration); }
        catch (Exception) { return; }
        fetch.ContinueWith(t =>
        {
            // Status is tested first because reading Result of a faulted or cancelled task throws.
            if (t.Status != TaskStatus.RanToCompletion || t.Result != FetchStatus.Success) return;
            try { service.Activate(); }
            catch (Exception) { }
        }, TaskContinuationOptions.ExecuteSynchronously);
    }
}
