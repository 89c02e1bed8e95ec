using System.Globalization;
using MergeBattle.Engine.Content;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Services.Local;

/// <summary>One remote value: its text, and conversions that fail when the text does not convert.</summary>
public sealed class LocalRemoteValue(string text) : IRemoteValue
{
    public string Text { get; } = text;

    public bool TryGetBool(out bool value)
    {
        switch (Text.Trim().ToLowerInvariant())
        {
            case "true": case "1": case "yes": case "on": value = true; return true;
            case "false": case "0": case "no": case "off": value = false; return true;
            default: value = false; return false;
        }
    }

    public bool TryGetLong(out long value) =>
        long.TryParse(Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public bool TryGetDouble(out double value) =>
        double.TryParse(Text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    public override string ToString() => Text;
}

/// <summary>Remote settings for the desktop game, served from remote-settings.json in the data folder
/// (one flat JSON object of key → value). A fetch reads the file off the main thread; what it read
/// becomes current only on activation. At start the current values are the file's, as if activated
/// in an earlier run, so a change to the file applies from the next launch at the latest.</summary>
public sealed class LocalRemoteSettings : IRemoteSettingsService
{
    public const string FileName = "remote-settings.json";
    private readonly RemoteSettingsSettings settings;
    private readonly LocalServiceHub hub;
    private readonly Action<string> report;
    private readonly object gate = new();
    private Dictionary<string, string> active = new();
    private Dictionary<string, string>? fetched;
    private DateTime fetchedAt;
    private readonly HashSet<string> reported = new();

    /// <param name="report">Writes a line to the game's log (on the main thread).</param>
    public LocalRemoteSettings(RemoteSettingsSettings settings, LocalServiceHub hub, string? dataDirectory, Action<string> report)
    {
        this.settings = settings;
        this.hub = hub;
        this.report = report;
        if (dataDirectory != null) Path = System.IO.Path.Combine(dataDirectory, FileName);
        var (status, values) = Read();
        if (status == FetchStatus.Success) active = values!;
    }

    public string? Path { get; }
    /// <summary>Clock of the cache age; tests may replace it.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.UtcNow;
    public int FetchCount { get; private set; }
    public int ActivationCount { get; private set; }

    /// <summary>Answers after the configured delay in real seconds (the world's unscaled clock);
    /// the file itself is read on a worker thread.</summary>
    public Task<FetchStatus> FetchAsync(TimeSpan cacheExpiration)
    {
        var result = new TaskCompletionSource<FetchStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        hub.Post(() =>
        {
            lock (gate) FetchCount++;
            switch (settings.FetchResult)
            {
                case FetchBehaviour.Failure: result.TrySetResult(FetchStatus.Failure); return;
                case FetchBehaviour.Throttled: result.TrySetResult(FetchStatus.Throttled); return;
                case FetchBehaviour.Pending: result.TrySetResult(FetchStatus.Pending); return;
            }
            Task.Run(() =>
            {
                try { result.TrySetResult(FetchFromFile(cacheExpiration)); }
                catch (Exception e) { result.TrySetException(e); }
            });
        }, settings.FetchDelaySeconds);
        return result.Task;
    }

    private FetchStatus FetchFromFile(TimeSpan cacheExpiration)
    {
        lock (gate)
        {
            // Values fetched in this run and younger than the expiry are served again without a read.
            if (fetched != null && Now() - fetchedAt < cacheExpiration) return FetchStatus.Success;
        }
        var (status, values) = Read();
        if (status != FetchStatus.Success) return status;
        lock (gate)
        {
            fetched = values;
            fetchedAt = Now();
        }
        return FetchStatus.Success;
    }

    public void Activate()
    {
        lock (gate)
        {
            if (fetched == null) return;
            active = new Dictionary<string, string>(fetched);
            ActivationCount++;
        }
    }

    public bool TryGetValue(string key, out IRemoteValue value)
    {
        lock (gate)
        {
            if (active.TryGetValue(key, out var text)) { value = new LocalRemoteValue(text); return true; }
        }
        value = null!;
        return false;
    }

    private (FetchStatus, Dictionary<string, string>?) Read()
    {
        var missing = (settings.MissingFileFails ? FetchStatus.Failure : FetchStatus.Success, new Dictionary<string, string>());
        if (Path == null || (!File.Exists(Path) && !Directory.Exists(Path))) return missing;
        try
        {
            var values = new Dictionary<string, string>();
            var reader = SettingsReader.Read(Path, root => Take(root, values));
            if (reader.Summary() is { } line) Broken(line + "; the rest applies");
            return (FetchStatus.Success, values);
        }
        catch (ContentError e)
        {
            Broken(e.Message + "; the remote settings keep their defaults (the file is left as it is)");
            return (FetchStatus.Failure, null);
        }
    }

    /// <summary>Values the game reads as numbers, with the range that makes sense for each: a
    /// revenue threshold of NaN, infinity or below zero would switch the revenue reports off or on for good.</summary>
    private static readonly Dictionary<string, (double Min, double Max, bool Whole)> Ranges = new()
    {
        ["min_value_revenue"] = (0, 1_000_000, false),
        ["config_max_day_send_revenue"] = (0, 3650, true),
    };

    /// <summary>Switches the game reads with <see cref="LocalRemoteValue.TryGetBool"/>: a value it
    /// cannot read would switch the feature off without a word.</summary>
    private static readonly HashSet<string> Switches = ["Active_AOA"];

    /// <summary>The keys and values of the file's flat object; a value keeps its text form
    /// (numbers as written, true/false, texts without quotes). A value out of its declared range is
    /// left out, so the game's default applies, and named.</summary>
    private static void Take(SettingsScope root, Dictionary<string, string> values)
    {
        foreach (var (key, text) in root.Values())
        {
            if (Ranges.TryGetValue(key, out var r) && !InRange(text, r.Min, r.Max, r.Whole))
            {
                root.Problem(key, (r.Whole ? "must be a whole number" : "must be a number") + $" from {r.Min.ToString(CultureInfo.InvariantCulture)} to {r.Max.ToString(CultureInfo.InvariantCulture)}");
                continue;
            }
            if (Switches.Contains(key) && !new LocalRemoteValue(text).TryGetBool(out _))
            {
                root.Problem(key, "must be true or false");
                continue;
            }
            values[key] = text;
        }
    }

    private static bool InRange(string text, double min, double max, bool whole) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
        && double.IsFinite(d) && d >= min && d <= max && (!whole || Math.Floor(d) == d);

    /// <summary>The keys and values of a flat JSON object, as a fetch takes them.</summary>
    public static Dictionary<string, string> Parse(string text)
    {
        var values = new Dictionary<string, string>();
        SettingsReader.ReadText(FileName, text, root => Take(root, values));
        return values;
    }

    /// <summary>Each fault of the file is told once a run, however often it is fetched.</summary>
    private void Broken(string line)
    {
        lock (gate)
        {
            if (!reported.Add(line)) return;
        }
        report(line);
    }
}
