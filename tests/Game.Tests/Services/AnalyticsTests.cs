/*
 * Checks the static Analytics calls and the start-up that opens them. A ServiceRig, or a
 * hand-built host, creates the root; the test then completes the dependency check and steps
 * simulated time until the manager's next poll sees the answer. Until that poll succeeds, calls
 * are dropped rather than queued, and a late answer or a failure leaves them dropped. The fakes
 * record what reaches the service, so the assertions compare names, typed parameters and order.
 * Analytics and GameLink are static, so every test needs a fresh rig or an explicit reset.
 */
using Tamsel.SDK;
using Tamsel.SDK.Platform;

namespace MergeBattle.Game.Tests.TamselSdk;

public class AnalyticsTests
{
    /// <summary>
    /// Each row gives a label, the call, the event name and its parameters as key:Type=value. The
    /// type is part of the contract: LogLevelStart sends its level as Int, the other level events
    /// as Long. The times 12.5 and 0.25 are exact in binary, so widening float to double adds no
    /// stray digits to the expected text.
    /// </summary>
    public static TheoryData<string, Action, string, string[]> Calls => new()
    {
        { "LogLevelStart", () => Analytics.LogLevelStart(3), "level_start", ["level:Int=3"] },
        { "LogLevelWin", () => Analytics.LogLevelWin(4, 12.5f), "level_win", ["level:Long=4", "time:Double=12.5"] },
        { "LogLevelLose", () => Analytics.LogLevelLose(5, 0.25f), "level_lose", ["level:Long=5", "time:Double=0.25"] },
        { "LogCoinEarn", () => Analytics.LogCoinEarn(300, "ClaimReward"), "coin_earn", ["value:Long=300", "position:Text=ClaimReward"] },
        { "LogCoinSpent", () => Analytics.LogCoinSpent(117, "MleeButton", "Mlee"), "coin_spent", ["value:Long=117", "position:Text=MleeButton", "item:Text=Mlee"] },
        { "LogRewardedVideoShow", () => Analytics.LogRewardedVideoShow(6, "SummonWanda"), "rewarded_video_show", ["level:Long=6", "placement:Text=SummonWanda"] },
        { "LogInterstitialShow", () => Analytics.LogInterstitialShow(7, "NoThanks"), "Interstitial_show", ["level:Long=7", "placement:Text=NoThanks"] },
        { "LogEventByName", () => Analytics.LogEventByName("tutorial_done"), "tutorial_done", [] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_sends_its_name_keys_and_types(string call, Action send, string name, string[] parameters)
    {
        using var rig = new ServiceRig();
        rig.Started();
        // Start-up may send events of its own, so only those after this count belong to the call
        // under test.
        var before = rig.AnalyticsService.Events.Count;

        send();

        var e = Assert.Single(rig.AnalyticsService.Events.Skip(before));
        Assert.Equal(name, e.name);
        Assert.True(parameters.SequenceEqual(e.parameters.Select(p => p.ToString())), call + ": " + string.Join(", ", e.parameters));
    }

    [Fact]
    public void Nothing_is_sent_or_queued_before_analytics_is_ready()
    {
        using var rig = new ServiceRig();
        rig.Started(analyticsReady: false);
        // Runs every call of the table while the dependency check is still unanswered; the answer
        // given afterwards must not bring any of them back.
        foreach (var row in Calls) ((Action)row[1]).Invoke();
        Analytics.SetUserProperty("level_reach", "3");
        Assert.False(Analytics.IsLog);

        rig.AnalyticsService.Check.SetResult(DependencyStatus.Available);
        rig.Host.StepSeconds(3);

        Assert.Empty(rig.AnalyticsService.Events);
        // Looks for this one name because a successful start sets properties of its own, such as
        // last_login.
        Assert.DoesNotContain(rig.AnalyticsService.Properties, p => p.name == "level_reach");
    }

    [Fact]
    public void Ready_analytics_starts_with_properties_and_the_level_in_order()
    {
        using var rig = new ServiceRig();
        rig.AddArmy(9);
        GameLink.ArmyTotals = () => (1500, 800);
        // This goes through the public call, which drops everything while analytics is off. Its
        // place in the journal therefore proves that analytics is already on when the start-up
        // steps run.
        GameLink.LaunchDaysPlaying = () => Analytics.SetUserProperty("days_playing", "2");
        // Placed in Fetched, not Active, so the read at the end of the test returns true only if
        // start-up has both fetched and activated it.
        rig.Remote.Fetched["Active_AOA"] = "true";
        rig.BuildRoot();

        rig.Host.StepSeconds(2.5f);
        // The root has been polling for 2.5 seconds, yet not even the collection switch is sent
        // before the check is answered.
        Assert.Empty(rig.AnalyticsService.Journal);
        rig.AnalyticsService.Check.SetResult(DependencyStatus.Available);
        rig.Host.StepSeconds(1);

        Assert.True(Analytics.IsLog);
        Assert.Equal(
            ["collection True", "property last_login=69", "property days_playing=2", "event level_start",
             "property total_earn=1500", "property total_spent=800"],
            rig.AnalyticsService.Journal);
        Assert.Equal("level:Int=9", rig.AnalyticsService.Events.Single().parameters.Single().ToString());
        Assert.Equal([TimeSpan.FromHours(6)], rig.Remote.Fetches);
        Assert.True(RemoteSettings.GetBoolConfig("Active_AOA", false));
    }

    [Fact]
    public void Missing_army_and_play_day_tracker_skip_their_steps()
    {
        using (var old = new ServiceRig()) old.AddArmy(4); // a manager left behind by another world
        using var rig = new ServiceRig();
        rig.Started();
        // With no army in this world there is no level_start and no totals, and with no tracker no
        // days_playing; the remaining two steps still run in their usual order.
        Assert.Equal(["collection True", "property last_login=69"], rig.AnalyticsService.Journal);
    }

    /// <summary>
    /// Analytics is switched on before the start-up steps run, so an exception in one of them has
    /// to switch it off again. The exception's text must reach the log, and later calls are dropped
    /// as if the service had never answered.
    /// </summary>
    [Fact]
    public void A_failing_step_turns_analytics_off_again()
    {
        using var rig = new ServiceRig();
        GameLink.ArmyTotals = () => throw new InvalidOperationException("army gone");
        rig.BuildRoot();
        rig.AnalyticsService.Check.SetResult(DependencyStatus.Available);
        rig.Host.StepSeconds(1.05f);

        Assert.False(Analytics.IsLog);
        Assert.Contains(rig.Log, l => l.StartsWith("Analytics initialization error") && l.Contains("army gone"));
        Analytics.LogLevelStart(1);
        Assert.Empty(rig.AnalyticsService.Events);
    }

    /// <summary>
    /// The last check falls about five seconds after the build. An answer at 4.5 is picked up by
    /// it; one at 5.5 finds polling finished, and five more seconds change nothing.
    /// </summary>
    [Theory]
    [InlineData(4.5, true)]
    [InlineData(5.5, false)]
    public void An_answer_after_the_sixth_check_never_starts_analytics(double answerAt, bool started)
    {
        using var rig = new ServiceRig();
        rig.BuildRoot();
        rig.Host.StepSeconds((float)answerAt);
        rig.AnalyticsService.Check.SetResult(DependencyStatus.Available);
        rig.Host.StepSeconds(5);

        Assert.Equal(started, Analytics.IsLog);
        Assert.Equal(started, rig.AnalyticsManager.AnalyticsInitialized);
        Assert.Equal(!started, rig.Log.Any(l => l.StartsWith("Analytics initialization error")));
        Analytics.LogLevelStart(2);
        // No army was added, so start-up sends no level_start and the single event can only be the
        // call above.
        Assert.Equal(started ? 1 : 0, rig.AnalyticsService.Events.Count);
    }

    [Fact]
    public void Time_out_comes_at_the_sixth_check()
    {
        using var rig = new ServiceRig();
        rig.BuildRoot();
        // 4.9 and then 5.1 seconds bracket the last check: no error before it, exactly one after
        // it.
        rig.Host.StepSeconds(4.9f);
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("Analytics initialization error"));
        rig.Host.StepSeconds(0.2f);
        Assert.Single(rig.Log, l => l.StartsWith("Analytics initialization error"));
        Assert.Equal(VerifyAnalytics.Error, rig.AnalyticsManager.analyticsReady);
    }

    /// <summary>
    /// Covers three ways to fail: a completed task with a bad status, a faulted task, and an
    /// exception thrown by the call itself, which leaves no task to poll.
    /// </summary>
    public static TheoryData<Func<Task<DependencyStatus>>> Failures => new()
    {
        () => Task.FromResult(DependencyStatus.UnavailableMissing),
        () => Task.FromException<DependencyStatus>(new InvalidOperationException("broken")),
        () => throw new InvalidOperationException("cannot ask"),
    };

    private sealed class ScriptedAnalytics(Func<Task<DependencyStatus>> answer) : IAnalyticsService
    {
        /// <summary>
        /// Events, properties and the collection switch share this counter, so zero means nothing
        /// at all was sent to the service.
        /// </summary>
        public int Sent;
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => answer();
        public void LogEvent(string name, params AnalyticsParameter[] parameters) => Sent++;
        public void SetUserProperty(string name, string value) => Sent++;
        public void SetCollectionEnabled(bool enabled) => Sent++;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_unavailable_service_is_logged_and_stays_off(Func<Task<DependencyStatus>> answer)
    {
        // This test builds its root without a ServiceRig, so it clears the static state itself,
        // here and again at the end.
        Tamsel.SDK.SDKTamselManager.ResetStatics();
        using var host = new MergeBattle.Engine.HeadlessHost(new MergeBattle.Engine.WorldOptions());
        var service = new ScriptedAnalytics(answer);
        host.World.BeginBuild();
        var obj = host.World.CreateObject("Tamsel");
        var root = obj.AddComponent<SDKTamselManager>();
        var manager = obj.AddComponent<AnalyticsServiceManager>();
        root.SetManagers(null, manager, null);
        // Must be set before EndBuild, because the managers start during that call and need the
        // service by then.
        root.Platform = new ServicePlatform { Analytics = service };
        host.World.EndBuild();

        // Seven seconds runs past the last check, so a second error line from the time-out would
        // be caught too.
        host.StepSeconds(7);

        Assert.Equal(VerifyAnalytics.Error, manager.analyticsReady);
        Assert.Single(host.LogLines, l => l.StartsWith("Analytics initialization error"));
        Analytics.LogLevelStart(1);
        Assert.Equal(0, service.Sent);
        SDKTamselManager.ResetStatics();
    }
}
