/*
 * Plays the part of an ad mediation service, raising the outcome of each step on the
 * MediationAdEvents of its format. Full-screen formats go from Load through IsReady to Show, with
 * one slot per format that Show empties. Banner and medium rectangle are views instead: once
 * created they load and refresh themselves, and the show and hide calls only change whether they
 * are wanted. Full-screen loads fail until Initialize has taken effect, whereas views do not check
 * for it. Outcomes are posted through the hub, so a caller gets them as events and not as return
 * values.
 */
using MergeBattle.Engine;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Services.Local;

/// <summary>The ad mediation service of the desktop game: it serves the studio's house ads inside
/// the game window. Fill, load time, failures and revenue come from services.json, so every path
/// of the ads layer can be produced on purpose. Notifications arrive between frames.</summary>
public sealed class LocalMediation : IAdMediation
{
    public const int ErrorNoFill = 204;
    public const int ErrorNetwork = -1009;
    /// <summary>
    /// Shared by three causes (not initialised, no ad unit, a drawn load failure), so only the
    /// message tells them apart.
    /// </summary>
    public const int ErrorLoadFailed = -1;
    public const int ErrorNotReady = -24;
    public const int ErrorDisplayFailed = -23;
    public const int ErrorAlreadyShowing = -25;
    /// <summary>Banners and medium rectangles show a new house ad this often, in real seconds.</summary>
    public const double ViewRefreshSeconds = 30;

    private readonly ServiceSettings settings;
    private readonly LocalServiceHub hub;
    private readonly LocalAdScreen screen;
    private readonly INetworkStatus network;
    private readonly RandomSource random;
    /// <summary>
    /// The constructor adds an entry for each format, so lookups by format need no check.
    /// </summary>
    private readonly Dictionary<MediationFormat, MediationAdEvents> events = new();
    /// <summary>
    /// Keyed by format alone: two ad units of the same format share one slot.
    /// </summary>
    private readonly Dictionary<MediationFormat, HouseAd> loaded = new();
    /// <summary>
    /// Formats with a load under way; a format leaves the set when its load answers.
    /// </summary>
    private readonly HashSet<MediationFormat> loading = new();
    private readonly AdView banner, mrec;
    private bool initialising;

    private sealed class AdView(MediationFormat format)
    {
        public readonly MediationFormat Format = format;
        public string? Unit;
        public bool Created, Wanted, Showing;
        public HouseAd? Ad;
        /// <summary>
        /// Number of the view's latest load. Posted work remembers the number it started with and
        /// does nothing once a newer load has begun.
        /// </summary>
        public int Generation;
    }

    public LocalMediation(ServiceSettings settings, LocalServiceHub hub, LocalAdScreen screen, INetworkStatus network, RandomSource random)
    {
        this.settings = settings;
        this.hub = hub;
        this.screen = screen;
        this.network = network;
        this.random = random;
        foreach (var f in Enum.GetValues<MediationFormat>()) events[f] = new MediationAdEvents();
        banner = new AdView(MediationFormat.Banner);
        mrec = new AdView(MediationFormat.MRec);
    }

    public string ServiceName => "LocalMediation";
    public bool HasSdkKey { get; private set; }
    public bool HasUserId { get; private set; }
    public MediationConfiguration? Configuration { get; private set; }
    public event Action<MediationConfiguration>? Initialized;

    public void SetSdkKey(string sdkKey) => HasSdkKey = !string.IsNullOrEmpty(sdkKey);
    public void SetUserId(string userId) => HasUserId = !string.IsNullOrEmpty(userId);

    public void Initialize()
    {
        if (initialising) return;
        initialising = true;
        hub.Post(() =>
        {
            // Set before the event, because a non-null Configuration is what lets full-screen
            // loads succeed, including those a handler of Initialized starts.
            Configuration = new MediationConfiguration { CountryCode = settings.CountryCode };
            Initialized?.Invoke(Configuration);
        }, settings.MediationInitDelaySeconds);
    }

    public MediationAdEvents Events(MediationFormat format) => events[format];

    private AdFormatSettings FormatSettings(MediationFormat f) => f switch
    {
        MediationFormat.Interstitial => settings.Interstitial,
        MediationFormat.Rewarded => settings.Rewarded,
        MediationFormat.RewardedInterstitial => settings.RewardedInterstitial,
        MediationFormat.Banner => settings.Banner,
        _ => settings.MRec,
    };

