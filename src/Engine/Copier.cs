using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace MergeBattle.Engine;

/// <summary>Maps the parts of a copied hierarchy to their copies.</summary>
public sealed class CopyMap
{
    internal readonly Pairs<GameObject> objects = new(16);
    internal readonly Pairs<Component> components = new(32);

    /// <summary>Parts and their copies in the order they were made (the order copies are re-pointed
    /// and registered in). A shot or an effect has a handful of parts, found fastest by a look along
    /// the list; a bigger hierarchy gets an index once it grows past a few dozen.</summary>
    internal sealed class Pairs<T>(int capacity) where T : class
    {
        private const int IndexFrom = 24;

        public struct Pair
        {
            public T Source, Copy;
        }

        // Pairs side by side in a struct array: a store is a plain write, no array type check.
        private Pair[] pairs = new Pair[capacity];
        private int count;
        // Made for one big copy, kept (cleared) for the next.
        private Dictionary<T, T>? index;

        public int Count => count;
        public T Source(int i) => pairs[i].Source;
        public T Copy(int i) => pairs[i].Copy;

        public void Add(T source, T copy)
        {
            if (count == pairs.Length) Array.Resize(ref pairs, count * 2);
            ref var p = ref pairs[count++];
            p.Source = source;
            p.Copy = copy;
            if (index != null) index[source] = copy;
            else if (count > IndexFrom)
            {
                index = new Dictionary<T, T>(4 * IndexFrom, ReferenceEqualityComparer.Instance);
                for (var i = 0; i < count; i++) index[pairs[i].Source] = pairs[i].Copy;
            }
        }

        public T Find(T source)
        {
            if (index is { Count: > 0 }) return index.TryGetValue(source, out var c) ? c : source;
            var all = pairs;
            for (var i = 0; i < count; i++)
                if (ReferenceEquals(all[i].Source, source)) return all[i].Copy;
            return source;
        }

        public void Clear()
        {
            // Let go of the parts, so a map waiting for the next copy keeps no removed copy alive.
            Array.Clear(pairs, 0, count);
            count = 0;
            index?.Clear();
        }
    }

    internal void Clear()
    {
        objects.Clear();
        components.Clear();
    }

    public GameObject? Map(GameObject? o) => o == null ? null : objects.Find(o);
    public Transform? Map(Transform? t) => t == null ? null : Map(t.GameObject)!.Transform;
    public T? Map<T>(T? c) where T : Component => c == null ? null : (T)components.Find(c);

    internal object? MapAny(object? v) => v switch
    {
        GameObject o => Map(o),
        Transform t => Map(t),
        Component c => Map(c),
        _ => v,
    };
}

/// <summary>Per-object state (event listener lists) that a copy gets its own instance of.</summary>
internal interface IPerCopy
{
    object CopyForClone();
}

/// <summary>Copies template hierarchies: every object, every component field by field, then
/// re-points references that lead inside the hierarchy to the matching part of the copy.</summary>
internal static class Copier
{
    /// <summary>How one field of a component type is copied.</summary>
    internal sealed class FieldPlan
    {
        public FieldInfo Field = null!;
        public Kind Kind;
        // Read and written by generated code, for the rare kinds the generated steps leave to RepointOne.
        public Func<object, object?> Get = null!;
        public Action<object, object?> Set = null!;
    }

    internal enum Kind { Reference, List, Array, PlainList, PlainArray, PerCopy }

    /// <summary>What is generated for one component type, once a process: the fields to re-point and
    /// the steps that copy and re-point them as straight field reads and writes (a copy or a reset pooled
    /// shot runs through these for every part, so no step goes through reflection or a per-field call).</summary>
    internal sealed class TypePlan
    {
        public FieldPlan[] Fields = null!;
        public Action<Component, CopyMap, FieldPlan[]> RepointFresh = null!;
        public Action<Component, CopyMap, Component, FieldPlan[]> RepointReused = null!;
        public Action<Component, Component> CopyKeepingLists = null!;
    }

