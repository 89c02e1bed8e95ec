using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace MergeBattle.Engine;

/// <summary>An axis-aligned trigger box, scaled by the absolute scale of its object.</summary>
public class BoxCollider2D : Collider2D
{
}

/// <summary>On a component that listens to trigger contacts: its callbacks act only on contacts with
/// objects of these tags, so contacts with any other are not kept for it (pairs of fighters' boxes
/// nobody acts on cost nothing). The tag an object has at the time counts: an object whose tag
/// changes while touching ends the contacts no one listens to any more.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ListensToTagsAttribute(params string[] tags) : Attribute
{
    public IReadOnlyList<string> Tags { get; } = tags;
}

/// <summary>Tags as bits for the contact filter. The first 63 tags seen get a bit each; any later
/// ones share the last bit, so a filter naming one of them listens to them all (more pairs kept, never fewer).</summary>
internal static class ContactTags
{
    // Read for every copy made, from every thread running a world.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, ulong> bits = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ulong> listened = new();
    private static int next;

    public static ulong BitOf(string? tag)
    {
        tag ??= "";
        return bits.TryGetValue(tag, out var b) ? b : bits.GetOrAdd(tag, _ => 1UL << Math.Min(63, Interlocked.Increment(ref next) - 1));
    }

    /// <summary>The tags a listening component type listens to: all, unless it names them.</summary>
    public static ulong ListenedBy(Type t) => listened.TryGetValue(t, out var h) ? h : listened.GetOrAdd(t, FindListened);

    /// <summary>Set once some listening type names no tags at all: an object listening to nothing may
    /// then still have a part to tell of contacts the other side keeps.</summary>
    public static bool SomeHearNothing => someHearNothing;
    private static volatile bool someHearNothing;

    private static ulong FindListened(Type t)
    {
        var attr = (ListensToTagsAttribute?)Attribute.GetCustomAttribute(t, typeof(ListensToTagsAttribute), true);
        if (attr == null) return ulong.MaxValue;
        var mask = 0UL;
        foreach (var tag in attr.Tags) mask |= BitOf(tag);
        if (mask == 0) someHearNothing = true;
        return mask;
    }
}

/// <summary>Base of the trigger colliders; every collider here is an axis-aligned box.</summary>
public class Collider2D : Component
{
    internal int slot = -1;

    private Vector2 size = Vector2.One;
    private Vector2 offset;
    public bool IsTrigger = true;

    // A new size or offset moves the box as a move of its object would.
    public Vector2 Size
    {
        get => size;
        set { size = value; Reshaped(); }
    }

    public Vector2 Offset
    {
        get => offset;
        set { offset = value; Reshaped(); }
    }

    private void Reshaped()
    {
        if (slot >= 0) owner!.World.Physics.Reshaped(slot);
    }

    /// <summary>Switched on or off: the physics looks at it again in the next step.</summary>
    internal void Switched()
    {
        if (slot >= 0) owner!.World.Physics.Touch(slot);
    }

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
        var c = new Vector2(p.X + offset.X * s.X, p.Y + offset.Y * s.Y);
        var h = new Vector2(size.X * sx * 0.5f, size.Y * sy * 0.5f);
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
/// <remarks>Nothing is polled: moves, switches, tag and listening changes and additions tell the physics
/// which boxes to look at again, so standing fighters cost nothing a frame and a frame's work
/// follows what moved.</remarks>
public sealed class Physics2D
{
    private const byte Nowhere = 0, QuietBox = 1, ListeningBox = 2;

    private Collider2D?[] slots = new Collider2D?[64];
    private readonly Stack<int> freeSlots = new();
    private int slotCount;

    // Each box as last worked out, by slot; worked out again only after a change was told.
    private Vector2[] mins = new Vector2[64];
    private Vector2[] maxs = new Vector2[64];
    private bool[] stale = new bool[64];
    // What each placed box's object listens to and is, read when the box was last looked at.
    private ulong[] slotListens = new ulong[64], slotTag = new ulong[64];
    // Which sorted list holds the box: none (not live), the quiet ones or the listening ones.
    private byte[] member = new byte[64];
    // The next box of the same object (see GameObject.firstBox), so a move finds an object's boxes
    // without looking through its parts.
    private int[] nextBox = new int[64];

