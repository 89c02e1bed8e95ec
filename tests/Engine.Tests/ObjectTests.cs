/*
 * Checks the life of objects and components: the order of their callbacks, immediate and delayed
 * removal, parents and their effect on activity and world values, and lookups. Probes write
 * "label:Callback" into a shared Journal, which the tests clear between phases so that each
 * comparison covers one phase. Awake, OnEnable and OnDisable come at once when something is
 * created or switched, while Start, Update, LateUpdate and the removals need host.Step. Probe
 * hooks such as OnStart and OnUpdate let a test change the world in the middle of a step.
 */
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class ObjectTests
{
    [Fact]
    public void Callbacks_run_in_lifecycle_order_and_creation_and_start_only_once()
    {
        using var host = Host();
        var j = new Journal();
        var p = Add<Probe>(host.World, j, "a");
        Assert.Equal(["a:Awake", "a:OnEnable"], j);
        j.Clear();
        host.Step();
        Assert.Equal(["a:Start", "a:Update", "a:LateUpdate"], j);
        j.Clear();
        // OnDisable comes straight away, the step while inactive adds nothing, and coming back
        // gives OnEnable without a second Awake or Start.
        p.GameObject.SetActive(false);
        host.Step();
        p.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(["a:OnDisable", "a:OnEnable", "a:Update", "a:LateUpdate"], j);
        j.Clear();
        p.Enabled = false;
        host.Step();
        Assert.Equal(["a:OnDisable"], j);
        j.Clear();
        p.Enabled = true;
        // The object still gets its Update and LateUpdate in the frame it is removed; OnDisable
        // and OnDestroy follow at the end of that frame.
        host.World.Destroy(p.GameObject);
        host.Step();
        Assert.Equal(["a:OnEnable", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], j);
    }

    [Fact]
    public void An_object_created_inactive_wakes_when_first_activated()
    {
        using var host = Host();
        var j = new Journal();
        var o = host.World.CreateObject("x");
        // Switched off before the probe is added, so adding it calls nothing. The journal is
        // therefore in place by the time Awake runs.
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        p.Journal = j; p.Label = "x";
        host.Step();
        Assert.Empty(j);
        o.SetActive(true);
        host.Step();
        Assert.Equal(["x:Awake", "x:OnEnable", "x:Start", "x:Update", "x:LateUpdate"], j);
    }

    [Fact]
    public void Parts_switched_on_later_start_in_frame_order_and_one_switched_on_by_a_later_start_waits_a_frame()
    {
        using var host = Host();
        var w = host.World;
        var j = new Journal();
        // The probe wakes when it is added and is switched off before any step, so only its Start
        // is still owed.
        Probe Hidden(string name)
        {
            var p = Add<Probe>(w, j, name);
            p.GameObject.SetActive(false);
            return p;
        }
        var h1 = Hidden("h1");
        var h2 = Add<Probe>(w, j, "h2");
        h2.Enabled = false;
        var t = Add<Probe>(w, j, "t");
        var h3 = Hidden("h3");
        // Runs inside the start pass, between the turns of h1, created before t, and h3, created
        // after it.
        t.OnStart = _ =>
        {
            h1.GameObject.SetActive(true);
            h3.GameObject.SetActive(true);
        };
        // Clears the journal as well, so each call reports only the starts since the call before.
        string[] Starts()
        {
            var s = j.Where(e => e.EndsWith(":Start")).ToArray();
            j.Clear();
            return s;
        }
        host.Step();
        // h3 comes after t in the frame: it starts in the same pass; h1's turn had passed.
        Assert.Equal(["t:Start", "h3:Start"], Starts());
        host.Step();
        Assert.Equal(["h1:Start"], Starts());
        host.Step(3);
        Assert.Empty(Starts());
        Add<Probe>(w, j, "n");
        // n was added before h2 was switched on, yet h2 starts first: the order goes by creation
        // and not by the moment of switching on.
        h2.Enabled = true;
        host.Step();
        Assert.Equal(["h2:Start", "n:Start"], Starts());
    }

    [Fact]
    public void Execution_order_decides_creation_start_and_steps_ties_by_creation()
    {
        using var host = Host();
        var j = new Journal();
        var w = host.World;
        // Between BeginBuild and EndBuild the creation callbacks are held back. Without that,
        // "late" would wake first, simply because it is made first.
        w.BeginBuild();
        foreach (var (name, kind) in new[] { ("late", 1), ("mid1", 0), ("early", -1), ("mid2", 0) })
        {
            var o = w.CreateObject(name);
            Probe p = kind < 0 ? o.AddComponent<EarlyProbe>() : kind > 0 ? o.AddComponent<LateProbe>() : o.AddComponent<Probe>();
            p.Journal = j; p.Label = name;
        }
        w.EndBuild();
        host.Step();
        string[] order = ["early", "mid1", "mid2", "late"];
        // The colon is part of the match because "LateUpdate" also ends in "Update"; without it
        // the late calls would be counted among the updates.
        string[] Of(string what) => j.Where(e => e.EndsWith(":" + what)).Select(e => e[..e.IndexOf(':')]).ToArray();
        Assert.Equal(order, Of("Awake"));
        Assert.Equal(order, Of("OnEnable"));
        Assert.Equal(order, Of("Start"));
        Assert.Equal(order, Of("Update"));
        Assert.Equal(order, Of("LateUpdate"));
    }

    [Fact]
    public void Objects_made_during_a_step_are_created_at_once_and_started_before_their_first_step()
    {
        using var host = Host();
        var j = new Journal();
        var maker = Add<LateProbe>(host.World, j, "maker");
        var made = 0;
        maker.OnUpdate = _ =>
        {
            // Lets the maker make one child in its first Update and nothing afterwards, so the
            // second frame shows the child's first steps alone.
            if (made++ > 0) return;
            Add<EarlyProbe>(host.World, j, "child");
        };
        host.Step();
        host.Step();
        // Made after the early components ran: no step in the frame it was made; Start first next frame.
        Assert.Equal(["maker:Awake", "maker:OnEnable", "maker:Start", "maker:Update", "child:Awake", "child:OnEnable",
            "maker:LateUpdate", "child:Start", "child:Update", "maker:Update", "child:LateUpdate", "maker:LateUpdate"], j);
    }

    [Fact]
    public void Copying_inside_a_creation_callback_wakes_everything_exactly_once()
    {
        using var host = Host();
        var w = host.World;
        var j = new Journal();
        var template = w.CreateTemplate("t");
        var tp = template.AddComponent<Probe>();
        // The template has the same label as its copies, so the count of 3 below, and not 4, also
        // shows that the template itself does not wake.
        tp.Journal = j; tp.Label = "copy";
        w.BeginBuild();
        for (var i = 0; i < 3; i++)
        {
            var o = w.CreateObject("s" + i);
            var p = o.AddComponent<Probe>();
            p.Journal = j; p.Label = "s" + i;
            // Adds an object while EndBuild is still waking the others, so the list of those to
            // wake grows as it is worked through. None may be skipped or woken twice.
            p.OnAwake = _ => w.Instantiate(template, Vector3.Zero, Vector3.Zero);
        }
        w.EndBuild();
        Assert.Equal(3, j.Count(e => e == "copy:Awake"));
        Assert.Equal(3, j.Count(e => e == "copy:OnEnable"));
        foreach (var s in new[] { "s0", "s1", "s2" })
        {
            Assert.Single(j, s + ":Awake");
            Assert.Single(j, s + ":OnEnable");
        }
        host.Step();
        // Three objects and three copies, one Start each.
        Assert.Equal(6, j.Count(e => e.EndsWith(":Start")));
        Assert.DoesNotContain("t:Awake", j);
    }

    [Fact]
    public void A_removed_object_stays_readable_until_the_end_of_the_frame_then_counts_as_absent()
    {
        using var host = Host();
        var w = host.World;
        var j = new Journal();
        var victim = Add<Probe>(w, j, "victim");
        var child = Add<Probe>(w, j, "child", victim.Transform);
        var grandchild = Add<Probe>(w, j, "grandchild", child.Transform);
        var seen = new List<bool>();
        var killer = Add<EarlyProbe>(w, j, "killer");
        // The killer runs early and the reader late in the same frame, so the reader looks at the
        // victim after its removal was asked for and before the frame ends.
        killer.OnUpdate = _ => { if (w.Clock.FrameCount == 2) w.Destroy(victim.GameObject); };
        var reader = Add<LateProbe>(w, j, "reader");
        reader.OnUpdate = _ => { if (w.Clock.FrameCount == 2) seen.Add(victim.Alive() && victim.Name == "victim" && child.Transform.Parent == victim.Transform); };
        host.Step();
        host.Step();
        Assert.Equal([true], seen);
        Assert.False(victim.GameObject.Alive());
        Assert.False(victim.Transform.Alive());
        Assert.False(victim.Alive());
        // The removal reaches down through the child to the grandchild, although only the victim
        // was named.
        Assert.False(grandchild.Alive());
        Assert.DoesNotContain(w.Objects, o => o.Name is "victim" or "child" or "grandchild");
        Assert.Contains("grandchild:OnDestroy", j);
        Assert.Contains("child:OnDestroy", j);
        // Alive can be called on null and then answers false, so callers need no null check of
        // their own.
        Assert.False(((GameObject?)null).Alive());
        j.Clear();
        host.Step();
        Assert.DoesNotContain(j, e => e.StartsWith("victim") || e.StartsWith("child") || e.StartsWith("grandchild"));
    }

    [Fact]
    public void Delayed_removal_waits_scaled_seconds_and_a_removed_component_goes_alone()
    {
        using var host = Host();
        var w = host.World;
        var j = new Journal();
        var p = Add<Probe>(w, j, "p");
        var extra = p.GameObject.AddComponent<LateProbe>();
        w.Destroy(p.GameObject, 0.5f);
        // Only the component goes at the end of the next frame; its object and the other probe
        // live on until the delay runs out.
        w.DestroyComponent(extra);
        host.Step();
        Assert.Null(p.GameObject.GetComponent<LateProbe>());
        Assert.False(extra.Alive());
        Assert.True(p.Alive());
        // One frame at full speed has passed, about 0.017 s. The 48 frames at half speed bring the
        // clock to about 0.417 s, short of 0.5, and the 18 after them to about 0.567 s, past it.
        w.Clock.TimeScale = 0.5f;
        host.Step(48); // 0.8 real seconds: about 0.4 game seconds
        Assert.True(p.Alive());
        host.Step(18);
        Assert.False(p.Alive());
    }

    [Fact]
    public void Removals_falling_due_in_one_frame_go_from_the_last_asked_to_the_first()
    {
        using var host = Host();
        var w = host.World;
        var j = new Journal();
        var a = Add<Probe>(w, j, "a");
        var b = Add<Probe>(w, j, "b");
        var c = Add<Probe>(w, j, "c");
        var d = Add<Probe>(w, j, "d");
        // Asked in the order a, b, c, d; due in another order, but all within the same frame.
        // Frames are 1/60 s: the seventh is the first at or past every one of them.
        w.Destroy(a.GameObject, 0.11f);
        w.Destroy(b.GameObject, 0.102f);
        w.Destroy(c.GameObject, 0.115f);
        w.Destroy(d.GameObject, 0.105f);
        // Six frames make 0.1 s, just short of the smallest delay, 0.102.
        host.Step(6);
        Assert.True(a.Alive() && b.Alive() && c.Alive() && d.Alive());
        j.Clear();
        host.Step();
        // The order is the reverse of asking, whatever the delays: a has neither the shortest nor
        // the longest one and still goes last. Each object finishes both callbacks before the next
        // begins.
        Assert.Equal(["d:OnDisable", "d:OnDestroy", "c:OnDisable", "c:OnDestroy", "b:OnDisable", "b:OnDestroy", "a:OnDisable", "a:OnDestroy"],
            j.Where(e => e.EndsWith("OnDisable") || e.EndsWith("OnDestroy")));
    }

    [Fact]
    public void Removals_with_many_different_delays_each_go_in_the_frame_they_fall_due()
    {
        using var host = Host();
        var w = host.World;
        var j = new Journal();
        // More different delays than get a lane of their own, asked out of order; delay m/60 s and a
        // little falls due in frame m + 1. Four more are asked two frames in, with delays already used.
        var asked = new List<(Probe probe, int frame)>();
        // The delay passes m frames by 0.001 s, so the removal needs one frame more. The extra
        // also keeps rounding from deciding the frame. With m 1 asked after frame 2, the object
        // goes in frame 4.
        void Ask(int m, int now)
        {
            var p = Add<Probe>(w, j, "p" + asked.Count);
            w.Destroy(p.GameObject, m / 60f + 0.001f);
            asked.Add((p, now + m + 1));
        }
        // 7 and 24 share no factor, so each delay from 1 to 24 comes up exactly once, in the order
        // 1, 8, 15, 22, 5 and so on.
        for (var i = 0; i < 24; i++) Ask(i * 7 % 24 + 1, 0);
        for (var frame = 1; frame <= 30; frame++)
        {
            host.Step();
            if (frame == 2)
                for (var m = 1; m <= 4; m++) Ask(m, 2);
            // The comparison binds before the equality: alive must equal (frame < due). That
            // catches a removal a frame early as well as one a frame late.
            foreach (var (probe, due) in asked)
                Assert.True(probe.Alive() == frame < due, $"{probe.Label} due in frame {due}, frame {frame}");
        }
    }

    [Fact]
    public void Removals_of_one_delay_asked_every_frame_go_in_order_as_their_lane_fills_and_empties()
    {
        using var host = Host();
        var w = host.World;
        var j = new Journal();
        // Effects of one life, a few more asked than taken each frame for a while, then none: the
        // lane's front moves round and it grows while it holds entries both sides of its end.
        var asked = new List<(Probe probe, int due)>();
        for (var frame = 1; frame <= 40; frame++)
        {
            // Asks for 2, 3, 4, 1 objects in turn over 20 frames, 50 in all. The last fall due in
            // frame 25, and the frames after that run with nothing waiting.
            var n = frame <= 20 ? 1 + frame % 4 : 0;
            for (var k = 0; k < n; k++)
            {
                var p = Add<Probe>(w, j, "p" + asked.Count);
                // 5/60 s and a little: due in the fifth frame after the one it was asked in.
                w.Destroy(p.GameObject, 5 / 60f + 0.001f);
                // Asked before this frame's step, which already counts as one of the six frames
                // the delay needs, hence 5 and not 6.
                asked.Add((p, frame + 5));
            }
            host.Step();
            foreach (var (probe, due) in asked)
                Assert.True(probe.Alive() == frame < due, $"{probe.Label} due in frame {due}, frame {frame}");
        }
        Assert.All(asked, a => Assert.False(a.probe.Alive()));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_switches_off_and_back_on()
    {
        using var host = Host();
        var w = host.World;
        var j = new Journal();
        var p = Add<Probe>(w, j, "p");
        var box = w.CreateObject("box");
        box.SetActive(false);
        j.Clear();
        // The probe is switched off by its new parent at once. The step that follows adds no
        // entry, as an inactive object gets no Update.
        p.Transform.SetParent(box.Transform);
        Assert.False(p.GameObject.ActiveInHierarchy);
        host.Step();
        box.SetActive(true);
        Assert.True(p.GameObject.ActiveInHierarchy);
        Assert.Equal(["p:OnDisable", "p:OnEnable"], j);
        // Out from under the box, the object no longer follows its switch.
        p.Transform.SetParent(null);
        box.SetActive(false);
        Assert.True(p.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void World_values_follow_parents_and_a_mirrored_parent_mirrors_the_drawn_child()
    {
        using var host = Host();
        var w = host.World;
        var parent = w.CreateObject("parent");
        // The parent mirrors x, so the child's local x of 1 goes left from 2 and lands at 1. The
        // angle read back stays 30, as EulerAngles leaves the mirroring out; it shows only in
        // LossyScale and the matrix.
        parent.Transform.LocalPosition = new Vector3(2, 1, 0);
        parent.Transform.LocalScale = new Vector3(-1, 1, 1);
        var child = w.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Near(new Vector3(1, 1, 0), child.Transform.Position);
        Near(30, child.Transform.EulerAngles.Z);
        Assert.Equal(new Vector3(-1, 1, 1), child.Transform.LossyScale);

        // Drawing and point transforms agree; the child's x axis is drawn mirrored (150° instead of 30°).
        var m = child.Transform.WorldMatrix;
        var p = new Vector3(0.5f, 0.25f, 0);
        var drawn = Vector2.Transform(p.XY(), m);
        Near(child.Transform.TransformPoint(p), new Vector3(drawn, 0));
        // TransformNormal leaves the position out and turns only the direction. (cos 30, sin 30)
        // with x negated points at 150 degrees.
        var axis = Vector2.TransformNormal(Vector2.UnitX, m);
        Near(150, MathF.Atan2(axis.Y, axis.X) * Mathf.Rad2Deg);
        Near(p, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(p)));

        // Setting world values lands where asked; re-parenting keeps world values.
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        child.Transform.Position = new Vector3(5, 5, 0);
        Near(new Vector3(5, 5, 0), child.Transform.Position);
        child.Transform.EulerAngles = new Vector3(0, 0, 45);
        Near(45, child.Transform.EulerAngles.Z);
        // The world position and angle are kept by writing new local values, and the mirroring
        // moves into the child's own scale, which had been 1.
        child.Transform.SetParent(null);
        Near(new Vector3(5, 5, 0), child.Transform.Position);
        Near(45, child.Transform.EulerAngles.Z);
        Assert.Equal(new Vector3(-1, 1, 1), child.Transform.LocalScale);
        Assert.Empty(parent.Transform.Children);
    }

    [Fact]
    public void Find_by_path_tag_and_type_skip_removed_and_inactive_objects()
    {
        using var host = Host();
        var w = host.World;
        var root = w.CreateObject("root");
        var a = w.CreateObject("a", root.Transform);
        var b = w.CreateObject("b", a.Transform);
        b.Tag = "Hero";
        b.AddComponent<Probe>();
        // The path starts below the object it is asked of, so "root" is not part of it.
        Assert.Same(b, root.Find("a/b"));
        Assert.Same(b, w.FindWithTag("Hero"));
        Assert.NotNull(root.GetComponentInChildren<Probe>());
        // b itself stays switched on; its inactive parent is enough to hide it from the searches.
        a.SetActive(false);
        Assert.Null(w.FindWithTag("Hero"));
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.NotNull(root.GetComponentInChildren<Probe>(includeInactive: true));
        a.SetActive(true);
        w.Destroy(b);
        // The step is needed, since a removed object can still be found as living until the frame
        // ends.
        host.Step();
        Assert.Null(w.FindWithTag("Hero"));
        Assert.Null(w.FindObjectOfType<Probe>());
    }
}
