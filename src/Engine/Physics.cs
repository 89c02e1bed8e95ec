using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>An axis-aligned trigger box, scaled by the absolute scale of its object.</summary>
public class BoxCollider2D : Collider2D
{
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
    public (Vector2 min, Vector2 max) Bounds
    {
        get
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
    }

    public bool OverlapPoint(Vector2 point)
    {
        var (min, max) = Bounds;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }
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

    // Scratch for the sweep; reused every frame so stepping allocates nothing.
    private int[] order = new int[64];
    private Vector2[] mins = new Vector2[64];
    private Vector2[] maxs = new Vector2[64];
    private int liveCount;
    // Frame stamp per slot: marks colliders already placed in this frame's order.
    private int[] seenStamp = new int[64];
    private int stamp;
    // Boxes in sweep order, one array per edge, so the pair loop reads memory straight through.
    private float[] sweepMinX = new float[64], sweepMaxX = new float[64], sweepMinY = new float[64], sweepMaxY = new float[64];
    private int[] sweepSlot = new int[64];
    private bool[] sweepListens = new bool[64];
    // Contacts as slot pairs (low slot in the high half), kept sorted so two frames compare by merging.
    private List<ulong> contacts = new(64);
    private List<ulong> nextContacts = new(64);
    private readonly List<Collider2D> queryScratch = new(32);

    internal Physics2D(World world) => this.world = world;

    public int ContactCount => contacts.Count;

    internal void Add(Collider2D c)
    {
        int s;
        if (freeSlots.Count > 0) s = freeSlots.Pop();
        else
        {
            s = slotCount++;
            if (s >= slots.Length) Array.Resize(ref slots, slots.Length * 2);
        }
        slots[s] = c;
        c.slot = s;
    }

    internal void Remove(Collider2D c)
    {
        if (c.slot < 0) return;
        // A collider removed on its own still ends its contacts, and both sides hear it.
        EndContactsOfSlot(c.slot, notify: true);
        slots[c.slot] = null;
        freeSlots.Push(c.slot);
        c.slot = -1;
    }

    /// <summary>Ends, and reports to both sides, every contact of the object's colliders.
    /// Called just before an object is removed.</summary>
    internal void EndContactsOf(GameObject o)
    {
        foreach (var c in o.components)
            if (c is Collider2D b && b.slot >= 0) EndContactsOfSlot(b.slot, notify: true);
    }

    private readonly List<ulong> endedScratch = new(16);

    private void EndContactsOfSlot(int slot, bool notify)
    {
        // One pass closes the gaps (no shift per removal); the ends are told afterwards, in order.
        var start = endedScratch.Count;
        var w = 0;
        for (var i = 0; i < contacts.Count; i++)
        {
            var key = contacts[i];
            int a = (int)(key >> 32), b = (int)(key & 0xFFFFFFFF);
            if (a != slot && b != slot) contacts[w++] = key;
            else endedScratch.Add(key);
        }
        if (w < contacts.Count) contacts.RemoveRange(w, contacts.Count - w);
        var end = endedScratch.Count;
        if (notify)
            for (var i = start; i < end; i++)
                Report((int)(endedScratch[i] >> 32), (int)(endedScratch[i] & 0xFFFFFFFF), begin: false);
        endedScratch.RemoveRange(start, end - start);
    }