    private static readonly ConcurrentDictionary<Type, TypePlan> plans = new();

    public static GameObject Copy(World world, GameObject original, Transform? parent)
    {
        var map = world.Registry.Pool.RentCopyMap();
        try { return Copy(world, original, parent, map); }
        finally { world.Registry.Pool.ReturnCopyMap(map); }
    }

    private static GameObject Copy(World world, GameObject original, Transform? parent, CopyMap map)
    {
        var root = CopyObjects(world, original, parent, map);
        if (original.PoolCopies && original.IsTemplate) root.pooledFrom = original;
        CopyParts(world, map, pooled: false);
        return root;
    }

    // ---- pooled copies reset ---------------------------------------------------------------------

    /// <summary>Resets a removed copy of <paramref name="template"/> into a fresh one, in the same
    /// steps and order as <see cref="Copy(World, GameObject, Transform?)"/> (creation order, slots,
    /// callbacks), without building its objects again. Null when the copy no longer has the
    /// template's shape (a part added or removed while it lived).</summary>
    public static GameObject? Reuse(World world, GameObject template, GameObject pooled, Transform? parent)
    {
        if (!SameShape(template, pooled)) return null;
        var map = world.Registry.Pool.RentCopyMap();
        try
        {
            Revive(world, template, pooled, parent, map);
            CopyParts(world, map, pooled: true);
            pooled.pooledFrom = template;
            return pooled;
        }
        finally { world.Registry.Pool.ReturnCopyMap(map); }
    }

    /// <summary>The pass fresh and pooled copies share, once the map pairs every object with its copy:
    /// each live part of a source gets its copy (made now, or the pooled one given the source's fields)
    /// with the engine's state reset, then every reference is re-pointed and the copies registered.</summary>
    private static void CopyParts(World world, CopyMap map, bool pooled)
    {
        for (var o = 0; o < map.objects.Count; o++)
        {
            var src = map.objects.Source(o);
            var dst = map.objects.Copy(o);
            var parts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(src.components);
            if (pooled) dst.listenedTags = 0;
            else
            {
                var live = 0;
                foreach (var c in parts)
                    if (!c.destroyed) live++;
                if (live > 0) dst.components.Capacity = live;
            }
            var k = 0;
            for (var i = 0; i < parts.Length; i++)
            {
                var c = parts[i];
                if (c.destroyed) continue;
                Component copy;
                if (pooled)
                {
                    copy = dst.components[k++];
                    copy.CopyFieldsForReuse(c);
                }
                else
                {
                    copy = c.ShallowCopy();
                    dst.components.Add(copy);
                }
                ResetEngineState(copy, world);
                copy.owner = dst;
                dst.CountListener(copy);
                map.components.Add(c, copy);
            }
        }
        for (var i = 0; i < map.components.Count; i++)
        {
            var source = map.components.Source(i);
            var copy = map.components.Copy(i);
            Repoint(copy, map, source, pooled);
            if (pooled) copy.OnReusedCopy(source, map);
            else copy.OnCopied(source, map);
        }
        RegisterAll(world, map);
    }

    private static void RegisterAll(World world, CopyMap map)
    {
        for (var o = 0; o < map.objects.Count; o++)
        {
            var parts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(map.objects.Copy(o).components);
            for (var i = 0; i < parts.Length; i++) world.Registry.Register(parts[i]);
        }
    }

