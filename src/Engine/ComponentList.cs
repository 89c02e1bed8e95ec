namespace MergeBattle.Engine;

/// <summary>A list of components for the frame loop's own registries, walked and rewritten every
/// frame, ordered (where it is) by <see cref="FrameScheduler.CompareOrder"/>. Each entry is a struct around
/// its component: a store into an array of a class type checks the stored object's type against
/// the array's, a store into an array of structs does not.</summary>
internal sealed class ComponentList(int capacity)
{
    private struct Entry
    {
        public Component C;
    }

    private Entry[] items = new Entry[Math.Max(4, capacity)];
    private int count;

    public int Count => count;

    public Component this[int i] => items[i].C;

    /// <summary>Makes room for this many more entries at once.</summary>
    public void Reserve(int more)
    {
        if (items.Length < count + more) Array.Resize(ref items, count + more);
    }

    public void Add(Component c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++].C = c;
    }

    /// <summary>Inserts in frame order. New components nearly always come last of their order, so the
    /// end is looked at first.</summary>
    public void InsertSorted(Component c)
    {
        if (count == 0 || FrameScheduler.CompareOrder(items[count - 1].C, c) <= 0)
        {
            Add(c);
            return;
        }
        int lo = 0, hi = count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (FrameScheduler.CompareOrder(items[mid].C, c) <= 0) lo = mid + 1;
            else hi = mid;
        }
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        Array.Copy(items, lo, items, lo + 1, count - lo);
        items[lo].C = c;
        count++;
    }

    /// <summary>Sorts entries [from, to) into frame order; the runs sorted here are short (one build's
    /// components) and nearly always in order already.</summary>
    public void Sort(int from, int to)
    {
        for (var i = from + 1; i < to; i++)
        {
            var c = items[i].C;
            if (FrameScheduler.CompareOrder(items[i - 1].C, c) <= 0) continue;
            var j = i - 1;
            while (j >= from && FrameScheduler.CompareOrder(items[j].C, c) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1].C = c;
        }
    }

    /// <summary>Takes out entries [from, to); those after close up.</summary>
    public void RemoveRange(int from, int to)
    {
        if (to < count) Array.Copy(items, to, items, from, count - to);
        Truncate(count - (to - from));
    }

    /// <summary>Closes the gaps of removed components.</summary>
    public void DropRemoved()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var c = items[r].C;
            if (!c.destroyed) items[w++].C = c;
        }
        Truncate(w);
    }

    /// <summary>Leaves only those not started yet, not removed and not waiting to be switched on.</summary>
    public void DropWalked()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var c = items[r].C;
            if (!c.started && !c.destroyed && !c.waitingStart) items[w++].C = c;
        }
        Truncate(w);
    }

    public void Clear() => Truncate(0);

    private void Truncate(int n)
    {
        if (n >= count) return;
        // Most frames drop a handful (one shot's parts): cleared one by one, without a call.
        if (count - n <= 8)
            for (var i = n; i < count; i++) items[i].C = null!;
        else Array.Clear(items, n, count - n);
        count = n;
    }
}
