/*
 * Checks box contacts, circle queries and cached bounds of the physics. Small tests place boxes 1
 * wide, move or switch them, step once and compare the Enter and Exit entries their probes wrote
 * into a Journal. Two long random tests do the same over hundreds of frames and compare both the
 * entries and ContactCount with a plain check of all pairs. That check rests on Uncached, which
 * works the bounds out from the transforms, so it does not repeat a mistake in the physics' cache.
 */
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Two listening boxes three apart, too far to touch. The step gets their Start out of the way
    /// and the journal is cleared, so a test sees only what it causes itself.
    /// </summary>
    private static (BoxCollider2D a, BoxCollider2D b, Journal j) Pair(HeadlessHost host)
    {
        var j = new Journal();
        var a = Box(host.World, "a", Vector3.Zero);
        var b = Box(host.World, "b", new Vector3(3, 0, 0));
        foreach (var c in new[] { a, b })
        {
            var p = c.GameObject.AddComponent<Probe>();
            p.Journal = j; p.Label = c.Name;
        }
        host.Step();
        j.Clear();
        return (a, b, j);
    }

    // A box whose object listens to contacts through a probe of the given kind, labelled with its name.
    private static BoxCollider2D Listening<T>(World w, string name, Vector3 at, Journal j) where T : Probe, new()
    {
        var box = Box(w, name, at);
        var p = box.GameObject.AddComponent<T>();
        p.Journal = j; p.Label = name;
        return box;
    }

    /// <summary>
    /// Keeps the order in which the callbacks came, which several tests compare as it is.
    /// </summary>
    private static string[] Contacts(Journal j) => j.Where(e => e.Contains("Enter") || e.Contains("Exit")).ToArray();

    [Fact]
    public void A_contact_begins_in_the_first_overlapping_frame_and_ends_when_they_part()
    {
        using var host = Host();
        var (_, b, j) = Pair(host);
        // The boxes now share a corner 0.1 wide and high; both axes must overlap for a contact.
        b.Transform.Position = new Vector3(0.9f, 0.9f, 0);
        host.Step();
        Assert.Equal(["a:Enter b", "b:Enter a"], Contacts(j));
        host.Step(5);
        // Five more frames of overlap add nothing: a contact is told when it begins and not again
        // while it lasts.
        Assert.Equal(2, Contacts(j).Length);
        j.Clear();
        b.Transform.Position = new Vector3(1.1f, 0, 0);
        host.Step();
        Assert.Equal(["a:Exit b", "b:Exit a"], Contacts(j));
        Assert.Equal(0, host.World.Physics.ContactCount);
    }

    [Fact]
    public void Switching_a_collider_or_its_object_off_ends_the_contact_for_both_and_on_begins_it_again()
    {
        using var host = Host();
        var (a, b, j) = Pair(host);
        b.Transform.Position = Vector3.Zero;
        host.Step();
        j.Clear();
        b.Enabled = false;
        host.Step();
        Assert.Equal(["a:Exit b", "b:Exit a"], Contacts(j));
        j.Clear();
        b.Enabled = true;
        host.Step();
        Assert.Equal(["a:Enter b", "b:Enter a"], Contacts(j));
        j.Clear();
        // This time the object is switched off and its own probe is still told of the end, along
        // with the other side.
        a.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(["a:Exit b", "b:Exit a"], Contacts(j));
    }

    [Fact]
    public void Removing_an_object_or_just_its_collider_ends_the_contact_for_both()
    {
        using var host = Host();
        var (a, b, j) = Pair(host);
        // c has no probe, so it is never told anything, but its contacts with a and b are kept
        // because they listen. All three boxes lie on each other.
        var c = Box(host.World, "c", Vector3.Zero);
        b.Transform.Position = Vector3.Zero;
        host.Step();
        j.Clear();
        host.World.Destroy(b.GameObject);
        host.Step();
        // The removed box is told of both its ends in the frame it goes, and c's side stays
        // silent.
        Assert.Equal(["a:Exit b", "b:Exit a", "b:Exit c"], Contacts(j));
        j.Clear();
        // Only the collider goes. The probe stays on the object and hears of the end.
        host.World.DestroyComponent(a);
        host.Step();
        Assert.Equal(["a:Exit c"], Contacts(j));
        Assert.Equal(0, host.World.Physics.ContactCount);
        Assert.True(c.Alive());
    }

    [Fact]
    public void The_circle_query_returns_live_colliders_in_creation_order()
    {
        using var host = Host();
        var w = host.World;
        var boxes = new List<BoxCollider2D>();
        // Placed from right to left, so creation order runs against position and a result sorted
        // by x would fail.
        for (var i = 0; i < 6; i++) boxes.Add(Box(w, "b" + i, new Vector3(5 - i, 0, 0)));
        boxes[1].Enabled = false;
        w.Destroy(boxes[2].GameObject);
        host.Step();
        boxes.Add(Box(w, "late", new Vector3(2, 0, 0))); // reuses a freed slot but stays last
        // Switched off after the step and queried without another one: the query must see the
        // change, and the new boxes, straight away.
        boxes[4].GameObject.SetActive(false);
        var far = Box(w, "far", new Vector3(50, 0, 0));
        var found = new List<Collider2D>();
        // The circle reaches from x -0.6 to 5.6 and so touches all the boxes but "far"; b1, b2 and
        // b4 are missing because they are off or removed.
        w.Physics.OverlapCircle(new Vector2(2.5f, 0), 3.1f, found);
        Assert.Equal(["b0", "b3", "b5", "late"], found.Select(c => c.Name));
        Assert.Equal(found, w.Physics.OverlapCircleAll(new Vector2(2.5f, 0), 3.1f));
        // Touching the circle's edge counts; a box corner just outside does not.
        Assert.Single(w.Physics.OverlapCircleAll(new Vector2(50, 1.5f), 1f));
        // The nearest corner, (50.5, 0.5), is 1 away on each axis but about 1.414 in a straight
        // line, just over the radius. A check of each axis alone would find it.
        Assert.Empty(w.Physics.OverlapCircleAll(new Vector2(51.5f, 1.5f), 1.4f));
        Assert.NotNull(far);
    }

    /// <summary>
    /// With offset 0.5 and size 1, a scale of -2 puts the centre at -1 and the half width at 1, so
    /// the box runs from -2 to 0. The minimum must stay the smaller edge under a negative scale.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 0, 2)]     // scaled: 2 wide, offset doubled
    [InlineData(-2, 1, -1, -2, 0)]  // mirrored: same size, offset mirrored
    [InlineData(-1, -3, -0.5, -1, 0)]
    public void Boxes_scale_by_the_absolute_scale_and_offsets_follow_the_sign(float sx, float sy, float centre, float minX, float maxX)
    {
        using var host = Host();
        var box = Box(host.World, "b", Vector3.Zero);
        box.Offset = new Vector2(0.5f, 0);
        box.Transform.LocalScale = new Vector3(sx, sy, 1);
        var (min, max) = box.Bounds;
        Near(centre, (min.X + max.X) / 2);
        Near(minX, min.X);
        Near(maxX, max.X);
        Near(MathF.Abs(sy), max.Y - min.Y);
    }

    [Fact]
    public void A_mirrored_parent_scales_child_boxes_too()
    {
        using var host = Host();
        var parent = host.World.CreateObject("p");
        parent.Transform.LocalScale = new Vector3(-2, 2, 1);
        var box = Box(host.World, "b", Vector3.Zero);
        // Passing false keeps the local values, so the parent's scale takes hold: the local x of 1
        // lands at -2 and the width becomes 2.
        box.Transform.SetParent(parent.Transform, false);
        box.Transform.LocalPosition = new Vector3(1, 0, 0);
        var (min, max) = box.Bounds;
        Near(-3, min.X);
        Near(-1, max.X);
        Near(2, max.Y - min.Y);
    }

    // The box as its transforms say now, worked out without the physics' cache.
    private static (Vector2 min, Vector2 max) Uncached(Collider2D c)
    {
        // The offset takes the sign of the scale and the size does not. Rotation has no part in
        // the size: the boxes stay in line with the axes, and a turned parent only moves their
        // centre.
        var s = c.Transform.LossyScale;
        var p = c.Transform.Position;
        var centre = new Vector2(p.X + c.Offset.X * s.X, p.Y + c.Offset.Y * s.Y);
        var half = new Vector2(c.Size.X * MathF.Abs(s.X) * 0.5f, c.Size.Y * MathF.Abs(s.Y) * 0.5f);
        return (centre - half, centre + half);
    }

    // A circle query finds the live boxes it reaches as they are now, in creation order.
    private static void AssertCircleFinds(World w, List<BoxCollider2D> boxes, Vector2 centre, float radius)
    {
        // The list is in creation order and the filter keeps it, so comparing names in sequence
        // checks the order of the result too.
        var near = boxes.Where(b => b.Alive() && b.IsLive).Where(b =>
        {
            var (min, max) = Uncached(b);
            // The distance from the centre to the box along x, or 0 when the centre lies between
            // its edges. A box from 1 to 2 seen from 0 gives 1; seen from 1.5 it gives 0.
            var dx = MathF.Max(min.X - centre.X, MathF.Max(0, centre.X - max.X));
            var dy = MathF.Max(min.Y - centre.Y, MathF.Max(0, centre.Y - max.Y));
            return dx * dx + dy * dy <= radius * radius;
        });
        Assert.Equal(near.Select(b => b.Name), w.Physics.OverlapCircleAll(centre, radius).Select(c => c.Name));
    }

    [Theory]
    [InlineData("grandparent moves")]
    [InlineData("parent scales")]
    [InlineData("parent turns")]
    [InlineData("moved under another parent")]
    [InlineData("size")]
    [InlineData("offset")]
    public void A_box_follows_every_change_on_its_transform_chain(string change)
    {
        using var host = Host();
        var w = host.World;
        var top = w.CreateObject("top");
        var mid = w.CreateObject("mid", top.Transform);
        var other = w.CreateObject("other");
        other.Transform.LocalPosition = new Vector3(7, -2, 0);
        var box = Box(w, "box", Vector3.Zero);
        box.Transform.SetParent(mid.Transform, false);
        box.Transform.LocalPosition = new Vector3(1, 2, 0);
        // Reading the bounds here and again after the step lets the physics store them, so the
        // change below has something out of date to replace.
        var before = box.Bounds;
        host.Step();
        Assert.Equal(before, box.Bounds);
        switch (change)
        {
            case "grandparent moves": top.Transform.LocalPosition = new Vector3(3, 0, 0); break;
            case "parent scales": mid.Transform.LocalScale = new Vector3(2, 3, 1); break;
            case "parent turns": mid.Transform.LocalEulerAngles = new Vector3(0, 0, 90); break;
            case "moved under another parent": box.Transform.SetParent(other.Transform, false); break;
            case "size": box.Size = new Vector2(2, 0.5f); break;
            case "offset": box.Offset = new Vector2(0.25f, -1); break;
        }
        Assert.NotEqual(before, box.Bounds);
        // Compared without tolerance: changing the order of the float arithmetic on either side
        // alone can make this fail.
        Assert.Equal(Uncached(box), box.Bounds);
        // The query and the contacts see the same box.
        var (min, max) = Uncached(box);
        // A tiny circle at the new centre finds the box only if the query uses the new place as
        // well.
        Assert.Equal([box], w.Physics.OverlapCircleAll((min + max) / 2, 0.01f));
    }

    [Theory]
    [InlineData(14, 6, 6)]   // a few contacts at a time
    [InlineData(40, 2, 2)]   // a crowd: well over a hundred at once
    [InlineData(40, 1, 16)]  // a tall column: all overlap along the sweep axis
    // Most frames only move a few boxes (a battle's steps): those are put right in the sorted lists
    // one by one, and the frames that add, remove or switch boxes sort them all again.
    [InlineData(14, 6, 6, 0.3, 8)]
    [InlineData(60, 2, 2, 0.05, 12)]
    [InlineData(60, 1, 16, 0.1, 6)]
    public void Contacts_match_the_overlaps_frame_by_frame_as_boxes_move_switch_and_come_and_go(int boxCount, int spreadX, int spreadY,
        double moveShare = 0.3, int churnEvery = 1)
    {
        using var host = Host();
        var w = host.World;
        // A fixed seed makes a failing frame come back on each run. Adding or moving a random call
        // shifts all that follows.
        var rng = new Random(7);
        var j = new Journal();
        var boxes = new List<BoxCollider2D>();
        // Holds (listener, other) for contacts begun and not yet ended, built from the journal
        // alone and carried from frame to frame.
        var touching = new HashSet<(string, string)>();
        var made = 0;
        void Make()
        {
            // Places lie on a grid of halves and moves go by quarters, which floats hold exactly.
            // Edges therefore often meet exactly, and the rule that touching counts is put to the
            // test.
            var b = Box(w, "b" + made++, new Vector3(rng.Next(-spreadX, spreadX + 1) * 0.5f, rng.Next(-spreadY, spreadY + 1) * 0.5f, 0));
            // Some ride on another box, so a moving parent carries its child's box.
            var live = boxes.Where(x => x.Alive()).ToList();
            if (live.Count > 0 && rng.NextDouble() < 0.25) b.Transform.SetParent(live[rng.Next(live.Count)].Transform, false);
            // Some are quiet: their contacts are kept only with boxes that listen.
            if (rng.NextDouble() < 0.7)
            {
                var p = b.GameObject.AddComponent<Probe>();
                p.Journal = j; p.Label = b.Name;
            }
            boxes.Add(b);
        }
        for (var i = 0; i < boxCount; i++) Make();
        for (var frame = 0; frame < 400; frame++)
        {
            // On other frames only moves are allowed, which keeps the boxes the same set for a
            // while.
            var churn = frame % churnEvery == 0;
            foreach (var b in boxes.ToList())
            {
                if (!b.Alive()) continue;
                var roll = rng.NextDouble();
                // One roll picks one action. With a share of 0.3: below 0.3 a move, to 0.33 the
                // collider's switch, to 0.35 the object's, to 0.37 removal, to 0.38 removal of the
                // collider alone, to 0.40 a new width, and above that nothing.
                if (roll < moveShare) b.Transform.LocalPosition += new Vector3(rng.Next(-2, 3) * 0.25f, rng.Next(-2, 3) * 0.25f, 0);
                else if (!churn) continue;
                else if (roll < moveShare + 0.03) b.Enabled = !b.Enabled;
                else if (roll < moveShare + 0.05) b.GameObject.SetActive(!b.GameObject.ActiveSelf);
                else if (roll < moveShare + 0.07) w.Destroy(b.GameObject);
                else if (roll < moveShare + 0.08) w.DestroyComponent(b);
                else if (roll < moveShare + 0.10) b.Transform.LocalScale = new Vector3(rng.Next(1, 4) * 0.5f, 1, 1);
            }
            // The chance grows with the crowd to make up for removals: 0.3 for 14 boxes, about
            // 0.86 for 40, and above 1, so certain, for 60.
            if (churn && rng.NextDouble() < 0.3 * boxCount / 14) Make();
            // A query between frames sees the boxes as they are now (and works some out early).
            var centre = new Vector2(rng.Next(-8, 9) * 0.5f, rng.Next(-8, 9) * 0.5f);
            // Must come before the step, as the query then works on boxes the contact pass has not
            // seen since they changed.
            AssertCircleFinds(w, boxes, centre, 1);
            host.Step();
            foreach (var e in j)
            {
                var colon = e.IndexOf(':');
                var self = e[..colon];
                // A set makes repeats visible: Add fails if the contact had already begun, and
                // Remove fails if it never did. The name starts after ":Enter ", 7 characters, or
                // ":Exit ", 6.
                if (e.Contains(":Enter ")) Assert.True(touching.Add((self, e[(colon + 7)..])), "begun twice: " + e);
                else if (e.Contains(":Exit ")) Assert.True(touching.Remove((self, e[(colon + 6)..])), "ended unbegun: " + e);
            }
            j.Clear();
            var expected = new HashSet<(string, string)>();
            var pairs = 0;
            var live = boxes.Where(b => b.Alive() && b.IsLive).ToList();
            // Looks at each pair once, and takes boxes that merely touch as overlapping.
            for (var x = 0; x < live.Count; x++)
                for (var y = x + 1; y < live.Count; y++)
                {
                    var (a, b) = (live[x], live[y]);
                    var (amin, amax) = Uncached(a);
                    var (bmin, bmax) = Uncached(b);
                    if (!(amin.X <= bmax.X && bmin.X <= amax.X && amin.Y <= bmax.Y && bmin.Y <= amax.Y)) continue;
                    var aListens = a.GetComponent<Probe>() != null;
                    var bListens = b.GetComponent<Probe>() != null;
                    // Each side is expected to be told only if it has a probe, while the pair is
                    // counted once if either side has one. Two quiet boxes on each other count for
                    // nothing.
                    if (aListens) expected.Add((a.Name, b.Name));
                    if (bListens) expected.Add((b.Name, a.Name));
                    if (aListens || bListens) pairs++;
                }
            // Compares whole states and not just the changes, so a missed Enter or Exit shows up
            // in the frame it was due.
            Assert.True(expected.SetEquals(touching), $"frame {frame}: expected {string.Join(" ", expected.Order())}, told {string.Join(" ", touching.Order())}");
            Assert.Equal(pairs, w.Physics.ContactCount);
        }
    }

    /// <summary>
    /// A listener that can stop for good. ListensTo restates for the tests which tags it should
    /// keep contacts with, so the expected pairs can be worked out without asking the physics.
    /// </summary>
    public class StoppingAnyProbe : Probe
    {
        public bool HasStopped { get; private set; }
        public virtual bool ListensTo(string tag) => !HasStopped;
        /// <summary>
        /// Sets the test's own mark together with the engine call, so that the expected contacts
        /// and the real ones change in the same frame.
        /// </summary>
        public void StopListening() { HasStopped = true; StopListeningToContacts(); }
    }

    /// <summary>
    /// The attribute and ListensTo say the same rule twice, once for the engine and once for the
    /// check, and must name the same tag.
    /// </summary>
    [ListensToTags("Friend")]
    public sealed class StoppingFriendProbe : StoppingAnyProbe
    {
        public override bool ListensTo(string tag) => !HasStopped && tag == "Friend";
    }

    // Every change the physics is told of rather than finds: holders without boxes moving, scaling and
    // switching off their boxes, boxes moved under other parents, reshaped without a move, switched
    // back on in the frame they moved, tags and listening changing while they touch.
    [Theory]
    [InlineData(14, 6, 6, 1)]
    [InlineData(40, 2, 2, 2)]
    [InlineData(40, 1, 16, 3)]
    [InlineData(120, 8, 8, 4)]  // more boxes than the lists first make room for
    // Every listener listens to friends only: often no listening box is one, so listeners skip each other
    // until a tag changes.
    [InlineData(40, 2, 2, 5, true)]
    public void Contacts_match_the_overlaps_as_parents_move_boxes_reshape_and_tags_and_listening_change(int boxCount, int spreadX, int spreadY, int seed, bool friendsOnly = false)
    {
        using var host = Host();
        var w = host.World;
        var rng = new Random(seed);
        var j = new Journal();
        var boxes = new List<BoxCollider2D>();
        var touching = new HashSet<(string, string)>();
        // Pairs kept after the last frame, both ways round.
        var kept = new HashSet<(string, string)>();
        Vector3 Spot() => new(rng.Next(-spreadX, spreadX + 1) * 0.5f, rng.Next(-spreadY, spreadY + 1) * 0.5f, 0);
        var holders = new List<GameObject>();
        for (var i = 0; i < 4; i++)
        {
            // The last holder sits under the first, so a box can hang two levels below something
            // that moves.
            var h = w.CreateObject("h" + i, i == 3 ? holders[0].Transform : null);
            h.Transform.LocalPosition = Spot();
            holders.Add(h);
        }
        // Finds both kinds of listener through their base class, and gives null for a quiet box.
        StoppingAnyProbe? ListenerOf(BoxCollider2D b) => b.GetComponent<StoppingAnyProbe>();
        void Listen(BoxCollider2D b, bool friends)
        {
            // With friendsOnly set, a box that would have listened to all listens to friends as
            // well, so no listener is left that hears everything.
            StoppingAnyProbe p = friends || friendsOnly ? b.GameObject.AddComponent<StoppingFriendProbe>() : b.GameObject.AddComponent<StoppingAnyProbe>();
            p.Journal = j; p.Label = b.Name;
        }
        var made = 0;
        void Make()
        {
            var b = Box(w, "b" + made++, Spot());
            var roll = rng.NextDouble();
            var live = boxes.Where(x => x.Alive()).ToList();
            // Half the boxes go under a holder, about 15 in 100 under another box, and the rest
            // stand free. The local position is kept, so they land relative to their parent.
            if (roll < 0.5) b.Transform.SetParent(holders[rng.Next(holders.Count)].Transform, false);
            else if (roll < 0.65 && live.Count > 0) b.Transform.SetParent(live[rng.Next(live.Count)].Transform, false);
            if (rng.NextDouble() < 0.4) b.GameObject.Tag = "Friend";
            // Of each ten boxes about four listen to all, three to friends and three not at all.
            var kind = rng.NextDouble();
            if (kind < 0.4) Listen(b, false);
            else if (kind < 0.7) Listen(b, true);
            boxes.Add(b);
        }
        // Counts the transform itself as its own ancestor, so it rules out both a box and whatever
        // hangs below it as a new parent.
        bool Under(Transform t, Transform maybeAncestor)
        {
            for (var p = t; p != null; p = p.Parent) if (p == maybeAncestor) return true;
            return false;
        }
        for (var i = 0; i < boxCount; i++) Make();
        for (var frame = 0; frame < 300; frame++)
        {
            foreach (var h in holders)
            {
                // A holder has no box itself: what it does here reaches the physics only through
                // the boxes beneath it.
                var roll = rng.NextDouble();
                if (roll < 0.2) h.Transform.LocalPosition += new Vector3(rng.Next(-2, 3) * 0.25f, rng.Next(-2, 3) * 0.25f, 0);
                else if (roll < 0.25) h.SetActive(!h.ActiveSelf);
                else if (roll < 0.3) h.Transform.LocalScale = new Vector3(rng.Next(1, 4) * 0.5f, rng.Next(1, 3) * 0.5f, 1);
            }
            foreach (var b in boxes.ToList())
            {
                if (!b.Alive()) continue;
                // One roll picks one action, but a case whose second condition fails passes the
                // roll on. At 0.355 a quiet box gains a listener, and one whose listener has
                // already stopped is removed.
                var roll = rng.NextDouble();
                if (roll < 0.15) b.Transform.LocalPosition += new Vector3(rng.Next(-2, 3) * 0.25f, rng.Next(-2, 3) * 0.25f, 0);
                else if (roll < 0.2) b.Size = new Vector2(rng.Next(1, 5) * 0.5f, rng.Next(1, 5) * 0.5f);
                else if (roll < 0.23) b.Offset = new Vector2(rng.Next(-2, 3) * 0.5f, rng.Next(-2, 3) * 0.5f);
                else if (roll < 0.27)
                {
                    // Off, or back on in the frame it moved.
                    if (!b.Enabled) b.Transform.LocalPosition = Spot();
                    // The place was changed just above while the box was off, so switching on must
                    // not bring back the old bounds.
                    b.Enabled = !b.Enabled;
                }
                else if (roll < 0.31)
                {
                    var to = rng.NextDouble();
                    // Leaves out the box and those below it, since hanging it under one of them
                    // would close a loop of parents.
                    var live = boxes.Where(x => x.Alive() && !Under(x.Transform, b.Transform)).ToList();
                    Transform? parent = to < 0.4 ? holders[rng.Next(holders.Count)].Transform : to < 0.7 && live.Count > 0 ? live[rng.Next(live.Count)].Transform : null;
                    // Half the time the world place is kept and the local values change, otherwise
                    // the other way round, so the box may or may not move.
                    b.Transform.SetParent(parent, rng.NextDouble() < 0.5);
                }
                else if (roll < 0.35) b.GameObject.Tag = b.GameObject.Tag == "Friend" ? "Untagged" : "Friend";
                else if (roll < 0.36 && ListenerOf(b) is { HasStopped: false } stopper)
                {
                    stopper.StopListening();
                    // A listener that stopped is told not even the ends of its contacts.
                    touching.RemoveWhere(t => t.Item1 == b.Name);
                }
                else if (roll < 0.37 && ListenerOf(b) == null)
                {
                    // A listener joining contacts already kept missed their beginnings; it is told their ends.
                    Listen(b, rng.NextDouble() < 0.5);
                    // Without this the later Exit of such a contact would be reported as ended
                    // unbegun. The set still holds the pairs of the frame before, because it is
                    // refilled only after the step.
                    touching.UnionWith(kept.Where(t => t.Item1 == b.Name));
                }
                else if (roll < 0.38) w.Destroy(b.GameObject);
            }
            // 0.2 for 14 boxes, about 0.57 for 40, and above 1, so certain, for 120.
            if (rng.NextDouble() < 0.2 * boxCount / 14) Make();
            var centre = new Vector2(rng.Next(-8, 9) * 0.5f, rng.Next(-8, 9) * 0.5f);
            AssertCircleFinds(w, boxes, centre, 1.5f);
            host.Step();
            foreach (var e in j)
            {
                var colon = e.IndexOf(':');
                var self = e[..colon];
                if (e.Contains(":Enter ")) Assert.True(touching.Add((self, e[(colon + 7)..])), $"frame {frame}: begun twice: " + e);
                else if (e.Contains(":Exit ")) Assert.True(touching.Remove((self, e[(colon + 6)..])), $"frame {frame}: ended unbegun: " + e);
            }
            j.Clear();
            var expected = new HashSet<(string, string)>();
            var pairs = 0;
            // Emptied only now, after the joining listeners above have used the pairs of the last
            // frame.
            kept.Clear();
            var placed = boxes.Where(b => b.Alive() && b.IsLive).ToList();
            for (var x = 0; x < placed.Count; x++)
                for (var y = x + 1; y < placed.Count; y++)
                {
                    var (a, b) = (placed[x], placed[y]);
                    var (amin, amax) = Uncached(a);
                    var (bmin, bmax) = Uncached(b);
                    if (!(amin.X <= bmax.X && bmin.X <= amax.X && amin.Y <= bmax.Y && bmin.Y <= amax.Y)) continue;
                    var (la, lb) = (ListenerOf(a), ListenerOf(b));
                    // The comparison with true treats a missing listener like one that does not
                    // care. Each listener is asked about the other side's tag, never its own.
                    if (la?.ListensTo(b.GameObject.Tag) != true && lb?.ListensTo(a.GameObject.Tag) != true) continue;
                    pairs++;
                    kept.Add((a.Name, b.Name));
                    kept.Add((b.Name, a.Name));
                    // Both sides' listeners are told, whichever side's listening kept the pair.
                    if (la is { HasStopped: false }) expected.Add((a.Name, b.Name));
                    // Asks only whether the listener has stopped and not about the tag: one that
                    // names friends hears of a stranger too when the stranger's listener keeps the
                    // pair.
                    if (lb is { HasStopped: false }) expected.Add((b.Name, a.Name));
                }
            Assert.True(expected.SetEquals(touching), $"frame {frame}: expected {string.Join(" ", expected.Order())}, told {string.Join(" ", touching.Order())}");
            // The entries cannot show a pair that is kept without reason; the count can.
            Assert.Equal(pairs, w.Physics.ContactCount);
        }
    }

    [ListensToTags("Friend")]
    public sealed class FriendProbe : Probe { }

    [Fact]
    public void A_listener_that_names_its_tags_keeps_only_those_contacts_unless_the_other_side_listens_to_all()
    {
        using var host = Host();
        var w = host.World;
        var j = new Journal();
        // Friend and stranger overlap the piece by 0.4 from either side but are 0.2 apart from
        // each other, so there are only two possible pairs.
        Listening<FriendProbe>(w, "piece", Vector3.Zero, j);
        var friend = Box(w, "friend", new Vector3(0.6f, 0, 0));
        friend.GameObject.Tag = "Friend";
        var stranger = Box(w, "stranger", new Vector3(-0.6f, 0, 0));
        host.Step();
        Assert.Equal(["piece:Enter friend"], Contacts(j));
        Assert.Equal(1, w.Physics.ContactCount);
        j.Clear();
        // The stranger starts listening to everything: now its contact is kept and both sides are told.
        var sp = stranger.GameObject.AddComponent<Probe>();
        sp.Journal = j; sp.Label = "stranger";
        host.Step();
        // The piece is told about a box without its tag, because the pair now exists and both
        // sides of a kept pair hear of it.
        Assert.Equal(["piece:Enter stranger", "stranger:Enter piece"], Contacts(j));
        j.Clear();
        // Gone at the end of the next frame; the frame after, nobody listens to the stranger any more.
        w.DestroyComponent(sp);
        host.Step(2);
        // The stranger's own probe is already gone, so only the piece hears the end. The boxes
        // have not moved; the pair ends because no listener keeps it.
        Assert.Equal(["piece:Exit stranger"], Contacts(j));
        Assert.Equal(1, w.Physics.ContactCount);
    }

    // Listeners that listen only to friends never look among each other, so their list may go unsorted
    // for frames while one of them leaves and comes back; a friend walking in still meets each once.
    [Fact]
    public void A_friend_walking_in_meets_each_listener_once_after_one_left_and_came_back_unseen()
    {
        using var host = Host();
        var w = host.World;
        var j = new Journal();
        var a = Listening<FriendProbe>(w, "a", Vector3.Zero, j);
        Listening<FriendProbe>(w, "b", new Vector3(0.3f, 0, 0), j);
        var friend = Box(w, "friend", new Vector3(5, 0, 0));
        friend.GameObject.Tag = "Friend";
        host.Step();
        // Off for one frame and then on again, which takes the box out of the physics and puts it
        // back while nothing else happens.
        a.Enabled = false;
        host.Step();
        a.Enabled = true;
        host.Step();
        // Moved after coming back, still with no friend near, so its place has changed before
        // anything needs to look for it.
        a.Transform.Position = new Vector3(0.1f, 0, 0);
        host.Step();
        // a and b overlap most of this time, but neither has the tag the other listens to.
        Assert.Empty(Contacts(j));
        friend.Transform.Position = new Vector3(0.2f, 0, 0);
        host.Step();
        // Sorted, because which listener is told first is not part of what is checked; a double
        // entry would still show.
        Assert.Equal(["a:Enter friend", "b:Enter friend"], Contacts(j).Order());
        Assert.Equal(2, w.Physics.ContactCount);
    }

    /// <summary>
    /// Without a tag the attribute means no contacts at all, unlike a probe without the attribute,
    /// which listens to all.
    /// </summary>
    [ListensToTags]
    public sealed class ListensToNothingProbe : Probe { }

    [Fact]
    public void A_listener_that_names_no_tags_keeps_no_contact_but_is_told_of_those_the_other_side_keeps()
    {
        using var host = Host();
        var w = host.World;
        var j = new Journal();
        Listening<ListensToNothingProbe>(w, "a", Vector3.Zero, j);
        // The boxes overlap, but one side wants nothing and the other has no listener, so no pair
        // is kept.
        Box(w, "quiet", new Vector3(-0.6f, 0, 0));
        host.Step();
        Assert.Empty(Contacts(j));
        // Overlaps a but not the quiet box, which is 1.2 away. Its plain probe listens to all and
        // so keeps the one pair.
        Listening<Probe>(w, "b", new Vector3(0.6f, 0, 0), j);
        host.Step();
        Assert.Equal(["a:Enter b", "b:Enter a"], Contacts(j));
        Assert.Equal(1, w.Physics.ContactCount);
    }

    /// <summary>
    /// Gives the test a way to make the component stop listening from outside.
    /// </summary>
    public sealed class StoppingProbe : Probe
    {
        public void StopListening() => StopListeningToContacts();
    }

    [Fact]
    public void A_listener_that_stops_listening_gets_no_more_callbacks_and_pairs_only_it_listened_to_end_untold()
    {
        using var host = Host();
        var w = host.World;
        var j = new Journal();
        var a = Box(w, "a", Vector3.Zero);
        var stopping = a.GameObject.AddComponent<StoppingProbe>();
        stopping.Journal = j; stopping.Label = "a";
        var b = Box(w, "b", new Vector3(0.6f, 0, 0));
        var pb = b.GameObject.AddComponent<Probe>();
        pb.Journal = j; pb.Label = "b";
        // Only a listens to this pair, while the one with b is held from both sides. Stopping a
        // must therefore treat the two differently.
        Box(w, "quiet", new Vector3(-0.6f, 0, 0));
        host.Step();
        Assert.Equal(["a:Enter b", "a:Enter quiet", "b:Enter a"], Contacts(j).Order());
        j.Clear();
        stopping.StopListening();
        host.Step();
        // Neither pair reports an end: the one with the quiet box is dropped in silence, and the
        // one with b goes on because b still listens.
        Assert.Empty(Contacts(j));
        Assert.Equal(1, w.Physics.ContactCount);
        b.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        // The end of the remaining pair reaches b alone, as a no longer takes part in callbacks.
        Assert.Equal(["b:Exit a"], Contacts(j));
        Assert.Equal(0, w.Physics.ContactCount);
    }
}
