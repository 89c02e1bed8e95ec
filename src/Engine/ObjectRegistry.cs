using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>The world's scene objects: creation (with the build that holds creation callbacks back),
/// copies of templates, switching on and off, removal at the end of the frame, and the queries.
/// What steps each frame is the <see cref="FrameScheduler"/>'s; a component joins it here.</summary>
internal sealed class ObjectRegistry(World world)
{
    private readonly List<GameObject> objects = new(256);
    private readonly ComponentList wakeQueue = new(256);
    private readonly List<GameObject> destroyQueue = new(32);
    private readonly List<Component> componentDestroyQueue = new(8);
    private readonly DelayedRemovals delayed = new();
    private readonly List<DelayedRemovals.Entry> dueScratch = new(16);
    private readonly List<GameObject> removeScratch = new(32);
    private int building;
    // Where the wake queue of the build being finished starts.
    private int wakeFrom;
    private long sequence;
    private int removedObjects;
    private bool unloading;

    /// <summary>Removed copies of pooling templates, waiting for the next copy.</summary>
    public readonly CopyPool Pool = new();

    public bool Building => building > 0;

    public long NextSequence() => ++sequence;

    /// <summary>The objects in the scene (removed ones closed up first).</summary>
    public List<GameObject> Live
    {
        get
        {
            if (removedObjects > 0) CompactObjects();
            return objects;
        }
    }

    /// <summary>Every object, removed ones included (the walks that skip them read this).</summary>
    public List<GameObject> All => objects;

    // ---- creation ------------------------------------------------------------------------