    /// <summary>Compares this frame's overlaps with the last: ends first, then begins.</summary>
    internal void Step()
    {
        Gather();
        // Insertion sort by min x keeps the order nearly sorted frame to frame; cheap and stable.
        for (var i = 1; i < liveCount; i++)
        {
            var v = order[i];
            var x = mins[v].X;
            var j = i - 1;
            while (j >= 0 && mins[order[j]].X > x) { order[j + 1] = order[j]; j--; }
            order[j + 1] = v;
        }
        var n = liveCount;
        if (sweepSlot.Length < n)
        {
            var size = Math.Max(n, sweepSlot.Length * 2);
            sweepMinX = new float[size]; sweepMaxX = new float[size]; sweepMinY = new float[size]; sweepMaxY = new float[size];
            sweepSlot = new int[size];
            sweepListens = new bool[size];
        }
        var x0 = sweepMinX; var x1 = sweepMaxX; var y0 = sweepMinY; var y1 = sweepMaxY; var slotOf = sweepSlot; var listens = sweepListens;
        for (var i = 0; i < n; i++)
        {
            var sl = order[i];
            slotOf[i] = sl;
            listens[i] = slots[sl]!.owner!.triggerListeners > 0;
            x0[i] = mins[sl].X; x1[i] = maxs[sl].X;
            y0[i] = mins[sl].Y; y1[i] = maxs[sl].Y;
        }
        nextContacts.Clear();
        for (var i = 0; i < n; i++)
        {
            float ax1 = x1[i], ay0 = y0[i], ay1 = y1[i];
            var a = slotOf[i];
            var aListens = listens[i];
            for (var j = i + 1; j < n; j++)
            {
                // Sorted by left edge: once one starts right of this box, all later ones do.
                if (x0[j] > ax1) break;
                // A contact nobody hears is not kept (fighters' boxes meet all the time).
                if (!aListens && !listens[j]) continue;
                if (y0[j] > ay1 || y1[j] < ay0) continue;
                var b = slotOf[j];
                nextContacts.Add(a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a);
            }
        }
        nextContacts.Sort();
        // Swap before reporting, so callbacks that switch colliders see a consistent state.
        (contacts, nextContacts) = (nextContacts, contacts);
        var old = nextContacts;
        // Ends: last frame's pairs missing now.
        for (int i = 0, j = 0; i < old.Count; i++)
        {
            var key = old[i];
            while (j < contacts.Count && contacts[j] < key) j++;
            if (j >= contacts.Count || contacts[j] != key) Report((int)(key >> 32), (int)(key & 0xFFFFFFFF), begin: false);
        }
        // Begins: pairs new this frame.
        for (int i = 0, j = 0; i < contacts.Count; i++)
        {
            var key = contacts[i];
            while (j < old.Count && old[j] < key) j++;
            if (j >= old.Count || old[j] != key) Report((int)(key >> 32), (int)(key & 0xFFFFFFFF), begin: true);
        }
    }

    private void Gather()
    {
        if (order.Length < slotCount)
        {
            var n = Math.Max(slotCount, order.Length * 2);
            var old = order;
            order = new int[n];
            Array.Copy(old, order, old.Length);
            Array.Resize(ref mins, n);
            Array.Resize(ref maxs, n);
        }
        if (seenStamp.Length < order.Length) Array.Resize(ref seenStamp, order.Length);
        if (++stamp == int.MaxValue) { Array.Clear(seenStamp); stamp = 1; }
        // Keep last frame's order for colliders still live, then append new ones.
        var w = 0;
        for (var i = 0; i < liveCount; i++)
        {
            var s = order[i];
            var c = slots[s];
            if (c != null && c.IsLive && seenStamp[s] != stamp) { seenStamp[s] = stamp; order[w++] = s; }
        }
        for (var s = 0; s < slotCount; s++)
        {
            // Those already placed were found live just above: only the rest need a look.
            if (seenStamp[s] == stamp) continue;
            var c = slots[s];
            if (c == null || !c.IsLive) continue;
            seenStamp[s] = stamp;
            order[w++] = s;
        }
        liveCount = w;
        for (var i = 0; i < liveCount; i++)
        {
            var s = order[i];
            var (min, max) = slots[s]!.Bounds;
            mins[s] = min;
            maxs[s] = max;
        }
    }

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
            if (c.destroyed || (c.hooks & FrameHooks.Trigger) == 0) continue;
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
            var (min, max) = c.Bounds;
            var dx = MathF.Max(min.X - center.X, MathF.Max(0, center.X - max.X));
            var dy = MathF.Max(min.Y - center.Y, MathF.Max(0, center.Y - max.Y));
            if (dx * dx + dy * dy <= radius * radius) results.Add(c);
        }
        results.Sort(SequenceOrder.Comparison);
        return results.Count;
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
            if (c != null && c.IsLive && c.OverlapPoint(point)) results.Add(c);
        }
        results.Sort(SequenceOrder.Comparison);
        return results.Count;
    }
}

internal sealed class SequenceOrder : IComparer<Component>
{
    public static readonly SequenceOrder Instance = new();
    // Cached: sorting with a comparer object allocates a delegate per call.
    public static readonly Comparison<Collider2D> Comparison = (x, y) => x.Sequence.CompareTo(y.Sequence);
    public int Compare(Component? x, Component? y) => x!.Sequence.CompareTo(y!.Sequence);
}
