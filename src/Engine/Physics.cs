using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>An axis-aligned trigger box, scaled by the absolute scale of its object.</summary>
public class BoxCollider2D : Collider2D
{
}

/// <summary>On a component that hears trigger contacts: its callbacks act only on contacts with
/// objects of these tags, so contacts with any other are not kept for it (pairs of fighters' boxes
/// nobody acts on cost nothing). The tag an object has at the time counts: an object whose tag
/// changes while touching ends the contacts no one hears any more.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class HearsTagsAttribute(params string[] tags) : Attribute
{
    public IReadOnlyList<string> Tags { get; } = tags;
}

/// <summary>Tags as bits for the contact filter. The first 63 tags seen get a bit each; any later
/// ones share the last bit, so a filter naming one of them hears them all (more pairs kept, never fewer).</summary>
internal static class ContactTags
{
    // Read for every copy made, from every thread running a world.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, ulong> bits = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ulong> heard = new();
    private static int next;

    public static ulong BitOf(string? tag)
    {
        tag ??= "";
        return bits.TryGetValue(tag, out var b) ? b : bits.GetOrAdd(tag, _ => 1UL << Math.Min(63, Interlocked.Increment(ref next) - 1));
    }

    /// <summary>The tags a listening component type hears: all, unless it names them.</summary>
    public static ulong HeardBy(Type t) => heard.TryGetValue(t, out var h) ? h : heard.GetOrAdd(t, FindHeard);

    private static ulong FindHeard(Type t)
    {
        var attr = (HearsTagsAttribute?)Attribute.GetCustomAttribute(t, typeof(HearsTagsAttribute), true);
        if (attr == null) return ulong.MaxValue;
        var mask = 0UL;
        foreach (var tag in attr.Tags) mask |= BitOf(tag);
        return mask;
    }
}

/// <summary>Base of the trigger colliders; every collider here is an axis-aligned box.</summary>
public class Collider2D : Component
{
    internal int slot = -1;

    public Vector2 Size = Vector2.One;
    public Vector2 Offset;
    public bool IsTrigger = true;

    internal override void OnRegistered() => World.Physics.Add(this);
    internal override void OnUnregistered() => World.Physics.Remove(this);

    /// <summary>Takes part in contacts and queries: enabled, object active and in the scene.</summary>
    public bool IsLive => enabledSelf && !destroyed && owner != null && owner.ActiveInHierarchy;

    /// <summary>The world box (min, max).</summary>
    public (Vector2 min, Vector2 max) Bounds => slot >= 0 ? World.Physics.BoundsOf(this) : WorkOutBounds();

    internal (Vector2 min, Vector2 max) WorkOutBounds()
    {
        var t = Transform;
        var s = t.LossyScale;
        var p = t.Position;
        var sx = MathF.Abs(s.X);
        var sy = MathF.Abs(s.Y);
        var c = new Vector2(p.X + Offset.X * s.X, p.Y + Offset.Y * s.Y);
        var h = new Vector2(Size.X * sx * 0.5f, Size.Y * sy * 0.5f);
        return (c - h, c + h);
    }

    public bool OverlapPoint(Vector2 point) => Physics2D.Contains(Bounds, point);
}

/// <summary>A 2D physics body. Trigger contacts need none here; it is kept for templates that carry one.</summary>
public class Rigidbody2D : Component
{
    public bool IsKinematic = true;
    public float GravityScale;
    public Vector2 Velocity;
}

/// <summary>Trigger contacts between enabled boxes and overlap queries.</summary>
public sealed class Physics2D
{
    private readonly World world;
    private Collider2D?[] slots = new Collider2D?[64];
    private readonly Stack<int> freeSlots = new();
    private int slotCount;

    // Each box as last worked out, by slot, with the clock time and the size and offset it was
    // worked out from: most boxes stand still most frames, so their chains are not walked again.
    private Vector2[] mins = new Vector2[64];
    private Vector2[] maxs = new Vector2[64];
    private long[] boundsAt = new long[64];
    private Vector2[] boundsSize = new Vector2[64];
    private Vector2[] boundsOffset = new Vector2[64];

