/*
 * Builds a headless world in which the ad, analytics, attribution, remote settings, network and
 * time services are fakes that a test can script and inspect. The constructor prepares the host
 * and the platform but no root; BuildRoot creates the object tree, and Started also completes
 * mediation and, by default, the analytics check. Tests then act through the stored managers and
 * read the fakes or the log. The root's instance is static, so a rig must be disposed before
 * another is used, and two rigs must not be alive together.
 */
using MergeBattle.Engine;
using Tamsel.SDK;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.TamselSdk;

/// <summary>A headless world with the service root built the way the game builds it, on scripted fakes.</summary>
internal sealed class ServiceRig : IDisposable
{
    public const string SdkKey = "mediation-key-secret";
    public const string InterUnit = "inter-unit-secret";

    public readonly HeadlessHost Host;
    public readonly FakeMediation Mediation = new();
    public readonly FakeAppOpenAds AppOpen = new();
    public readonly FakeAnalytics AnalyticsService = new();
    public readonly FakeAttribution Attribution = new();
    public readonly FakeRemoteSettings Remote = new();
    public readonly FakeNetwork Network = new();
    /// <summary>
    /// The clock starts at a fixed moment in UTC, so results don't depend on the day or time zone
    /// of the machine.
    /// </summary>
    public readonly FakeTime Time = new(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));
    public readonly ServicePlatform Platform;
    /// <summary>
    /// This and the three manager fields below are null until BuildRoot has run; the constructor
    /// doesn't fill them.
    /// </summary>
    public SDKTamselManager Root = null!;
    public AdsManager Ads = null!;
    public AnalyticsServiceManager AnalyticsManager = null!;
    public AppOpenAdManager AppOpenManager = null!;

    public ServiceRig(WorldOptions? options = null)
    {
        // Statics outlive a single test, so they are cleared before the host exists. A leftover
        // Instance would make the first root of this rig look like a second one.
        SDKTamselManager.ResetStatics();
        GameLink.Reset();
        Host = new HeadlessHost(options ?? new WorldOptions());
        Platform = new ServicePlatform
        {
            Mediation = Mediation,
            AppOpenAds = AppOpen,
            Analytics = AnalyticsService,
            Attribution = Attribution,
            RemoteSettings = Remote,
            Network = Network,
            Time = Time,
        };
    }

    public World World => Host.World;
    public IReadOnlyList<string> Log => Host.LogLines;

    /// <summary>Builds one root with its managers, as a scene build would.</summary>
    public SDKTamselManager BuildRoot(TypeAds formats = TypeAds.Inter | TypeAds.Reward | TypeAds.Inter_Reward | TypeAds.Banner)
    {
        // Components are added and configured between BeginBuild and EndBuild, so unit ids,
        // managers and Platform are in place when the root starts. Anything set after EndBuild
        // would come too late for start-up.
        World.BeginBuild();
        var obj = World.CreateObject("Tamsel");
        var root = obj.AddComponent<SDKTamselManager>();
        var ads = obj.AddComponent<AdsManager>();
        ads.TypeAdsUse = formats;
        ads.MediationSdkKey = SdkKey;
        ads.InterstitialAdUnitId = InterUnit;
        ads.RewardedAdUnitId = "rewarded-unit";
        ads.RewardedInterstitialAdUnitId = "rewarded-inter-unit";
        ads.BannerAdUnitId = "banner-unit";
        ads.MRecAdUnitId = "mrec-unit";
        // The app-open objects sit on a child of the root's object, so they belong to the same
        // tree as the root.
        var launcher = World.CreateObject("AppOpen", obj.Transform);
        launcher.AddComponent<AppOpenAdLauncher>();
        var appOpen = launcher.AddComponent<AppOpenAdManager>();
        appOpen.ID_TIER_1_ANDROID = "aoa-1";
        appOpen.ID_TIER_2_ANDROID = "aoa-2";
        appOpen.ID_TIER_3_ANDROID = "aoa-3";
        ads.AppOpenAdManager = appOpen;
        var analytics = obj.AddComponent<AnalyticsServiceManager>();
        var attribution = obj.AddComponent<AttributionManager>();
        attribution.devKeyAndroid = "dev-key";
        root.SetManagers(ads, analytics, attribution);
        root.Platform = Platform;
        World.EndBuild();
        // The fields change only if this root became the instance. When a test builds a second
        // root, they go on naming the first root and its managers, while the return value is the
        // newcomer.
        if (SDKTamselManager.Instance == root)
        {
            Root = root;
            Ads = ads;
            AnalyticsManager = analytics;
            AppOpenManager = appOpen;
        }
        return root;
    }

    /// <summary>Root started, mediation ready, analytics answered.</summary>
    public ServiceRig Started(TypeAds formats = TypeAds.Inter | TypeAds.Reward | TypeAds.Inter_Reward | TypeAds.Banner, bool analyticsReady = true)
    {
        BuildRoot(formats);
        Mediation.CompleteInit();
        // With analyticsReady false the dependency check stays unanswered, which gives a test the
        // state before analytics may log.
        if (analyticsReady)
        {
            AnalyticsService.Check.SetResult(DependencyStatus.Available);
            // Setting the result isn't enough: the world has to run before the answer is picked
            // up. The 1.05 seconds of game time suffice, and the assertion stops a test early if
            // logging is still off.
            Host.StepSeconds(1.05f);
            Assert.True(Analytics.IsLog);
        }
        return this;
    }

    /// <summary>An army manager at a level, as the battle scene has one.</summary>
    public MergeBattle.Game.Board.GameManager AddArmy(int level)
    {
        var army = World.CreateObject("GameManager").AddComponent<MergeBattle.Game.Board.GameManager>();
        army.Level = level;
        return army;
    }

    public MediationAdEvents Events(MediationFormat format) => Mediation.Events(format);

    public void Dispose()
    {
        // The host goes first and the statics are cleared after it, so nothing its teardown leaves
        // in them reaches the next test.
        Host.Dispose();
        SDKTamselManager.ResetStatics();
        GameLink.Reset();
    }
}