    /// <summary>
    /// Revenue stays 0 unless passed, so only the loaded and revenue-paid notices carry an amount.
    /// </summary>
    private MediationAdInfo Info(string unit, string placement = "", double revenue = 0) =>
        new() { AdUnitIdentifier = unit, NetworkName = settings.NetworkName, Placement = placement, Revenue = revenue };

    // ---- full-screen formats ---------------------------------------------------------------

    public void Load(MediationFormat format, string adUnitId)
    {
        if (format is MediationFormat.Banner or MediationFormat.MRec) return;
        // A request is dropped without any event when an ad is waiting or a load is under way. Add
        // comes second so that a format with a waiting ad is not marked as loading.
        if (loaded.ContainsKey(format) || !loading.Add(format)) return;
        var fs = FormatSettings(format);
        hub.Post(() =>
        {
            // Cleared before any event is raised, so a handler of the failure can call Load again
            // at once; otherwise that retry would be dropped as a duplicate.
            loading.Remove(format);
            var e = events[format];
            if (Configuration == null) { e.RaiseLoadFailed(adUnitId, Error(ErrorLoadFailed, "Mediation is not initialised")); return; }
            if (!network.IsOnline) { e.RaiseLoadFailed(adUnitId, Error(ErrorNetwork, "No network connection")); return; }
            if (string.IsNullOrEmpty(adUnitId)) { e.RaiseLoadFailed(adUnitId, Error(ErrorLoadFailed, "No ad unit")); return; }
            // Failure is drawn before fill, so the fill rate applies only to what is left. With a
            // failure rate of 0.2 and a fill rate of 0.5, about 20% fail, 40% have no fill and 40%
            // load.
            if (Chance(fs.LoadFailureRate)) { e.RaiseLoadFailed(adUnitId, Error(ErrorLoadFailed, "Load failed")); return; }
            if (!Chance(fs.FillRate)) { e.RaiseLoadFailed(adUnitId, Error(ErrorNoFill, "No fill")); return; }
            // Stored before the event, so a handler of it finds IsReady true and can show the ad
            // straight away.
            loaded[format] = HouseAds.Pick(random);
            e.RaiseLoaded(adUnitId, Info(adUnitId, revenue: fs.Revenue));
        }, fs.LoadDelaySeconds);
    }

    public bool IsReady(MediationFormat format, string adUnitId) => loaded.ContainsKey(format);

    public void Show(MediationFormat format, string adUnitId, string placement)
    {
        if (format is MediationFormat.Banner or MediationFormat.MRec) return;
        var e = events[format];
        var info = Info(adUnitId, placement);
        // Taking the ad out here means it is shown at most once, and the next one can be loaded
        // while this one is still on screen.
        if (!loaded.Remove(format, out var ad))
        {
            hub.Post(() => e.RaiseDisplayFailed(adUnitId, Error(ErrorNotReady, "No ad is loaded"), info));
            return;
        }
        var fs = FormatSettings(format);
        if (screen.IsFullScreenShowing)
        {
            // The ad is used up either way, as on a device.
            hub.Post(() => e.RaiseDisplayFailed(adUnitId, Error(ErrorAlreadyShowing, "Another ad is on screen"), info));
            return;
        }
        if (Chance(fs.DisplayFailureRate))
        {
            hub.Post(() => e.RaiseDisplayFailed(adUnitId, Error(ErrorDisplayFailed, "The ad could not be displayed"), info));
            return;
        }
        // Kept apart from info, so that only the revenue notice carries the amount and a handler
        // adding up revenue does not count it again on display, click or close.
        var paid = Info(adUnitId, placement, fs.Revenue);
        screen.Show(new FullScreenAd
        {
            Kind = format switch
            {
                MediationFormat.Rewarded => FullScreenKind.Rewarded,
                MediationFormat.RewardedInterstitial => FullScreenKind.RewardedInterstitial,
                _ => FullScreenKind.Interstitial,
            },
            Ad = ad,
            CountdownSeconds = fs.CountdownSeconds,
            Displayed = () => hub.Post(() =>
            {
                e.RaiseDisplayed(adUnitId, info);
                e.RaiseRevenuePaid(adUnitId, paid);
            }),
            Clicked = () => hub.Post(() => e.RaiseClicked(adUnitId, info)),
            Rewarded = () => hub.Post(() => e.RaiseRewardReceived(adUnitId, info)),
            Closed = () => hub.Post(() => e.RaiseHidden(adUnitId, info)),
        });
    }