    // Scratch for the sweep; reused every frame so stepping allocates nothing.
    private int[] order = new int[64];
    private int liveCount;
    // Frame stamp per slot: marks colliders already placed in this frame's order.
    private int[] seenStamp = new int[64];
    private int stamp;
    /// <summary>Set when a collider may have come to life since the last frame (enabled, its object
    /// switched on): only then are all slots looked over for boxes to add to the sweep. Colliders
    /// added since (shots fired) are listed, and only they are looked at otherwise.</summary>
    internal bool mayHaveWoken = true;
    private readonly List<int> addedSlots = new(16);
    // Set whenever a box is worked out again (by the gathering or a query) or an object's hearing
    // changes; cleared as each frame's sweep starts.
    private bool boxesChanged = true;
    // Boxes in sweep order, one array per edge, so the pair loop reads memory straight through.
    private float[] sweepMinX = new float[64], sweepMaxX = new float[64], sweepMinY = new float[64], sweepMaxY = new float[64];
    private int[] sweepSlot = new int[64];
    private ulong[] sweepHears = new ulong[64], sweepTag = new ulong[64];
    private int[] mergeSlot = new int[64];
    private int[] sweepListening = new int[64];
    // What each live box's object hears and is, read once a frame in the gathering pass.
    private ulong[] slotHears = new ulong[64], slotTag = new ulong[64];
    // Contacts as slot pairs (lower slot in the high half), sorted, so two frames compare by merging;
    // the next frame's are found into the second list, then the two swap.
    private ulong[] contacts = new ulong[64], nextContacts = new ulong[64], sortScratch = new ulong[64];
    private int contactCount, nextCount;
    // Sorting by the lower slot takes a count per slot; so does a removal, to skip boxes touching nothing.
    private int[] slotCounts = new int[65];
    private int[] touching = new int[64];
    private readonly List<ulong> endedScratch = new(16);
    private readonly List<Collider2D> queryScratch = new(32);
    private long[] sequenceScratch = new long[32];

    internal Physics2D(World world) => this.world = world;

    public int ContactCount => contactCount;

    /// <summary>For a world made over as a new one, once every collider is gone: slots are handed out
    /// from the first again, as in a new world, so contacts sort and come in the same order.</summary>
    internal void ResetForReuse()
    {
        for (var s = 0; s < slotCount; s++)
            if (slots[s] != null) throw new InvalidOperationException("Colliders are still registered.");
        slotCount = 0;
        freeSlots.Clear();
        liveCount = 0;
        contactCount = 0;
        nextCount = 0;
        addedSlots.Clear();
        mayHaveWoken = true;
        boxesChanged = true;
        Array.Clear(touching);
        Array.Clear(slotHears);
        Array.Clear(slotTag);
    }

    internal void Add(Collider2D c)
    {
        int s;
        if (freeSlots.Count > 0) s = freeSlots.Pop();
        else
        {
            s = slotCount++;
            if (s >= slots.Length)
            {
                var n = slots.Length * 2;
                Array.Resize(ref slots, n);
                Array.Resize(ref mins, n);
                Array.Resize(ref maxs, n);
                Array.Resize(ref boundsAt, n);
                Array.Resize(ref boundsSize, n);
                Array.Resize(ref boundsOffset, n);
                Array.Resize(ref slotHears, n);
                Array.Resize(ref slotTag, n);
                Array.Resize(ref touching, n);
            }
        }
        slots[s] = c;
        c.slot = s;
        boundsAt[s] = -1;
        addedSlots.Add(s);
        c.owner!.colliders++;
    }

    internal void Remove(Collider2D c)
    {
        if (c.slot < 0) return;
        // A collider removed on its own still ends its contacts, and both sides hear it.
        EndContactsOfSlot(c.slot);
        c.owner!.colliders--;
        slots[c.slot] = null;
        freeSlots.Push(c.slot);
        c.slot = -1;
    }

    /// <summary>Ends, and reports to both sides, every contact of the object's colliders.
    /// Called just before an object is removed.</summary>
    internal void EndContactsOf(GameObject o)
    {
        foreach (var c in o.components)
            if (c is Collider2D b && b.slot >= 0) EndContactsOfSlot(b.slot);
    }

    private void EndContactsOfSlot(int slot)
    {
        if (touching[slot] == 0) return;
        // One pass closes the gaps (no shift per removal); the ends are told afterwards, in order.
        var start = endedScratch.Count;
        var w = 0;
        for (var i = 0; i < contactCount; i++)
        {
            var key = contacts[i];
            int a = (int)(key >> 32), b = (int)(key & 0xFFFFFFFF);
            if (a != slot && b != slot) { contacts[w++] = key; continue; }
            endedScratch.Add(key);
            touching[a]--;
            touching[b]--;
        }
        contactCount = w;
        var end = endedScratch.Count;
        for (var i = start; i < end; i++)
            Report(endedScratch[i], begin: false);
        endedScratch.RemoveRange(start, end - start);
    }

