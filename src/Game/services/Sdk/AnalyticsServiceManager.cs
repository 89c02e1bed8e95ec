/*
 * Polls once a second for the outcome of a dependency check that may finish on another thread,
 * then sends the first analytics data. InitInfo starts the check and the polling coroutine; the
 * check's continuation reports through the ready field, and CheckAnalyticsReady reads it and logs
 * or calls InitializeAnalytics. The state leaves Verifying only once through Settle, so whichever
 * comes first, answer or timeout, decides the run. Platform has to be set before InitInfo, or the
 * check counts as failed.
 */
using System.Collections;
using System.Globalization;
using MergeBattle.Engine;
using Tamsel.SDK.Platform;

namespace Tamsel.SDK;

/// <summary>Starts the analytics service: waits for its dependency check, then sends the first
/// user properties and the level start. Without an answer within the sixth check analytics stays
/// off for the run.</summary>
public class AnalyticsServiceManager : Component
{
    /// <summary>
    /// Five one-second waits fit before the sixth check gives up, so an answer has about five
    /// seconds to arrive.
    /// </summary>
    public const int MaxChecks = 6;

    internal bool _analyticsInitialized;
    // Written by the dependency check's continuation, read by the polling sequence.
    private int ready = (int)VerifyAnalytics.Verifying;
    /// <summary>
    /// Set before the state turns to Error, so a poller that sees Error from Fail also sees its
    /// message.
    /// </summary>
    private volatile string? checkError;

    public ServicePlatform? Platform { get; set; }

    public bool AnalyticsInitialized => _analyticsInitialized;

    public VerifyAnalytics analyticsReady
    {
        get => (VerifyAnalytics)Volatile.Read(ref ready);
        set => Volatile.Write(ref ready, (int)value);
    }

    /// <summary>Leaves Verifying once; a later answer changes nothing.</summary>
    private bool Settle(VerifyAnalytics to) =>
        Interlocked.CompareExchange(ref ready, (int)to, (int)VerifyAnalytics.Verifying) == (int)VerifyAnalytics.Verifying;

    /// <summary>
    /// Every failure here ends in Fail rather than an exception, and the coroutine starts
    /// regardless, because it is what writes the error to the log.
    /// </summary>
    public void InitInfo()
    {
        var service = Platform?.Analytics;
        if (service == null)
        {
            Fail("no analytics service");
        }
        else
        {
            try
            {
                // The continuation may run on whichever thread completes the task, so it only
                // touches the two shared fields and leaves logging and engine calls to the
                // coroutine.
                service.CheckAndFixDependenciesAsync().ContinueWith(t =>
                {
                    if (t.Status != TaskStatus.RanToCompletion)
                        Fail(t.Exception?.GetBaseException().Message ?? "dependency check cancelled");
                    else if (t.Result == DependencyStatus.Available)
                        Settle(VerifyAnalytics.Done);
                    else
                        Fail("Could not resolve all analytics dependencies: " + t.Result);
                }, TaskContinuationOptions.ExecuteSynchronously);
            }
            catch (Exception e)
            {
                Fail(e.Message);
            }
        }
        StartCoroutine(CheckAnalyticsReady());
    }

    private void Fail(string message)
    {
        // Keep this ahead of Settle: the poller may read the message as soon as the state changes.
        checkError = message;
        Settle(VerifyAnalytics.Error);
    }

    private IEnumerator CheckAnalyticsReady()
    {
        var checks = 0;
        while (true)
        {
            switch (analyticsReady)
            {
                case VerifyAnalytics.Verifying:
                    checks++;
                    if (checks >= MaxChecks)
                    {
                        // A late answer cannot start analytics this run.
                        Settle(VerifyAnalytics.Error);
                        World.Log.Write("Analytics initialization error: no answer from the dependency check");
                        yield break;
                    }
                    yield return new WaitForSeconds(1);
                    break;
                case VerifyAnalytics.Error:
                    World.Log.Write("Analytics initialization error: " + checkError);
                    yield break;
                default:
                    InitializeAnalytics();
                    yield return new WaitForSeconds(1);
                    yield break;
            }
        }
    }

    /// <summary>
    /// The flag is already true while the links run, and an exception turns it back to false;
    /// properties sent before the exception are not withdrawn.
    /// </summary>
    public void InitializeAnalytics()
    {
        try
        {
            _analyticsInitialized = true;
            RemoteSettings.FetchDataReal();
            var service = Platform?.Analytics;
            service?.SetCollectionEnabled(true);
            var today = (Platform?.Time ?? TimeProvider.System).GetLocalNow();
            // Day of the year as plain digits, so 1 February gives "32".
            Analytics.SetUserProperty("last_login", today.DayOfYear.ToString(CultureInfo.InvariantCulture));
            var game = GameLink.Of(World);
            game.LaunchDaysPlaying?.Invoke();
            // An absent link and a null level both skip the event.
            if (game.ArmyLevel?.Invoke() is { } level) Analytics.LogLevelStart(level);
            var totals = game.ArmyTotals?.Invoke();
            if (totals.HasValue)
            {
                Analytics.SetUserProperty("total_earn", totals.Value.earned.ToString(CultureInfo.InvariantCulture));
                Analytics.SetUserProperty("total_spent", totals.Value.spent.ToString(CultureInfo.InvariantCulture));
            }
        }
        catch (Exception e)
        {
            World.Log.Write("Analytics initialization error: " + e.Message);
            _analyticsInitialized = false;
        }
    }
}
