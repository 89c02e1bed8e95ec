using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>The engine instance: scene objects, the frame loop and every engine service.
/// One world runs on one thread; hosts (desktop, tests, tools) drive it with <see cref="Step"/>.</summary>
public sealed class World
{
    [ThreadStatic] private static World? current;

    // Stamps transform changes, so physics keeps each box until its chain changes.
    internal readonly ChangeClock TransformClock = new();
    private readonly List<GameObject> objects = new(256);
    // Only components that have something to do each frame are walked each frame.
    private readonly ComponentList starters = new(128);
    private readonly StepList updaters = new(late: false, 256);
    private readonly StepList lateUpdaters = new(late: true, 64);
    private readonly ComponentList pendingBehaviours = new(64);
    private readonly List<GameObject> destroyQueue = new(32);
    private readonly DelayedRemovals delayed = new();
    private readonly List<DelayedRemovals.Entry> dueScratch = new(16);
    private readonly List<Component> componentDestroyQueue = new(8);
    private readonly ComponentList wakeQueue = new(256);
    private readonly List<GameObject> removeScratch = new(32);
    private int building;
    private long sequence;
    // Removed components stay in the frame lists (the walks skip them) until they make up a good
    // share, so a frame that removes one shot does not walk every list to close the gap.
    private int removedSinceCompact;
    private int removedObjects;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Clock = new GameClock();
        Log = new DebugLog(options.DataDirectory, options.LogToConsole);
        Random = new RandomSource(options.Seed);
        Preferences = new PreferenceStore(options.PreferencesInMemory ? null : options.DataDirectory, Log);
        Coroutines = new CoroutineRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new Physics2D(this);
        Input = new PointerInput(this);
        Screen = new ScreenInfo();
        Rendering = new RenderRegistry(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Scenes = new SceneManager(this);
        Debug = new DebugDraw(this);
        current = this;
    }

    /// <summary>The world last created or stepped on this thread (for static helpers).</summary>
    public static World Current => current ?? NoWorld();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static World NoWorld() => throw new InvalidOperationException("No world is running on this thread.");
    public static World? CurrentOrNull => current;

    public WorldOptions Options { get; }
    public GameClock Clock { get; }
    public DebugLog Log { get; }
    public RandomSource Random { get; }
    public PreferenceStore Preferences { get; }
    public CoroutineRunner Coroutines { get; }
    public TweenRunner Tweens { get; }
    public Physics2D Physics { get; }
    public PointerInput Input { get; }
    public ScreenInfo Screen { get; }
    public RenderRegistry Rendering { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public SceneManager Scenes { get; }
    public DebugDraw Debug { get; }

    /// <summary>Application events a host reports; components hear them as callbacks.</summary>
    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }

    /// <summary>The objects in the scene (removed ones closed up first).</summary>
    public IReadOnlyList<GameObject> Objects
    {
        get
        {
            if (removedObjects > 0) CompactObjects();
            return objects;
        }
    }

    internal long NextSequence() => ++sequence;
    internal void MakeCurrent() => current = this;

    // ---- creation ------------------------------------------------------------------------

    /// <summary>Creates an active object in the scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var o = new GameObject(this, name, false);
        objects.Add(o);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>Creates a template: an inactive object outside the scene, for copying.</summary>
    public GameObject CreateTemplate(string name, Transform? parent = null)
    {
        var o = new GameObject(this, name, true);
        if (parent != null)
        {
            if (!parent.GameObject.IsTemplate) throw new InvalidOperationException("A template part must sit under a template.");
            o.Transform.SetParent(parent, false);
        }
        return o;
    }

    /// <summary>Makes room for about this many more objects and components at once, so building a
    /// large scene (a battle's armies) does not grow the registries step by step.</summary>
    public void Reserve(int objectCount, int componentCount)
    {
        // A little headroom for the few objects made around them (a controller, a camera).
        static void Room<T>(List<T> list, int more)
        {
            var need = list.Count + more + more / 8 + 8;
            if (list.Capacity < need) list.Capacity = need;
        }
        Room(objects, objectCount);
        var components = componentCount + componentCount / 8 + 8;
        pendingBehaviours.Reserve(components);
        wakeQueue.Reserve(components);
    }

