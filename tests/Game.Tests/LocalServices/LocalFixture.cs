/*
 * Sets up and tears down the ads layer for the local service tests. The constructor writes the
 * settings files, builds a headless host on that folder and registers a "services" scene; Start
 * loads the scene, and from then on Local, Ads and Screen can be used. Time moves only when a test
 * steps the host, at a fixed frame length.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Services.Local;
using Tamsel.SDK;

namespace MergeBattle.Game.Tests.LocalServices;

/// <summary>A temporary data folder, a headless world and the ads layer on the local services.</summary>
public sealed class LocalFixture : IDisposable
{
    /// <summary>Quick services: everything answers within a frame or two, nothing fails.</summary>
    public const string QuickSettings = """
        {
          "mediation": { "initDelaySeconds": 0 },
          "formats": {
            "interstitial": { "fillRate": 1, "loadDelaySeconds": 0.1, "countdownSeconds": 2 },
            "rewarded": { "fillRate": 1, "loadDelaySeconds": 0.1, "countdownSeconds": 3 },
            "rewardedInterstitial": { "fillRate": 1, "loadDelaySeconds": 0.1, "countdownSeconds": 3 },
            "banner": { "fillRate": 1, "loadDelaySeconds": 0 },
            "mrec": { "fillRate": 1 }
          },
          "analytics": { "dependencyDelaySeconds": 0 },
          "remoteSettings": { "fetchDelaySeconds": 0 },
          "appOpen": { "initDelaySeconds": 0, "loadDelaySeconds": 0.1, "tierFillRates": [1, 1, 1] }
        }
        """;

    /// <summary>
    /// Turns seconds into frames: 1 second is 20 steps.
    /// </summary>
    public const float FrameTime = 0.05f;

    /// <summary>
    /// Passing null for services or remote leaves that file out. With start set to false the test
    /// must bring up the services itself before using Local, Ads or Screen.
    /// </summary>
    public LocalFixture(string? services = QuickSettings, string? remote = null, bool start = true)
    {
        // The SDK manager is held in a static, so an instance from an earlier test would otherwise
        // still be found here.
        SDKTamselManager.ResetStatics();
        Directory = Path.Combine(Path.GetTempPath(), "mb-local-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        // The files have to be in place before the scene loads and the services read them.
        if (services != null) File.WriteAllText(ServicesPath, services);
        if (remote != null) File.WriteAllText(Path.Combine(Directory, LocalRemoteSettings.FileName), remote);
        Options = new LaunchOptions { DataDirectory = Directory };
        Host = new HeadlessHost(new WorldOptions { DataDirectory = Directory, Seed = 7 }, FrameTime);
        World.Scenes.Register("services", w =>
        {
            w.CreateObject("Main Camera").AddComponent<Camera>();
            ServicesBootstrap.AddTo(w, Options);
        });
        if (start) Start();
    }

    public string Directory { get; }
    public string ServicesPath => Path.Combine(Directory, ServiceSettings.FileName);
    public LaunchOptions Options { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Services.Local.LocalServices Local => ServicesBootstrap.LocalOf(World)!;
    public AdsManager Ads => SDKTamselManager.Instance!.AdsManager!;
    public LocalAdScreen Screen => Local.Screen;

    public void Start() => World.Scenes.LoadNow("services");

    /// <summary>Steps frames for real seconds (the game clock may be frozen by an ad).</summary>
    public void StepReal(double seconds) => Host.Step((int)Math.Ceiling(seconds / FrameTime));

    /// <summary>
    /// Gives up after the given time, 400 frames by default, and reports the outcome, so callers
    /// must assert the result.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double seconds = 20) =>
        Host.StepUntil(condition, (int)Math.Ceiling(seconds / FrameTime));

    public void Click(GameObject? control)
    {
        Assert.NotNull(control);
        Host.Click(control!);
    }

    /// <summary>
    /// A file that has not been written yet counts as having no lines.
    /// </summary>
    public string[] FileLines(string name)
    {
        var path = Path.Combine(Directory, name);
        return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
    }

    public void Dispose()
    {
        Host.Dispose();
        SDKTamselManager.ResetStatics();
        // A folder that cannot be deleted is left behind, so cleanup does not fail a test that has
        // passed.
        try { System.IO.Directory.Delete(Directory, true); } catch (IOException) { }
    }
}
