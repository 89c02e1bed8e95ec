using System.Collections;
using System.Reflection;

namespace MergeBattle.Engine;

/// <summary>Yield this to wait for seconds of the scaled game clock.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait for real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait until the condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A routine object reused for sequence after sequence (a frequent short one, such as
/// a hit flash or a fallen fighter's wait), so starting one allocates nothing. The runner calls
/// <see cref="Released"/> once a sequence is done with it: run to its end, stopped with its
/// object, or never run because its object was inactive. From then on it may be started again.</summary>
public interface IReusableRoutine : IEnumerator
{
    void Released();
}

/// <summary>A running timed sequence owned by a component.</summary>
public sealed class Coroutine
{
    // Kept small: a fallen fighter's wait makes one, so every death in a battle allocates it.
    internal Component owner = null!;
    internal RoutineStack stack;
    internal double resumeAt; // on the scaled clock, or the unscaled one when onRealClock
    // What it waits for besides the clock: a condition (Func<bool>) or another sequence.
    internal object? waitingOn;
    internal int resumeFrame;
    internal bool onRealClock;
    // Started without a handle (nobody can stop it by reference): reset once finished.
    internal bool detached;
    internal bool finished;

    public bool IsFinished => finished;
}

/// <summary>A coroutine's nested routines; most never nest, so the first is kept apart and the
/// list behind it is made only when a routine yields another.</summary>
internal struct RoutineStack
{
    private IEnumerator? first;
    private Stack<IEnumerator>? nested;

    public int Count => first == null ? 0 : 1 + (nested?.Count ?? 0);

    public void Push(IEnumerator e)
    {
        if (first == null) first = e;
        else (nested ??= new Stack<IEnumerator>(2)).Push(e);
    }

    public IEnumerator Peek() => nested is { Count: > 0 } ? nested.Peek() : first!;

    public void Pop()
    {
        if (nested is { Count: > 0 }) nested.Pop();
        else first = null;
    }

    /// <summary>A stopped sequence lets go of its routines; the reusable ones go back to their owners.</summary>
    public void Release()
    {
        if (nested != null)
            while (nested.Count > 0)
                if (nested.Pop() is IReusableRoutine r) r.Released();
        if (first is IReusableRoutine f) f.Released();
        first = null;
    }
}

/// <summary>Timed sequences and delayed calls. They resume once per frame, after the per-frame steps,
/// and stop when their component's object is removed or deactivated.</summary>
public sealed class CoroutineRunner
{
    private readonly World world;
    private readonly List<Coroutine> running = new(64);
    private readonly List<Invocation> invokes = new(16);
    private static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    private sealed class Invocation
    {
        public Component Owner = null!;
        public string? Name;
        public Action? Action;
        public double DueAt;
        public bool Cancelled;
    }

