namespace MergeBattle.Game.Battle;

/// <summary>The plain projectile: homes in a little above its target's feet; an enemy kind of 3.5
/// and above blasts the area of impact.</summary>
public sealed class Bullet : Projectile
{
    protected override float AimY(float y) => y + 0.2f;

    protected override bool BlastCatches(Unit struck, float shooterKind) => shooterKind >= 3.5f;
}