    /// <summary>A listener hears no more contacts: its object's pairs that no one else hears go at
    /// the next step, their ends told to no one who could act on them.</summary>
    internal void StopHearing(Component c)
    {
        if (c.deaf) return;
        c.deaf = true;
        c.owner?.RecountListeners();
    }

    /// <summary>The box of a collider in the scene, worked out again only when its transform
    /// chain, size or offset changed since.</summary>
    internal (Vector2 min, Vector2 max) BoundsOf(Collider2D c)
    {
        var s = c.slot;
        if (!Fresh(c, s)) Cache(c, s);
        return (mins[s], maxs[s]);
    }

    private bool Fresh(Collider2D c, int s)
    {
        var at = boundsAt[s];
        for (var t = c.owner!.Transform; t != null; t = t.Parent)
            if (t.changedAt > at) return false;
        return SameBits(c.Size, boundsSize[s]) && SameBits(c.Offset, boundsOffset[s]);
    }

    private void Cache(Collider2D c, int s)
    {
        var (min, max) = c.WorkOutBounds();
        mins[s] = min;
        maxs[s] = max;
        boundsAt[s] = world.TransformClock.Now;
        boundsSize[s] = c.Size;
        boundsOffset[s] = c.Offset;
        boxesChanged = true;
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    internal static bool Contains((Vector2 min, Vector2 max) box, Vector2 point) =>
        point.X >= box.min.X && point.X <= box.max.X && point.Y >= box.min.Y && point.Y <= box.max.Y;

    /// <summary>Compares this frame's overlaps with the last: ends first, then begins.</summary>
    internal void Step()
    {
        var lastLive = liveCount;
        var kept = Gather();
        // No box worked out again, none came or went, none hears otherwise: the pairs are last
        // frame's, and nothing begins or ends (a quiet moment in a small battle).
        var same = !boxesChanged && kept == lastLive && liveCount == lastLive;
        boxesChanged = false;
        if (same) return;
        var n = liveCount;
        if (sweepSlot.Length < n)
        {
            var size = Math.Max(n, sweepSlot.Length * 2);
            sweepMinX = new float[size]; sweepMaxX = new float[size]; sweepMinY = new float[size]; sweepMaxY = new float[size];
            sweepSlot = new int[size];
            sweepHears = new ulong[size];
            sweepTag = new ulong[size];
            mergeSlot = new int[size];
            sweepListening = new int[size];
        }
        SortOrder(kept, n);
        var x0 = sweepMinX; var x1 = sweepMaxX; var y0 = sweepMinY; var y1 = sweepMaxY; var slotOf = sweepSlot; var hears = sweepHears; var tags = sweepTag;
        for (var i = 0; i < n; i++)
        {
            var sl = order[i];
            slotOf[i] = sl;
            hears[i] = slotHears[sl];
            tags[i] = slotTag[sl];
            x0[i] = mins[sl].X; x1[i] = maxs[sl].X;
            y0[i] = mins[sl].Y; y1[i] = maxs[sl].Y;
        }
        // The listening boxes, by their place in the sweep. A quiet box (its object hears nothing)
        // can only pair with a listening one, so it looks over these alone: fighters standing
        // shoulder to shoulder are not compared with each other at all.
        var listening = sweepListening;
        var listenerCount = 0;
        for (var i = 0; i < n; i++)
            if (hears[i] != 0) listening[listenerCount++] = i;
        var found = 0;
        var nextListener = 0;
        for (var i = 0; i < n; i++)
        {
            float ax1 = x1[i], ay0 = y0[i], ay1 = y1[i];
            var a = slotOf[i];
            ulong aHears = hears[i], aTag = tags[i];
            while (nextListener < listenerCount && listening[nextListener] <= i) nextListener++;
            if (aHears != 0)
            {
                for (var j = i + 1; j < n; j++)
                {
                    // Sorted by left edge: once one starts right of this box, all later ones do.
                    if (x0[j] > ax1) break;
                    // Most boxes beside this one along x are above or below it, and that test
                    // goes the same way nearly every time; whether one side hears the other is a
                    // toss-up (half the boxes are friends), so it is asked only of boxes that touch.
                    if (y0[j] > ay1 || y1[j] < ay0) continue;
                    // A contact nobody hears is not kept.
                    if (((aHears & tags[j]) | (hears[j] & aTag)) == 0) continue;
                    AddContact(ref found, a, slotOf[j]);
                }
            }
            else
            {
                for (var k = nextListener; k < listenerCount; k++)
                {
                    var j = listening[k];
                    if (x0[j] > ax1) break;
                    if (y0[j] > ay1 || y1[j] < ay0) continue;
                    if ((hears[j] & aTag) == 0) continue;
                    AddContact(ref found, a, slotOf[j]);
                }
            }
        }
        nextCount = found;
        SortContacts();
        // Swap before reporting, so callbacks that switch colliders see a consistent state.
        (contacts, nextContacts) = (nextContacts, contacts);
        (contactCount, nextCount) = (nextCount, contactCount);
        Array.Clear(touching, 0, slotCount);
        for (var i = 0; i < contactCount; i++)
        {
            touching[(int)(contacts[i] >> 32)]++;
            touching[(int)(contacts[i] & 0xFFFFFFFF)]++;
        }
        var old = nextContacts;
        var oldCount = nextCount;
        // Ends: last frame's pairs missing now.
        for (int i = 0, j = 0; i < oldCount; i++)
        {
            var key = old[i];
            while (j < contactCount && contacts[j] < key) j++;
            if (j >= contactCount || contacts[j] != key) Report(key, begin: false);
        }
        // Begins: pairs new this frame.
        for (int i = 0, j = 0; i < contactCount; i++)
        {
            var key = contacts[i];
            while (j < oldCount && old[j] < key) j++;
            if (j >= oldCount || old[j] != key) Report(key, begin: true);
        }
    }

    /// <summary>Sorts the live boxes by left edge. Those kept from the last frame are nearly sorted
    /// already (an insertion sort moves few); the new ones (shots just fired) are sorted on their
    /// own and merged in, instead of each walking down the whole list.</summary>
    private void SortOrder(int kept, int n)
    {
        // The sort key beside each slot, so comparing reads memory straight through.
        var key = sweepMinX;
        for (var i = 0; i < n; i++) key[i] = mins[order[i]].X;
        InsertionSort(order, key, 0, kept);
        if (kept == n) return;
        InsertionSort(order, key, kept, n);
        if (kept == 0) return;
        int a = 0, b = kept, w = 0;
        var slot = mergeSlot;
        // Ties take the kept box first, as one insertion sort over the whole list would.
        while (a < kept && b < n)
        {
            if (key[b] < key[a]) slot[w++] = order[b++];
            else slot[w++] = order[a++];
        }
        while (a < kept) slot[w++] = order[a++];
        while (b < n) slot[w++] = order[b++];
        Array.Copy(slot, order, n);
    }

    private static void InsertionSort(int[] slots, float[] key, int from, int to)
    {
        for (var i = from + 1; i < to; i++)
        {
            var v = slots[i];
            var k = key[i];
            var j = i - 1;
            while (j >= from && key[j] > k) { slots[j + 1] = slots[j]; key[j + 1] = key[j]; j--; }
            slots[j + 1] = v;
            key[j + 1] = k;
        }
    }

    private void AddContact(ref int found, int a, int b)
    {
        if (found == nextContacts.Length) GrowContactLists();
        nextContacts[found++] = a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
    }

    // The three lists trade places every frame, so they grow together.
    private void GrowContactLists()
    {
        var size = nextContacts.Length * 2;
        Array.Resize(ref nextContacts, size);
        Array.Resize(ref contacts, size);
        sortScratch = new ulong[size];
    }

    /// <summary>Sorts the pairs just found by key. A handful (the usual battle) take an insertion
    /// sort; many are first placed by their lower slot (one counting pass), which leaves only
    /// the short runs of each slot to the insertion sort.</summary>
    private void SortContacts()
    {
        var n = nextCount;
        var keys = nextContacts;
        if (n > 48)
        {
            if (slotCounts.Length < slotCount + 1) slotCounts = new int[Math.Max(slotCount + 1, slotCounts.Length * 2)];
            var counts = slotCounts;
            Array.Clear(counts, 0, slotCount + 1);
            for (var i = 0; i < n; i++) counts[(int)(keys[i] >> 32) + 1]++;
            for (var s = 1; s <= slotCount; s++) counts[s] += counts[s - 1];
            var placed = sortScratch;
            for (var i = 0; i < n; i++) placed[counts[(int)(keys[i] >> 32)]++] = keys[i];
            (nextContacts, sortScratch) = (placed, keys);
            keys = placed;
        }
        for (var i = 1; i < n; i++)
        {
            var v = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > v) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = v;
        }
    }

