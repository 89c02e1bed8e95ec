namespace MergeBattle.Engine;

/// <summary>Removed copies of templates marked <see cref="GameObject.PoolCopies"/>, reset for the next
/// copy instead of built again, and the copy maps the copier borrows.
/// Pays for shots and hit effects, made and removed many times a second: in the bench's `scale`
/// part a 15 v 15 fight runs about 1.5× as fast with it and allocates nothing a frame (some 900
/// bytes a frame without).</summary>
internal sealed class CopyPool
{
    private readonly Dictionary<GameObject, Stack<GameObject>> pooled = new();
    // Removed copies whose components still stand in the frame lists as removed entries: reset
    // before those are gone, a copy would be walked twice a frame. They wait for the next compaction.
    private readonly List<(GameObject template, GameObject root)> waiting = new(64);
    // Copy maps reused from copy to copy; a copy made from a copy callback takes another.
    private readonly Stack<CopyMap> copyMaps = new();

    /// <summary>A reset pooled copy of <paramref name="original"/>, or null when none waits.</summary>
    public GameObject? Take(World world, GameObject original, Transform? parent)
    {
        if (!original.PoolCopies || !original.IsTemplate || !pooled.TryGetValue(original, out var stack)) return null;
        while (stack.Count > 0)
        {
            var copy = Copier.Reuse(world, original, stack.Pop(), parent);
            if (copy != null) return copy;
        }
        return null;
    }

    /// <summary>A removed copy of a pooling template waits for the next copy. Nothing of its old life
    /// may reach the new one: its tweens go now (its delayed removals lapse by themselves, as a reset
    /// raises the generation they hold).</summary>
    public void Put(World world, GameObject root)
    {
        var template = root.pooledFrom!;
        root.pooledFrom = null;
        if (world.Tweens.Count > 0) KillTweensOf(world, root);
        waiting.Add((template, root));
    }

    /// <summary>After a compaction: the waiting copies are free to be taken.</summary>
    public void Release()
    {
        foreach (var (template, root) in waiting)
        {
            if (!pooled.TryGetValue(template, out var stack)) pooled[template] = stack = new Stack<GameObject>();
            stack.Push(root);
        }
        waiting.Clear();
    }

    public void Clear()
    {
        pooled.Clear();
        waiting.Clear();
    }

    public CopyMap RentCopyMap() => copyMaps.Count > 0 ? copyMaps.Pop() : new CopyMap();

    public void ReturnCopyMap(CopyMap map)
    {
        map.Clear();
        copyMaps.Push(map);
    }

    private static void KillTweensOf(World world, GameObject o)
    {
        world.Tweens.KillOf(o);
        foreach (var child in o.Transform.children) KillTweensOf(world, child.GameObject);
    }
}
