using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>A scene object: name, tag, active flag, transform and components.</summary>
public sealed class GameObject
{
    // Empty until the first part is added; a copy sizes it to its template's parts.
    internal readonly List<Component> components = new();
    /// <summary>Tags the components here listen to trigger contacts with (see <see cref="ListensToTagsAttribute"/>);
    /// 0 when none listens. A pair of boxes is kept only while one side listens to the other's tag.</summary>
    internal ulong listenedTags;
    /// <summary>Colliders of this object in the physics.</summary>
    internal int colliders;
    /// <summary>Colliders in the physics on this object and everything under it: a move tells the
    /// physics only when some box rides along.</summary>
    internal int collidersInTree;
    /// <summary>Physics slot of this object's last added collider, the head of the chain of its
    /// colliders in the physics; -1 when it has none there.</summary>
    internal int firstBox = -1;
    /// <summary>This object's tag as a contact tag bit.</summary>
    internal ulong tagBit = ContactTags.BitOf("Untagged");
    private string tag = "Untagged";
    internal bool removed;
    internal bool removalPending;
    internal bool activeSelf = true;
    // Cached: read several times per component per frame, changed rarely.
    internal bool activeInHierarchy;
    /// <summary>The template a pooled copy was made from; set on the copy's root only.</summary>
    internal GameObject? pooledFrom;

    public string Name { get; set; }
    public string Tag
    {
        get => tag;
        set
        {
            if (ReferenceEquals(value, tag)) return;
            tag = value;
            tagBit = ContactTags.BitOf(value);
            if (firstBox >= 0) World.Physics.Touch(this);
        }
    }
    public Transform Transform { get; }
    public World World { get; }
    /// <summary>Templates live outside the scene: never stepped, drawn or touched by physics.</summary>
    public bool IsTemplate { get; internal set; }
    /// <summary>On a template: a removed copy is pooled and reset for the next copy instead of
    /// building a new one. For copies nothing else keeps a reference to (effects, shots): a kept
    /// reference would see the removed copy come back as the next one.</summary>
    public bool PoolCopies { get; set; }
    /// <summary>How many times this object was reset as a new copy (see <see cref="PoolCopies"/>):
    /// a reference kept with its generation can tell its own copy from the next one.</summary>
    public int Generation { get; internal set; }
    /// <summary>Survives scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }
    /// <summary>Creation order in the world; breaks ties in sorting.</summary>
    public long Sequence { get; internal set; }
    /// <summary>Removed from the scene; every reference to it counts as absent.</summary>
    public bool IsRemoved => removed;

