using System.Globalization;
using System.Text.Json;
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
    private bool reportedBroken;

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
        if (Path == null) return (settings.MissingFileFails ? FetchStatus.Failure : FetchStatus.Success, new());
        string text;
        try
        {
            if (!File.Exists(Path)) return (settings.MissingFileFails ? FetchStatus.Failure : FetchStatus.Success, new());
            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Broken("could not be read (" + e.Message + ")");
            return (FetchStatus.Failure, null);
        }
        try
        {
            return (FetchStatus.Success, Parse(text));
        }
        catch (FormatException e)
        {
            Broken(e.Message);
            return (FetchStatus.Failure, null);
        }
    }

    /// <summary>The keys and values of a flat JSON object; a value keeps its text form
    /// (numbers as written, true/false, texts without quotes).</summary>
    public static Dictionary<string, string> Parse(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException("is not valid JSON (line " + ((e.LineNumber ?? 0) + 1) + ")");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("must hold one JSON object of keys and values");
            var values = new Dictionary<string, string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Null => "",
                    _ => p.Value.GetRawText(),
                };
            }
            return values;
        }
    }

    private void Broken(string what)
    {
        lock (gate)
        {
            if (reportedBroken) return;
            reportedBroken = true;
        }
        report(FileName + " " + what + "; the remote settings keep their defaults (the file is left as it is)");
    }
}
