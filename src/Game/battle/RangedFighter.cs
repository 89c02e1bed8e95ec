using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>The ranged outline both sides share: stays where it stands and shoots homing
/// projectiles at its opponent once it is within 20.</summary>
public abstract class RangedFighter : Fighter
{
    public Transform? FirePoint;
    /// <summary>Projectile template: a <see cref="Bullet"/>, and for the special shooters a
    /// <see cref="BulletSpecial"/> beside a switched-off <see cref="Bullet"/>.</summary>
    public GameObject? BulletFake;

    /// <summary>Its kind shoots the special projectile.</summary>
    protected abstract bool ShootsSpecial { get; }

    protected override float MoveTimeScale => 1;

    protected override void ChaseStep(Vector3 to, float d, float dx, float dy)
    {
        SetStateUnit(FighterState.Move);
        Flip(dx);
        if (d < 20) SetMode(UnitFSM.Attack);
    }

    protected override void AttackStep(float d, float dx)
    {
        if (AttackDue(dx))
        {
            nextAttackTime = Time.Now + attackSpeed;
            if (ShootsSpecial) ShootWanda();
            else Shoot();
        }
        if (d > 20) SetMode(UnitFSM.Idle);
    }

    /// <summary>A new target only changes whom the running interval shoots at.</summary>
    public override void SetTarget(Unit unit) => Target = unit;

    private void Shoot() => Fire<Bullet>(false);

    private void ShootWanda() => Fire<BulletSpecial>(true);

    private void Fire<T>(bool special) where T : Projectile
    {
        var bullet = Projectiles.Launch<T>(this, BulletFake, FirePoint);
        if (bullet == null) return;
        var target = Target!;
        bullet.Target = target.Transform;
        bullet.Player = Transform;
        bullet.Owner = GameObject;
        bullet.Damage = Damage;
        BattleTrace.Shot(this, target, special);
    }
}