    // Boxes told of since they were last looked at, each once.
    private int[] pending = new int[64];
    private bool[] isPending = new bool[64];
    private int pendingCount;
    // Boxes looked at again since the last step: only their pairs can begin or end.
    private int[] changed = new int[64];
    private int[] changedMark = new int[64];
    private int changedCount;
    private int changeStamp = 1;

    // A quiet box (its object listens to nothing) can only pair with a listening one, so the two are
    // kept apart: fighters standing shoulder to shoulder are never compared with each other.
    private readonly SortedBoxes quiet = new(), listening = new();
    // Where each box's look into each list started last time.
    private int[] quietHint = new int[64], listeningHint = new int[64];
    // Boxes already placed by the list being sorted again (a box may have left and joined again
    // since it was last sorted).
    private int[] placedMark = new int[64];
    private int placedStamp;

    // Contacts as slot pairs (lower slot in the high half), sorted, so two frames compare by merging;
    // the next frame's are found into the second list, then the two swap.
    private ulong[] contacts = new ulong[64], nextContacts = new ulong[64], sortScratch = new ulong[64];
    private int contactCount, nextCount;
    // Contacts per slot, so a removal skips boxes touching nothing.
    private int[] touching = new int[64];
    // Sorting many new pairs takes a count per slot.
    private int[] slotCounts = new int[65];
    private readonly List<ulong> endedScratch = new(16);
    private readonly List<Collider2D> queryScratch = new(32);
    private long[] sequenceScratch = new long[32];

    // Each world has its own; nothing here needs the world itself.
    internal Physics2D(World world) { }

    public int ContactCount => contactCount;

    /// <summary>For a world reset as a new one, once every collider is gone: slots are handed out
    /// from the first again, as in a new world, so contacts sort and come in the same order.</summary>
    internal void ResetForReuse()
    {
        for (var s = 0; s < slotCount; s++)
            if (slots[s] != null) throw new InvalidOperationException("Colliders are still registered.");
        // Every box is gone: so are the changes told of them and their places in the lists.
        for (var i = 0; i < pendingCount; i++) isPending[pending[i]] = false;
        pendingCount = 0;
        changedCount = 0;
        Array.Clear(changedMark);
        changeStamp = 1;
        Array.Clear(member);
        quiet.Clear();
        listening.Clear();
        slotCount = 0;
        freeSlots.Clear();
        contactCount = 0;
        nextCount = 0;
        Array.Clear(touching);
        Array.Clear(slotListens);
        Array.Clear(slotTag);
    }

    internal void Add(Collider2D c)
    {
        int s;
        if (freeSlots.Count > 0) s = freeSlots.Pop();
        else
        {
            s = slotCount++;
            if (s >= slots.Length) GrowSlots(slots.Length * 2);
        }
        slots[s] = c;
        c.slot = s;
        stale[s] = true;
        Touch(s);
        var o = c.owner!;
        o.colliders++;
        nextBox[s] = o.firstBox;
        o.firstBox = s;
        CountColliders(o.Transform, 1);
    }

    private void GrowSlots(int n)
    {
        Array.Resize(ref slots, n);
        Array.Resize(ref mins, n);
        Array.Resize(ref maxs, n);
        Array.Resize(ref stale, n);
        Array.Resize(ref slotListens, n);
        Array.Resize(ref slotTag, n);
        Array.Resize(ref member, n);
        Array.Resize(ref pending, n);
        Array.Resize(ref isPending, n);
        Array.Resize(ref changed, n);
        Array.Resize(ref changedMark, n);
        Array.Resize(ref touching, n);
        Array.Resize(ref nextBox, n);
        Array.Resize(ref quietHint, n);
        Array.Resize(ref listeningHint, n);
        Array.Resize(ref placedMark, n);
        quiet.GrowSlots(n);
        listening.GrowSlots(n);
    }

