using MergeBattle.Engine;
using UnityLikeVector = System.Numerics.Vector3;

namespace MergeBattle.Game.Battle;

/// <summary>Watches a battle as it happens (the simulator's trace, tests). Every call is made on
/// the main thread, in the order things happen.</summary>
public interface IBattleObserver
{
    void ModeChanged(Unit unit, Unit.UnitFSM to);
    void Hit(Unit struck, Unit? striker, bool area, float amount, float hpLeft);
    void Death(Unit unit);
    void Shot(Unit shooter, Unit target, bool special);
    void Effect(string name, UnityLikeVector position);
}

/// <summary>The hook the battle reports through. Costs a null check when nobody listens.</summary>
public static class BattleTrace
{
    public static IBattleObserver? Observer;

    // Who is striking right now; TakeDamage only takes an amount, so the blow passes these around it.
    private static Unit? striker;
    private static bool area;

    public static Unit? CurrentStriker => striker;
    public static bool CurrentArea => area;

    /// <summary>Deals damage on behalf of <paramref name="by"/>, so the hit is reported with its striker.</summary>
    public static void Strike(Unit target, Unit? by, bool isArea, float amount)
    {
        var oldStriker = striker;
        var oldArea = area;
        striker = by;
        area = isArea;
        try { target.TakeDamage(amount); }
        finally
        {
            striker = oldStriker;
            area = oldArea;
        }
    }

    /// <summary>The fighter behind a projectile's owner object, if it is still there.</summary>
    public static Unit? FighterOf(GameObject? owner) => owner.Alive() ? owner!.GetComponent<Unit>() : null;

    public static void Mode(Unit unit, Unit.UnitFSM to) => Observer?.ModeChanged(unit, to);

    public static void Hit(Unit struck, float amount, float hpLeft) => Observer?.Hit(struck, striker, area, amount, hpLeft);

    public static void Death(Unit unit) => Observer?.Death(unit);

    public static void Shot(Unit shooter, Unit target, bool special) => Observer?.Shot(shooter, target, special);

    public static void Effect(string name, UnityLikeVector position) => Observer?.Effect(name, position);
}
