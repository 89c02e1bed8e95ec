namespace MergeBattle.Engine;

/// <summary>The order of creation callbacks, starts and per-frame steps between component types:
/// lower first, ties by creation order. A game states its scene's order in one place with
/// <see cref="Declare"/>; a type declared nowhere takes its <see cref="ExecutionOrderAttribute"/>
/// (or its nearest base's), else 0.</summary>
public static class FrameOrder
{
    // Read on every component made, from every thread running a world.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> declared = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> cache = new();

    /// <summary>Places <paramref name="type"/> and the types derived from it at <paramref name="order"/>.
    /// Declare before any component of the type is made: its order is read once.</summary>
    public static void Declare(Type type, int order)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException(type.Name + " is not a component.", nameof(type));
        if (cache.ContainsKey(type) && cache[type] != order)
            throw new InvalidOperationException(type.Name + " is already in use at order " + cache[type] + ".");
        declared[type] = order;
    }

    internal static int Of(Type t) => cache.TryGetValue(t, out var o) ? o : cache.GetOrAdd(t, Find);

    private static int Find(Type t)
    {
        for (var b = t; b != null && b != typeof(Component); b = b.BaseType)
        {
            if (declared.TryGetValue(b, out var order)) return order;
            var attr = (ExecutionOrderAttribute?)Attribute.GetCustomAttribute(b, typeof(ExecutionOrderAttribute), false);
            if (attr != null) return attr.Order;
        }
        return 0;
    }
}

/// <summary>A component type's place in <see cref="FrameOrder"/>, for a part that is not in a scene's
/// declared order (a test's probe, an engine demo).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
