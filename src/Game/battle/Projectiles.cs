using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Battle;

/// <summary>What both projectiles and their shooters share.</summary>
internal static class Projectiles
{
    /// <summary>A copy of the shooter's projectile template at its fire point, turned as the fire point is.</summary>
    public static T? Launch<T>(Component shooter, GameObject? template, Transform? firePoint) where T : class
    {
        if (!template.Alive() || !firePoint.Alive() || template.GetComponent<T>() == null) return null;
        var copy = shooter.Instantiate(template, firePoint.Position, firePoint.EulerAngles);
        return copy.GetComponent<T>();
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public static void Impact(Component projectile, GameObject? hitEffect, Unit struck, float height)
    {
        if (!hitEffect.Alive()) return;
        var at = struck.Transform.Position + new Vector3(0, height, 0);
        EffectCopies.Make(projectile, hitEffect!, at, Vector3.Zero);
        BattleTrace.Effect(projectile.World, "HitEffect", at);
    }

    /// <summary>Everything of the struck side within the radius takes a share, once per collider.</summary>
    public static void AreaStrike(Component projectile, bool enemies, float radius, float amount, GameObject? owner)
    {
        var p = projectile.Transform.Position;
        var around = Around.Take();
        projectile.World.Physics.OverlapCircle(new Vector2(p.X, p.Y), radius, around);
        var striker = BattleTrace.FighterOf(owner);
        for (var i = 0; i < around.Count; i++)
        {
            var o = around[i].GameObject;
            Unit? f;
            if (enemies)
            {
                if (!o.CompareTag(Const.ENEMY_TAG)) continue;
                f = (Unit?)o.GetComponent<EnemyMlee>() ?? o.GetComponent<EnemyRange>();
            }
            else
            {
                if (!Const.IsAllyTag(o.Tag)) continue;
                f = (Unit?)o.GetComponent<AlliesMlee>() ?? o.GetComponent<AlliesRange>();
            }
            if (f != null) BattleTrace.Strike(f, striker, true, amount);
        }
        Around.Give(around);
    }
}

/// <summary>The lists an area blow gathers what it reaches in, one a blow under way, kept for the
/// thread's next blows: grown once to the largest crowd instead of once for every shot and fighter
/// that strikes one (a shot's list of its own grew again whenever a shot came out of the pool).</summary>
internal static class Around
{
    public static List<Collider2D> Take() => Pool<List<Collider2D>>.Rent();

    public static void Give(List<Collider2D> list)
    {
        list.Clear();
        Pool<List<Collider2D>>.Return(list);
    }
}
