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
        projectile.Instantiate(hitEffect!, at, Vector3.Zero);
        BattleTrace.Effect(projectile.World, "HitEffect", at);
    }

    /// <summary>Everything of the struck side within the radius takes a share, once per collider.</summary>
    public static void AreaStrike(Component projectile, List<Collider2D> around, bool enemies, float radius, float amount, GameObject? owner)
    {
        var p = projectile.Transform.Position;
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
    }
}
