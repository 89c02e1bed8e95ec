using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>Pooled objects of one kind (routines, property blocks), one stack a thread: each world
/// is stepped on one thread, and what a battle returns is returned on the thread that used it.
/// They outlive a battle, so a reset world rents the last battle's instead of making new ones.
/// What it saves shows in the bench's `scale` part as bytes a frame: a steady 15 v 15 fight allocates
/// nothing with it and 12–36 bytes a frame without, 200 v 200 some 260.</summary>
internal static class Pool<T> where T : class, new()
{
    [ThreadStatic] private static Stack<T>? idle;

    public static T Rent()
    {
        var s = idle;
        return s is { Count: > 0 } ? s.Pop() : new T();
    }

    public static void Return(T item) => (idle ??= new Stack<T>()).Push(item);
}

/// <summary>Waits, then makes one call on its part: the battle's short timed sequences (a fallen
/// fighter lies there a moment before it goes; opponents are handed out a moment after the
/// start). Deaths come by the hundred in a big battle (a body struck again dies again), so each
/// is pooled for the next instead of being a new compiler-made routine with a new wait.</summary>
internal sealed class DelayedCall : IReusableRoutine
{
    private Component? part;
    private WaitForSeconds? wait;
    private Action<Component>? then;
    private int step;

    /// <param name="wait">Shared by every sequence of its kind (a wait never changes).</param>
    /// <param name="then">A static lambda, so no call allocates a delegate.</param>
    public static DelayedCall Make(Component part, WaitForSeconds wait, Action<Component> then)
    {
        var r = Pool<DelayedCall>.Rent();
        r.part = part;
        r.wait = wait;
        r.then = then;
        r.step = 0;
        return r;
    }

    public object? Current => step == 1 ? wait : null;

    public bool MoveNext()
    {
        if (step == 0)
        {
            step = 1;
            return true;
        }
        // Past the wait before the call: a call that throws is not made again on the next step.
        var call = step == 1;
        step = 2;
        if (call) then!(part!);
        return false;
    }

    public void Reset() => step = 0;

    public void Released()
    {
        // Handed back once however its sequence ended.
        if (part == null) return;
        part = null;
        wait = null;
        then = null;
        step = 2;
        Pool<DelayedCall>.Return(this);
    }
}

/// <summary>A part that flashes when its fighter is hit.</summary>
internal interface IBlinking
{
    /// <summary>The wait between a flash and its end and after it; asked once, as a sequence begins.</summary>
    WaitForSeconds BlinkWait();
    /// <summary>How many flashes; read before each.</summary>
    int BlinkCount { get; }
    void BlinkOn();
    void BlinkOff();
}

/// <summary>A hit flash: on, wait, off, wait, as many times as its part says, then a frame more. As
/// many run at once as hits came in, each pooled for the next hit.</summary>
internal sealed class Blinks : IReusableRoutine
{
    private IBlinking? owner;
    private WaitForSeconds? wait;
    private int step, i;

    public static Blinks Of(IBlinking owner)
    {
        var b = Pool<Blinks>.Rent();
        b.owner = owner;
        b.Reset();
        return b;
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        var o = owner!;
        switch (step)
        {
            case 0:
                wait = o.BlinkWait();
                return On(o);
            case 1:
                o.BlinkOff();
                Current = wait;
                step = 2;
                return true;
            case 2:
                i++;
                return On(o);
            default:
                step = 4;
                Current = null;
                return false;
        }
    }

    private bool On(IBlinking o)
    {
        if (i < o.BlinkCount)
        {
            o.BlinkOn();
            Current = wait;
            step = 1;
            return true;
        }
        Current = null;
        step = 3;
        return true;
    }

    public void Reset()
    {
        step = 0;
        i = 0;
        wait = null;
        Current = null;
    }

    public void Released()
    {
        // Handed back once however its sequence ended.
        if (owner == null) return;
        owner = null;
        Reset();
        Pool<Blinks>.Return(this);
    }
}
