/*
 * Stands in for the outside services the SDK talks to: ad mediation, app-open ads, analytics,
 * attribution, remote settings, network state and the clock. The fakes record calls in public
 * lists and counters, and do little by themselves: the test triggers their answers through methods
 * such as CompleteInit, Display and AnswerLoaded, or by completing a task. Handlers and callbacks
 * run synchronously inside those triggers, so a test can assert right after them.
 */
using MergeBattle.Engine;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.TamselSdk;

/// <summary>Mediation that does what the test says: readiness per format, loads and shows recorded
/// with the game time they happened at.</summary>
internal sealed class FakeMediation : IAdMediation
{
    private readonly Dictionary<MediationFormat, MediationAdEvents> events = new();
    public readonly HashSet<MediationFormat> Ready = new();
    /// <summary>
    /// Holds loads and banner or MRec calls in one list so their relative order can be checked;
    /// full-screen shows go only to Shows.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<(MediationFormat format, string unit, double time)> Loads = new();
    public readonly List<(MediationFormat format, string unit, string placement)> Shows = new();
    public string SdkKey = "", UserId = "";
    public int InitializeCalls;

    public string ServiceName => "LocalMediation";
    public event Action<MediationConfiguration>? Initialized;
    public MediationConfiguration? Configuration { get; private set; }

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;
    public void SetUserId(string userId) => UserId = userId;
    /// <summary>
    /// Only counts. Nothing counts as started until the test calls CompleteInit.
    /// </summary>
    public void Initialize() => InitializeCalls++;

    /// <summary>The service reports it has started.</summary>
    public void CompleteInit(string country = "DE")
    {
        // Set before the event is raised, so a handler that reads Configuration instead of its
        // argument sees the same object.
        Configuration = new MediationConfiguration { CountryCode = country };
        Initialized?.Invoke(Configuration);
    }

    public MediationAdEvents Events(MediationFormat format)
    {
        // Created on first use and then reused, so the object the SDK subscribes to is the one on
        // which the test later raises events, whichever side asks first.
        if (!events.TryGetValue(format, out var e)) events[format] = e = new MediationAdEvents();
        return e;
    }

    public void Load(MediationFormat format, string adUnitId)
    {
        Calls.Add("Load " + format);
        // Needs a current world, since the time is game time; retry delays can then be measured by
        // stepping the host.
        Loads.Add((format, adUnitId, World.Current.Clock.TimeAsDouble));
    }

    /// <summary>
    /// Readiness is per format, and the ad unit is ignored.
    /// </summary>
    public bool IsReady(MediationFormat format, string adUnitId) => Ready.Contains(format);

    public void Show(MediationFormat format, string adUnitId, string placement) => Shows.Add((format, adUnitId, placement));

    public void CreateBanner(string adUnitId, AdViewPosition position) => Calls.Add("CreateBanner " + position);
    /// <summary>
    /// The components are joined as text, not added: 0, 0, 0, 1 gives "BannerColor 0001".
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Color color) => Calls.Add("BannerColor " + color.r + color.g + color.b + color.a);
    public void ShowBanner(string adUnitId) => Calls.Add("ShowBanner");
    public void HideBanner(string adUnitId) => Calls.Add("HideBanner");
    public void CreateMRec(string adUnitId, AdViewPosition position) => Calls.Add("CreateMRec " + position);
    public void ShowMRec(string adUnitId) => Calls.Add("ShowMRec");
    public void HideMRec(string adUnitId) => Calls.Add("HideMRec");

    public static MediationAdInfo Info(double revenue, string unit = "unit-x", string placement = "NoThanks") =>
        new() { AdUnitIdentifier = unit, NetworkName = "HouseNet", Placement = placement, Revenue = revenue };
}

internal sealed class FakeAppOpenAd : IAppOpenAd
{
    public int ShowCalls;
    public event Action? Displayed;
    public event Action? ImpressionRecorded;
    public event Action<string, long>? Paid;
    public event Action? Closed;
    public event Action<string>? FailedToShow;

    /// <summary>
    /// Showing raises no event; the test decides whether Display, Close or Fail follows.
    /// </summary>
    public void Show() => ShowCalls++;

    /// <summary>
    /// Plays a successful display in a fixed order: displayed, impression, then payment.
    /// </summary>
    public void Display()
    {
        Displayed?.Invoke();
        ImpressionRecorded?.Invoke();
        Paid?.Invoke("USD", 1200);
    }

    public void Close() => Closed?.Invoke();
    public void Fail(string reason) => FailedToShow?.Invoke(reason);
}

/// <summary>App-open network whose loads wait until the test answers them.</summary>
internal sealed class FakeAppOpenAds : IAppOpenAds
{
    public Action? ReadyCallback;
    public int InitializeCalls;
    public readonly List<string> LoadedUnits = new();
    /// <summary>
    /// Unanswered loads, oldest first. Each answer uses up one entry, and answering with none
    /// pending throws.
    /// </summary>
    private readonly Queue<Action<IAppOpenAd?, string?>> pending = new();

    public void Initialize(Action ready) { InitializeCalls++; ReadyCallback = ready; }

