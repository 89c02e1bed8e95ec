namespace MergeBattle.Engine;

/// <summary>The frame: its order of steps, and the lists of components that start, step and step
/// after the frame, in execution order, then creation order. Only components with something to do
/// each frame are walked; removed and suspended ones stay in the lists (the walks skip them on a flag)
/// until they make up a good share, so a frame that removes one shot does not close every list.</summary>
internal sealed class FrameScheduler(World world)
{
    private readonly ComponentList starters = new(128);
    private readonly StepList updaters = new(late: false, 256);
    private readonly StepList lateUpdaters = new(late: true, 64);
    // Registered since the last frame began: they join the lists before the frame's starts.
    private readonly ComponentList pending = new(64);
    private readonly List<Component> resumed = new(16);
    // Registered components not removed: the measure of how many removed ones make compaction worth a walk.
    private int registeredCount;
    private int removedSinceCompact;
    // Removed components with a per-frame step since the step lists were last closed up.
    private int removedSteps;
    // The walks run outside any exception handler (a handler around every call keeps a walk's
    // values in memory instead of registers); a failure is caught around the whole walk, which then
    // goes on after the part that failed. This is the index of the part being stepped.
    private int stepping;

    /// <summary>One frame of <paramref name="realDelta"/> seconds; see the engine's README for the order.</summary>
    public void Step(float realDelta)
    {
        var w = world;
        w.Audio.BeginFrame();
        w.Clock.Advance(realDelta);
        try { w.Input.Process(); } catch (Exception e) when (w.Contain(e, null, "pointer events")) { }
        // A paused game gets no contacts: a shot that arrived just before the pause strikes in the
        // first frame after it, on the time it would have struck at.
        if (!w.Clock.Paused)
            try { w.Physics.Step(); } catch (Exception e) when (w.Contain(e, null, "trigger contacts")) { }
        MergePending();
        RunStarts();
        RunSteps<UpdateStep>(updaters, "Update");
        try { w.Coroutines.Step(); } catch (Exception e) when (w.Contain(e, null, "timed sequences")) { }
        w.Rendering.AdvanceAnimations(w.Clock.DeltaTime);
        try { w.Tweens.Step(); } catch (Exception e) when (w.Contain(e, null, "tweens")) { }
        RunSteps<LateUpdateStep>(lateUpdaters, "LateUpdate");
        try { w.Registry.ProcessRemovals(); } catch (Exception e) when (w.Contain(e, null, "removals")) { }
        w.Preferences.FlushIfDue(w.Clock.UnscaledTimeAsDouble);
        var loaded = false;
        try { loaded = w.Scenes.ProcessPending(); } catch (Exception e) when (w.Contain(e, null, "scene load")) { }
        // The host draws this frame next: a scene loaded now starts first, so its first picture
        // is the one its start-up made (the level's board and buttons), not the bare scene.
        if (loaded)
        {
            MergePending();
            RunStarts();
        }
        w.Log.FlushIfWritten();
        w.Audio.EndFrame();
        w.Input.EndFrame();
    }

    /// <summary>Frame order: by execution order, then creation order.</summary>
    public static int CompareOrder(Component a, Component b)
    {
        var o = a.executionOrder.CompareTo(b.executionOrder);
        return o != 0 ? o : a.sequence.CompareTo(b.sequence);
    }

    public void Reserve(int components) => pending.Reserve(components);

    public void Registered(Component c)
    {
        registeredCount++;
        pending.Add(c);
    }

    public void Unregistered(Component c)
    {
        removedSinceCompact++;
        registeredCount--;
        if ((c.hooks & (FrameHooks.Update | FrameHooks.LateUpdate)) != 0) removedSteps++;
    }

    /// <summary>New components join the lists; removed ones are dropped once they are a good share.</summary>
    public void MergePending()
    {
        if (removedSinceCompact > 64 && removedSinceCompact * 4 > registeredCount + removedSinceCompact)
        {
            starters.DropRemoved();
            updaters.DropRemovedAndSuspended();
            lateUpdaters.DropRemovedAndSuspended();
            world.Registry.CompactObjects();
            removedSinceCompact = 0;
            removedSteps = 0;
            world.Registry.Pool.Release();
        }
        else if (removedSteps > 8 && removedSteps * 4 > updaters.Count + lateUpdaters.Count)
        {
            // The step lists are walked every frame: their removed entries (shots gone) are dropped
            // sooner than the rest, though pooled copies still wait for the full compaction.
            updaters.DropRemovedAndSuspended();
            lateUpdaters.DropRemovedAndSuspended();
            removedSteps = 0;
        }
        if (resumed.Count > 0) MergeResumed();
        if (pending.Count == 0) return;
        for (var p = 0; p < pending.Count; p++)
        {
            var c = pending[p];
            if (c.destroyed) continue;
            if (c.started) continue;
            if ((c.hooks & FrameHooks.Any) == 0) { c.started = true; continue; }
            starters.InsertSorted(c);
            JoinSteps(c);
        }
        pending.Clear();
    }

