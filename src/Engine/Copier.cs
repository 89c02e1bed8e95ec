using System.Collections;
using System.Reflection;

namespace MergeBattle.Engine;

/// <summary>Maps the parts of a copied hierarchy to their copies.</summary>
public sealed class CopyMap
{
    internal readonly Dictionary<GameObject, GameObject> objects = new();
    internal readonly Dictionary<Component, Component> components = new();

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
    private sealed class FieldPlan
    {
        public FieldInfo Field = null!;
        public Kind Kind;
    }

    private enum Kind { Reference, List, Array, PlainList, PlainArray, PerCopy }

    private static readonly Dictionary<Type, FieldPlan[]> plans = new();

    public static GameObject Copy(World world, GameObject original, Transform? parent)
    {
        var map = new CopyMap();
        var root = CopyObjects(world, original, parent, map);
        foreach (var (src, dst) in map.objects)
        {
            foreach (var c in src.components)
            {
                if (c.destroyed) continue;
                var copy = c.ShallowCopy();
                ResetEngineState(copy, world);
                copy.owner = dst;
                dst.components.Add(copy);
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

    private static GameObject CopyObjects(World world, GameObject src, Transform? parent, CopyMap map)
    {
        var dst = world.CreateObject(src.Name, null);
        dst.Tag = src.Tag;
        dst.activeSelf = src.activeSelf;
        dst.RefreshActive();
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalEulerAngles = src.Transform.LocalEulerAngles;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (parent != null) dst.Transform.SetParent(parent, false);
        map.objects[src] = dst;
        foreach (var child in src.Transform.children)
            CopyObjects(world, child.GameObject, dst.Transform, map);
        return dst;
    }

    private static void ResetEngineState(Component c, World world)
    {
        c.awoken = false;
        c.started = false;
        c.destroyed = false;
        c.onEnableCalled = false;
        c.registered = false;
        c.sequence = world.NextSequence();
    }

    private static void Repoint(Component copy, CopyMap map)
    {
        foreach (var plan in PlanFor(copy.GetType()))
        {
            var value = plan.Field.GetValue(copy);
            if (value == null) continue;
            switch (plan.Kind)
            {
                case Kind.Reference:
                    var mapped = map.MapAny(value);
                    if (!ReferenceEquals(mapped, value)) plan.Field.SetValue(copy, mapped);
                    break;
                case Kind.List:
                    {
                        var src = (IList)value;
                        var list = (IList)Activator.CreateInstance(value.GetType())!;
                        foreach (var item in src) list.Add(map.MapAny(item));
                        plan.Field.SetValue(copy, list);
                        break;
                    }
                case Kind.PlainList:
                    {
                        var src = (IList)value;
                        var list = (IList)Activator.CreateInstance(value.GetType())!;
                        foreach (var item in src) list.Add(item);
                        plan.Field.SetValue(copy, list);
                        break;
                    }
                case Kind.PlainArray:
                    // Each copy owns its numbers; a shared array would let one copy change them all.
                    plan.Field.SetValue(copy, ((Array)value).Clone());
                    break;
                case Kind.PerCopy:
                    plan.Field.SetValue(copy, ((IPerCopy)value).CopyForClone());
                    break;
                case Kind.Array:
                    {
                        var src = (Array)value;
                        var arr = (Array)src.Clone();
                        for (var i = 0; i < arr.Length; i++) arr.SetValue(map.MapAny(arr.GetValue(i)), i);
                        plan.Field.SetValue(copy, arr);
                        break;
                    }
            }
        }
    }

    private static bool IsSceneRef(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static FieldPlan[] PlanFor(Type type)
    {
        lock (plans)
        {
            if (plans.TryGetValue(type, out var plan)) return plan;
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
            plan = list.ToArray();
            plans[type] = plan;
            return plan;
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