    public void Load(string adUnitId, bool portrait, Action<IAppOpenAd?, string?> done)
    {
        // Fails inside the caller's own Load call if landscape is ever requested.
        Assert.True(portrait);
        LoadedUnits.Add(adUnitId);
        pending.Enqueue(done);
    }

    public int Pending => pending.Count;

    public FakeAppOpenAd AnswerLoaded()
    {
        var ad = new FakeAppOpenAd();
        // The entry leaves the queue before its callback runs, so a callback that loads again adds
        // a fresh entry. The ad is returned after the callback, when any handlers attached there
        // are in place.
        pending.Dequeue()(ad, null);
        return ad;
    }

    public void AnswerFailed(string reason) => pending.Dequeue()(null, reason);
}

internal sealed class FakeAnalytics : IAnalyticsService
{
    /// <summary>
    /// Stays pending until the test sets a result, which holds startup at its dependency check. A
    /// result can be set only once per instance.
    /// </summary>
    public TaskCompletionSource<DependencyStatus> Check = new();
    public readonly List<(string name, AnalyticsParameter[] parameters)> Events = new();
    public readonly List<(string name, string value)> Properties = new();
    /// <summary>Everything sent, in order, as short text.</summary>
    public readonly List<string> Journal = new();
    /// <summary>
    /// Null until the switch is first called, which tells "never set" apart from "set to false".
    /// </summary>
    public bool? Collection;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Check.Task;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        Events.Add((name, parameters));
        Journal.Add("event " + name);
    }

    public void SetUserProperty(string name, string value)
    {
        Properties.Add((name, value));
        Journal.Add("property " + name + "=" + value);
    }

    public void SetCollectionEnabled(bool enabled)
    {
        Collection = enabled;
        Journal.Add("collection " + enabled);
    }

    /// <summary>
    /// Yields the same name once per matching event, so it serves for counting; read Events for the
    /// parameters.
    /// </summary>
    public IEnumerable<string> Named(string name) => Events.Where(e => e.name == name).Select(e => e.name);
}

internal sealed class FakeAttribution : IAttributionService
{
    public readonly List<(string name, Dictionary<string, string> values)> Events = new();
    public readonly List<string> Calls = new();
    public IConversionDataReceiver? Receiver;

    public void SetDebug(bool debug) => Calls.Add("debug " + debug);

    public void Init(string devKey, string? appId, IConversionDataReceiver? receiver)
    {
        // A missing app id is written as "none" and the receiver as True or False, so one string
        // covers the whole call.
        Calls.Add("init " + devKey + " " + (appId ?? "none") + " " + (receiver != null));
        Receiver = receiver;
    }

    public void Start() => Calls.Add("start");
    /// <summary>
    /// Copies the values, so a dictionary the caller reuses or changes later cannot alter the
    /// record.
    /// </summary>
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => Events.Add((name, new Dictionary<string, string>(values)));
    public string GetAttributionId() => "device-7";
    public void Log(string tag, string message) => Calls.Add("log " + tag);
}

/// <summary>
/// Parses one stored text on demand: "3" reads as long and double but not bool, and "0.25" only as
/// double. The invariant culture keeps the decimal point valid on any machine.
/// </summary>
internal sealed class FakeRemoteValue(string text) : IRemoteValue
{
    public string Text { get; } = text;
    public bool TryGetBool(out bool value) => bool.TryParse(Text, out value);
    public bool TryGetLong(out long value) => long.TryParse(Text, out value);
    public bool TryGetDouble(out double value) => double.TryParse(Text, System.Globalization.CultureInfo.InvariantCulture, out value);
}

internal sealed class FakeRemoteSettings : IRemoteSettingsService
{
    public readonly Dictionary<string, string> Active = new();
    public readonly Dictionary<string, string> Fetched = new();
    public FetchStatus Status = FetchStatus.Success;
    public readonly List<TimeSpan> Fetches = new();

    public Task<FetchStatus> FetchAsync(TimeSpan cacheExpiration)
    {
        // Records the request and returns a finished task; the active values stay as they are
        // until Activate is called.
        Fetches.Add(cacheExpiration);
        return Task.FromResult(Status);
    }

    public void Activate()
    {
        // Merges over the active values: fetched keys overwrite, and keys absent from the fetch
        // keep their old value.
        foreach (var (k, v) in Fetched) Active[k] = v;
    }

    public bool TryGetValue(string key, out IRemoteValue value)
    {
        // An unknown key gives null and false; an empty stored text still counts as found.
        value = Active.TryGetValue(key, out var t) ? new FakeRemoteValue(t) : null!;
        return value != null;
    }
}

internal sealed class FakeNetwork : INetworkStatus
{
    public bool IsOnline { get; set; } = true;
}

/// <summary>A wall clock the test moves by hand, in a fixed time zone.</summary>
internal sealed class FakeTime(DateTimeOffset start, TimeZoneInfo? zone = null) : TimeProvider
{
    public DateTimeOffset UtcNow = start.ToUniversalTime();
    public override DateTimeOffset GetUtcNow() => UtcNow;
    public override TimeZoneInfo LocalTimeZone { get; } = zone ?? TimeZoneInfo.Utc;
    public void Advance(TimeSpan by) => UtcNow += by;
}
