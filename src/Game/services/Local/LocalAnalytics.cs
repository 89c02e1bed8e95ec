using MergeBattle.Engine;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Services.Local;

/// <summary>Analytics for the desktop game: every event and user property is one line of
/// analytics.jsonl in the data folder, parameters keeping their types and order.</summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    private readonly AnalyticsSettings settings;
    private readonly LocalServiceHub hub;

    public LocalAnalytics(AnalyticsSettings settings, LocalServiceHub hub, string? dataDirectory, DebugLog log)
    {
        this.settings = settings;
        this.hub = hub;
        File = new JsonLinesFile(dataDirectory, FileName, log);
    }

    public JsonLinesFile File { get; }
    /// <summary>Events are recorded only while collection is on (it is on from the start, as on a device).</summary>
    public bool CollectionEnabled { get; private set; } = true;

    /// <summary>Answers as services.json says, after its delay in real seconds (measured on the
    /// world's unscaled clock, so a headless run sees the same order of events as the window).</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        // Completed between frames, so whoever waits on it gets the answer in a known frame.
        var answer = new TaskCompletionSource<DependencyStatus>();
        if (settings.DependencyAnswer == DependencyAnswer.Never) return answer.Task;
        hub.Post(() =>
        {
            switch (settings.DependencyAnswer)
            {
                case DependencyAnswer.Available: answer.TrySetResult(DependencyStatus.Available); break;
                case DependencyAnswer.Unavailable: answer.TrySetResult(DependencyStatus.UnavailableOther); break;
                default: answer.TrySetException(new InvalidOperationException("the dependency check failed (set in services.json)")); break;
            }
        }, settings.DependencyDelaySeconds);
        return answer.Task;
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
