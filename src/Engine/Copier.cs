using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace MergeBattle.Engine;

/// <summary>Maps the parts of a copied hierarchy to their copies.</summary>
public sealed class CopyMap
{
    internal readonly Dictionary<GameObject, GameObject> objects = new();
    internal readonly Dictionary<Component, Component> components = new();

    internal void Clear()
    {
        objects.Clear();
        components.Clear();
    }

    public GameObject? Map(GameObject? o) => o != null && objects.TryGetValue(o, out var c) ? c : o;
    public Transform? Map(Transform? t) => t == null ? null : Map(t.GameObject)!.Transform;
    public T? Map<T>(T? c) where T : Component => c != null && components.TryGetValue(c, out var m) ? (T)m : c;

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
    /// <summary>How one field of a component type is copied, with its field read and written by
    /// generated code (reflection per field and copy would cost more than the copy itself).</summary>
    private sealed class FieldPlan
    {
        public FieldInfo Field = null!;
        public Kind Kind;
        public Func<object, object?> Get = null!;
        public Action<object, object?> Set = null!;
    }

    private enum Kind { Reference, List, Array, PlainList, PlainArray, PerCopy }

    private static readonly ConcurrentDictionary<Type, FieldPlan[]> plans = new();
    private static readonly ConcurrentDictionary<Type, Func<object, object>> listCopiers = new();
    private static readonly ConcurrentDictionary<Type, Func<object>> listMakers = new();

    public static GameObject Copy(World world, GameObject original, Transform? parent)
    {
        var map = world.RentCopyMap();
        try { return Copy(world, original, parent, map); }
        finally { world.ReturnCopyMap(map); }
    }

    private static GameObject Copy(World world, GameObject original, Transform? parent, CopyMap map)
    {
        var root = CopyObjects(world, original, parent, map);
        if (original.PoolCopies && original.IsTemplate) root.pooledFrom = original;
        foreach (var (src, dst) in map.objects)
        {
            var live = 0;
            foreach (var c in src.components)
                if (!c.destroyed) live++;
            if (live > 0) dst.components.Capacity = live;
            foreach (var c in src.components)
            {
                if (c.destroyed) continue;
                var copy = c.ShallowCopy();
                ResetEngineState(copy, world);
                copy.owner = dst;
                dst.components.Add(copy);
                dst.CountListener(copy);
                map.components[c] = copy;
            }
        }
        foreach (var (src, copy) in map.components)
        {
            Repoint(copy, map);
            copy.OnCopied(src, map);
        }
        foreach (var dst in map.objects.Values)
            foreach (var c in dst.components)
                world.RegisterCopied(c);
        return root;
    }

    // ---- kept copies made over ------------------------------------------------------------------

    private static readonly ConcurrentDictionary<Type, Action<object, object>> fieldCopiers = new();
    [ThreadStatic] private static object?[]? ownLists;

    /// <summary>Makes a removed copy of <paramref name="template"/> over into a fresh one, in the same
    /// steps and order as <see cref="Copy(World, GameObject, Transform?)"/> (creation order, slots,
    /// callbacks), without building its objects again. Null when the copy no longer has the
    /// template's shape (a part added or removed while it lived).</summary>
    public static GameObject? Reuse(World world, GameObject template, GameObject kept, Transform? parent)
    {
        if (!SameShape(template, kept)) return null;
        var map = world.RentCopyMap();
        try
        {
            Revive(world, template, kept, parent, map);
            foreach (var (src, dst) in map.objects)
            {
                var k = 0;
                dst.heardTags = 0;
                foreach (var c in src.components)
                {
                    if (c.destroyed) continue;
                    var copy = dst.components[k++];
                    copy.CopyFieldsForReuse(c);
                    ResetEngineState(copy, world);
                    copy.owner = dst;
                    dst.CountListener(copy);
                    map.components[c] = copy;
                }
            }
            foreach (var (src, copy) in map.components)
            {
                Repoint(copy, map, src);
                copy.OnReusedCopy(src, map);
            }
            foreach (var dst in map.objects.Values)
                foreach (var c in dst.components)
                    world.RegisterCopied(c);
            kept.pooledFrom = template;
            return kept;
        }
        finally { world.ReturnCopyMap(map); }
    }

    private static bool SameShape(GameObject template, GameObject kept)
    {
        var k = 0;
        foreach (var c in template.components)
        {
            if (c.destroyed) continue;
            if (k >= kept.components.Count || kept.components[k++].GetType() != c.GetType()) return false;
        }
        if (k != kept.components.Count) return false;
        var a = template.Transform.children;
        var b = kept.Transform.children;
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
        dst.Sequence = world.NextSequence();
        world.AddCopiedObject(dst);
        dst.Name = src.Name;
        TakeLook(src, dst, parent, map);
        var a = src.Transform.children;
        var b = dst.Transform.children;
        for (var i = 0; i < a.Count; i++) Revive(world, a[i].GameObject, b[i].GameObject, null, map);
    }

