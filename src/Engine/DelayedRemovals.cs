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

    private sealed class Lane(float delay)
    {
        public readonly float Delay = delay;
        public readonly List<Entry> Items = new(16);
        // The ones before it are taken.
        public int Head;
    }

    private const int MaxLanes = 16;
    private readonly List<Lane> lanes = new();
    private readonly Lane mixed = new(float.NaN);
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
        var lane = double.IsNegativeInfinity(due) ? null : LaneOf(delay);
        if (lane != null)
        {
            lane.Items.Add(entry);
            return;
        }
        var items = mixed.Items;
        var at = items.Count;
        while (at > mixed.Head && items[at - 1].Due > due) at--;
        items.Insert(at, entry);
    }

    private Lane? LaneOf(float delay)
    {
        var bits = BitConverter.SingleToInt32Bits(delay);
        for (var i = 0; i < lanes.Count; i++)
            if (BitConverter.SingleToInt32Bits(lanes[i].Delay) == bits) return lanes[i];
        if (lanes.Count == MaxLanes) return null;
        var lane = new Lane(delay);
        lanes.Add(lane);
        return lane;
    }

    public bool AnyDue(double now) => !(nextDue > now);

    /// <summary>Moves every removal due by <paramref name="now"/> into <paramref name="into"/>, lane by lane.</summary>
    public void TakeDue(double now, List<Entry> into)
    {
        nextDue = double.PositiveInfinity;
        Take(mixed, now, into);
        for (var i = 0; i < lanes.Count; i++) Take(lanes[i], now, into);
    }

    private void Take(Lane lane, double now, List<Entry> into)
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
        for (var i = 0; i < lanes.Count; i++) Filter(lanes[i], drop);
    }

    private void Filter(Lane lane, Predicate<Entry> drop)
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
        foreach (var lane in lanes)
        {
            lane.Items.Clear();
            lane.Head = 0;
        }
        nextDue = double.PositiveInfinity;
        if (restartCount) asked = 0;
    }
}
