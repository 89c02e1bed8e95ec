using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>Watches a battle as it happens (the simulator's trace, tests). Every call is made on
/// the main thread, in the order things happen.</summary>
public interface IBattleObserver
{
    void ModeChanged(Unit unit, Unit.UnitFSM to);
    void Hit(Unit struck, Unit? striker, bool area, float amount, float hpLeft);
    void Death(Unit unit);
    void Shot(Unit shooter, Unit target, bool special);
    void Effect(string name, Vector3 position);
}

/// <summary>The hook the battle reports through, one per world (battles run side by side on
/// different threads). Costs a lookup and a null check when nobody listens.</summary>
public static class BattleTrace
{
    private sealed class State
    {
        public IBattleObserver? Observer;
        // Who is striking right now; TakeDamage only takes an amount, so the blow passes these around it.
        public Unit? Striker;
        public bool Area;
    }

    private static State Here => World.Current.Shared<State>();

    /// <summary>The observer of the world running on this thread.</summary>
    public static IBattleObserver? Observer
    {
        get => Here.Observer;
        set => Here.Observer = value;
    }

    public static Unit? CurrentStriker => Here.Striker;
    public static bool CurrentArea => Here.Area;

    /// <summary>Deals damage on behalf of <paramref name="by"/>, so the hit is reported with its striker.</summary>
    public static void Strike(Unit target, Unit? by, bool isArea, float amount)
    {
        var s = target.World.Shared<State>();
        var oldStriker = s.Striker;
        var oldArea = s.Area;
        s.Striker = by;
        s.Area = isArea;
        try { target.TakeDamage(amount); }
        finally
        {
            s.Striker = oldStriker;
            s.Area = oldArea;
        }
    }

    /// <summary>The fighter behind a projectile's owner object, if it is still there.</summary>
    public static Unit? FighterOf(GameObject? owner) => owner.Alive() ? owner.GetComponent<Unit>() : null;

    public static void Mode(Unit unit, Unit.UnitFSM to) => unit.World.Shared<State>().Observer?.ModeChanged(unit, to);

    public static void Hit(Unit struck, float amount, float hpLeft)
    {
        var s = struck.World.Shared<State>();
        s.Observer?.Hit(struck, s.Striker, s.Area, amount, hpLeft);
    }

    public static void Death(Unit unit) => unit.World.Shared<State>().Observer?.Death(unit);

    public static void Shot(Unit shooter, Unit target, bool special) => shooter.World.Shared<State>().Observer?.Shot(shooter, target, special);

    /// <summary>An effect shown in <paramref name="world"/> (its maker knows it: no look-up by thread).</summary>
    public static void Effect(World world, string name, Vector3 position) => world.Shared<State>().Observer?.Effect(name, position);
}