    internal void Remove(Collider2D c)
    {
        if (c.slot < 0) return;
        // A collider removed on its own still ends its contacts, and both sides are told.
        EndContactsOfSlot(c.slot);
        var o = c.owner!;
        o.colliders--;
        ref var link = ref o.firstBox;
        while (link != c.slot) link = ref nextBox[link];
        link = nextBox[c.slot];
        CountColliders(o.Transform, -1);
        slots[c.slot] = null;
        freeSlots.Push(c.slot);
        Touch(c.slot);
        c.slot = -1;
    }

    /// <summary>Adds <paramref name="n"/> to the colliders counted in the trees from
    /// <paramref name="from"/> up: a move looks for boxes only under objects that carry some.</summary>
    internal static void CountColliders(Transform? from, int n)
    {
        for (var t = from; t != null; t = t.Parent) t.GameObject.collidersInTree += n;
    }

    /// <summary>A transform with boxes in its tree moved, turned, scaled or changed parent.</summary>
    internal void Moved(Transform t)
    {
        var o = t.GameObject;
        for (var s = o.firstBox; s >= 0; s = nextBox[s]) Reshaped(s);
        var children = t.children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GameObject.collidersInTree > 0) Moved(children[i]);
    }

    /// <summary>The object's boxes go on or off, or its tag or listening changed.</summary>
    internal void Touch(GameObject o)
    {
        for (var s = o.firstBox; s >= 0; s = nextBox[s]) Touch(s);
    }

    internal void Reshaped(int slot)
    {
        stale[slot] = true;
        Touch(slot);
    }

    internal void Touch(int slot)
    {
        if (isPending[slot]) return;
        isPending[slot] = true;
        pending[pendingCount++] = slot;
    }

