namespace MergeBattle.Engine;

/// <summary>A registry kept in the order things joined it. Each item stores its own slot, so a
/// removal clears one entry (no search, no shift); the gaps close once they are half the list.
/// Walks read <see cref="Count"/> entries and skip the empty ones.</summary>
internal sealed class SlotList<T> where T : class
{
    public delegate ref int SlotOf(T item);

    private readonly SlotOf slotOf;
    private T?[] items;
    private int count;
    private int holes;

    public SlotList(SlotOf slotOf, int capacity = 64)
    {
        this.slotOf = slotOf;
        items = new T?[Math.Max(4, capacity)];
    }

    /// <summary>Entries to walk, the empty ones included.</summary>
    public int Count => count;
    public T? this[int i] => items[i];

    public void Add(T item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = item;
        slotOf(item) = count++;
    }

    public void Remove(T item)
    {
        ref var slot = ref slotOf(item);
        if (slot < 0 || slot >= count || !ReferenceEquals(items[slot], item)) return;
        items[slot] = null;
        slot = -1;
        if (++holes > 16 && holes * 2 > count) Compact();
    }

    /// <summary>The live items in order, gaps closed.</summary>
    public IReadOnlyList<T> Live
    {
        get
        {
            Compact();
            return new ArraySegment<T>(items!, 0, count);
        }
    }

    private void Compact()
    {
        if (holes == 0) return;
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var item = items[r];
            if (item == null) continue;
            items[w] = item;
            slotOf(item) = w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