    /// <summary>Lists the live boxes: first those live last frame, in last frame's order, then
    /// the new ones. Returns how many were kept.</summary>
    private int Gather()
    {
        if (order.Length < slotCount)
        {
            var n = Math.Max(slotCount, order.Length * 2);
            var old = order;
            order = new int[n];
            Array.Copy(old, order, old.Length);
        }
        if (seenStamp.Length < order.Length) Array.Resize(ref seenStamp, order.Length);
        if (++stamp == int.MaxValue) { Array.Clear(seenStamp); stamp = 1; }
        // Keep last frame's order for colliders still live, then append new ones.
        var w = 0;
        for (var i = 0; i < liveCount; i++)
        {
            var s = order[i];
            var c = slots[s];
            if (c == null || !c.IsLive || seenStamp[s] == stamp) continue;
            seenStamp[s] = stamp;
            order[w++] = s;
            Prepare(c, s);
        }
        var kept = w;
        if (mayHaveWoken)
            for (var s = 0; s < slotCount; s++) TakeIfLive(s, ref w);
        else
            for (var i = 0; i < addedSlots.Count; i++) TakeIfLive(addedSlots[i], ref w);
        addedSlots.Clear();
        liveCount = w;
        mayHaveWoken = false;
        return kept;
    }

    private void TakeIfLive(int s, ref int w)
    {
        // Those already placed were found live above: only the rest need a look.
        if (seenStamp[s] == stamp) return;
        var c = slots[s];
        if (c == null || !c.IsLive) return;
        seenStamp[s] = stamp;
        order[w++] = s;
        Prepare(c, s);
    }