    /// <summary>Ends, and reports to both sides, every contact of the object's colliders.
    /// Called just before an object is removed.</summary>
    internal void EndContactsOf(GameObject o)
    {
        // A shot has one box: its slot is the head of the object's chain, no part needs a look.
        if (o.colliders == 1 && o.firstBox >= 0)
        {
            EndContactsOfSlot(o.firstBox);
            return;
        }
        var parts = o.components;
        for (var i = 0; i < parts.Count; i++)
            if (parts[i] is Collider2D b && b.slot >= 0) EndContactsOfSlot(b.slot);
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

    /// <summary>A listener listens to no more contacts: its object's pairs that no one else listens to go at
    /// the next step, their ends told to no one who could act on them.</summary>
    internal void StopListening(Component c)
    {
        if (c.notListening) return;
        c.notListening = true;
        c.owner?.RecountListeners();
    }

    /// <summary>The box of a collider in the scene, worked out again only after a change was told.</summary>
    internal (Vector2 min, Vector2 max) BoundsOf(Collider2D c)
    {
        var s = c.slot;
        if (stale[s]) Cache(c, s);
        return (mins[s], maxs[s]);
    }

    private void Cache(Collider2D c, int s)
    {
        var (min, max) = c.WorkOutBounds();
        mins[s] = min;
        maxs[s] = max;
        stale[s] = false;
    }

    internal static bool Contains((Vector2 min, Vector2 max) box, Vector2 point) =>
        point.X >= box.min.X && point.X <= box.max.X && point.Y >= box.min.Y && point.Y <= box.max.Y;

    /// <summary>Looks again at the boxes told of: each goes into the quiet or the listening list (or
    /// out of both) with its box as it is now, and is marked for the next step's pairing.</summary>
    private void ApplyPending()
    {
        if (pendingCount == 0) return;
        for (var i = 0; i < pendingCount; i++)
        {
            var s = pending[i];
            isPending[s] = false;
            var c = slots[s];
            var kind = Nowhere;
            if (c != null && c.IsLive)
            {
                // The box at hand is used as worked out, not read back from the arrays.
                Vector2 min, max;
                if (stale[s])
                {
                    (min, max) = c.WorkOutBounds();
                    mins[s] = min;
                    maxs[s] = max;
                    stale[s] = false;
                }
                else
                {
                    min = mins[s];
                    max = maxs[s];
                }
                // A box with no finite place meets nothing, as the queries always found.
                if (float.IsFinite(min.X + max.X + min.Y + max.Y))
                {
                    var o = c.owner!;
                    slotListens[s] = o.listenedTags;
                    slotTag[s] = o.tagBit;
                    kind = o.listenedTags != 0 ? ListeningBox : QuietBox;
                }
            }
            var was = member[s];
            if (kind != Nowhere && kind == was) ListOf(kind).Moved(s);
            else if (was != Nowhere) ListOf(was).Left();
            if (kind != Nowhere)
            {
                var list = ListOf(kind);
                if (kind != was) list.Join(s);
                list.Carry(slotTag[s], slotListens[s]);
            }
            member[s] = kind;
            if (changedMark[s] != changeStamp)
            {
                changedMark[s] = changeStamp;
                changed[changedCount++] = s;
            }
        }
        pendingCount = 0;
    }

    private SortedBoxes ListOf(byte kind) => kind == QuietBox ? quiet : listening;

    /// <summary>A list is sorted again only when a box is looked for in it: shots move every frame, but
    /// in most frames no one looks among them.</summary>
    private void Sort(SortedBoxes list)
    {
        if (!list.Changed) return;
        // Only a few boxes moved, none came or went (fighters stepping, shots flying): those few
        // are put right where they stand.
        if (list.OnlyMoved) { list.Replace(mins, maxs); return; }
        if (++placedStamp == int.MaxValue) { Array.Clear(placedMark); placedStamp = 1; }
        list.Refresh(list == quiet ? QuietBox : ListeningBox, member, mins, maxs, slotTag, slotListens, placedMark, placedStamp);
    }

    /// <summary>Compares this frame's overlaps with the last: ends first, then begins.</summary>
    internal void Step()
    {
        ApplyPending();
        // Nothing moved, switched or came or went: the pairs are last frame's.
        if (changedCount == 0) return;
        var stamp = changeStamp;
        // Pairs of boxes that did not change stand as they were; they stay in key order.
        var found = 0;
        for (var i = 0; i < contactCount; i++)
        {
            var key = contacts[i];
            if (changedMark[(int)(key >> 32)] == stamp || changedMark[(int)(key & 0xFFFFFFFF)] == stamp) continue;
            if (found == nextContacts.Length) GrowContactLists();
            nextContacts[found++] = key;
        }
        var kept = found;
        for (var i = 0; i < changedCount; i++)
        {
            var s = changed[i];
            var kind = member[s];
            if (kind == Nowhere) continue;
            // A list none of whose boxes this one listens to, and none of which listens to it, holds no pair
            // for it (shots listen only to fighters, so they never look at each other).
            var listens = slotListens[s];
            var tag = slotTag[s];
            if ((listens & quiet.Tags) != 0) Pair(quiet, s, stamp, ref found);
            if (((listens & listening.Tags) | (listening.Listens & tag)) != 0) Pair(listening, s, stamp, ref found);
        }
        changedCount = 0;
        if (++changeStamp == int.MaxValue) { Array.Clear(changedMark); changeStamp = 1; }
        nextCount = found;
        SortFound(kept);
        // Swap before reporting, so callbacks that switch colliders see a consistent state.
        (contacts, nextContacts) = (nextContacts, contacts);
        (contactCount, nextCount) = (nextCount, contactCount);
        var old = nextContacts;
        var oldCount = nextCount;
        // Ends: last frame's pairs missing now.
        for (int i = 0, j = 0; i < oldCount; i++)
        {
            var key = old[i];
            while (j < contactCount && contacts[j] < key) j++;
            if (j >= contactCount || contacts[j] != key) Ended(key);
        }
        // Begins: pairs new this frame.
        for (int i = 0, j = 0; i < contactCount; i++)
        {
            var key = contacts[i];
            while (j < oldCount && old[j] < key) j++;
            if (j >= oldCount || old[j] != key) Begun(key);
        }
    }

    // Contacts per slot follow the contacts that begin and end.
    private void Begun(ulong key)
    {
        touching[(int)(key >> 32)]++;
        touching[(int)(key & 0xFFFFFFFF)]++;
        Report(key, begin: true);
    }

    private void Ended(ulong key)
    {
        touching[(int)(key >> 32)]--;
        touching[(int)(key & 0xFFFFFFFF)]--;
        Report(key, begin: false);
    }

    /// <summary>Adds the pairs box <paramref name="s"/> makes with the boxes of one list that one
    /// side listens to. A pair of two changed boxes is added by the lower slot only.</summary>
    private void Pair(SortedBoxes list, int s, int stamp, ref int found)
    {
        var min = mins[s];
        var max = maxs[s];
        var listens = slotListens[s];
        var tag = slotTag[s];
        // The four edge tests at once: a box meets this one when its left, -right, bottom and
        // -top are no greater than this one's right, -left, top and -bottom.
        var reach = Vector128.Create(max.X, -min.X, max.Y, -min.Y);
        Sort(list);
        var boxes = list.Boxes.AsSpan(0, list.Count);
        ref var hint = ref (list == quiet ? quietHint : listeningHint)[s];
        for (var i = NextMeeting(boxes, list.FirstReaching(min.X, ref hint), max.X, reach, s); i >= 0; i = NextMeeting(boxes, i + 1, max.X, reach, s))
        {
            var p = boxes[i].Slot;
            if (p < s && changedMark[p] == stamp) continue;
            // A contact nobody listens to is not kept.
            if (((listens & slotTag[p]) | (slotListens[p] & tag)) == 0) continue;
            if (found == nextContacts.Length) GrowContactLists();
            nextContacts[found++] = s < p ? ((ulong)(uint)s << 32) | (uint)p : ((ulong)(uint)p << 32) | (uint)s;
        }
    }

    /// <summary>The next box from <paramref name="i"/> on, other than slot <paramref name="self"/>, that
    /// meets the box whose right edge is <paramref name="right"/> and whose edges make
    /// <paramref name="reach"/>; -1 when none does.</summary>
    /// <remarks>On its own, so the scan keeps everything in registers: most boxes looked at miss.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int NextMeeting(Span<SortedBoxes.Box> boxes, int i, float right, Vector128<float> reach, int self)
    {
        for (; i < boxes.Length; i++)
        {
            ref var b = ref boxes[i];
            // Sorted by left edge: once one starts right of this box, all later ones do.
            if (b.MinX > right) return -1;
            if (Vector128.LessThanOrEqualAll(b.Edges, reach) && b.Slot != self) return i;
        }
        return -1;
    }

    // The three lists trade places every frame, so they grow together.
    private void GrowContactLists()
    {
        var size = nextContacts.Length * 2;
        Array.Resize(ref nextContacts, size);
        Array.Resize(ref contacts, size);
        sortScratch = new ulong[size];
    }

    /// <summary>Puts the pairs just found in key order: the kept ones already are, so only the new
    /// ones are sorted and then merged in.</summary>
    private void SortFound(int kept)
    {
        var n = nextCount;
        var keys = nextContacts;
        if (n - kept > 48)
        {
            // Many (a crowded battle) are first placed by their lower slot, one counting pass, which
            // leaves only the short runs of each slot to the insertion sort.
            if (slotCounts.Length < slotCount + 1) slotCounts = new int[Math.Max(slotCount + 1, slotCounts.Length * 2)];
            var counts = slotCounts;
            Array.Clear(counts, 0, slotCount + 1);
            for (var i = kept; i < n; i++) counts[(int)(keys[i] >> 32) + 1]++;
            for (var s = 1; s <= slotCount; s++) counts[s] += counts[s - 1];
            var placed = sortScratch;
            for (var i = kept; i < n; i++) placed[kept + counts[(int)(keys[i] >> 32)]++] = keys[i];
            Array.Copy(placed, kept, keys, kept, n - kept);
        }
        for (var i = kept + 1; i < n; i++)
        {
            var v = keys[i];
            var j = i - 1;
            while (j >= kept && keys[j] > v) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = v;
        }
        if (kept == 0 || kept == n) return;
        // The two runs share no key: the new ones each have a changed box, the kept none.
        var merged = sortScratch;
        int a = 0, b = kept, w = 0;
        while (a < kept && b < n) merged[w++] = keys[b] < keys[a] ? keys[b++] : keys[a++];
        while (a < kept) merged[w++] = keys[a++];
        while (b < n) merged[w++] = keys[b++];
        (nextContacts, sortScratch) = (merged, keys);
    }

    // A contact key holds the lower slot in its high half.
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
        // An object that listens to nothing has no part listening (a fighter struck by a shot): its
        // parts need not be looked through.
        if (target.removed || (target.listenedTags == 0 && !ContactTags.SomeHearNothing)) return;
        var list = target.components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Most parts of an object do not listen: their empty callbacks are not called.
            if (c.destroyed || c.notListening || (c.hooks & FrameHooks.Trigger) == 0) continue;
            if (begin) c.OnTriggerEnter2D(other);
            else c.OnTriggerExit2D(other);
        }
    }

    /// <summary>Fills <paramref name="results"/> with the live colliders whose box meets the circle,
    /// in creation order. Returns the count.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results)
    {
        results.Clear();
        ApplyPending();
        CircleIn(quiet, center, radius, results);
        CircleIn(listening, center, radius, results);
        SortBySequence(results);
        return results.Count;
    }

    private void CircleIn(SortedBoxes list, Vector2 center, float radius, List<Collider2D> results)
    {
        // Only boxes within the radius along x can meet the circle; a little more is looked at, so
        // rounding in the distance below decides alone.
        var reach = MathF.Abs(radius);
        reach += (reach + MathF.Abs(center.X)) * 1e-5f + 1e-5f;
        var right = center.X + reach;
        Sort(list);
        var boxes = list.Boxes.AsSpan(0, list.Count);
        for (var i = list.FirstReaching(center.X - reach); i < boxes.Length; i++)
        {
            ref var b = ref boxes[i];
            if (b.MinX > right) break;
            var dx = MathF.Max(b.MinX - center.X, MathF.Max(0, center.X - b.MaxX));
            var dy = MathF.Max(b.MinY - center.Y, MathF.Max(0, center.Y - b.MaxY));
            if (dx * dx + dy * dy <= radius * radius) results.Add(slots[b.Slot]!);
        }
    }

    // Sorted on the creation numbers copied beside them: no comparer calling into each collider.
    private void SortBySequence(List<Collider2D> results)
    {
        var found = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results);
        if (found.Length < 2) return;
        if (sequenceScratch.Length < found.Length) sequenceScratch = new long[Math.Max(found.Length, sequenceScratch.Length * 2)];
        var keys = sequenceScratch.AsSpan(0, found.Length);
        for (var i = 0; i < found.Length; i++) keys[i] = found[i].sequence;
        if (found.Length > 24) { keys.Sort(found); return; }
        // A strike's few finds sort quicker by insertion than through the general sort.
        for (var i = 1; i < keys.Length; i++)
        {
            var k = keys[i];
            var c = found[i];
            var j = i - 1;
            for (; j >= 0 && keys[j] > k; j--)
            {
                keys[j + 1] = keys[j];
                found[j + 1] = found[j];
            }
            keys[j + 1] = k;
            found[j + 1] = c;
        }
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
        ApplyPending();
        PointIn(quiet, point, results);
        PointIn(listening, point, results);
        SortBySequence(results);
        return results.Count;
    }

    private void PointIn(SortedBoxes list, Vector2 point, List<Collider2D> results)
    {
        Sort(list);
        var boxes = list.Boxes.AsSpan(0, list.Count);
        for (var i = list.FirstReaching(point.X); i < boxes.Length; i++)
        {
            ref var b = ref boxes[i];
            if (b.MinX > point.X) break;
            if (point.X <= b.MaxX && point.Y >= b.MinY && point.Y <= b.MaxY) results.Add(slots[b.Slot]!);
        }
    }

    /// <summary>One kind of live box, kept in order of left edge between frames: a box finds the
    /// ones it may touch by a binary search, and a frame re-sorts only when one of them changed.</summary>
    private sealed class SortedBoxes
    {
        public struct Box
        {
            /// <summary>Left, -right, bottom, -top: negated so one comparison tests all four edges.</summary>
            public Vector128<float> Edges;
            public int Slot;

            public readonly float MinX => Edges.ToScalar();
            public readonly float MaxX => -Edges.GetElement(1);
            public readonly float MinY => Edges.GetElement(2);
            public readonly float MaxY => -Edges.GetElement(3);
        }

        public Box[] Boxes = new Box[32];
        public int Count;
        /// <summary>Set when a box in the list moved, left it or joined it since it was last sorted.</summary>
        public bool Changed;
        /// <summary>Every tag the boxes here carry and every tag they listen to (more, never fewer, until sorted again).</summary>
        public ulong Tags, Listens;
        // The widest box: no box starting further left than this from a point can reach it.
        private float widest;
        private Box[] scratch = new Box[32];
        private readonly List<int> joined = new(16);
        // Each slot's place in Boxes, good since the last sort for the boxes kept since.
        private int[] placeOf = new int[64];
        // Boxes that moved since the last sort, while none came or went (a box may be here twice).
        private readonly List<int> moved = new(16);
        private bool full;

        /// <summary>Since the last sort only boxes already here moved, few enough to be put right one by one.</summary>
        public bool OnlyMoved => !full;

        public void GrowSlots(int n) => Array.Resize(ref placeOf, n);

        public void Clear()
        {
            Count = 0;
            joined.Clear();
            moved.Clear();
            full = false;
            Changed = false;
            widest = 0;
            Tags = Listens = 0;
        }

        public void Join(int slot)
        {
            joined.Add(slot);
            Changed = true;
            full = true;
        }

        /// <summary>A box of this list left it.</summary>
        public void Left()
        {
            Changed = true;
            full = true;
        }

        /// <summary>A box of this list moved, turned or was reshaped.</summary>
        public void Moved(int slot)
        {
            Changed = true;
            if (full) return;
            // Past a share of the list, sorting it all again costs less than moving each.
            if (moved.Count > 8 && moved.Count * 2 > Count) { full = true; return; }
            moved.Add(slot);
        }

        /// <summary>Puts the moved boxes right in place: each takes its box as it is now and steps
        /// left or right to its place by left edge. The widest box and the tags only grow until the
        /// next full sort, so a look may start further left than it needs, never too far right.</summary>
        public void Replace(Vector2[] mins, Vector2[] maxs)
        {
            var boxes = Boxes;
            for (var k = 0; k < moved.Count; k++)
            {
                var s = moved[k];
                var i = placeOf[s];
                var box = Place(s, mins, maxs);
                var width = box.MaxX - box.MinX;
                if (width > widest) widest = width;
                var x = box.MinX;
                while (i > 0 && boxes[i - 1].MinX > x)
                {
                    boxes[i] = boxes[i - 1];
                    placeOf[boxes[i].Slot] = i;
                    i--;
                }
                while (i + 1 < Count && boxes[i + 1].MinX < x)
                {
                    boxes[i] = boxes[i + 1];
                    placeOf[boxes[i].Slot] = i;
                    i++;
                }
                boxes[i] = box;
                placeOf[s] = i;
            }
            moved.Clear();
            Changed = false;
        }

        /// <summary>A box here now has this tag and listens to these.</summary>
        public void Carry(ulong tag, ulong listens)
        {
            Tags |= tag;
            Listens |= listens;
        }

        /// <summary>As <see cref="FirstReaching(float)"/>, starting from where the same box started
        /// last time: a box moves a little a frame, so the place is found in a step or two.</summary>
        public int FirstReaching(float x, ref int hint)
        {
            var from = Reach(x);
            var boxes = Boxes;
            var n = Count;
            var i = (uint)hint > (uint)n ? n : hint;
            // A box new to its slot (a shot just made) inherits a place from elsewhere: after a few
            // steps without arriving, the search takes over.
            for (var steps = 0; i > 0 && !(boxes[i - 1].MinX < from); steps++)
            {
                if (steps == 4) { hint = FirstFrom(from); return hint; }
                i--;
            }
            for (var steps = 0; i < n && boxes[i].MinX < from; steps++)
            {
                if (steps == 4) { hint = FirstFrom(from); return hint; }
                i++;
            }
            hint = i;
            return i;
        }

        // A little further left than the widest box, so rounding never drops one that touches.
        private float Reach(float x) => x - widest - (MathF.Abs(x) + widest) * 1e-5f - 1e-5f;

        /// <summary>The first box whose right edge may reach <paramref name="x"/>.</summary>
        public int FirstReaching(float x) => FirstFrom(Reach(x));

        // The first box whose left edge is not left of from (all boxes when none is).
        private int FirstFrom(float from)
        {
            int lo = 0, hi = Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (Boxes[mid].MinX < from) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }

        /// <summary>Drops the boxes that left, takes every box as it is now, adds those that joined
        /// and sorts again. The kept ones are nearly in order already (an insertion sort moves few);
        /// those that joined are sorted on their own and merged in. A box is placed once, however
        /// often it left and joined since (<paramref name="placed"/> marks the ones placed).</summary>
        public void Refresh(byte kind, byte[] member, Vector2[] mins, Vector2[] maxs, ulong[] tags, ulong[] listens, int[] placed, int stamp)
        {
            Changed = false;
            var w = 0;
            for (var i = 0; i < Count; i++)
            {
                var s = Boxes[i].Slot;
                if (member[s] != kind || placed[s] == stamp) continue;
                placed[s] = stamp;
                Boxes[w++] = Place(s, mins, maxs);
            }
            var kept = w;
            if (Boxes.Length < kept + joined.Count)
            {
                Array.Resize(ref Boxes, Math.Max(kept + joined.Count, Boxes.Length * 2));
                scratch = new Box[Boxes.Length];
            }
            for (var i = 0; i < joined.Count; i++)
            {
                var s = joined[i];
                if (member[s] != kind || placed[s] == stamp) continue;
                placed[s] = stamp;
                Boxes[w++] = Place(s, mins, maxs);
            }
            joined.Clear();
            var n = w;
            Count = n;
            InsertionSort(0, kept);
            // Many at once (a battle being set up) take a proper sort; their order among equals is no matter.
            if (n - kept > 32) Boxes.AsSpan(kept, n - kept).Sort(static (x, y) => x.MinX.CompareTo(y.MinX));
            else InsertionSort(kept, n);
            if (kept > 0 && kept < n)
            {
                int a = 0, b = kept, o = 0;
                while (a < kept && b < n) scratch[o++] = Boxes[b].MinX < Boxes[a].MinX ? Boxes[b++] : Boxes[a++];
                while (a < kept) scratch[o++] = Boxes[a++];
                while (b < n) scratch[o++] = Boxes[b++];
                (Boxes, scratch) = (scratch, Boxes);
            }
            widest = 0;
            ulong carried = 0, listened = 0;
            for (var i = 0; i < n; i++)
            {
                var width = Boxes[i].MaxX - Boxes[i].MinX;
                if (width > widest) widest = width;
                var s = Boxes[i].Slot;
                carried |= tags[s];
                listened |= listens[s];
            }
            Tags = carried;
            Listens = listened;
            for (var i = 0; i < n; i++) placeOf[Boxes[i].Slot] = i;
            moved.Clear();
            full = false;
        }

        private static Box Place(int s, Vector2[] mins, Vector2[] maxs) =>
            new() { Edges = Vector128.Create(mins[s].X, -maxs[s].X, mins[s].Y, -maxs[s].Y), Slot = s };

        private void InsertionSort(int from, int to)
        {
            var boxes = Boxes;
            for (var i = from + 1; i < to; i++)
            {
                var v = boxes[i];
                var j = i - 1;
                while (j >= from && boxes[j].MinX > v.MinX) { boxes[j + 1] = boxes[j]; j--; }
                boxes[j + 1] = v;
            }
        }
    }
}