    /// <summary>While building, creation callbacks are held back and then run together in
    /// execution order, so a scene's start-up order does not depend on the order objects were made in.</summary>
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
                if (!c.destroyed && c.owner!.ActiveInHierarchy && !c.awoken) { c.awoken = true; if (c.Hears(FrameHooks.Awake)) c.Awake(); }
            }
            for (var i = from; i < n; i++)
            {
                var c = wakeQueue[i];
                if (!c.destroyed && c.owner!.ActiveInHierarchy && c.enabledSelf && !c.onEnableCalled) { c.onEnableCalled = true; if (c.Hears(FrameHooks.OnEnable)) c.OnEnable(); }
            }
        }
        finally
        {
            // What a callback's build left open stays queued for it.
            wakeQueue.RemoveRange(from, n);
            wakeFrom = from;
        }
    }

    // Where the queue of the build being finished starts.
    private int wakeFrom;

    internal void Attach(GameObject obj, Component c)
    {
        if (obj.removed) throw new InvalidOperationException("Cannot add a component to a removed object.");
        c.owner = obj;
        c.sequence = NextSequence();
        c.executionOrder = ExecutionOrders.Of(c.GetType());
        c.hooks = ExecutionOrders.HooksOf(c.GetType());
        obj.components.Add(c);
        obj.CountListener(c);
        if (obj.IsTemplate) return;
        Register(c);
        if (obj.ActiveInHierarchy) Wake(c);
    }

    private void Register(Component c)
    {
        if (c.registered) return;
        c.registered = true;
        // A copy carries its source's places in the step lists; its own come when it joins them.
        c.updateSlot = -1;
        c.lateSlot = -1;
        c.waitingStart = false;
        registeredCount++;
        pendingBehaviours.Add(c);
        c.OnRegistered();
    }

    private void Wake(Component c)
    {
        if (building > 0) { wakeQueue.Add(c); return; }
        if (!c.awoken)
        {
            c.awoken = true;
            if (c.Hears(FrameHooks.Awake)) c.Awake();
            if (c.destroyed || !c.owner!.ActiveInHierarchy) return;
        }
        if (c.enabledSelf && !c.onEnableCalled)
        {
            c.onEnableCalled = true;
            if (c.Hears(FrameHooks.OnEnable)) c.OnEnable();
        }
    }

    internal void OnActiveChanged(GameObject obj, bool nowActive)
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
            if (c.waitingStart && c.enabledSelf) ReturnToStarters(c);
            Wake(c);
        }
        for (var i = 0; i < obj.Transform.children.Count; i++) WakeTree(obj.Transform.children[i].GameObject);
    }

    private void SleepTree(GameObject obj)
    {
        Coroutines.StopObject(obj, removing: false);
        for (var i = 0; i < obj.components.Count; i++)
        {
            var c = obj.components[i];
            if (c.onEnableCalled) { c.onEnableCalled = false; if (c.Hears(FrameHooks.OnDisable)) c.OnDisable(); }
        }
        for (var i = 0; i < obj.Transform.children.Count; i++)
        {
            var child = obj.Transform.children[i].GameObject;
            if (child.activeSelf) SleepTree(child);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        RefreshSteps(c);
        if (c.owner == null || c.owner.IsTemplate || !c.owner.ActiveInHierarchy) return;
        if (c.enabledSelf && c.waitingStart) ReturnToStarters(c);
        if (c.enabledSelf) Wake(c);
        else if (c.onEnableCalled) { c.onEnableCalled = false; if (c.Hears(FrameHooks.OnDisable)) c.OnDisable(); }
    }

    // ---- copies ------------------------------------------------------------------------------

    /// <summary>Copies the whole hierarchy of <paramref name="original"/> into the scene at a world
    /// position and rotation. References inside the hierarchy are re-pointed to the copy.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Vector3 eulerAngles, Transform? parent = null)
    {
        var copy = TakeKept(original, parent) ?? Copier.Copy(this, original, parent);
        copy.Transform.Position = position;
        copy.Transform.EulerAngles = eulerAngles;
        Activate(copy);
        return copy;
    }

    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var copy = TakeKept(original, parent) ?? Copier.Copy(this, original, parent);
        Activate(copy);
        return copy;
    }

    internal void AddCopiedObject(GameObject o) => objects.Add(o);

    // Removed copies of templates that pool them, ready to be made over (see GameObject.PoolCopies).
    private readonly Dictionary<GameObject, Stack<GameObject>> kept = new();

    private GameObject? TakeKept(GameObject original, Transform? parent)
    {
        if (!original.PoolCopies || !original.IsTemplate || !kept.TryGetValue(original, out var stack)) return null;
        while (stack.Count > 0)
        {
            var copy = Copier.Reuse(this, original, stack.Pop(), parent);
            if (copy != null) return copy;
        }
        return null;
    }

    /// <summary>A removed copy of a pooling template waits for the next copy. Nothing of its old life
    /// may reach the new one: its delayed removal and its tweens go now.</summary>
    private void Keep(GameObject root)
    {
        var template = root.pooledFrom!;
        root.pooledFrom = null;
        if (IsQuitting || unloading) return;
        // Its delayed removals lapse by themselves: being made over raises the generation they hold.
        if (Tweens.Count > 0) KillTweensOf(root);
        // Its components still stand in the frame lists as removed entries; made over before those
        // are gone, a copy would be walked twice a frame. It waits for the next compaction.
        keptAfterCompaction.Add((template, root));
    }

    private readonly List<(GameObject template, GameObject root)> keptAfterCompaction = new(64);

    private void ReleaseKept()
    {
        foreach (var (template, root) in keptAfterCompaction)
        {
            if (!kept.TryGetValue(template, out var stack)) kept[template] = stack = new Stack<GameObject>();
            stack.Push(root);
        }
        keptAfterCompaction.Clear();
    }

    private void KillTweensOf(GameObject o)
    {
        Tweens.KillOf(o);
        foreach (var child in o.Transform.children) KillTweensOf(child.GameObject);
    }

    // Copy maps reused from copy to copy; a copy made from a copy callback takes another.
    private readonly Stack<CopyMap> copyMaps = new();

    internal CopyMap RentCopyMap() => copyMaps.Count > 0 ? copyMaps.Pop() : new CopyMap();

    internal void ReturnCopyMap(CopyMap map)
    {
        map.Clear();
        copyMaps.Push(map);
    }

    internal void RegisterCopied(Component c) => Register(c);

    private void Activate(GameObject root)
    {
        // Callbacks run after the whole copy exists, so creation code can see every part of it.
        BeginBuild();
        if (root.ActiveInHierarchy) WakeTree(root);
        EndBuild();
    }

    // ---- removal ---------------------------------------------------------------------------

    /// <summary>Removes the object (and its children) at the end of the frame, or after a delay.</summary>
    public void Destroy(GameObject? obj, float delay = 0)
    {
        if (obj == null || obj.removed) return;
        if (delay > 0)
        {
            delayed.Add(obj, delay, Clock.TimeAsDouble);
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

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void MarkSurvivor(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.SurvivesSceneLoad = true;
    }

    private void ProcessRemovals()
    {
        if (delayed.AnyDue(Clock.TimeAsDouble)) DestroyDue();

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
        delayed.TakeDue(Clock.TimeAsDouble, dueScratch);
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
            if (due[i].Obj.Generation == due[i].Generation) Destroy(due[i].Obj);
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
            if (removeScratch[t].colliders > 0) Physics.EndContactsOf(removeScratch[t]);
        for (var t = start; t < end; t++)
        {
            var o = removeScratch[t];
            Coroutines.StopObject(o, removing: true);
            for (var i = 0; i < o.components.Count; i++)
            {
                var c = o.components[i];
                if (c.onEnableCalled) { c.onEnableCalled = false; if (c.Hears(FrameHooks.OnDisable)) try { c.OnDisable(); } catch (Exception e) when (Contain(e, c, "OnDisable")) { } }
            }
        }
        for (var t = start; t < end; t++)
        {
            var o = removeScratch[t];
            for (var i = 0; i < o.components.Count; i++)
            {
                var c = o.components[i];
                if (c.awoken && !c.destroyed && c.Hears(FrameHooks.OnDestroy)) { try { c.OnDestroy(); } catch (Exception e) when (Contain(e, c, "OnDestroy")) { } }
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
        if (obj.pooledFrom != null) Keep(obj);
    }

    private static void CollectTree(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.children) CollectTree(child.GameObject, into);
    }

    private void RemoveComponent(Component c)
    {
        if (c.destroyed || c.owner == null) return;
        if (c.onEnableCalled) { c.onEnableCalled = false; if (c.Hears(FrameHooks.OnDisable)) try { c.OnDisable(); } catch (Exception e) when (Contain(e, c, "OnDisable")) { } }
        if (c.awoken && c.Hears(FrameHooks.OnDestroy)) { try { c.OnDestroy(); } catch (Exception e) when (Contain(e, c, "OnDestroy")) { } }
        Unregister(c);
        c.owner.components.Remove(c);
        if ((c.hooks & FrameHooks.Trigger) != 0) c.owner.RecountListeners();
    }

    private void Unregister(Component c)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        RefreshSteps(c);
        if (c.registered)
        {
            c.OnUnregistered();
            removedSinceCompact++;
            registeredCount--;
            if ((c.hooks & (FrameHooks.Update | FrameHooks.LateUpdate)) != 0) removedSteps++;
        }
    }

    private void CompactObjects()
    {
        removedObjects = 0;
        // The long-lived objects at the front (the field, the fighters) stay where they are.
        var w = 0;
        while (w < objects.Count && !objects[w].removed) w++;
        for (var r = w + 1; r < objects.Count; r++)
            if (!objects[r].removed) objects[w++] = objects[r];
        if (w < objects.Count) objects.RemoveRange(w, objects.Count - w);
    }

    // ---- the frame -------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds: pointer events, trigger
    /// contacts, per-frame steps, timed sequences, tweens, after-frame steps, removals, a pending
    /// scene load and the starts of the scene it built. Drawing is the host's, afterwards.</summary>
    public void Step(float realDelta)
    {
        // Nearly always already so: a read is cheaper than a store into the thread's statics.
        if (!ReferenceEquals(current, this)) current = this;
        Audio.BeginFrame();
        Clock.Advance(realDelta);
        try { Input.Process(); } catch (Exception e) when (Contain(e, null, "pointer events")) { }
        try { Physics.Step(); } catch (Exception e) when (Contain(e, null, "trigger contacts")) { }
        MergePending();
        RunStarts();
        RunUpdates();
        try { Coroutines.Step(); } catch (Exception e) when (Contain(e, null, "timed sequences")) { }
        Rendering.AdvanceAnimations(Clock.DeltaTime);
        try { Tweens.Step(); } catch (Exception e) when (Contain(e, null, "tweens")) { }
        RunLateUpdates();
        try { ProcessRemovals(); } catch (Exception e) when (Contain(e, null, "removals")) { }
        Preferences.FlushIfDue(Clock.UnscaledTimeAsDouble);
        var loaded = false;
        try { loaded = Scenes.ProcessPending(); } catch (Exception e) when (Contain(e, null, "scene load")) { }
        // The host draws this frame next: a scene loaded now starts first, so its first picture
        // is the one its start-up made (the level's board and buttons), not the bare scene.
        if (loaded)
        {
            MergePending();
            RunStarts();
        }
        Log.FlushIfWritten();
        Audio.EndFrame();
        Input.EndFrame();
    }

    /// <summary>Failures contained so far (see <see cref="WorldOptions.ContainErrors"/>).</summary>
    public int ContainedErrors { get; private set; }

    // An exception filter: logs and swallows only when the host asked for containment, so
    // otherwise the exception goes on up untouched.
    private bool Contain(Exception e, Component? where, string step)
    {
        if (!Options.ContainErrors || e is OutOfMemoryException) return false;
        ContainedErrors++;
        var at = where == null ? step : where.GetType().Name + "." + step + " on " + where.owner?.Name;
        Log.Write("Error in " + at + ": " + e);
        return true;
    }

    private void MergePending()
    {
        if (removedSinceCompact > 64 && removedSinceCompact * 4 > registeredCount + removedSinceCompact)
        {
            starters.DropRemoved();
            updaters.DropRemovedAndResting();
            lateUpdaters.DropRemovedAndResting();
            CompactObjects();
            removedSinceCompact = 0;
            removedSteps = 0;
            ReleaseKept();
        }
        else if (removedSteps > 8 && removedSteps * 4 > updaters.Count + lateUpdaters.Count)
        {
            // The step lists are walked every frame: their removed entries (shots gone) are dropped
            // sooner than the rest, though kept copies still wait for the full compaction.
            updaters.DropRemovedAndResting();
            lateUpdaters.DropRemovedAndResting();
            removedSteps = 0;
        }
        if (wokenSteps.Count > 0) MergeWoken();
        if (pendingBehaviours.Count == 0) return;
        for (var p = 0; p < pendingBehaviours.Count; p++)
        {
            var c = pendingBehaviours[p];
            if (c.destroyed) continue;
            if (c.started) continue;
            if ((c.hooks & FrameHooks.Any) == 0) { c.started = true; continue; }
            starters.InsertSorted(c);
            JoinSteps(c);
        }
        pendingBehaviours.Clear();
    }

    // Registered components not removed: the measure of how many removed ones make compaction worth a walk.
    private int registeredCount;
    // Removed components with a per-frame step since the step lists were last closed up.
    private int removedSteps;

    // ---- resting steps ---------------------------------------------------------------------------
    // A resting component stays in the step lists (the walks skip it on a flag) until the next
    // compaction drops it; woken, it is back in its place by creation order from the next frame.

    private readonly List<Component> wokenSteps = new(16);

    internal void RestSteps(Component c)
    {
        c.wakeQueued = false;
        if (c.resting || c.destroyed) return;
        c.resting = true;
        RefreshSteps(c);
        removedSinceCompact++;
    }

    internal void WakeSteps(Component c)
    {
        if (!c.resting || c.wakeQueued) return;
        c.wakeQueued = true;
        wokenSteps.Add(c);
    }

    private void MergeWoken()
    {
        for (var i = 0; i < wokenSteps.Count; i++)
        {
            var c = wokenSteps[i];
            if (!c.wakeQueued) continue;
            c.wakeQueued = false;
            c.resting = false;
            if (c.destroyed) continue;
            if (!c.stepsDropped) { RefreshSteps(c); continue; }
            c.stepsDropped = false;
            JoinSteps(c);
        }
        wokenSteps.Clear();
    }

    // The start list holds only what the next pass must look at: a part a pass finds switched off
    // leaves it to wait (a crowd of hidden parts is not looked at every frame) and comes back in its
    // place by frame order when it is switched on. Switched on by a start before its turn in the
    // pass, it goes in behind the walk and starts in the next frame, as it would in one long list.
    private void ReturnToStarters(Component c)
    {
        c.waitingStart = false;
        starters.InsertSorted(c);
    }

    private void RunStarts()
    {
        if (starters.Count == 0) return;
        for (var i = 0; i < starters.Count; i++)
        {
            var c = starters[i];
            if (c.started || c.waitingStart) continue;
            if (!c.IsActiveAndEnabled) { c.waitingStart = true; continue; }
            c.started = true;
            RefreshSteps(c);
            if ((c.hooks & FrameHooks.Start) == 0) continue;
            try { c.Start(); }
            catch (Exception e) when (Contain(e, c, "Start")) { }
        }
        starters.DropWalked();
    }

    // The walks run outside any exception handler (a handler around every call keeps a walk's
    // values in memory instead of registers); a failure is caught around the whole walk, which then
    // goes on after the part that failed. This is the index of the part being stepped.
    private int stepping;

    // One walk serves both lists: the step is a struct type argument, so each list gets its own
    // compiled walk with the call made directly, as two written-out walks would.
    private interface IStep { static abstract void Run(Component c); }
    private struct UpdateStep : IStep { public static void Run(Component c) => c.Update(); }
    private struct LateUpdateStep : IStep { public static void Run(Component c) => c.LateUpdate(); }

    private void RunUpdates() => RunSteps<UpdateStep>(updaters, "Update");

    private void RunLateUpdates() => RunSteps<LateUpdateStep>(lateUpdaters, "LateUpdate");

    private void RunSteps<TStep>(StepList list, string hook) where TStep : struct, IStep
    {
        var from = 0;
        while (true)
        {
            try
            {
                StepFrom<TStep>(list, from);
                return;
            }
            catch (Exception e) when (Contain(e, StepAt(list), hook)) { from = stepping + 1; }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void StepFrom<TStep>(StepList list, int from) where TStep : struct, IStep
    {
        for (var i = from; i < list.Count; i++)
        {
            if (!list.Runs(i)) continue;
            stepping = i;
            TStep.Run(list[i]);
        }
    }

    private Component? StepAt(StepList list) => stepping < list.Count ? list[stepping] : null;

    // Whether a component in the step lists steps now (its per-frame step also waits on SkipUpdate).
    private static bool StepsNow(Component c) => c.started && !c.resting && c.IsActiveAndEnabled;

    // Into the step lists it has a step for, each entry saying whether it steps now (as RefreshSteps keeps it).
    private void JoinSteps(Component c)
    {
        var now = StepsNow(c);
        if ((c.hooks & FrameHooks.Update) != 0) updaters.InsertSorted(c, now && !c.skipUpdate);
        if ((c.hooks & FrameHooks.LateUpdate) != 0) lateUpdaters.InsertSorted(c, now);
    }

    /// <summary>After anything that decides whether <paramref name="c"/> steps changed: its entries
    /// in the step lists follow.</summary>
    internal void RefreshSteps(Component c)
    {
        if ((c.updateSlot & c.lateSlot) < 0) return;
        var now = StepsNow(c);
        if (c.updateSlot >= 0) updaters.SetRuns(c, now && !c.skipUpdate);
        if (c.lateSlot >= 0) lateUpdaters.SetRuns(c, now);
    }

    /// <summary>After an object was switched on or off in the scene: its components' steps follow.</summary>
    internal void RefreshStepsOf(GameObject o)
    {
        var parts = o.components;
        for (var i = 0; i < parts.Count; i++) RefreshSteps(parts[i]);
    }

    /// <summary>Frame order: by execution order, then creation order.</summary>
    internal static int CompareOrder(Component a, Component b)
    {
        var o = a.executionOrder.CompareTo(b.executionOrder);
        return o != 0 ? o : a.sequence.CompareTo(b.sequence);
    }

    // ---- scene switching, used by the scene manager -----------------------------------------

    private bool unloading;

    internal void UnloadScene()
    {
        // Kept copies belong to the scene's templates; a new scene builds its own.
        kept.Clear();
        keptAfterCompaction.Clear();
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
                Destroy(o);
                any = true;
            }
            DropDelayedOfScene();
            ProcessRemovals();
            if (!any) break;
        }
    }

    // The delayed removals of objects that go with the scene go with it.
    private void DropDelayedOfScene()
    {
        delayed.RemoveWhere(d => !d.Obj.removed && !RootOf(d.Obj).SurvivesSceneLoad);
    }

    private static GameObject RootOf(GameObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.GameObject;
    }

    // ---- made over for the next battle ---------------------------------------------------------

    /// <summary>Empties the world and makes it over as a new one seeded with <paramref name="seed"/>,
    /// for a host that plays one headless battle after another. Every object goes the usual way (its
    /// callbacks run); what the world built up stays: its lists at their size, and the removed copies
    /// of pooling templates, made over for the next battle instead of built again. Input, screen,
    /// log and preferences are left as they are.</summary>
    public void ResetForReuse(int seed)
    {
        if (building > 0) throw new InvalidOperationException("A world cannot be made over while it builds.");
        current = this;
        // Removal callbacks may create objects (a last effect); they go in the next pass.
        for (var pass = 0; pass < 8; pass++)
        {
            var any = false;
            for (var i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.removed || o.Transform.Parent != null) continue;
                Destroy(o);
                any = true;
            }
            delayed.Clear(restartCount: false);
            componentDestroyQueue.Clear();
            ProcessRemovals();
            if (!any) break;
        }
        Tweens.KillAllExceptSurvivors();
        starters.DropRemoved();
        updaters.DropRemovedAndResting();
        lateUpdaters.DropRemovedAndResting();
        CompactObjects();
        if (objects.Count > 0 || starters.Count > 0 || updaters.Count > 0 || lateUpdaters.Count > 0)
            throw new InvalidOperationException("The world's objects keep making more as they are removed; it cannot be made over.");
        ReleaseKept();
        pendingBehaviours.Clear();
        wokenSteps.Clear();
        removedSinceCompact = 0;
        removedSteps = 0;
        registeredCount = 0;
        delayed.Clear(restartCount: true);
        sequence = 0;
        Array.Clear(singles);
        Clock.Reset();
        Random.Seed(seed);
        Physics.ResetForReuse();
    }

    // ---- application events ----------------------------------------------------------------

    public void NotifyPause(bool paused)
    {
        current = this;
        IsPaused = paused;
        ForEachLive(c => c.OnApplicationPause(paused));
    }

    public void NotifyFocus(bool focused)
    {
        current = this;
        ForEachLive(c => c.OnApplicationFocus(focused));
    }

    /// <summary>The host is closing: components hear it, then the preference store is flushed.</summary>
    public void Quit()
    {
        current = this;
        if (IsQuitting) return;
        IsQuitting = true;
        ForEachLive(c => c.OnApplicationQuit());
        Preferences.Flush();
        Log.Flush();
    }

    // Rare (pause, focus, quit): the live components are gathered and put in frame order here
    // instead of being kept in order all along.
    private void ForEachLive(Action<Component> call)
    {
        MergePending();
        var live = new List<Component>();
        foreach (var o in objects)
        {
            if (o.removed) continue;
            foreach (var c in o.components)
                if (c.registered && !c.destroyed) live.Add(c);
        }
        live.Sort(CompareOrder);
        foreach (var c in live)
            if (!c.destroyed && c.owner != null && c.owner.ActiveInHierarchy) call(c);
    }

    // ---- one of a kind per world ---------------------------------------------------------------
    // What would be a static elsewhere (the battle's controller, the army manager, the trace hook)
    // lives in its world, so independent worlds run side by side on different threads. A slot is
    // an array index fixed per type: a lookup is a bounds check, no hashing, no allocation.

    private object?[] singles = new object?[16];

    private static class SlotOf<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }

    private static int slotCount;

    /// <summary>This world's <typeparamref name="T"/> set with <see cref="SetSingle{T}"/>, or null.</summary>
    public T? Single<T>() where T : class
    {
        var i = SlotOf<T>.Index;
        // Only SetSingle<T> fills slot i, so it holds a T: no type check on the way out.
        return i < singles.Length ? System.Runtime.CompilerServices.Unsafe.As<T>(singles[i]) : null;
    }

    public void SetSingle<T>(T? value) where T : class
    {
        var i = SlotOf<T>.Index;
        if (i >= singles.Length) Array.Resize(ref singles, Math.Max(i + 1, singles.Length * 2));
        singles[i] = value;
    }

    /// <summary>Clears the slot if it still holds <paramref name="value"/> (a newer one stays).</summary>
    public void ClearSingle<T>(T value) where T : class
    {
        if (ReferenceEquals(Single<T>(), value)) SetSingle<T>(null);
    }

    /// <summary>This world's <typeparamref name="T"/>, made on first use.</summary>
    public T Shared<T>() where T : class, new()
    {
        var s = Single<T>();
        if (s != null) return s;
        s = new T();
        SetSingle(s);
        return s;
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

/// <summary>How a host sets up a world.</summary>
public sealed class WorldOptions
{
    /// <summary>Folder for the preference file and the log; null keeps both in memory only.</summary>
    public string? DataDirectory { get; init; }
    public bool LogToConsole { get; init; }
    /// <summary>Seed of the shared random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>Keep the preferences in memory only: the data folder's save is neither read nor written.</summary>
    public bool PreferencesInMemory { get; init; }
    /// <summary>A failing callback is logged and the frame goes on (the player's game keeps running
    /// and keeps saving). Off, failures end the step, as tests and scripted runs want.</summary>
    public bool ContainErrors { get; init; }
}

/// <summary>Screen size in pixels, as the host reports it.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public float Aspect => Height == 0 ? 1 : (float)Width / Height;
}

/// <summary>Which callbacks a component type overrides: the frame does not call the empty ones (a shot
/// made and removed every frame would make a dozen calls that do nothing).</summary>
[Flags]
internal enum FrameHooks
{
    None = 0, Start = 1, Update = 2, LateUpdate = 4, Any = 7, Trigger = 8,
    Awake = 16, OnEnable = 32, OnDisable = 64, OnDestroy = 128, All = 255,
}

internal static class ExecutionOrders
{
    // Read on every component made, from every thread running a world.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> cache = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameHooks> hooks = new();

    public static FrameHooks HooksOf(Type t) => hooks.TryGetValue(t, out var h) ? h : hooks.GetOrAdd(t, FindHooks);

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

    public static int Of(Type t) => cache.TryGetValue(t, out var o) ? o : cache.GetOrAdd(t, FindOrder);

    private static int FindOrder(Type t)
    {
        var attr = (ExecutionOrderAttribute?)Attribute.GetCustomAttribute(t, typeof(ExecutionOrderAttribute), true);
        return attr?.Order ?? 0;
    }
}
