/*
 * Simulates an app-open ad network with three outcomes set by the settings: a delayed start, a
 * load that fills or fails, and a show that may fail. Load hands its caller a LocalAppOpenAd,
 * which presents itself on the LocalAdScreen shared with other full-screen ads and reports through
 * its own events. Answers and events go through the hub rather than straight from the call.
 * Initialize must have taken effect by the time a load answers, not by the time it is requested.
 */
using MergeBattle.Engine;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Services.Local;

/// <summary>The app-open ad network of the desktop game: full-screen house ads with a countdown,
/// filled per tier as services.json says.</summary>
public sealed class LocalAppOpenAds : IAppOpenAds
{
    private readonly AppOpenSettings settings;
    private readonly LocalServiceHub hub;
    private readonly LocalAdScreen screen;
    private readonly INetworkStatus network;
    private readonly RandomSource random;

    public LocalAppOpenAds(AppOpenSettings settings, LocalServiceHub hub, LocalAdScreen screen, INetworkStatus network, RandomSource random)
    {
        this.settings = settings;
        this.hub = hub;
        this.screen = screen;
        this.network = network;
        this.random = random;
    }

    public bool IsInitialised { get; private set; }
    public int LoadRequests { get; private set; }

    public void Initialize(Action ready) => hub.Post(() =>
    {
        IsInitialised = true;
        ready();
    }, settings.InitDelaySeconds);

    public void Load(string adUnitId, bool portrait, Action<IAppOpenAd?, string?> done)
    {
        LoadRequests++;
        // The fill rate is fixed at the request, while start-up and network state are read only
        // when the delay ends. A load requested before start-up still succeeds if start-up
        // finishes first.
        var fill = FillOf(adUnitId);
        hub.Post(() =>
        {
            if (!IsInitialised) done(null, "Network not initialised");
            else if (!network.IsOnline) done(null, "No network connection");
            else if (string.IsNullOrEmpty(adUnitId)) done(null, "No ad unit");
            else if (!(fill >= 1 || (fill > 0 && random.Value < fill))) done(null, "No fill");
            else done(new LocalAppOpenAd(this, HouseAds.Pick(random)), null);
        }, settings.LoadDelaySeconds);
    }

    /// <summary>The fill rate of the tier the unit is configured for; units of no tier always fill.</summary>
    private double FillOf(string unit)
    {
        // Android and iOS units at the same index share one rate, and the first match wins.
        for (var i = 0; i < 3; i++)
            if (unit == settings.TierUnitsAndroid[i] || unit == settings.TierUnitsIOS[i]) return settings.TierFillRates[i];
        return 1;
    }

    private sealed class LocalAppOpenAd(LocalAppOpenAds network, HouseAd ad) : IAppOpenAd
    {
        private bool used;

        public event Action? Displayed;
        public event Action? ImpressionRecorded;
        public event Action<string, long>? Paid;
        public event Action? Closed;
        public event Action<string>? FailedToShow;

        public void Show()
        {
            var hub = network.hub;
            var s = network.settings;
            if (used) { hub.Post(() => FailedToShow?.Invoke("The ad was already shown")); return; }
            // Set before the remaining checks, so a show that fails also uses up the ad and the
            // caller has to load another.
            used = true;
            if (network.screen.IsFullScreenShowing) { hub.Post(() => FailedToShow?.Invoke("Another ad is on screen")); return; }
            if (s.DisplayFailureRate >= 1 || (s.DisplayFailureRate > 0 && network.random.Value < s.DisplayFailureRate))
            {
                hub.Post(() => FailedToShow?.Invoke("The ad could not be displayed"));
                return;
            }
            network.screen.Show(new FullScreenAd
            {
                Kind = FullScreenKind.AppOpen,
                Ad = ad,
                CountdownSeconds = s.CountdownSeconds,
                Displayed = () => hub.Post(() =>
                {
                    // Revenue is reported last and in millionths of the currency: 0.0125 becomes
                    // 12500.
                    Displayed?.Invoke();
                    ImpressionRecorded?.Invoke();
                    Paid?.Invoke(s.Currency, (long)Math.Round(s.Revenue * 1_000_000));
                }),
                Closed = () => hub.Post(() => Closed?.Invoke()),
            });
        }
    }
}