    internal CoroutineRunner(World world) => this.world = world;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var co in running)
                if (!co.finished) n++;
            return n;
        }
    }

    internal Coroutine Start(Component owner, IEnumerator routine) => Start(owner, routine, detached: false);

    // Finished detached coroutines, pooled for the next.
    private readonly Stack<Coroutine> spare = new();

    internal Coroutine Start(Component owner, IEnumerator routine, bool detached)
    {
        Coroutine co;
        if (detached && spare.Count > 0)
        {
            co = spare.Pop();
            co.owner = owner;
            co.stack = default;
            co.resumeAt = 0;
            co.onRealClock = false;
            co.resumeFrame = 0;
            co.waitingOn = null;
            co.finished = false;
        }
        else co = new Coroutine { owner = owner };
        co.detached = detached;
        co.stack.Push(routine);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            // Starting a sequence on an inactive object does nothing.
            co.finished = true;
            co.stack.Release();
            return co;
        }
        running.Add(co);
        owner.hasTimedCalls = true;
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine? co)
    {
        if (co != null) co.finished = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in running)
            if (co.owner == owner) co.finished = true;
    }

    /// <summary>Stops every sequence of the object's components; on removal their delayed calls too
    /// (a delayed call outlives a switched-off object, as the game expects).</summary>
    internal void StopObject(GameObject obj, bool removing)
    {
        // Most objects removed or switched off in a battle (shots, effects) have none: nothing to look for.
        var any = false;
        var parts = obj.components;
        for (var i = 0; i < parts.Count; i++) any |= parts[i].hasTimedCalls;
        if (!any) return;
        for (var i = 0; i < running.Count; i++)
            if (running[i].owner.owner == obj) running[i].finished = true;
        if (!removing) return;
        for (var i = 0; i < invokes.Count; i++)
            if (invokes[i].Owner.owner == obj) invokes[i].Cancelled = true;
    }

    internal void Invoke(Component owner, string name, float delay) =>
        AddInvoke(new Invocation { Owner = owner, Name = name, DueAt = world.Clock.TimeAsDouble + Math.Max(0, delay) });

    internal void Invoke(Component owner, Action action, float delay) =>
        AddInvoke(new Invocation { Owner = owner, Action = action, DueAt = world.Clock.TimeAsDouble + Math.Max(0, delay) });

    private void AddInvoke(Invocation inv)
    {
        invokes.Add(inv);
        inv.Owner.hasTimedCalls = true;
    }

    internal void CancelInvokes(Component owner)
    {
        foreach (var inv in invokes)
            if (inv.Owner == owner) inv.Cancelled = true;
    }

    internal void CancelInvokes(Component owner, string name)
    {
        foreach (var inv in invokes)
            if (inv.Owner == owner && inv.Name == name) inv.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string name)
    {
        foreach (var inv in invokes)
            if (!inv.Cancelled && inv.Owner == owner && inv.Name == name) return true;
        return false;
    }

    /// <summary>Resumes every sequence whose wait is over. Sequences started during this pass
    /// have already run their first part and wait at least until the next frame.</summary>
    internal void Step()
    {
        var frame = world.Clock.FrameCount;
        var now = world.Clock.TimeAsDouble;
        var realNow = world.Clock.UnscaledTimeAsDouble;
        var count = running.Count;
        var ended = 0;
        for (var i = 0; i < count; i++)
        {
            var co = running[i];
            if (co.finished) { ended++; continue; }
            if (!co.owner.GameObject.ActiveInHierarchy || co.owner.destroyed) { co.finished = true; ended++; continue; }
            if (frame < co.resumeFrame) continue;
            if ((co.onRealClock ? realNow : now) < co.resumeAt) continue;
            if (co.waitingOn != null && !WaitIsOver(co.waitingOn)) continue;
            Advance(co);
            if (co.finished) ended++;
        }

        for (var i = 0; i < invokes.Count; i++)
        {
            var inv = invokes[i];
            if (inv.Cancelled || now < inv.DueAt) continue;
            inv.Cancelled = true;
            var o = inv.Owner;
            if (o.destroyed || o.owner == null || o.owner.removed) continue;
            if (inv.Action != null) inv.Action();
            else if (inv.Name != null) CallByName(o, inv.Name);
        }

        // Closing up keeps the order, moving every sequence behind the first gap: the finished ones
        // wait (passed over) until they are a good share, instead of a move of all behind each one.
        if (ended > 16 || ended * 4 > running.Count) CompactRunning();
        CompactInvokes();
    }

    // Nothing is moved (each move is a checked store) until the first gap.
    private void CompactRunning()
    {
        var w = 0;
        while (w < running.Count && !running[w].finished) w++;
        for (var r = w; r < running.Count; r++)
        {
            var co = running[r];
            if (!co.finished) running[w++] = co;
            else
            {
                // One stopped before its end still holds its routines.
                co.stack.Release();
                if (co.detached) { co.owner = null!; spare.Push(co); }
            }
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    private void CompactInvokes()
    {
        var w = 0;
        while (w < invokes.Count && !invokes[w].Cancelled) w++;
        for (var r = w + 1; r < invokes.Count; r++)
            if (!invokes[r].Cancelled) invokes[w++] = invokes[r];
        if (w < invokes.Count) invokes.RemoveRange(w, invokes.Count - w);
    }

    private static void CallByName(Component c, string name)
    {
        var key = (c.GetType(), name);
        MethodInfo? m;
        lock (methods)
        {
            if (!methods.TryGetValue(key, out m))
            {
                // Private methods of a base class are not seen from the derived type: walk up.
                for (var t = c.GetType(); m == null && t != null && t != typeof(Component); t = t.BaseType)
                    m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                methods[key] = m;
            }
        }
        if (m == null)
        {
            c.World.Log.Write("Invoke: no method " + name + " on " + c.GetType().Name);
            return;
        }
        // The method's own exception, not a reflection wrapper, is what the developer needs to see.
        m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    private static bool WaitIsOver(object waitingOn) =>
        waitingOn is Coroutine other ? other.finished : ((Func<bool>)waitingOn)();

    private void Advance(Coroutine co)
    {
        co.waitingOn = null;
        co.onRealClock = false;
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            if (!top.MoveNext())
            {
                co.stack.Pop();
                if (top is IReusableRoutine done) done.Released();
                continue;
            }
            var y = top.Current;
            var frame = world.Clock.FrameCount;
            switch (y)
            {
                case null:
                    co.resumeFrame = frame + 1;
                    co.resumeAt = 0;
                    return;
                case WaitForSeconds w:
                    co.resumeFrame = frame + 1;
                    co.resumeAt = world.Clock.TimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime wr:
                    co.resumeFrame = frame + 1;
                    co.onRealClock = true;
                    co.resumeAt = world.Clock.UnscaledTimeAsDouble + wr.Seconds;
                    return;
                case WaitUntil wu:
                    co.resumeFrame = frame;
                    co.resumeAt = 0;
                    if (wu.Condition()) continue;
                    co.waitingOn = wu.Condition;
                    co.resumeFrame = frame + 1;
                    return;
                case Coroutine other:
                    if (other.finished) continue;
                    co.waitingOn = other;
                    co.resumeFrame = frame + 1;
                    co.resumeAt = 0;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    co.resumeFrame = frame + 1;
                    co.resumeAt = 0;
                    return;
            }
        }
        co.finished = true;
    }
}