    /// <summary>
    /// Rates of 0 or below never pass and rates of 1 or above always do, both without using up a
    /// random number. A rate of 0.25 passes when the draw is below 0.25.
    /// </summary>
    private bool Chance(double rate) => rate >= 1 || (rate > 0 && random.Value < rate);

    private static MediationError Error(int code, string message) => new() { Code = code, Message = message };

    // ---- banner and medium rectangle -------------------------------------------------------

    public void CreateBanner(string adUnitId, AdViewPosition position) => Create(banner, adUnitId);
    public void SetBannerBackgroundColor(string adUnitId, Color color) => screen.SetBannerBackground(color);
    public void ShowBanner(string adUnitId) => SetWanted(banner, adUnitId, true);
    public void HideBanner(string adUnitId) => SetWanted(banner, adUnitId, false);
    public void CreateMRec(string adUnitId, AdViewPosition position) => Create(mrec, adUnitId);
    public void ShowMRec(string adUnitId) => SetWanted(mrec, adUnitId, true);
    public void HideMRec(string adUnitId) => SetWanted(mrec, adUnitId, false);

    private void Create(AdView view, string unit)
    {
        // Only the first creation counts; a later one changes neither the unit nor the running
        // refresh.
        if (view.Created) return;
        view.Created = true;
        view.Unit = unit;
        LoadView(view);
    }

    private void SetWanted(AdView view, string unit, bool wanted)
    {
        // A show asked for before the view exists takes effect once it does.
        view.Wanted = wanted;
        // A new unit takes over the view without a fresh load. An ad already on screen keeps
        // reporting clicks under the unit it was shown with.
        if (view.Created && view.Unit != unit && !string.IsNullOrEmpty(unit)) view.Unit = unit;
        UpdateView(view);
    }

    private void LoadView(AdView view)
    {
        var fs = FormatSettings(view.Format);
        // Raising the number cancels whatever load or refresh was still pending, so a view has a
        // single refresh chain.
        var generation = ++view.Generation;
        hub.Post(() =>
        {
            if (generation != view.Generation) return;
            var e = events[view.Format];
            var unit = view.Unit ?? "";
            if (!network.IsOnline || Chance(fs.LoadFailureRate) || !Chance(fs.FillRate))
            {
                e.RaiseLoadFailed(unit, Error(network.IsOnline ? ErrorNoFill : ErrorNetwork, network.IsOnline ? "No fill" : "No network connection"));
                // A failed load leaves view.Ad alone, so an earlier ad stays up while the next try
                // waits.
                hub.Post(() => { if (generation == view.Generation) LoadView(view); }, ViewRefreshSeconds);
                return;
            }
            view.Ad = HouseAds.Pick(random);
            e.RaiseLoaded(unit, Info(unit, revenue: fs.Revenue));
            // Without this reset UpdateView would take the view as already showing and return,
            // leaving the old ad on screen.
            view.Showing = false;
            UpdateView(view);
            // The wait starts when the load answers, so the load delay adds to it: with a delay of
            // 2 seconds a new ad comes about every 32. The chain also runs while the view is
            // hidden.
            hub.Post(() => { if (generation == view.Generation) LoadView(view); }, ViewRefreshSeconds);
        }, fs.LoadDelaySeconds);
    }

    private void UpdateView(AdView view)
    {
        // Called after each change of Wanted or Ad, in whichever order they come; the view appears
        // once it is created, wanted and filled.
        var show = view.Created && view.Wanted && view.Ad != null;
        var isBanner = view.Format == MediationFormat.Banner;
        if (!show)
        {
            if (isBanner) screen.HideBanner(); else screen.HideMRec();
            // Lets the next show call display the same ad again, which raises displayed and
            // revenue once more.
            view.Showing = false;
            return;
        }
        // Repeated show calls for an ad already on screen stop here, so they are not counted as
        // further displays or paid again.
        if (view.Showing) return;
        view.Showing = true;
        var unit = view.Unit ?? "";
        var e = events[view.Format];
        Action clicked = () => hub.Post(() => e.RaiseClicked(unit, Info(unit)));
        if (isBanner) screen.ShowBanner(view.Ad!, clicked); else screen.ShowMRec(view.Ad!, clicked);
        var fs = FormatSettings(view.Format);
        hub.Post(() =>
        {
            e.RaiseDisplayed(unit, Info(unit));
            e.RaiseRevenuePaid(unit, Info(unit, revenue: fs.Revenue));
        });
    }
}
