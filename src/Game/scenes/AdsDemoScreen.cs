/*
 * Feeds the ad test screen from two sources: log lines and the state of the ads layer. Log lines
 * pass through a concurrent queue into a list that Update trims and draws, and the status line is
 * rebuilt on every Update. Rows, Buttons and Status are filled in by the scene's builder. An
 * optional timed press, armed in Awake, fires from Update.
 */
using System.Collections.Concurrent;
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Services.Local;
using Tamsel.SDK;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Scenes;

/// <summary>Keeps the test screen's status line and log panel current, and presses a button by
/// itself when the service settings ask for it (for screenshots).</summary>
public sealed class AdsDemoScreen : Component
{
    public const int LogRows = 10;
    private const int MaxLineLength = 58;
    private static readonly Color RewardInk = Color.FromBytes(255, 204, 64);
    private static readonly Color Ink = new(0.96f, 0.96f, 0.98f);

    public Label? Status;
    public readonly List<Label> Rows = new();
    public readonly List<Button> Buttons = new();

    private readonly ConcurrentQueue<string> incoming = new();
    private readonly List<string> shown = new();
    /// <summary>
    /// Negative means no press is pending.
    /// </summary>
    private double autoPressAt = -1;
    private string autoPress = "";
    /// <summary>
    /// Starts true so the lines Awake copies are drawn on the first Update even if nothing new
    /// arrives.
    /// </summary>
    private bool dirty = true;

    protected override void Awake()
    {
        // Subscribing before copying the backlog keeps a line written in between from being
        // missed.
        World.Log.LineWritten += OnLine;
        foreach (var line in World.Log.Lines.TakeLast(LogRows)) shown.Add(line);
        var local = ServicesBootstrap.LocalOf(World);
        if (local != null && local.Settings.Demo.AutoPress.Length > 0)
        {
            autoPress = local.Settings.Demo.AutoPress;
            autoPressAt = Time.UnscaledTimeAsDouble + local.Settings.Demo.AutoPressAfterSeconds;
        }
    }

    /// <summary>
    /// Without this the log would keep the destroyed component referenced and go on filling its
    /// queue.
    /// </summary>
    protected override void OnDestroy() => World.Log.LineWritten -= OnLine;

    // Lines may be written from any thread; the panel reads them on its own.
    private void OnLine(string line) => incoming.Enqueue(line);

    protected override void Update()
    {
        while (incoming.TryDequeue(out var line))
        {
            shown.Add(line);
            dirty = true;
        }
        // Drops the oldest first: with 13 lines held, the first 3 go.
        if (shown.Count > LogRows) shown.RemoveRange(0, shown.Count - LogRows);
        if (dirty) RefreshLog();
        RefreshStatus();
        if (autoPressAt >= 0 && Time.UnscaledTimeAsDouble >= autoPressAt)
        {
            // Cleared before the click, so the press is tried once, whether or not a button
            // matches.
            autoPressAt = -1;
            var button = Buttons.Find(b => b.Name.Equals(autoPress, StringComparison.OrdinalIgnoreCase));
            if (button != null) button.Click();
            else World.Log.Write("Test screen: no button named " + autoPress);
        }
    }

    private void RefreshLog()
    {
        dirty = false;
        for (var i = 0; i < Rows.Count; i++)
        {
            var line = i < shown.Count ? shown[i] : "";
            // A 59-character line keeps its first 55 plus three dots, 58 in all.
            Rows[i].Text = line.Length > MaxLineLength ? line[..(MaxLineLength - 3)] + "..." : line;
            Rows[i].Color = line is "AdsReward" or "RewardedInterstitialAd" ? RewardInk : Ink;
        }
    }

    private void RefreshStatus()
    {
        if (Status == null) return;
        var local = ServicesBootstrap.LocalOf(World);
        var ads = SDKTamselManager.Instance?.AdsManager;
        if (local == null || ads == null) { Status.Text = "The ads layer is not running"; return; }
        var m = local.Mediation;
        // The flag is tested first, so a format switched off reads "off" even when an ad is ready.
        string State(MediationFormat f, TypeAds flag, string unit) =>
            (ads.TypeAdsUse & flag) == 0 ? "off" : m.IsReady(f, unit) ? "ready" : "loading";
        Status.Text = m.Configuration == null
            ? (local.Network.IsOnline ? "Starting the ad network..." : "Offline: the ad network waits for a connection")
            : "Rewarded " + State(MediationFormat.Rewarded, TypeAds.Reward, ads.RewardedAdUnitId)
              + "   Interstitial " + State(MediationFormat.Interstitial, TypeAds.Inter, ads.InterstitialAdUnitId)
              + "   Bonus " + State(MediationFormat.RewardedInterstitial, TypeAds.Inter_Reward, ads.RewardedInterstitialAdUnitId);
    }
}
