using MergeBattle.Engine;
using Tamsel.SDK.Platform;

namespace Tamsel.SDK;

/// <summary>Root of the ads and analytics layer: one per process, kept across scene loads.
/// Create it with its managers and <see cref="Platform"/> set inside one scene build
/// (<c>world.BeginBuild()</c> … <c>EndBuild()</c>), so everything is in place when it wakes.
/// A second root, made by a later scene build, removes its own object.</summary>
[ExecutionOrder(-1000)]
public class SDKTamselManager : Component
{
    internal static SDKTamselManager? _instance;

    internal AdsManager? _adsManager;
    internal AnalyticsServiceManager? _analyticsServiceManager;
    internal AttributionManager? _attributionManager;

    /// <summary>The live root, or null.</summary>
    public static SDKTamselManager? Instance => _instance.Alive() ? _instance : null;

    public AdsManager? AdsManager => _adsManager.Alive() ? _adsManager : null;
    public AnalyticsServiceManager? AnalyticsServiceManager => _analyticsServiceManager.Alive() ? _analyticsServiceManager : null;
    public AttributionManager? AttributionManager => _attributionManager.Alive() ? _attributionManager : null;

    /// <summary>The services behind the layer; given by the host before the root wakes.</summary>
    public ServicePlatform Platform { get; set; } = new();

    /// <summary>Wires the scene references (the bootstrap's job).</summary>
    public void SetManagers(AdsManager? ads, AnalyticsServiceManager? analytics, AttributionManager? attribution)
    {
        _adsManager = ads;
        _analyticsServiceManager = analytics;
        _attributionManager = attribution;
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;

        if (_attributionManager.Alive())
        {
            _attributionManager!.Platform ??= Platform;
            _attributionManager.InitInfo();
        }
        if (_adsManager.Alive())
        {
            _adsManager!.Platform ??= Platform;
            _adsManager.InitInfo();
        }
        if (_analyticsServiceManager.Alive())
        {
            _analyticsServiceManager!.Platform ??= Platform;
            _analyticsServiceManager.InitInfo();
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Forgets every piece of process-wide state of the layer.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        AppOpenAdManager.ResetStatics();
    }
}