    internal GameObject(World world, string name, bool template)
    {
        World = world;
        Name = name;
        IsTemplate = template;
        Transform = new Transform(this);
        Sequence = world.Registry.NextSequence();
        activeInHierarchy = !template;
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents, and in the scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Recomputes the cached flag after this object's own state or parent changed;
    /// children follow only when it actually changed.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        var now = !removed && !IsTemplate && activeSelf && (parent == null || parent.GameObject.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (firstBox >= 0) World.Physics.Touch(this);
        World.Scheduler.RefreshStepsOf(this);
        var children = Transform.children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RefreshActive();
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Adds what a newly attached component listens to to the object's contact tags.</summary>
    internal void CountListener(Component c) => Listen(listenedTags | ListenedBy(c));

    /// <summary>After a component left or stopped listening: what the remaining ones listen to.</summary>
    internal void RecountListeners()
    {
        var listened = 0UL;
        for (var i = 0; i < components.Count; i++) listened |= ListenedBy(components[i]);
        Listen(listened);
    }

    private static ulong ListenedBy(Component c) =>
        (c.hooks & FrameHooks.Trigger) != 0 && !c.notListening ? ContactTags.ListenedBy(c.GetType()) : 0;

    private void Listen(ulong tags)
    {
        if (tags == listenedTags) return;
        listenedTags = tags;
        if (firstBox >= 0) World.Physics.Touch(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        World.Registry.Attach(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        World.Registry.Attach(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        if (Sealed<T>.Is)
        {
            // A sealed type is matched by its exact type: one compare a part, where a type test
            // against a type parameter asks the runtime's cast cache for every part that differs.
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.GetType() == typeof(T) && !c.destroyed) return System.Runtime.CompilerServices.Unsafe.As<T>(c);
            }
            return null;
        }
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    private static class Sealed<T>
    {
        public static readonly bool Is = typeof(T).IsSealed;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeSelf)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
        foreach (var child in Transform.children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var wasActive = activeInHierarchy;
        activeSelf = value;
        RefreshActive();
        if (wasActive != activeInHierarchy) World.Registry.OnActiveChanged(this, activeInHierarchy);
    }

    /// <summary>Finds a direct or deeper child by name ("a/b" paths allowed).</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    public override string ToString() => Name;
}

/// <summary>Counts transform changes in one world (see <see cref="Transform.changedAt"/>).</summary>
internal sealed class ChangeClock
{
    public long Now;
}

/// <summary>The one searchable form of "is this reference present": not null and not removed.</summary>
public static class Presence
{
    // Asked many times in every step of every fighter and shot: always inlined.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool Alive([NotNullWhen(true)] this GameObject? o) => o is not null && !o.removed;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool Alive([NotNullWhen(true)] this Transform? t) => t is not null && !t.GameObject.removed;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool Alive([NotNullWhen(true)] this Component? c) => c is not null && !c.destroyed && !c.GameObject.removed;
}

/// <summary>Position, rotation (degrees; the game turns about z) and scale, relative to a parent.</summary>
public sealed class Transform
{
    // Empty (no array) for the many parts without children.
    internal readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;
    private readonly ChangeClock clock;
    /// <summary>The world's change clock when this transform last moved, turned, scaled or changed
    /// parent: anything derived through the chain (a collider's box) is still good while no
    /// transform on the chain changed after it was worked out.</summary>
    internal long changedAt;
    /// <summary>Changes whenever this transform moves, turns, scales or changes parent.</summary>
    public long ChangeStamp => changedAt;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
        clock = owner.World.TransformClock;
        changedAt = ++clock.Now;
    }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public string Name => GameObject.Name;

    public Vector3 LocalPosition { get => localPosition; set => SetLocal(ref localPosition, value); }
    /// <summary>Local rotation as euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles { get => localEuler; set => SetLocal(ref localEuler, value); }
    public Vector3 LocalScale { get => localScale; set => SetLocal(ref localScale, value); }

    // The same value written again (fighters standing still) leaves the stamp alone, so boxes
    // stay cached; compared by bits, so even a zero turning negative counts as a change.
    private void SetLocal(ref Vector3 field, Vector3 value)
    {
        if (BitConverter.SingleToInt32Bits(field.X) != BitConverter.SingleToInt32Bits(value.X)
            || BitConverter.SingleToInt32Bits(field.Y) != BitConverter.SingleToInt32Bits(value.Y)
            || BitConverter.SingleToInt32Bits(field.Z) != BitConverter.SingleToInt32Bits(value.Z))
            Changed();
        field = value;
    }

    private void Changed()
    {
        changedAt = ++clock.Now;
        if (GameObject.collidersInTree > 0) GameObject.World.Physics.Moved(this);
    }

    /// <summary>World position, derived through the parents.</summary>
    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => SetLocal(ref localPosition, Parent == null ? value : Parent.InverseTransformPoint(value));
    }

    /// <summary>World rotation about z in degrees (x and y angles are kept as given).</summary>
    public Vector3 EulerAngles
    {
        get
        {
            if (Parent == null) return localEuler;
            var z = localEuler.Z;
            for (var p = Parent; p != null; p = p.Parent) z += p.localEuler.Z;
            return new Vector3(localEuler.X, localEuler.Y, z);
        }
        set
        {
            var z = value.Z;
            for (var p = Parent; p != null; p = p.Parent) z -= p.localEuler.Z;
            SetLocal(ref localEuler, new Vector3(value.X, value.Y, z));
        }
    }

    /// <summary>Product of the scales up the chain (no skew is modelled).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Right
    {
        get { var a = EulerAngles.Z * Mathf.Deg2Rad; return new Vector3(MathF.Cos(a), MathF.Sin(a), 0); }
    }

    public Vector3 Up
    {
        get { var a = EulerAngles.Z * Mathf.Deg2Rad; return new Vector3(-MathF.Sin(a), MathF.Cos(a), 0); }
    }

    /// <summary>Local point to world: scale, turn about z, move; then the parent's.</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        var s = new Vector3(p.X * localScale.X, p.Y * localScale.Y, p.Z * localScale.Z);
        Vector3 r;
        // Most parts are not turned: skip the trigonometry for them.
        if (localEuler.Z == 0) r = s + localPosition;
        else
        {
            var a = localEuler.Z * Mathf.Deg2Rad;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            r = new Vector3(s.X * c - s.Y * sn, s.X * sn + s.Y * c, s.Z) + localPosition;
        }
        return Parent == null ? r : Parent.TransformPoint(r);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p -= localPosition;
        var r = p;
        if (localEuler.Z != 0)
        {
            var a = -localEuler.Z * Mathf.Deg2Rad;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            r = new Vector3(p.X * c - p.Y * sn, p.X * sn + p.Y * c, p.Z);
        }
        return new Vector3(Div(r.X, localScale.X), Div(r.Y, localScale.Y), Div(r.Z, localScale.Z));
    }

    private static float Div(float v, float s) => s == 0 ? 0 : v / s;

    /// <summary>The 2D world matrix (scale, rotation about z, translation) for drawing.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                    * Matrix3x2.CreateRotation(localEuler.Z * Mathf.Deg2Rad)
                    * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
            return Parent == null ? m : m * Parent.WorldMatrix;
        }
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        var pos = Position;
        var rot = EulerAngles;
        var scale = LossyScale;
        var wasActive = GameObject.activeInHierarchy;
        var boxes = GameObject.collidersInTree;
        if (boxes > 0) Physics2D.CountColliders(Parent, -boxes);
        Parent?.children.Remove(this);
        Parent = parent;
        if (boxes > 0) Physics2D.CountColliders(parent, boxes);
        parent?.children.Add(this);
        Changed();
        GameObject.RefreshActive();
        if (worldPositionStays)
        {
            Position = pos;
            EulerAngles = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            SetLocal(ref localScale, new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z)));
        }
        // Moving under an inactive parent (or out from under one) switches the object off (or on).
        if (wasActive != GameObject.activeInHierarchy) GameObject.World.Registry.OnActiveChanged(GameObject, GameObject.activeInHierarchy);
    }

    public Transform? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        foreach (var c in children)
        {
            if (c.Name != head) continue;
            if (slash < 0) return c;
            var deeper = c.Find(path[(slash + 1)..]);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public override string ToString() => GameObject.Name;
}
