namespace MergeBattle.Engine;

/// <summary>One of the frame's step lists (per-frame or after-frame steps) in frame order (see
/// <see cref="FrameScheduler.CompareOrder"/>). Beside each component stands whether it steps now, kept up to
/// date whenever anything that decides it changes (started, switched on or off, suspended, passed over,
/// removed): the walk every frame reads only this array, so the crowd that is passed over (fighters
/// waiting to fall) costs no look into their objects. Each component knows its place in the list,
/// so a change goes straight to its entry.</summary>
internal sealed class StepList(bool late, int capacity)
{
    // A struct around the component: a store into an array of a class type checks the stored
    // object's type, a store into an array of structs does not.
    private struct Entry
    {
        public Component C;
        public bool Runs;
    }

    private Entry[] items = new Entry[Math.Max(4, capacity)];
    private int count;

    public int Count => count;

    public Component this[int i] => items[i].C;

    /// <summary>Whether the component at <paramref name="i"/> steps now.</summary>
    public bool Runs(int i) => items[i].Runs;

    private ref int SlotOf(Component c) => ref late ? ref c.lateSlot : ref c.updateSlot;

    /// <summary>Sets whether <paramref name="c"/> steps now, if it is in this list. A copy carries
    /// its source's place until it joins, so the entry must be its own.</summary>
    public void SetRuns(Component c, bool runs)
    {
        var slot = SlotOf(c);
        if ((uint)slot < (uint)count && ReferenceEquals(items[slot].C, c)) items[slot].Runs = runs;
    }

    /// <summary>Inserts in frame order. New components nearly always come last of their order, so
    /// the end is looked at first.</summary>
    public void InsertSorted(Component c, bool runs)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        int at;
        if (count == 0 || FrameScheduler.CompareOrder(items[count - 1].C, c) <= 0) at = count;
        else
        {
            int lo = 0, hi = count - 1;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (FrameScheduler.CompareOrder(items[mid].C, c) <= 0) lo = mid + 1;
                else hi = mid;
            }
            at = lo;
            Array.Copy(items, at, items, at + 1, count - at);
            for (var i = at + 1; i <= count; i++) SlotOf(items[i].C) = i;
        }
        items[at].C = c;
        items[at].Runs = runs;
        SlotOf(c) = at;
        count++;
    }

    /// <summary>Closes the gaps of removed components; suspended ones leave too (marked as dropped).</summary>
    public void DropRemovedAndSuspended()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var c = items[r].C;
            if (c.destroyed || c.suspended)
            {
                if (SlotOf(c) == r) SlotOf(c) = -1;
                if (!c.destroyed) c.stepsDropped = true;
                continue;
            }
            if (w != r)
            {
                items[w] = items[r];
                SlotOf(c) = w;
            }
            w++;
        }
        if (w < count) Array.Clear(items, w, count - w);
        count = w;
    }
}
