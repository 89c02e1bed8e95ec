/*
 * Checks which parts a frame steps when parts are suspended, skipped, switched off or removed,
 * partly from inside the frame itself. Idlers share one log and write their name in Update and
 * again in LateUpdate, so the log shows both who stepped and in what order. Tests step once first
 * so that the parts are started, then clear the log and compare the following frames. Changes in
 * mid-frame are made through the OnStep of a part created earlier, which is stepped first.
 */
using System.Collections;
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class SuspendedUpdateTests
{
    public class Idler : Component
    {
        /// <summary>
        /// Must be set right after the component is added, because Update writes to it without a
        /// check.
        /// </summary>
        public List<string> Log = null!;
        public void Suspend() => SuspendUpdates();
        public void Resume() => ResumeUpdates();
        /// <summary>
        /// Affects Update alone, while Suspend also holds back LateUpdate.
        /// </summary>
        public bool Skip { get => SkipUpdate; set => SkipUpdate = value; }
        public Action? OnStep;
        /// <summary>
        /// Logs before calling OnStep, so a part's own entry comes ahead of anything its callback
        /// sets off.
        /// </summary>
        protected override void Update() { Log.Add(Name); OnStep?.Invoke(); }
        protected override void LateUpdate() => Log.Add(Name + " late");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the lists are closed up while it is suspended, so resuming puts it back in its place
    public void A_suspended_part_is_skipped_until_resumed_then_steps_in_its_place_from_the_next_frame(bool compactWhileSuspended)
    {
        using var host = Fixture.Host();
        var w = host.World;
        var log = new List<string>();
        Idler Make(string name)
        {
            var s = w.CreateObject(name).AddComponent<Idler>();
            s.Log = log;
            return s;
        }
        var a = Make("a");
        var b = Make("b");
        Make("c");
        host.Step();
        log.Clear();
        b.Suspend();
        host.Step();
        Assert.Equal(["a", "c", "a late", "c late"], log);
        if (compactWhileSuspended)
        {
            // Each extra part is destroyed as soon as it is made but stays until the end of the
            // frame, so it may still log. That is why the log is cleared after these steps.
            for (var i = 0; i < 100; i++) w.Destroy(Make("gone " + i).GameObject);
            host.Step(2);
        }
        log.Clear();
        // Resumed during a frame by a part stepped before it: that frame still passes it by.
        a.OnStep = () => { b.Resume(); a.OnStep = null; };
        host.Step();
        Assert.Equal(["a", "c", "a late", "c late"], log);
        log.Clear();
        host.Step();
        Assert.Equal(["a", "b", "c", "a late", "b late", "c late"], log);
        // Suspended again before a queued resume is taken, it stays suspended.
        b.Suspend();
        b.Resume();
        b.Suspend();
        log.Clear();
        // Two frames are stepped so that a resume left in the queue would show, even if it took
        // effect a frame late.
        host.Step(2);
        Assert.Equal(["a", "c", "a late", "c late", "a", "c", "a late", "c late"], log);
    }

    [Fact]
    public void A_skipped_update_is_passed_over_alone_and_counts_again_at_once_when_cleared()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var log = new List<string>();
        var a = w.CreateObject("a").AddComponent<Idler>();
        var b = w.CreateObject("b").AddComponent<Idler>();
        a.Log = b.Log = log;
        host.Step();
        b.Skip = true;
        log.Clear();
        host.Step();
        Assert.Equal(["a", "a late", "b late"], log);
        // Cleared by a part stepped before it: it steps in that same frame, in its place.
        a.OnStep = () => { b.Skip = false; a.OnStep = null; };
        log.Clear();
        host.Step();
        Assert.Equal(["a", "b", "a late", "b late"], log);
    }

    /// <summary>
    /// Each row holds a change and whether the part still steps in that same frame. Off and on
    /// again before its turn costs it nothing.
    /// </summary>
    public static TheoryData<string, bool> ChangesBeforeItsTurn => new()
    {
        { "switched off", false },
        { "object switched off", false },
        { "parent switched off", false },
        { "switched off and on", true },
        { "parent switched off and on", true },
        { "removed", true }, // removals wait for the end of the frame
    };

    [Theory]
    [MemberData(nameof(ChangesBeforeItsTurn))]
    public void A_change_made_by_a_part_stepped_before_it_decides_at_once_whether_a_part_steps(string change, bool steps)
    {
        using var host = Fixture.Host();
        var w = host.World;
        var log = new List<string>();
        var parent = w.CreateObject("parent");
        var a = w.CreateObject("a").AddComponent<Idler>();
        // Only b is a child of the parent, so switching the parent off leaves a stepping.
        var b = w.CreateObject("b", parent.Transform).AddComponent<Idler>();
        a.Log = b.Log = log;
        host.Step();
        a.OnStep = () =>
        {
            a.OnStep = null;
            switch (change)
            {
                case "switched off": b.Enabled = false; break;
                case "object switched off": b.GameObject.SetActive(false); break;
                case "parent switched off": parent.SetActive(false); break;
                case "switched off and on": b.Enabled = false; b.Enabled = true; break;
                case "parent switched off and on": parent.SetActive(false); parent.SetActive(true); break;
                case "removed": w.Destroy(b.GameObject); break;
            }
        };
        log.Clear();
        host.Step();
        // The change must decide Update and LateUpdate alike: b has either both entries or none.
        Assert.Equal(steps ? ["a", "b", "a late", "b late"] : ["a", "a late"], log);
    }
}