    private static bool SameShape(GameObject template, GameObject pooled)
    {
        var theirs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(template.components);
        var mine = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pooled.components);
        var k = 0;
        for (var i = 0; i < theirs.Length; i++)
        {
            var c = theirs[i];
            if (c.destroyed) continue;
            if (k >= mine.Length || mine[k++].GetType() != c.GetType()) return false;
        }
        if (k != mine.Length) return false;
        var a = template.Transform.children;
        var b = pooled.Transform.children;
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (!SameShape(a[i].GameObject, b[i].GameObject)) return false;
        return true;
    }

    private static void Revive(World world, GameObject src, GameObject dst, Transform? parent, CopyMap map)
    {
        dst.removed = false;
        dst.removalPending = false;
        dst.Generation++;
        dst.SurvivesSceneLoad = false;
        dst.Sequence = world.Registry.NextSequence();
        world.Registry.AddCopiedObject(dst);
        dst.Name = src.Name;
        TakeLook(src, dst, parent, map);
        var a = src.Transform.children;
        var b = dst.Transform.children;
        for (var i = 0; i < a.Count; i++) Revive(world, a[i].GameObject, b[i].GameObject, null, map);
    }

    /// <summary>Every field of <paramref name="source"/> into <paramref name="target"/>, as a fresh
    /// copy has them, except that the target keeps its own lists (refilled when re-pointed).</summary>
    internal static void CopyFields(Component source, Component target) => PlanFor(target).CopyKeepingLists(source, target);

    private static GameObject CopyObjects(World world, GameObject src, Transform? parent, CopyMap map)
    {
        var dst = world.CreateObject(src.Name, null);
        TakeLook(src, dst, parent, map);
        if (src.Transform.children.Count > 0) dst.Transform.children.Capacity = src.Transform.children.Count;
        foreach (var child in src.Transform.children)
            CopyObjects(world, child.GameObject, dst.Transform, map);
        return dst;
    }

    // What a fresh copy and a pooled one reset both take from the source object, before its children.
    private static void TakeLook(GameObject src, GameObject dst, Transform? parent, CopyMap map)
    {
        dst.Tag = src.Tag;
        dst.activeSelf = src.activeSelf;
        dst.RefreshActive();
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalEulerAngles = src.Transform.LocalEulerAngles;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (parent != null) dst.Transform.SetParent(parent, false);
        map.objects.Add(src, dst);
    }

    private static void ResetEngineState(Component c, World world)
    {
        c.awoken = false;
        c.started = false;
        c.destroyed = false;
        c.onEnableCalled = false;
        c.registered = false;
        c.suspended = false;
        c.stepsDropped = false;
        c.resumeQueued = false;
        // A copy starts with its steps run, listening to contacts, no timed calls: what its last life
        // (a pooled copy reset) or a live source set does not carry over.
        c.skipUpdate = false;
        c.notListening = false;
        c.hasTimedCalls = false;
        c.sequence = world.Registry.NextSequence();
    }

    /// <param name="source">The part copied; for a pooled copy reset, its lists refill the copy's own.</param>
    private static void Repoint(Component copy, CopyMap map, Component source, bool reused)
    {
        // Planned on the source: a template part is looked up once, and its copies carry the plan.
        var plan = copy.copyPlan = PlanFor(source);
        if (plan.Fields.Length == 0) return;
        if (reused) plan.RepointReused(copy, map, source, plan.Fields);
        else plan.RepointFresh(copy, map, plan.Fields);
    }

    // ---- the steps the generated code calls, one per kind of field ---------------------------------

    private static void MapField<T>(ref T? field, CopyMap map) where T : class
    {
        var value = field;
        if (value == null) return;
        var mapped = map.MapAny(value);
        if (!ReferenceEquals(mapped, value)) field = (T)mapped!;
    }

    private static void FreshList<T>(ref List<T>? field, CopyMap map)
    {
        var src = field;
        if (src == null) return;
        var list = new List<T>(src.Count);
        for (var i = 0; i < src.Count; i++) list.Add((T)map.MapAny(src[i])!);
        field = list;
    }

    private static void FreshPlainList<T>(ref List<T>? field)
    {
        if (field != null) field = new List<T>(field);
    }

    private static void ReusedList<T>(ref List<T>? field, List<T>? theirs, CopyMap map)
    {
        var mine = field;
        if (mine == null) return;
        if (theirs == null || ReferenceEquals(theirs, mine)) { FreshList(ref field, map); return; }
        mine.Clear();
        for (var i = 0; i < theirs.Count; i++) mine.Add((T)map.MapAny(theirs[i])!);
    }

    private static void ReusedPlainList<T>(ref List<T>? field, List<T>? theirs)
    {
        var mine = field;
        if (mine == null) return;
        if (theirs == null || ReferenceEquals(theirs, mine)) { FreshPlainList(ref field); return; }
        mine.Clear();
        mine.AddRange(theirs);
    }

    private static void KeepOwn<T>(ref List<T>? field, List<T>? mine)
    {
        if (mine != null && field != null && field.GetType() == mine.GetType()) field = mine;
    }

    /// <summary>Arrays and per-copy state: each copy gets its own.</summary>
    private static void RepointOne(Component copy, CopyMap map, FieldPlan plan)
    {
        var value = plan.Get(copy);
        if (value == null) return;
        switch (plan.Kind)
        {
            case Kind.PlainArray:
                // Each copy owns its numbers; a shared array would let one copy change them all.
                plan.Set(copy, ((Array)value).Clone());
                break;
            case Kind.PerCopy:
                plan.Set(copy, ((IPerCopy)value).CopyForClone());
                break;
            case Kind.Array:
                {
                    var arr = (Array)((Array)value).Clone();
                    for (var i = 0; i < arr.Length; i++) arr.SetValue(map.MapAny(arr.GetValue(i)), i);
                    plan.Set(copy, arr);
                    break;
                }
        }
    }

    private static bool IsSceneRef(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    // A template part is looked up once; its copies take the plan along with their fields.
    private static TypePlan PlanFor(Component c) => c.copyPlan ??= plans.GetOrAdd(c.GetType(), MakePlan);

    private static TypePlan MakePlan(Type type)
    {
        var list = new List<FieldPlan>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (typeof(IPerCopy).IsAssignableFrom(ft))
                {
                    list.Add(new FieldPlan { Field = f, Kind = Kind.PerCopy });
                    continue;
                }
                if (f.IsInitOnly && !IsSceneRef(ft) && !IsList(ft) && !ft.IsArray) continue;
                if (IsSceneRef(ft) || ft == typeof(object))
                    list.Add(new FieldPlan { Field = f, Kind = Kind.Reference });
                else if (ft.IsArray && IsSceneRef(ft.GetElementType()!))
                    list.Add(new FieldPlan { Field = f, Kind = Kind.Array });
                else if (ft.IsArray)
                    list.Add(new FieldPlan { Field = f, Kind = Kind.PlainArray });
                else if (IsList(ft))
                    list.Add(new FieldPlan { Field = f, Kind = IsSceneRef(ft.GetGenericArguments()[0]) ? Kind.List : Kind.PlainList });
            }
        }
        foreach (var p in list)
        {
            p.Get = MakeGetter(p.Field);
            p.Set = MakeSetter(p.Field);
        }
        var fields = list.ToArray();
        return new TypePlan
        {
            Fields = fields,
            RepointFresh = MakeRepoint<Action<Component, CopyMap, FieldPlan[]>>(type, fields, reused: false),
            RepointReused = MakeRepoint<Action<Component, CopyMap, Component, FieldPlan[]>>(type, fields, reused: true),
            CopyKeepingLists = MakeFieldCopier(type, fields),
        };
    }

    private static MethodInfo Step(string name, Type item) =>
        typeof(Copier).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(item);

    /// <summary>copy.f = map(copy.f) for every field, in the plan's order. Arguments: the copy, the
    /// map, (for a pooled copy reset) its template part, and the plan for the rare kinds.</summary>
    private static TDelegate MakeRepoint<TDelegate>(Type type, FieldPlan[] fields, bool reused) where TDelegate : Delegate
    {
        Type[] args = reused ? [typeof(Component), typeof(CopyMap), typeof(Component), typeof(FieldPlan[])] : [typeof(Component), typeof(CopyMap), typeof(FieldPlan[])];
        var m = new DynamicMethod((reused ? "repoint_reused_" : "repoint_") + type.Name, null, args, typeof(Copier).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        var copy = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, copy);
        LocalBuilder? source = null;
        if (reused)
        {
            source = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, source);
        }
        for (var i = 0; i < fields.Length; i++)
        {
            var f = fields[i].Field;
            switch (fields[i].Kind)
            {
                case Kind.Reference:
                    il.Emit(OpCodes.Ldloc, copy);
                    il.Emit(OpCodes.Ldflda, f);
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Call, Step(nameof(MapField), f.FieldType));
                    break;
                case Kind.List or Kind.PlainList:
                    var item = f.FieldType.GetGenericArguments()[0];
                    var mapped = fields[i].Kind == Kind.List;
                    il.Emit(OpCodes.Ldloc, copy);
                    il.Emit(OpCodes.Ldflda, f);
                    if (reused)
                    {
                        il.Emit(OpCodes.Ldloc, source!);
                        il.Emit(OpCodes.Ldfld, f);
                    }
                    if (mapped) il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Call, Step(reused ? (mapped ? nameof(ReusedList) : nameof(ReusedPlainList)) : (mapped ? nameof(FreshList) : nameof(FreshPlainList)), item));
                    break;
                default:
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(reused ? OpCodes.Ldarg_3 : OpCodes.Ldarg_2);
                    il.Emit(OpCodes.Ldc_I4, i);
                    il.Emit(OpCodes.Ldelem_Ref);
                    il.Emit(OpCodes.Call, typeof(Copier).GetMethod(nameof(RepointOne), BindingFlags.NonPublic | BindingFlags.Static)!);
                    break;
            }
        }
        il.Emit(OpCodes.Ret);
        return (TDelegate)m.CreateDelegate(typeof(TDelegate));
    }

    /// <summary>target.f = source.f for every field of the type and its bases, except that lists the
    /// target already owns stay its own (refilled when re-pointed).</summary>
    private static Action<Component, Component> MakeFieldCopier(Type type, FieldPlan[] fields)
    {
        var m = new DynamicMethod("copy_" + type.Name, null, [typeof(Component), typeof(Component)], typeof(Copier).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        var source = il.DeclareLocal(type);
        var target = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, target);
        var lists = fields.Where(p => p.Kind is Kind.List or Kind.PlainList).Select(p => (p.Field, own: il.DeclareLocal(p.Field.FieldType))).ToArray();
        foreach (var (f, own) in lists)
        {
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stloc, own);
        }
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldloc, target);
                il.Emit(OpCodes.Ldloc, source);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }
        foreach (var (f, own) in lists)
        {
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldflda, f);
            il.Emit(OpCodes.Ldloc, own);
            il.Emit(OpCodes.Call, Step(nameof(KeepOwn), f.FieldType.GetGenericArguments()[0]));
        }
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Action<Component, Component>>();
    }

    private static Func<object, object?> MakeGetter(FieldInfo f)
    {
        var m = new DynamicMethod("get_" + f.Name, typeof(object), [typeof(object)], typeof(Copier).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldfld, f);
        if (f.FieldType.IsValueType) il.Emit(OpCodes.Box, f.FieldType);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Func<object, object?>>();
    }

    // Read-only fields (a component's own lists) are written too: the copy gets its own list.
    private static Action<object, object?> MakeSetter(FieldInfo f)
    {
        var m = new DynamicMethod("set_" + f.Name, null, [typeof(object), typeof(object)], typeof(Copier).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(f.FieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, f.FieldType);
        il.Emit(OpCodes.Stfld, f);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Action<object, object?>>();
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