    // ---- starts --------------------------------------------------------------------------

    // The start list holds only what the next pass must look at: a part a pass finds switched off
    // leaves it to wait (a crowd of hidden parts is not looked at every frame) and comes back in its
    // place by frame order when it is switched on. Switched on by a start before its turn in the
    // pass, it goes in behind the walk and starts in the next frame, as it would in one long list.
    public void ReturnToStarters(Component c)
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
            catch (Exception e) when (world.Contain(e, c, "Start")) { }
        }
        starters.DropWalked();
    }

    // ---- per-frame and after-frame steps ----------------------------------------------------

    // One walk serves both lists: the step is a struct type argument, so each list gets its own
    // compiled walk with the call made directly, as two written-out walks would.
    private interface IStep { static abstract void Run(Component c); }
    private struct UpdateStep : IStep { public static void Run(Component c) => c.Update(); }
    private struct LateUpdateStep : IStep { public static void Run(Component c) => c.LateUpdate(); }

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
            catch (Exception e) when (world.Contain(e, StepAt(list), hook)) { from = stepping + 1; }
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
    private static bool StepsNow(Component c) => c.started && !c.suspended && c.IsActiveAndEnabled;

    // Into the step lists it has a step for, each entry saying whether it steps now (as RefreshSteps keeps it).
    private void JoinSteps(Component c)
    {
        var now = StepsNow(c);
        if ((c.hooks & FrameHooks.Update) != 0) updaters.InsertSorted(c, now && !c.skipUpdate);
        if ((c.hooks & FrameHooks.LateUpdate) != 0) lateUpdaters.InsertSorted(c, now);
    }

    /// <summary>After anything that decides whether <paramref name="c"/> steps changed: its entries
    /// in the step lists follow.</summary>
    public void RefreshSteps(Component c)
    {
        if ((c.updateSlot & c.lateSlot) < 0) return;
        var now = StepsNow(c);
        if (c.updateSlot >= 0) updaters.SetRuns(c, now && !c.skipUpdate);
        if (c.lateSlot >= 0) lateUpdaters.SetRuns(c, now);
    }

    /// <summary>After an object was switched on or off in the scene: its components' steps follow.</summary>
    public void RefreshStepsOf(GameObject o)
    {
        var parts = o.components;
        for (var i = 0; i < parts.Count; i++) RefreshSteps(parts[i]);
    }

    // ---- suspended steps -------------------------------------------------------------------------
    // A suspended component stays in the step lists (the walks skip it on a flag) until the next
    // compaction drops it; resumed, it is back in its place by creation order from the next frame.

    public void Suspend(Component c)
    {
        c.resumeQueued = false;
        if (c.suspended || c.destroyed) return;
        c.suspended = true;
        RefreshSteps(c);
        removedSinceCompact++;
    }

    public void Resume(Component c)
    {
        if (!c.suspended || c.resumeQueued) return;
        c.resumeQueued = true;
        resumed.Add(c);
    }

    private void MergeResumed()
    {
        for (var i = 0; i < resumed.Count; i++)
        {
            var c = resumed[i];
            if (!c.resumeQueued) continue;
            c.resumeQueued = false;
            c.suspended = false;
            if (c.destroyed) continue;
            if (!c.stepsDropped) { RefreshSteps(c); continue; }
            c.stepsDropped = false;
            JoinSteps(c);
        }
        resumed.Clear();
    }

    // ---- reset -----------------------------------------------------------------------------------

    /// <summary>A world being reset, its objects removed: removed entries go.</summary>
    public void DropRemoved()
    {
        starters.DropRemoved();
        updaters.DropRemovedAndSuspended();
        lateUpdaters.DropRemovedAndSuspended();
    }

    /// <summary>After <see cref="DropRemoved"/>: the lists empty, the counts as in a new world.</summary>
    public void Restart()
    {
        if (starters.Count > 0 || updaters.Count > 0 || lateUpdaters.Count > 0)
            throw new InvalidOperationException("The world's objects keep making more as they are removed; it cannot be reset.");
        pending.Clear();
        resumed.Clear();
        removedSinceCompact = 0;
        removedSteps = 0;
        registeredCount = 0;
    }

    // ---- application events ----------------------------------------------------------------

    // Rare (pause, focus, quit): the live components are gathered and put in frame order here
    // instead of being kept in order all along.
    public void ForEachLive(Action<Component> call)
    {
        MergePending();
        var live = new List<Component>();
        foreach (var o in world.Registry.All)
        {
            if (o.removed) continue;
            foreach (var c in o.components)
                if (c.registered && !c.destroyed) live.Add(c);
        }
        live.Sort(CompareOrder);
        foreach (var c in live)
            if (!c.destroyed && c.owner != null && c.owner.ActiveInHierarchy) call(c);
    }
}