    public GameObject CreateObject(string name, Transform? parent)
    {
        var o = new GameObject(world, name, false);
        objects.Add(o);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    public GameObject CreateTemplate(string name, Transform? parent)
    {
        var o = new GameObject(world, name, true);
        if (parent != null)
        {
            if (!parent.GameObject.IsTemplate) throw new InvalidOperationException("A template part must sit under a template.");
            o.Transform.SetParent(parent, false);
        }
        return o;
    }

    public void Reserve(int objectCount, int componentCount)
    {
        // A little headroom for the few objects made around them (a controller, a camera).
        var need = objects.Count + objectCount + objectCount / 8 + 8;
        if (objects.Capacity < need) objects.Capacity = need;
        var components = componentCount + componentCount / 8 + 8;
        world.Scheduler.Reserve(components);
        wakeQueue.Reserve(components);
    }

    public void BeginBuild() => building++;

    public void EndBuild()
    {
        if (building == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--building > 0) return;
        // This build's part of the queue; a build started by a callback queues after it and finishes its own part.
        var from = wakeFrom;
        var n = wakeQueue.Count;
        wakeFrom = n;
        wakeQueue.Sort(from, n);
        try
        {
            for (var i = from; i < n; i++)
            {
                var c = wakeQueue[i];
                if (!c.destroyed && c.owner!.ActiveInHierarchy && !c.awoken) { c.awoken = true; if (c.Overrides(FrameHooks.Awake)) c.Awake(); }
            }
            for (var i = from; i < n; i++)
            {
                var c = wakeQueue[i];
                if (!c.destroyed && c.owner!.ActiveInHierarchy && c.enabledSelf && !c.onEnableCalled) { c.onEnableCalled = true; if (c.Overrides(FrameHooks.OnEnable)) c.OnEnable(); }
            }
        }
        finally
        {
            // What a callback's build left open stays queued for it.
            wakeQueue.RemoveRange(from, n);
            wakeFrom = from;
        }
    }

    public void Attach(GameObject obj, Component c)
    {
        if (obj.removed) throw new InvalidOperationException("Cannot add a component to a removed object.");
        c.owner = obj;
        c.sequence = NextSequence();
        c.executionOrder = FrameOrder.Of(c.GetType());
        c.hooks = ComponentHooks.Of(c.GetType());
        obj.components.Add(c);
        obj.CountListener(c);
        if (obj.IsTemplate) return;
        Register(c);
        if (obj.ActiveInHierarchy) Wake(c);
    }

    /// <summary>A component of the scene (attached or copied) joins the frame and the services.</summary>
    public void Register(Component c)
    {
        if (c.registered) return;
        c.registered = true;
        // A copy carries its source's places in the step lists; its own come when it joins them.
        c.updateSlot = -1;
        c.lateSlot = -1;
        c.waitingStart = false;
        world.Scheduler.Registered(c);
        c.OnRegistered();
    }

    private void Wake(Component c)
    {
        if (building > 0) { wakeQueue.Add(c); return; }
        if (!c.awoken)
        {
            c.awoken = true;
            if (c.Overrides(FrameHooks.Awake)) c.Awake();
            if (c.destroyed || !c.owner!.ActiveInHierarchy) return;
        }
        if (c.enabledSelf && !c.onEnableCalled)
        {
            c.onEnableCalled = true;
            if (c.Overrides(FrameHooks.OnEnable)) c.OnEnable();
        }
    }

    // ---- switching on and off ------------------------------------------------------------

    public void OnActiveChanged(GameObject obj, bool nowActive)
    {
        if (obj.IsTemplate) return;
        if (nowActive) WakeTree(obj);
        else SleepTree(obj);
    }

    private void WakeTree(GameObject obj)
    {
        if (!obj.activeSelf) return;
        for (var i = 0; i < obj.components.Count; i++)
        {
            var c = obj.components[i];
            if (c.destroyed) continue;
            if (c.waitingStart && c.enabledSelf) world.Scheduler.ReturnToStarters(c);
            Wake(c);
        }
        for (var i = 0; i < obj.Transform.children.Count; i++) WakeTree(obj.Transform.children[i].GameObject);
    }

    private void SleepTree(GameObject obj)
    {
        world.Coroutines.StopObject(obj, removing: false);
        for (var i = 0; i < obj.components.Count; i++)
        {
            var c = obj.components[i];
            if (c.onEnableCalled) { c.onEnableCalled = false; if (c.Overrides(FrameHooks.OnDisable)) c.OnDisable(); }
        }
        for (var i = 0; i < obj.Transform.children.Count; i++)
        {
            var child = obj.Transform.children[i].GameObject;
            if (child.activeSelf) SleepTree(child);
        }
    }

    public void OnComponentEnabledChanged(Component c)
    {
        world.Scheduler.RefreshSteps(c);
        if (c.owner == null || c.owner.IsTemplate || !c.owner.ActiveInHierarchy) return;
        if (c.enabledSelf && c.waitingStart) world.Scheduler.ReturnToStarters(c);
        if (c.enabledSelf) Wake(c);
        else if (c.onEnableCalled) { c.onEnableCalled = false; if (c.Overrides(FrameHooks.OnDisable)) c.OnDisable(); }
    }

    // ---- copies ------------------------------------------------------------------------------

    public GameObject Instantiate(GameObject original, Vector3 position, Vector3 eulerAngles, Transform? parent)
    {
        var copy = Pool.Take(world, original, parent) ?? Copier.Copy(world, original, parent);
        copy.Transform.Position = position;
        copy.Transform.EulerAngles = eulerAngles;
        Activate(copy);
        return copy;
    }

    public GameObject Instantiate(GameObject original, Transform? parent)
    {
        var copy = Pool.Take(world, original, parent) ?? Copier.Copy(world, original, parent);
        Activate(copy);
        return copy;
    }

    public void AddCopiedObject(GameObject o) => objects.Add(o);

    private void Activate(GameObject root)
    {
        // Callbacks run after the whole copy exists, so creation code can see every part of it.
        BeginBuild();
        if (root.ActiveInHierarchy) WakeTree(root);
        EndBuild();
    }

    // ---- removal ---------------------------------------------------------------------------

    public void Destroy(GameObject? obj, float delay)
    {
        if (obj == null || obj.removed) return;
        if (delay > 0)
        {
            delayed.Add(obj, delay, world.Clock.TimeAsDouble);
            return;
        }
        if (obj.removalPending) return;
        obj.removalPending = true;
        destroyQueue.Add(obj);
    }

    public void DestroyComponent(Component? c)
    {
        if (c == null || c.destroyed) return;
        componentDestroyQueue.Add(c);
    }

    /// <summary>The end of the frame: due delayed removals, removed components, then removed objects.</summary>
    public void ProcessRemovals()
    {
        if (delayed.AnyDue(world.Clock.TimeAsDouble)) DestroyDue();

        for (var i = 0; i < componentDestroyQueue.Count; i++) RemoveComponent(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();

        if (destroyQueue.Count == 0) return;
        // Removal callbacks may remove more objects; keep going until the queue is empty.
        for (var i = 0; i < destroyQueue.Count; i++) RemoveTree(destroyQueue[i]);
        destroyQueue.Clear();
        // As the frame lists: removed objects stay (every walk skips them) until they are a good share.
        if (removedObjects > 64 && removedObjects * 4 > objects.Count) CompactObjects();
    }

    private void DestroyDue()
    {
        delayed.TakeDue(world.Clock.TimeAsDouble, dueScratch);
        // Due ones are queued from the last asked to the first, as they always were. They are few and
        // come lane by lane, each lane's in the order asked, so they are put in order by insertion.
        var due = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(dueScratch);
        for (var i = 1; i < due.Length; i++)
        {
            var d = due[i];
            var j = i - 1;
            for (; j >= 0 && due[j].Asked > d.Asked; j--) due[j + 1] = due[j];
            due[j + 1] = d;
        }
        for (var i = due.Length - 1; i >= 0; i--)
            if (due[i].Obj.Generation == due[i].Generation) Destroy(due[i].Obj, 0);
        dueScratch.Clear();
    }

    private void RemoveTree(GameObject obj)
    {
        if (obj.removed) return;
        // The tree is a slice of the shared scratch list, so a removal allocates nothing and a
        // removal started from a callback works on a slice of its own.
        var start = removeScratch.Count;
        CollectTree(obj, removeScratch);
        var end = removeScratch.Count;
        // Most parts of a shot or an effect have no box: their parts need not be looked through for one.
        for (var t = start; t < end; t++)
            if (removeScratch[t].colliders > 0) world.Physics.EndContactsOf(removeScratch[t]);
        for (var t = start; t < end; t++)
        {
            var o = removeScratch[t];
            world.Coroutines.StopObject(o, removing: true);
            for (var i = 0; i < o.components.Count; i++)
            {
                var c = o.components[i];
                if (c.onEnableCalled) { c.onEnableCalled = false; if (c.Overrides(FrameHooks.OnDisable)) try { c.OnDisable(); } catch (Exception e) when (world.Contain(e, c, "OnDisable")) { } }
            }
        }
        for (var t = start; t < end; t++)
        {
            var o = removeScratch[t];
            for (var i = 0; i < o.components.Count; i++)
            {
                var c = o.components[i];
                if (c.awoken && !c.destroyed && c.Overrides(FrameHooks.OnDestroy)) { try { c.OnDestroy(); } catch (Exception e) when (world.Contain(e, c, "OnDestroy")) { } }
            }
        }
        for (var t = start; t < end; t++)
        {
            var o = removeScratch[t];
            o.removed = true;
            removedObjects++;
            o.activeInHierarchy = false;
            for (var i = 0; i < o.components.Count; i++) Unregister(o.components[i]);
        }
        removeScratch.RemoveRange(start, end - start);
        obj.Transform.SetParent(null, true);
        if (obj.pooledFrom != null && !world.IsQuitting && !unloading) Pool.Put(world, obj);
        else obj.pooledFrom = null;
    }

    private static void CollectTree(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.children) CollectTree(child.GameObject, into);
    }

    private void RemoveComponent(Component c)
    {
        if (c.destroyed || c.owner == null) return;
        if (c.onEnableCalled) { c.onEnableCalled = false; if (c.Overrides(FrameHooks.OnDisable)) try { c.OnDisable(); } catch (Exception e) when (world.Contain(e, c, "OnDisable")) { } }
        if (c.awoken && c.Overrides(FrameHooks.OnDestroy)) { try { c.OnDestroy(); } catch (Exception e) when (world.Contain(e, c, "OnDestroy")) { } }
        Unregister(c);
        c.owner.components.Remove(c);
        if ((c.hooks & FrameHooks.Trigger) != 0) c.owner.RecountListeners();
    }

    private void Unregister(Component c)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        world.Scheduler.RefreshSteps(c);
        if (c.registered)
        {
            // Most parts of a removed shot or effect belong to no service: their empty call is skipped.
            if (c.Overrides(FrameHooks.Unregisters)) c.OnUnregistered();
            world.Scheduler.Unregistered(c);
        }
    }

