using MergeBattle.Engine;
using MergeBattle.Engine.Content;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Services.Local;

/// <summary>Attribution for the desktop game: events, the start-up and the service's own log go to
/// attribution.jsonl in the data folder. Keys are never written anywhere.</summary>
public sealed class LocalAttribution : IAttributionService
{
    public const string FileName = "attribution.jsonl";
    public const string DeviceIdFileName = "device-id.txt";
    /// <summary>An identifier is 36 letters; a file far bigger is not one.</summary>
    private const int MaxDeviceIdBytes = 4096;
    private readonly LocalServiceHub hub;
    private readonly string? dataDirectory;
    private readonly DebugLog log;
    private IConversionDataReceiver? receiver;
    private string? deviceId;
    // Whether this run found no identifier from an earlier run: the install's first launch.
    private bool? firstLaunch;

    public LocalAttribution(LocalServiceHub hub, string? dataDirectory, DebugLog log)
    {
        this.hub = hub;
        this.dataDirectory = dataDirectory;
        this.log = log;
        File = new JsonLinesFile(dataDirectory, FileName, log);
    }

    public JsonLinesFile File { get; }
    public bool IsDebug { get; private set; }
    public bool IsInitialised { get; private set; }
    public bool IsStarted { get; private set; }

    public void SetDebug(bool debug) => IsDebug = debug;

    public void Init(string devKey, string? appId, IConversionDataReceiver? receiver)
    {
        this.receiver = receiver;
        IsInitialised = true;
        File.Append("init", "attribution", new KeyValuePair<string, RecordValue>[]
        {
            new("debug", IsDebug),
            new("hasDevKey", !string.IsNullOrEmpty(devKey)),
            new("conversionData", receiver != null),
        });
    }

    public void Start()
    {
        if (!IsInitialised || IsStarted) return;
        IsStarted = true;
        File.Append("start", "attribution");
        var r = receiver;
        // Reading the identifier settles whether an earlier run of this data folder left one.
        GetAttributionId();
        var first = IsFirstLaunch ? "true" : "false";
        // A desktop install has no campaign behind it: it always converts as organic.
        if (r != null) hub.Post(() => r.OnConversionDataSuccess("{\"status\":\"organic\",\"first_launch\":" + first + "}"), 0.5);
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        var fields = new List<KeyValuePair<string, RecordValue>>(values.Count);
        foreach (var (k, v) in values) fields.Add(new(k, v));
        File.Append("event", name, fields);
    }

    /// <summary>True when no earlier run of this data folder left an identifier.</summary>
    public bool IsFirstLaunch
    {
        get
        {
            if (firstLaunch == null) GetAttributionId();
            return firstLaunch!.Value;
        }
    }

    /// <summary>One identifier per install, kept in the data folder.</summary>
    public string GetAttributionId()
    {
        if (deviceId != null) return deviceId;
        var path = dataDirectory == null ? null : Path.Combine(dataDirectory, DeviceIdFileName);
        if (path != null && System.IO.File.Exists(path))
        {
            try
            {
                // Read as any file the game did not just write: a pipe or a device there is refused at once.
                var stored = DataFile.ReadText(path, MaxDeviceIdBytes).Trim();
                if (Guid.TryParse(stored, out _))
                {
                    firstLaunch = false;
                    return deviceId = stored;
                }
                // A hand-edited or foreign file: the install gets a new id, and the log says why.
                log.Write(DeviceIdFileName + " holds no identifier; a new identifier is made");
            }
            catch (ContentError e)
            {
                log.Write(e.Message + "; a new identifier is made");
            }
        }
        firstLaunch = true;
        deviceId = Guid.NewGuid().ToString();
        try
        {
            // Replaced whole: a link at the name is replaced itself, never written through.
            if (path != null) AtomicFile.Write(path, System.Text.Encoding.ASCII.GetBytes(deviceId + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(DeviceIdFileName + " could not be written: " + DebugLog.Escape(e.Message));
        }
        return deviceId;
    }

    public void Log(string tag, string message) => File.AppendValue("log", tag, message);
}
