/*
 * Checks coroutines and delayed calls on a component by the frame number in which each part runs.
 * Tests start routines on a Runner, step the headless host, and compare the Runner's log, whose
 * entries end in the frame count. The clock stands at frame 0 until the first step and a step is a
 * sixtieth of a second, so a wait of 0.1 s takes six frames at normal speed. Counters for running
 * sequences and handed-back routines show that ended ones are let go.
 */
using System.Collections;
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class SequenceTests
{
    public class Runner : Component
    {
        public List<string> Log = new();
        public int Calls;
        public void Ping() { Calls++; Log.Add("ping at " + Time.FrameCount); }
        /// <summary>
        /// Logs just before each wait and once at the end, so n waits give n + 1 entries and each
        /// entry shows the frame in which the previous wait ended.
        /// </summary>
        public IEnumerator Steps(string name, params object?[] waits)
        {
            foreach (var w in waits)
            {
                Log.Add(name + " " + Time.FrameCount);
                yield return w;
            }
            Log.Add(name + " done " + Time.FrameCount);
        }
        /// <summary>
        /// Waits for an inner routine in two ways that differ by a frame. A routine yielded
        /// directly lets the outer one go on in the frame it ends (both 2). One yielded as a
        /// started coroutine ends in frame 5 and the outer one goes on in frame 6.
        /// </summary>
        public IEnumerator Nested()
        {
            Log.Add("outer " + Time.FrameCount);
            yield return Steps("inner", [null, null]);
            Log.Add("outer after inner " + Time.FrameCount);
            yield return StartCoroutine(Steps("started", new WaitForSeconds(0.05f)));
            Log.Add("outer done " + Time.FrameCount);
        }
        public IEnumerator Spawner()
        {
            yield return null;
            Log.Add("spawner " + Time.FrameCount);
            // The brackets make an array holding one null, which is a wait of one frame. A bare
            // null would be taken as the whole params array and the loop in Steps would throw.
            StartCoroutine(Steps("child", [null]));
            Log.Add("spawner continues " + Time.FrameCount);
        }
    }

    public class BaseWithPrivate : Component
    {
        public int Calls;
        /// <summary>
        /// Private and declared on the base class, so a call by name on Derived reaches it only if
        /// the lookup also searches base types.
        /// </summary>
        private void Tick() => Calls++;
    }

    public class Derived : BaseWithPrivate { }

    private static Runner NewRunner(HeadlessHost host) => host.World.CreateObject("r").AddComponent<Runner>();

    [Fact]
    public void A_sequence_runs_its_first_part_at_once_then_resumes_on_later_frames()
    {
        using var host = Host();
        var r = NewRunner(host);
        r.StartCoroutine(r.Steps("a", [null, new WaitForSeconds(0.1f), null]));
        host.Step(10);
        // Frame 0 is before the first step; 0.1 s at 60 frames a second ends in frame 7.
        Assert.Equal(["a 0", "a 1", "a 7", "a done 8"], r.Log);
    }

    [Fact]
    public void Waits_use_the_scaled_clock_unless_asked_for_real_time()
    {
        using var host = Host();
        var r = NewRunner(host);
        // At half speed 0.1 s of scaled time takes twelve frames, while the real-time wait still
        // takes six.
        host.Clock.TimeScale = 0.5f;
        r.StartCoroutine(r.Steps("scaled", new WaitForSeconds(0.1f)));
        r.StartCoroutine(r.Steps("real", new WaitForSecondsRealtime(0.1f)));
        host.Step(20);
        Assert.Contains("real done 6", r.Log);
        Assert.Contains("scaled done 12", r.Log);
        // With the scale at zero scaled time stands still, so even a wait shorter than one frame
        // must not end.
        host.Clock.TimeScale = 0;
        r.StartCoroutine(r.Steps("frozen", new WaitForSeconds(0.01f)));
        host.Step(30);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("frozen done"));
    }

    [Fact]
    public void Nested_and_awaited_sequences_finish_before_the_outer_one_goes_on()
    {
        using var host = Host();
        var r = NewRunner(host);
        r.StartCoroutine(r.Nested());
        host.Step(12);
        Assert.Equal(["outer 0", "inner 0", "inner 1", "inner done 2", "outer after inner 2", "started 2",
            "started done 5", "outer done 6"], r.Log);
    }

    [Fact]
    public void A_condition_wait_holds_until_it_is_true_and_the_waits_after_it_keep_their_own_clock()
    {
        using var host = Host();
        var r = NewRunner(host);
        var open = false;
        host.Clock.TimeScale = 0.5f;
        // The first wait runs on real time: 0.05 s is three frames despite the half speed, hence
        // "c 3". The last timed wait must count from the frame in which the condition let go, not
        // from the start of the sequence.
        r.StartCoroutine(r.Steps("c", new WaitForSecondsRealtime(0.05f), new WaitUntil(() => open), new WaitForSeconds(0.05f), null));
        host.Step(10);
        Assert.Equal(["c 0", "c 3"], r.Log);
        open = true;
        host.Step(10);
        // Opened after frame 10: resumed in frame 11, then 0.05 s at half speed is six frames.
        Assert.Equal(["c 0", "c 3", "c 11", "c 17", "c done 18"], r.Log);
    }

    [Fact]
    public void A_sequence_started_inside_a_sequence_runs_its_first_part_then_waits_a_frame()
    {
        using var host = Host();
        var r = NewRunner(host);
        r.StartCoroutine(r.Spawner());
        host.Step(3);
        Assert.Equal(["spawner 1", "child 1", "spawner continues 1", "child done 2"], r.Log);
    }

    [Fact]
    public void Many_sequences_ending_in_different_frames_keep_resuming_in_the_order_they_started()
    {
        using var host = Host();
        var r = NewRunner(host);
        // Forty sequences of 1 to 7 frames, some reusing finished ones as they start.
        for (var i = 0; i < 40; i++)
        {
            // The new array is itself the list of waits, so its length is the number of one-frame
            // waits: i = 0, 1, 2, 3 give 1, 4, 7, 3. Both ways of starting are mixed to show that
            // they share one order.
            if (i % 2 == 0) r.StartCoroutine(r.Steps("s" + i, new object?[i * 3 % 7 + 1]));
            else r.RunCoroutine(r.Steps("s" + i, new object?[i * 3 % 7 + 1]));
            // Stepping after every tenth start lets short sequences end while others are still
            // being added.
            if (i % 10 == 9) host.Step();
        }
        // Ten more frames outlast the longest sequence of seven.
        host.Step(10);
        // The text after the last space is the frame: "s12 done 5" belongs to frame 5, and the
        // number between the "s" and the first space, 12, is the starting order.
        var byFrame = r.Log.GroupBy(l => l[(l.LastIndexOf(' ') + 1)..]);
        foreach (var frame in byFrame)
        {
            var order = frame.Select(l => int.Parse(l[1..l.IndexOf(' ')])).ToList();
            // Within a frame the starting numbers must already be ascending, so sorting them
            // changes nothing.
            Assert.Equal(order.Order(), order);
        }
        Assert.Equal(40, r.Log.Count(l => l.Contains(" done ")));
        Assert.Equal(0, host.World.Coroutines.RunningCount);
    }

    [Fact]
    public void Sequences_stop_when_stopped_switched_off_or_removed_and_never_start_on_inactive_objects()
    {
        using var host = Host();
        var w = host.World;
        var r = NewRunner(host);
        // Fifty one-frame waits outlast the steps below, so a sequence that ends here was ended by
        // the stop, the switch or the removal.
        var forever = new object?[50];
        var stopped = r.StartCoroutine(r.Steps("stopped", forever));
        r.StartCoroutine(r.Steps("off", forever));
        host.Step();
        r.StopCoroutine(stopped);
        r.GameObject.SetActive(false);
        host.Step(3);
        // Switching the object back on does not revive its sequences, so the log stays at two
        // entries each.
        r.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(["stopped 0", "off 0", "stopped 1", "off 1"], r.Log);
        Assert.Equal(0, w.Coroutines.RunningCount);

        r.StartCoroutine(r.Steps("removed", forever));
        w.Destroy(r.GameObject);
        host.Step(3);
        Assert.Equal(0, w.Coroutines.RunningCount);

        // A component removed on its own takes its sequences and delayed calls with it.
        var alone = NewRunner(host);
        var sibling = alone.GameObject.AddComponent<Runner>();
        alone.StartCoroutine(alone.Steps("alone", forever));
        // 0.02 s is longer than one frame of about 0.017 s, so the call would be due in the second
        // frame, after the component has gone at the end of the first.
        alone.Invoke(nameof(Runner.Ping), 0.02f);
        sibling.StartCoroutine(sibling.Steps("sibling", forever));
        w.DestroyComponent(alone);
        host.Step(3);
        Assert.Equal(2, alone.Log.Count); // it still resumes in the frame of the removal
        Assert.Equal(0, alone.Calls);
        // The one left is the sibling's: removing a component leaves the sequences of others on
        // the same object running.
        Assert.Equal(1, w.Coroutines.RunningCount);

        var sleeper = NewRunner(host);
        sleeper.GameObject.SetActive(false);
        // Starting on an inactive object gives back a handle that is already finished, and not
        // even the first part runs.
        Assert.True(sleeper.StartCoroutine(sleeper.Steps("asleep", [null])).IsFinished);
        Assert.Empty(sleeper.Log);
    }

    /// <summary>Yields a frame <c>frames</c> times; counts how often the runner hands it back.</summary>
    private sealed class Reused(int frames) : IReusableRoutine
    {
        public int Moves, Releases;
        public object? Current => null;
        /// <summary>
        /// Returns true for the first `frames` calls and false on the next, so a routine run to its
        /// end has counted frames + 1 moves. With frames = 2 that is three calls.
        /// </summary>
        public bool MoveNext() => Moves++ < frames;
        /// <summary>
        /// Clears the moves but not the releases, so a second release would still show after a
        /// reset.
        /// </summary>
        public void Reset() => Moves = 0;
        public void Released() => Releases++;
    }

    /// <summary>
    /// Logs the release count at the moment the outer routine goes on, which shows whether the
    /// inner one had been handed back by then.
    /// </summary>
    private static IEnumerator Around(Runner r, Reused inner)
    {
        yield return inner;
        r.Log.Add("outer after " + inner.Releases);
    }

    [Fact]
    public void A_reusable_routine_is_handed_back_once_however_its_sequence_ends()
    {
        using var host = Host();
        var w = host.World;
        var r = NewRunner(host);
        var ran = new Reused(2);
        var nested = new Reused(1);
        var stopped = new Reused(50);
        var removed = new Reused(50);
        r.RunCoroutine(ran);
        r.StartCoroutine(Around(r, nested));
        var handle = r.StartCoroutine(stopped);
        var other = NewRunner(host);
        other.RunCoroutine(removed);
        host.Step();
        // At its end: the nested one before its outer routine goes on.
        Assert.Equal((0, 1), (ran.Releases, nested.Releases));
        Assert.Equal(["outer after 1"], r.Log);
        // By now each routine has moved twice, once when started and once in the frame. The
        // stopped one stays at two; `ran` still needs its third move to end, and the removed one
        // makes a third in its last frame.
        r.StopCoroutine(handle);
        w.Destroy(other.GameObject);
        host.Step(4);
        // The stopped ones once their sequences are closed up; none twice, none moved again.
        Assert.Equal([1, 1, 1, 1], new[] { ran.Releases, nested.Releases, stopped.Releases, removed.Releases });
        // (The removed one still resumes in the frame of its removal.)
        Assert.Equal((3, 2, 2, 3), (ran.Moves, nested.Moves, stopped.Moves, removed.Moves));

        // Never run on an inactive object: handed back at once.
        var asleep = new Reused(1);
        r.GameObject.SetActive(false);
        r.RunCoroutine(asleep);
        Assert.Equal((0, 1), (asleep.Moves, asleep.Releases));
    }

    [Fact]
    public void Delayed_calls_by_name_fire_once_after_the_delay_and_can_be_cancelled()
    {
        using var host = Host();
        var w = host.World;
        var r = NewRunner(host);
        r.Invoke(nameof(Runner.Ping), 0.1f);
        Assert.True(r.IsInvoking(nameof(Runner.Ping)));
        host.Step(10);
        Assert.Equal(["ping at 6"], r.Log);
        Assert.False(r.IsInvoking(nameof(Runner.Ping)));

        r.Invoke(nameof(Runner.Ping), 0.1f);
        r.CancelInvoke(nameof(Runner.Ping));
        // An unknown name does not throw here; the call shows up as a line in the log instead.
        r.Invoke("NoSuchMethod", 0);
        host.Step(10);
        Assert.Equal(1, r.Calls);
        Assert.Contains(w.Log.Lines, l => l.Contains("NoSuchMethod"));

        var derived = w.CreateObject("d").AddComponent<Derived>();
        // A delay of zero is served within the next step.
        derived.Invoke("Tick", 0);
        host.Step();
        Assert.Equal(1, derived.Calls);

        // A switched-off object still gets its delayed call; a removed one does not.
        r.Invoke(nameof(Runner.Ping), 0.05f);
        r.GameObject.SetActive(false);
        host.Step(5);
        Assert.Equal(2, r.Calls);
        r.GameObject.SetActive(true);
        r.Invoke(nameof(Runner.Ping), 0.05f);
        w.Destroy(r.GameObject);
        host.Step(5);
        Assert.Equal(2, r.Calls);
    }
}