    public void CompactObjects()
    {
        removedObjects = 0;
        // The long-lived objects at the front (the field, the fighters) stay where they are.
        var w = 0;
        while (w < objects.Count && !objects[w].removed) w++;
        for (var r = w + 1; r < objects.Count; r++)
            if (!objects[r].removed) objects[w++] = objects[r];
        if (w < objects.Count) objects.RemoveRange(w, objects.Count - w);
    }

    // ---- scene switching and reset ---------------------------------------------------------

    public void UnloadScene()
    {
        // Pooled copies belong to the scene's templates; a new scene builds its own.
        Pool.Clear();
        unloading = true;
        try { UnloadSceneObjects(); }
        finally { unloading = false; }
    }

    private void UnloadSceneObjects()
    {
        // Removal callbacks may create objects (a last effect); those belong to the old scene too.
        for (var pass = 0; pass < 4; pass++)
        {
            var any = false;
            foreach (var o in objects.ToArray())
            {
                if (o.removed || o.Transform.Parent != null) continue;
                if (o.SurvivesSceneLoad) continue;
                Destroy(o, 0);
                any = true;
            }
            // The delayed removals of objects that go with the scene go with it.
            delayed.RemoveWhere(d => !d.Obj.removed && !RootOf(d.Obj).SurvivesSceneLoad);
            ProcessRemovals();
            if (!any) break;
        }
    }