    /// <summary>Every field of <paramref name="source"/> into <paramref name="target"/>, as a fresh
    /// copy has them, except that the target keeps its own lists (refilled when re-pointed).</summary>
    internal static void CopyFields(Component source, Component target)
    {
        var plan = PlanFor(target.GetType());
        var own = ownLists;
        if (own == null || own.Length < plan.Length) ownLists = own = new object?[Math.Max(8, plan.Length * 2)];
        for (var i = 0; i < plan.Length; i++)
            own[i] = plan[i].Kind is Kind.List or Kind.PlainList ? plan[i].Get(target) : null;
        fieldCopiers.GetOrAdd(target.GetType(), MakeFieldCopier)(source, target);
        for (var i = 0; i < plan.Length; i++)
        {
            var mine = own[i];
            own[i] = null;
            if (mine != null && plan[i].Get(source) is { } theirs && theirs.GetType() == mine.GetType()) plan[i].Set(target, mine);
        }
    }

    private static Action<object, object> MakeFieldCopier(Type type)
    {
        var m = new DynamicMethod("copy_" + type.Name, null, [typeof(object), typeof(object)], typeof(Copier).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Action<object, object>>();
    }

    private static GameObject CopyObjects(World world, GameObject src, Transform? parent, CopyMap map)
    {
        var dst = world.CreateObject(src.Name, null);
        TakeLook(src, dst, parent, map);
        if (src.Transform.children.Count > 0) dst.Transform.children.Capacity = src.Transform.children.Count;
        foreach (var child in src.Transform.children)
            CopyObjects(world, child.GameObject, dst.Transform, map);
        return dst;
    }

    // What a fresh copy and a made-over one both take from the source object, before its children.
    private static void TakeLook(GameObject src, GameObject dst, Transform? parent, CopyMap map)
    {
        dst.Tag = src.Tag;
        dst.activeSelf = src.activeSelf;
        dst.RefreshActive();
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalEulerAngles = src.Transform.LocalEulerAngles;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (parent != null) dst.Transform.SetParent(parent, false);
        map.objects[src] = dst;
    }

    private static void ResetEngineState(Component c, World world)
    {
        c.awoken = false;
        c.started = false;
        c.destroyed = false;
        c.onEnableCalled = false;
        c.registered = false;
        c.resting = false;
        c.stepsDropped = false;
        c.wakeQueued = false;
        c.sequence = world.NextSequence();
    }

    /// <param name="source">For a kept copy made over: its template part, whose lists refill the copy's own.</param>
    private static void Repoint(Component copy, CopyMap map, Component? source = null)
    {
        foreach (var plan in PlanFor(copy.GetType()))
        {
            var value = plan.Get(copy);
            if (value == null) continue;
            if (source != null && plan.Kind is Kind.List or Kind.PlainList && plan.Get(source) is IList theirs && !ReferenceEquals(theirs, value))
            {
                var mine = (IList)value;
                mine.Clear();
                for (var i = 0; i < theirs.Count; i++) mine.Add(plan.Kind == Kind.List ? map.MapAny(theirs[i]) : theirs[i]);
                continue;
            }
            switch (plan.Kind)
            {
                case Kind.Reference:
                    var mapped = map.MapAny(value);
                    if (!ReferenceEquals(mapped, value)) plan.Set(copy, mapped);
                    break;
                case Kind.List:
                    {
                        var src = (IList)value;
                        var list = (IList)listMakers.GetOrAdd(value.GetType(), MakeListMaker)();
                        for (var i = 0; i < src.Count; i++) list.Add(map.MapAny(src[i]));
                        plan.Set(copy, list);
                        break;
                    }
                case Kind.PlainList:
                    plan.Set(copy, listCopiers.GetOrAdd(value.GetType(), MakeListCopier)(value));
                    break;
                case Kind.PlainArray:
                    // Each copy owns its numbers; a shared array would let one copy change them all.
                    plan.Set(copy, ((Array)value).Clone());
                    break;
                case Kind.PerCopy:
                    plan.Set(copy, ((IPerCopy)value).CopyForClone());
                    break;
                case Kind.Array:
                    {
                        var src = (Array)value;
                        var arr = (Array)src.Clone();
                        for (var i = 0; i < arr.Length; i++) arr.SetValue(map.MapAny(arr.GetValue(i)), i);
                        plan.Set(copy, arr);
                        break;
                    }
            }
        }
    }

    private static bool IsSceneRef(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static FieldPlan[] PlanFor(Type type) => plans.TryGetValue(type, out var plan) ? plan : plans.GetOrAdd(type, MakePlan);

    private static FieldPlan[] MakePlan(Type type)
    {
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
            return list.ToArray();
        }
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

    private static Func<object> MakeListMaker(Type listType) =>
        System.Linq.Expressions.Expression.Lambda<Func<object>>(System.Linq.Expressions.Expression.New(listType)).Compile();

    // A plain list is copied by its own type's copy constructor: no boxing of the items.
    private static Func<object, object> MakeListCopier(Type listType)
    {
        var item = listType.GetGenericArguments()[0];
        var source = System.Linq.Expressions.Expression.Parameter(typeof(object));
        var ctor = listType.GetConstructor([typeof(IEnumerable<>).MakeGenericType(item)]);
        if (ctor == null)
            return src =>
            {
                var list = (IList)Activator.CreateInstance(listType)!;
                foreach (var x in (IList)src) list.Add(x);
                return list;
            };
        var body = System.Linq.Expressions.Expression.New(ctor, System.Linq.Expressions.Expression.Convert(source, listType));
        return System.Linq.Expressions.Expression.Lambda<Func<object, object>>(body, source).Compile();
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
