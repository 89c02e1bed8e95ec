/*
 * Builds one run's ad, analytics, attribution and remote-settings layer and connects it to local
 * services. AddTo loads the settings, then creates two object trees: a LocalServices holder with
 * the hub, screen and service instances, and an SDKTamselManager root with the manager components
 * as children. The two meet in a single ServicePlatform, which is given to both the root manager
 * and the app-open manager. Services are created before the managers, and SetManagers comes last,
 * once the managers' fields are filled. LocalOf gives other code a way back to the holder and so
 * to the service instances.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Services.Local;
using Tamsel.SDK;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Services.Local
{
    /// <summary>The local stand-in services of one run, kept beside the layer's root across scene loads.</summary>
    public sealed class LocalServices : Component
    {
        public ServiceSettings Settings = new();
        /// <summary>
        /// This field and the ones below stay null between AddComponent and the assignments in
        /// AddTo, despite their non-nullable types.
        /// </summary>
        public LocalServiceHub Hub = null!;
        public LocalAdScreen Screen = null!;
        public LocalMediation Mediation = null!;
        public LocalAppOpenAds AppOpenAds = null!;
        public LocalAnalytics Analytics = null!;
        public LocalAttribution Attribution = null!;
        public LocalRemoteSettings RemoteSettings = null!;
        public LocalNetworkStatus Network = null!;
        public ServicePlatform Platform = null!;
    }
}

namespace MergeBattle.Game
{
    /// <summary>Puts the ads and analytics layer into a scene, running on the local stand-in services.</summary>
    public static class ServicesBootstrap
    {
        /// <summary>Creates the layer's root with its managers, filled from the service settings, once per
        /// run; later calls (every scene build) find it and return it.</summary>
        public static SDKTamselManager AddTo(World world, LaunchOptions options)
        {
            // The lookup comes before any loading, so on later calls the options are not looked at
            // and the settings file is not read again.
            var existing = SDKTamselManager.In(world);
            if (existing != null) return existing;

            // Defaults are written only to the data folder's own file. If a file was asked for by
            // name and is missing, the run logs that and uses defaults without creating it. With
            // neither a named file nor a data folder, the path is null and defaults apply
            // silently.
            var settings = ServiceSettings.Load(ServiceSettings.PathFor(options, world), world.Log, writeIfMissing: options.ServicesFile == null);
            // Same fallback as in ServiceSettings.PathFor, so the services work in the folder
            // where services.json is looked up; it can be null.
            var dataDirectory = options.DataDirectory ?? world.Options.DataDirectory;

            world.BeginBuild();
            try
            {
                var localRoot = world.CreateObject("LocalServices");
                world.MarkSurvivor(localRoot);
                var local = localRoot.AddComponent<LocalServices>();
                local.Settings = settings;
                local.Hub = localRoot.AddComponent<LocalServiceHub>();
                local.Screen = LocalAdScreen.Create(world, localRoot);
                // Hub, screen and network must exist by this point, because the ad services below
                // take them as constructor arguments.
                local.Network = new LocalNetworkStatus(settings.Online);
                local.Mediation = new LocalMediation(settings, local.Hub, local.Screen, local.Network, world.Random);
                local.AppOpenAds = new LocalAppOpenAds(settings.AppOpen, local.Hub, local.Screen, local.Network, world.Random);
                local.Analytics = new LocalAnalytics(settings.Analytics, local.Hub, dataDirectory, world.Log);
                local.Attribution = new LocalAttribution(local.Hub, dataDirectory, world.Log);
                var hub = local.Hub;
                var log = world.Log;
                // Log lines go through the hub's concurrent queue, so the write happens in the
                // hub's Update on the main thread, whichever thread reports the line.
                local.RemoteSettings = new LocalRemoteSettings(settings.RemoteSettings, hub, dataDirectory, line => hub.PostFromWorker(() => log.Write(line)));
                local.Platform = new ServicePlatform
                {
                    Mediation = local.Mediation,
                    AppOpenAds = local.AppOpenAds,
                    Analytics = local.Analytics,
                    Attribution = local.Attribution,
                    RemoteSettings = local.RemoteSettings,
                    Network = local.Network,
                };

                var root = world.CreateObject("SDKTamselManager");
                var manager = root.AddComponent<SDKTamselManager>();
                manager.Platform = local.Platform;

                var attribution = world.CreateObject("AttributionManager", root.Transform).AddComponent<AttributionManager>();
                attribution.devKeyAndroid = settings.Attribution.DevKeyAndroid;
                attribution.devKeyIOS = settings.Attribution.DevKeyIOS;
                attribution.appIDIOS = settings.Attribution.AppIdIOS;
                attribution.isDebug = settings.Attribution.IsDebug;
                attribution.getConversionData = settings.Attribution.GetConversionData;

                var appOpenObject = world.CreateObject("AppOpenAds", root.Transform);
                var appOpen = appOpenObject.AddComponent<AppOpenAdManager>();
                appOpenObject.AddComponent<AppOpenAdLauncher>();
                var tiers = settings.AppOpen;
                // Indexes 0 to 2 need three entries per platform, or this throws. The defaults
                // have three, and ReadFrom passes 3 as the count for both arrays.
                appOpen.ID_TIER_1_ANDROID = tiers.TierUnitsAndroid[0];
                appOpen.ID_TIER_2_ANDROID = tiers.TierUnitsAndroid[1];
                appOpen.ID_TIER_3_ANDROID = tiers.TierUnitsAndroid[2];
                appOpen.ID_TIER_1_IOS = tiers.TierUnitsIOS[0];
                appOpen.ID_TIER_2_IOS = tiers.TierUnitsIOS[1];
                appOpen.ID_TIER_3_IOS = tiers.TierUnitsIOS[2];
                appOpen.Platform = local.Platform;

                var ads = world.CreateObject("AdsManager", root.Transform).AddComponent<AdsManager>();
                // The integer's bits are taken over unchanged: the default 1 + 2 + 4 + 8 = 15
                // turns on the first four formats and leaves out MRec, 16. The unit ids below are
                // copied whichever bits are set.
                ads.TypeAdsUse = (TypeAds)settings.TypeAdsUse;
                ads.AppOpenAdManager = appOpen;
                ads.MediationSdkKey = settings.MediationSdkKey;
                ads.InterstitialAdUnitId = settings.InterstitialAdUnitId;
                ads.RewardedAdUnitId = settings.RewardedAdUnitId;
                ads.RewardedInterstitialAdUnitId = settings.RewardedInterstitialAdUnitId;
                ads.BannerAdUnitId = settings.BannerAdUnitId;
                ads.MRecAdUnitId = settings.MRecAdUnitId;

                var analytics = world.CreateObject("AnalyticsServiceManager", root.Transform).AddComponent<AnalyticsServiceManager>();

                manager.SetManagers(ads, analytics, attribution);
                return manager;
            }
            finally
            {
                // Runs on the normal return and on an exception alike, so BeginBuild is always
                // paired.
                world.EndBuild();
            }
        }

        /// <summary>The stand-in services behind the layer in this world, if the bootstrap has run.</summary>
        public static LocalServices? LocalOf(World world) => world.FindObjectOfType<LocalServices>();
    }
}
