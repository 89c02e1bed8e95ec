namespace MergeBattle.Engine;

/// <summary>The removals asked for after a delay, by due time. Nearly all are asked with one of a few
/// delays (an effect's life, a shot's reach), and a big battle asks for many each frame: each such
/// delay has a lane of its own, where due times only grow (the clock only goes forward), so asking is
/// an append and the due ones stand at the lanes' fronts. Any further delays share one lane kept in
/// order by insertion.</summary>
internal sealed class DelayedRemovals
{
    /// <summary>One removal: the generation it was asked for (once its object is reset as a new
    /// copy, see <see cref="GameObject.PoolCopies"/>, it no longer applies) and when it was asked.</summary>
    internal readonly record struct Entry(GameObject Obj, int Generation, long Asked, double Due);

    // A lane whose due times only grow: a ring, so taking from its front moves nothing.
    private sealed class Lane
    {
        private Entry[] ring = new Entry[16];
        private int head, count;

        public int Count => count;
        public double FirstDue => ring[head].Due;

        public void Add(in Entry e)
        {
            if (count == ring.Length) Grow();
            ring[(head + count) & (ring.Length - 1)] = e;
            count++;
        }

        /// <summary>Moves the entries due by <paramref name="now"/> into <paramref name="into"/>.</summary>
        public void TakeDue(double now, List<Entry> into)
        {
            var mask = ring.Length - 1;
            while (count > 0 && !(ring[head].Due > now))
            {
                into.Add(ring[head]);
                // Cleared, so a removed object is not held on to by its old entry.
                ring[head] = default;
                head = (head + 1) & mask;
                count--;
            }
        }

        /// <summary>Keeps only the entries <paramref name="drop"/> does not pick, in order.</summary>
        public void Filter(Predicate<Entry> drop)
        {
            var mask = ring.Length - 1;
            var w = 0;
            for (var i = 0; i < count; i++)
            {
                var e = ring[(head + i) & mask];
                if (!drop(e)) ring[(head + w++) & mask] = e;
            }
            for (var i = w; i < count; i++) ring[(head + i) & mask] = default;
            count = w;
        }

        public void Clear()
        {
            Array.Clear(ring);
            head = 0;
            count = 0;
        }

        private void Grow()
        {
            var bigger = new Entry[ring.Length * 2];
            for (var i = 0; i < count; i++) bigger[i] = ring[(head + i) & (ring.Length - 1)];
            ring = bigger;
            head = 0;
        }
    }

    // Removals with any other delay, kept in order of due time by insertion.
    private sealed class Mixed
    {
        public readonly List<Entry> Items = new(16);
        // The ones before it are taken.
        public int Head;
    }

    private const int MaxLanes = 16;
    private readonly List<Lane> lanes = new();
    // Beside the lanes, by index: each one's delay (as bits) and the due time at its front (infinity
    // when empty). Asked and looked at nearly every frame, these two small arrays are all that is
    // read of the lanes that are not due.
    private readonly int[] laneDelay = new int[MaxLanes];
    private readonly double[] laneFirst = new double[MaxLanes];
    private readonly Mixed mixed = new();
    private long asked;
    // The earliest due time of all lanes.
    private double nextDue = double.PositiveInfinity;

    public void Add(GameObject obj, float delay, double now)
    {
        var due = now + delay;
        // Not a number is due at once, as it always was.
        if (double.IsNaN(due)) due = double.NegativeInfinity;
        var entry = new Entry(obj, obj.Generation, ++asked, due);
        if (due < nextDue) nextDue = due;
        var lane = double.IsNegativeInfinity(due) ? -1 : LaneOf(delay);
        if (lane >= 0)
        {
            var l = lanes[lane];
            if (l.Count == 0) laneFirst[lane] = due;
            l.Add(entry);
            return;
        }
        var items = mixed.Items;
        var at = items.Count;
        while (at > mixed.Head && items[at - 1].Due > due) at--;
        items.Insert(at, entry);
    }

    // The lane of this delay, made if there is room; -1 when there is none.
    private int LaneOf(float delay)
    {
        var bits = BitConverter.SingleToInt32Bits(delay);
        var n = lanes.Count;
        for (var i = 0; i < n; i++)
            if (laneDelay[i] == bits) return i;
        if (n == MaxLanes) return -1;
        lanes.Add(new Lane());
        laneDelay[n] = bits;
        laneFirst[n] = double.PositiveInfinity;
        return n;
    }

    public bool AnyDue(double now) => !(nextDue > now);

    /// <summary>Moves every removal due by <paramref name="now"/> into <paramref name="into"/>, lane by lane.</summary>
    public void TakeDue(double now, List<Entry> into)
    {
        nextDue = double.PositiveInfinity;
        Take(mixed, now, into);
        for (var i = 0; i < lanes.Count; i++)
        {
            if (!(laneFirst[i] > now))
            {
                var lane = lanes[i];
                lane.TakeDue(now, into);
                laneFirst[i] = lane.Count > 0 ? lane.FirstDue : double.PositiveInfinity;
            }
            if (laneFirst[i] < nextDue) nextDue = laneFirst[i];
        }
    }

    private void Take(Mixed lane, double now, List<Entry> into)
    {
        var items = lane.Items;
        while (lane.Head < items.Count && !(items[lane.Head].Due > now)) into.Add(items[lane.Head++]);
        if (lane.Head == items.Count)
        {
            items.Clear();
            lane.Head = 0;
            return;
        }
        // The taken ones are dropped once they are half the lane, so it stays short.
        if (lane.Head * 2 > items.Count)
        {
            items.RemoveRange(0, lane.Head);
            lane.Head = 0;
        }
        var first = items[lane.Head].Due;
        if (first < nextDue) nextDue = first;
    }

    /// <summary>Drops the removals that <paramref name="drop"/> picks.</summary>
    public void RemoveWhere(Predicate<Entry> drop)
    {
        nextDue = double.PositiveInfinity;
        Filter(mixed, drop);
        for (var i = 0; i < lanes.Count; i++)
        {
            var lane = lanes[i];
            lane.Filter(drop);
            laneFirst[i] = lane.Count > 0 ? lane.FirstDue : double.PositiveInfinity;
            if (laneFirst[i] < nextDue) nextDue = laneFirst[i];
        }
    }

    private void Filter(Mixed lane, Predicate<Entry> drop)
    {
        lane.Items.RemoveRange(0, lane.Head);
        lane.Head = 0;
        lane.Items.RemoveAll(drop);
        if (lane.Items.Count > 0 && lane.Items[0].Due < nextDue) nextDue = lane.Items[0].Due;
    }

    /// <summary>Drops every removal; <paramref name="restartCount"/> counts the asking from the start again.</summary>
    public void Clear(bool restartCount)
    {
        mixed.Items.Clear();
        mixed.Head = 0;
        for (var i = 0; i < lanes.Count; i++)
        {
            lanes[i].Clear();
            laneFirst[i] = double.PositiveInfinity;
        }
        nextDue = double.PositiveInfinity;
        if (restartCount) asked = 0;
    }
}
