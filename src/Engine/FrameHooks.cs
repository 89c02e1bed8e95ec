namespace MergeBattle.Engine;

/// <summary>Which callbacks a component type overrides: the frame does not call the empty ones (a shot
/// made and removed every frame would make a dozen calls that do nothing).</summary>
[Flags]
internal enum FrameHooks
{
    None = 0, Start = 1, Update = 2, LateUpdate = 4, Any = 7, Trigger = 8,
    Awake = 16, OnEnable = 32, OnDisable = 64, OnDestroy = 128,
    // An engine part that leaves a service (drawing, physics, sound) when removed.
    Unregisters = 256,
    All = 511,
}

internal static class ComponentHooks
{
    // Read on every component made, from every thread running a world.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameHooks> hooks = new();

    public static FrameHooks Of(Type t) => hooks.TryGetValue(t, out var h) ? h : hooks.GetOrAdd(t, FindHooks);

    private static FrameHooks FindHooks(Type t)
    {
        var h = FrameHooks.None;
        if (Overrides(t, "Start")) h |= FrameHooks.Start;
        if (Overrides(t, "Update")) h |= FrameHooks.Update;
        if (Overrides(t, "LateUpdate")) h |= FrameHooks.LateUpdate;
        if (Overrides(t, "OnTriggerEnter2D", typeof(Collider2D)) || Overrides(t, "OnTriggerExit2D", typeof(Collider2D))) h |= FrameHooks.Trigger;
        if (Overrides(t, "Awake")) h |= FrameHooks.Awake;
        if (Overrides(t, "OnEnable")) h |= FrameHooks.OnEnable;
        if (Overrides(t, "OnDisable")) h |= FrameHooks.OnDisable;
        if (Overrides(t, "OnDestroy")) h |= FrameHooks.OnDestroy;
        if (Overrides(t, "OnUnregistered")) h |= FrameHooks.Unregisters;
        return h;
    }

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        try
        {
            var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
                null, parameters, null);
            return m == null || m.DeclaringType != typeof(Component);
        }
        catch (System.Reflection.AmbiguousMatchException)
        {
            return true;
        }
    }
}
