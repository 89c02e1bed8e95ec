namespace MergeBattle.Engine;

/// <summary>A registry kept in the order things joined it. Each item stores its own slot, so a
/// removal clears one entry (no search, no shift); the gaps close once they are half the list.
/// Walks read <see cref="Count"/> entries and skip the empty ones. Each entry is a struct around its
/// item: a store into an array of a class type checks the stored object's type (a mesh renderer into
/// renderers), a store into an array of structs does not.</summary>
internal sealed class SlotList<T> where T : class
{
    public delegate ref int SlotOf(T item);

    private struct Entry
    {
        public T? Item;
    }

    private readonly SlotOf slotOf;
    private Entry[] items;
    private int count;
    private int holes;

    public SlotList(SlotOf slotOf, int capacity = 64)
    {
        this.slotOf = slotOf;
        items = new Entry[Math.Max(4, capacity)];
    }

    /// <summary>Entries to walk, the empty ones included.</summary>
    public int Count => count;
    public T? this[int i] => items[i].Item;

    public void Add(T item)
    {
        // Full of gaps, it closes them rather than grows: its size then follows the most items it
        // held at once, not where the gaps happened to fall (a battle played again allocates nothing).
        if (count == items.Length && holes > 0) Compact();
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count].Item = item;
        slotOf(item) = count++;
    }

    public void Remove(T item)
    {
        ref var slot = ref slotOf(item);
        if (slot < 0 || slot >= count || !ReferenceEquals(items[slot].Item, item)) return;
        items[slot].Item = null;
        slot = -1;
        if (++holes > 16 && holes * 2 > count) Compact();
    }

    /// <summary>The live items in order, gaps closed.</summary>
    public IReadOnlyList<T> Live
    {
        get
        {
            Compact();
            var live = new T[count];
            for (var i = 0; i < count; i++) live[i] = items[i].Item!;
            return live;
        }
    }

    private void Compact()
    {
        if (holes == 0) return;
        var w = 0;
        while (w < count && items[w].Item != null) w++;
        for (var r = w + 1; r < count; r++)
        {
            var item = items[r].Item;
            if (item == null) continue;
            items[w].Item = item;
            slotOf(item) = w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
