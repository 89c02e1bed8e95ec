using MergeBattle.Engine;
using Tamsel.SDK.Platform;

namespace Tamsel.SDK;

/// <summary>Root of the ads and analytics layer: one per process, kept across scene loads.
/// Create it with its managers and <see cref="Platform"/> set inside one scene build
/// (<c>world.BeginBuild()</c> … <c>EndBuild()</c>), so everything is in place when it wakes.
/// A second root, made by a later scene build, removes its own object.</summary>
public class SDKTamselManager : Component
{

    internal AdsManager? _adsManager;
    internal AnalyticsServiceManager? _analyticsServiceManager;
    internal AttributionManager? _attributionManager;

    /// <summary>The live root of the world running on this thread, or null.</summary>
    public static SDKTamselManager? Instance => World.CurrentOrNull is { } w ? In(w) : null;

    /// <summary>The live root of <paramref name="world"/>, or null.</summary>
    public static SDKTamselManager? In(World world)
    {
        var root = world.Single<SDKTamselManager>();
        return root.Alive() ? root : null;
    }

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
        var live = In(World);
        if (live != null && live != this)
        {
            Destroy(GameObject);
            return;
        }
        World.SetSingle(this);

        if (_attributionManager.Alive())
        {
            _attributionManager.Platform ??= Platform;
            _attributionManager.InitInfo();
        }
        if (_adsManager.Alive())
        {
            _adsManager.Platform ??= Platform;
            _adsManager.InitInfo();
        }
        if (_analyticsServiceManager.Alive())
        {
            _analyticsServiceManager.Platform ??= Platform;
            _analyticsServiceManager.InitInfo();
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => World.ClearSingle(this);

    /// <summary>Forgets the layer's state in the world running on this thread.</summary>
    internal static void ResetStatics()
    {
        if (World.CurrentOrNull is not { } w) return;
        w.SetSingle<SDKTamselManager>(null);
        AppOpenAdManager.ResetStatics();
    }
}