    private static GameObject RootOf(GameObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.GameObject;
    }

    /// <summary>Removes every object the usual way (callbacks run) for a world being reset.</summary>
    public void RemoveAll()
    {
        if (building > 0) throw new InvalidOperationException("A world cannot be reset while it builds.");
        // Removal callbacks may create objects (a last effect); they go in the next pass.
        for (var pass = 0; pass < 8; pass++)
        {
            var any = false;
            for (var i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.removed || o.Transform.Parent != null) continue;
                Destroy(o, 0);
                any = true;
            }
            delayed.Clear(restartCount: false);
            componentDestroyQueue.Clear();
            ProcessRemovals();
            if (!any) break;
        }
    }

    /// <summary>After <see cref="RemoveAll"/> and the frame lists' compaction: counts start as in a new world.</summary>
    public void Restart()
    {
        CompactObjects();
        if (objects.Count > 0) throw new InvalidOperationException("The world's objects keep making more as they are removed; it cannot be reset.");
        Pool.Release();
        delayed.Clear(restartCount: true);
        sequence = 0;
    }

    // ---- queries ---------------------------------------------------------------------------

    public GameObject? Find(string name)
    {
        foreach (var o in objects)
            if (!o.removed && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (!o.removed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (o.removed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.removed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.components)
                if (c is T t && !c.destroyed) list.Add(t);
        }
        return list;
    }
}