    private void Prepare(Collider2D c, int s)
    {
        if (!Fresh(c, s)) Cache(c, s);
        var o = c.owner!;
        if (slotHears[s] == o.heardTags && slotTag[s] == o.tagBit) return;
        slotHears[s] = o.heardTags;
        slotTag[s] = o.tagBit;
        boxesChanged = true;
    }

    // A contact key holds the lower slot in its high half (see AddContact).
    private void Report(ulong key, bool begin) => Report((int)(key >> 32), (int)(key & 0xFFFFFFFF), begin);

    private void Report(int a, int b, bool begin)
    {
        var ca = slots[a];
        var cb = slots[b];
        if (ca == null || cb == null) return;
        Tell(ca.GameObject, cb, begin);
        Tell(cb.GameObject, ca, begin);
    }

    private static void Tell(GameObject target, Collider2D other, bool begin)
    {
        if (target.removed) return;
        var list = target.components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Most parts of an object do not listen: their empty callbacks are not called.
            if (c.destroyed || c.deaf || (c.hooks & FrameHooks.Trigger) == 0) continue;
            if (begin) c.OnTriggerEnter2D(other);
            else c.OnTriggerExit2D(other);
        }
    }

    /// <summary>Fills <paramref name="results"/> with the live colliders whose box meets the circle,
    /// in creation order. Returns the count.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results)
    {
        results.Clear();
        for (var s = 0; s < slotCount; s++)
        {
            var c = slots[s];
            if (c == null || !c.IsLive) continue;
            var (min, max) = BoundsOf(c);
            var dx = MathF.Max(min.X - center.X, MathF.Max(0, center.X - max.X));
            var dy = MathF.Max(min.Y - center.Y, MathF.Max(0, center.Y - max.Y));
            if (dx * dx + dy * dy <= radius * radius) results.Add(c);
        }
        SortBySequence(results);
        return results.Count;
    }

    // Sorted on the creation numbers copied beside them: no comparer calling into each collider.
    private void SortBySequence(List<Collider2D> results)
    {
        var found = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results);
        if (sequenceScratch.Length < found.Length) sequenceScratch = new long[Math.Max(found.Length, sequenceScratch.Length * 2)];
        var keys = sequenceScratch.AsSpan(0, found.Length);
        for (var i = 0; i < found.Length; i++) keys[i] = found[i].sequence;
        keys.Sort(found);
    }

    /// <summary>As <see cref="OverlapCircle"/>, into a new array.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 center, float radius)
    {
        OverlapCircle(center, radius, queryScratch);
        return queryScratch.ToArray();
    }

    /// <summary>Live colliders containing the point, in creation order.</summary>
    public int OverlapPoint(Vector2 point, List<Collider2D> results)
    {
        results.Clear();
        for (var s = 0; s < slotCount; s++)
        {
            var c = slots[s];
            if (c != null && c.IsLive && Contains(BoundsOf(c), point)) results.Add(c);
        }
        SortBySequence(results);
        return results.Count;
    }
}
