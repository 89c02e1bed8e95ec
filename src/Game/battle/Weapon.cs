using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>Turns a ranged fighter's weapon part toward its target every frame of the battle.
/// Sits on the fighter's object; <see cref="WeaponTransform"/> is the part that turns.</summary>
public sealed class Weapon : Component
{
    public Transform? WeaponTransform;
    public Transform? Target;
    /// <summary>The fighter; its own object when first enabled.</summary>
    public Transform? Owner;

    // The fighter components of the owner, found again only when the owner changes.
    private Transform? lookedUp;
    private EnemyRange? enemy;
    private AlliesRange? ally;
    // Fighters mostly stand while they shoot: the same direction needs no new arc tangent.
    private AimAngle aim;
    // What the last turn was worked out from (see Unchanged).
    private Transform? aimedAt;
    private long targetStamp, ownerStamp, weaponStamp;
    private float aimedKind;

    protected override void Start() => Owner = Transform;

    protected override void Update()
    {
        if (StillAimed()) return;
        var gc = GameController.Of(World);
        if (!gc.Alive() || gc.canMove != 1) return;
        LookUp();
        if (enemy != null && enemy.AllyTarget.Alive()) Target = enemy.AllyTarget.Transform;
        if (ally != null && ally.Enemytarget.Alive()) Target = ally.Enemytarget.Transform;
        if (!WeaponTransform.Alive() || !Target.Alive() || !Owner.Alive()) return;
        if (Unchanged()) return;
        WeaponTransform.EulerAngles = LookAtTarget(Projectiles.Flat(Target.Position - Owner.Position));
        Remember();
    }

    private float Kind => ally != null ? ally.Idendify : enemy != null ? enemy.Idendify : 0;

    // The turn depends on the target's and the fighter's positions, the fighter's facing and kind and
    // the parent's turn; with the target and the fighter standing at the top of their trees and the
    // part right under the fighter, none of that changed while their stamps did not, so the part
    // already has the turn it would be given.
    private bool Unchanged() =>
        ReferenceEquals(Target, aimedAt)
        && Target!.ChangeStamp == targetStamp
        && Owner!.ChangeStamp == ownerStamp
        && WeaponTransform!.ChangeStamp == weaponStamp
        && Kind == aimedKind;

    // Every frame of a standing fight asks this first: the step below would change nothing when
    // the fighter's target is the one aimed at and nothing the turn depends on changed. Whether the
    // battle runs does not matter then, so nothing else is looked up.
    private bool StillAimed()
    {
        var target = Target;
        if (target is null || !ReferenceEquals(target, aimedAt) || !ReferenceEquals(lookedUp, Owner) || WeaponTransform is null) return false;
        if (enemy != null && enemy.AllyTarget is { } e && e.Alive() && !ReferenceEquals(e.Transform, target)) return false;
        if (ally != null && ally.Enemytarget is { } a && a.Alive() && !ReferenceEquals(a.Transform, target)) return false;
        return Unchanged();
    }

    private void Remember()
    {
        var simple = Target!.Parent == null && Owner!.Parent == null && WeaponTransform!.Parent == Owner;
        aimedAt = simple ? Target : null;
        targetStamp = Target.ChangeStamp;
        ownerStamp = Owner!.ChangeStamp;
        weaponStamp = WeaponTransform!.ChangeStamp;
        aimedKind = Kind;
    }

    private void LookUp()
    {
        if (lookedUp == Owner) return;
        lookedUp = Owner;
        enemy = Owner.Alive() ? Owner.GetComponent<EnemyRange>() : null;
        ally = Owner.Alive() ? Owner.GetComponent<AlliesRange>() : null;
    }

    /// <summary>The weapon part's turn for direction <paramref name="r"/>; the art is drawn pointing
    /// left, so a fighter facing right (mirrored) turns it the other way round.</summary>
    public Vector3 LookAtTarget(Vector2 r)
    {
        LookUp();
        var a = aim.Degrees(r);
        var s = Owner.Alive() ? Owner.LocalScale.X : 1;
        float angle;
        if (ally != null)
        {
            if (ally.Idendify == 11) angle = s > 0 ? a : a + 180;
            else angle = s > 0 ? a - 180 : a;
        }
        else if (enemy != null)
        {
            if (enemy.Idendify == 3.1f) angle = s > 0 ? a : a + 180;
            else angle = s > 0 ? a - 180 : a;
        }
        else angle = a;
        return new Vector3(0, 0, angle);
    }
}

/// <summary>A simpler aimer for a weapon part whose target is fixed on the template.</summary>
public sealed class SubWeapon : Component
{
    public Transform? WeaponTransform;
    public Transform? Target;
    public Transform? Owner;

    protected override void Start()
    {
        Owner = Transform;
        if (Target.Alive() && WeaponTransform.Alive())
            WeaponTransform.EulerAngles = LookAtTarget(Projectiles.Flat(Target.Position - Owner.Position));
    }

    protected override void Update()
    {
        if (!WeaponTransform.Alive() || !Target.Alive() || !Owner.Alive()) return;
        World.Log.Write("vao dc Day");
        WeaponTransform.EulerAngles = LookAtTarget(Projectiles.Flat(Target.Position - Owner.Position));
    }

    public Vector3 LookAtTarget(Vector2 r)
    {
        var a = MathF.Atan2(r.Y, r.X) * Mathf.Rad2Deg;
        var s = Owner.Alive() ? Owner.LocalScale.X : 1;
        var ally = Owner.Alive() ? Owner.GetComponent<AlliesRange>() : null;
        var enemy = Owner.Alive() ? Owner.GetComponent<EnemyRange>() : null;
        float angle;
        if (enemy != null) angle = s > 0 ? a : a + 180;
        else if (ally != null)
        {
            if (ally.Idendify == 11) angle = s > 0 ? a : a + 180;
            else angle = s > 0 ? a - 180 : a;
        }
        else angle = a;
        return new Vector3(0, 0, angle);
    }
}
