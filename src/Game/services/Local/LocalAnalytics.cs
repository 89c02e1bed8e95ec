using MergeBattle.Engine;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Services.Local;

/// <summary>Analytics for the desktop game: every event and user property is one line of
/// analytics.jsonl in the data folder, parameters keeping their types and order.</summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    private readonly AnalyticsSettings settings;

    public LocalAnalytics(AnalyticsSettings settings, string? dataDirectory, DebugLog log)
    {
        this.settings = settings;
        File = new JsonLinesFile(dataDirectory, FileName, log);
    }

    public JsonLinesFile File { get; }
    /// <summary>Events are recorded only while collection is on (it is on from the start, as on a device).</summary>
    public bool CollectionEnabled { get; private set; } = true;

    public async Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var answer = settings.DependencyAnswer;
        if (answer == DependencyAnswer.Never) return await new TaskCompletionSource<DependencyStatus>().Task;
        var delay = TimeSpan.FromSeconds(settings.DependencyDelaySeconds);
        if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
        else await Task.Yield();
        return answer switch
        {
            DependencyAnswer.Available => DependencyStatus.Available,
            DependencyAnswer.Unavailable => DependencyStatus.UnavailableOther,
            _ => throw new InvalidOperationException("the dependency check failed (set in services.json)"),
        };
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!CollectionEnabled) return;
        var fields = new List<KeyValuePair<string, RecordValue>>(parameters.Length);
        foreach (var p in parameters)
        {
            RecordValue v = p.Kind switch
            {
                ParameterKind.Int => (int)p.Value,
                ParameterKind.Long => (long)p.Value,
                ParameterKind.Double => (double)p.Value,
                _ => (string)p.Value,
            };
            fields.Add(new(p.Name, v));
        }
        File.Append("event", name, fields);
    }

    public void SetUserProperty(string name, string value)
    {
        if (!CollectionEnabled) return;
        File.AppendValue("user_property", name, value);
    }

    public void SetCollectionEnabled(bool enabled)
    {
        if (enabled == CollectionEnabled) return;
        CollectionEnabled = enabled;
        File.AppendValue("collection", "enabled", enabled);
    }
}

/// <summary>Whether the device is online, as services.json says ("online").</summary>
public sealed class LocalNetworkStatus(bool online) : INetworkStatus
{
    /// <summary>Settable, so a test or a debug key can take the device offline.</summary>
    public bool IsOnline { get; set; } = online;
}
