using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>The enemy's ranged fighter; the same design as the player's, with its own kind rules
/// and a white flash when hit.</summary>
public sealed class EnemyRange : RangedFighter
{
    private UnitFSM EnemyRangeMode = UnitFSM.Idle;
    public float MaxHPEnemy;
    public float HpEnemy;
    public float DamageEnemy;
    public Unit? AllyTarget;
    /// <summary>Kind id; ranged kinds from 3.0, 3.1 aims the other way, 3.5 and above strike an
    /// area, above 3.85 shoot the special projectile.</summary>
    public float idendify;

    private FlashColor? flash;

    public float Idendify => idendify;

    protected override FieldRefs Fields => new(ref EnemyRangeMode, ref HpEnemy, ref MaxHPEnemy, ref DamageEnemy, ref AllyTarget);
    public override Unit? CurrentTarget => AllyTarget;

    public override bool IsAlly => false;
    protected override bool SortsAtOnce => true;
    // Single precision: a kind id of exactly 3.85 shoots plain projectiles.
    protected override bool ShootsSpecial => idendify > 3.85f;

    protected override void Awake()
    {
        base.Awake();
        flash = GetComponent<FlashColor>();
    }

    protected override void OnStruck()
    {
        if ((flash ??= GetComponent<FlashColor>()).Alive()) flash!.Flash();
    }

    /// <summary>Its flip, under its own name.</summary>
    public void FLip(float flip) => Flip(flip);

    public void EnemyDealdamage() => DealDamage();
}
