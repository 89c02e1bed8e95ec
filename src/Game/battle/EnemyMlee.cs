namespace MergeBattle.Game.Battle;

/// <summary>The enemy's melee fighter; the same design as the player's, mirrored in a few rules.</summary>
public sealed class EnemyMlee : MeleeFighter
{
    private UnitFSM enemyMleeMode = UnitFSM.Idle;
    public float MaxHPEnemy;
    public float HpEnemy;
    public float DamageEnemy;
    public Unit? AllyTarget;
    private bool CheckInAttack;
    /// <summary>Kind id; below 3.0 the melee kinds, 2.9 the one that strikes all around.</summary>
    public float idendify;

    public float Idendify => idendify;

    protected override FieldRefs Fields => new(ref enemyMleeMode, ref HpEnemy, ref MaxHPEnemy, ref DamageEnemy, ref AllyTarget, ref CheckInAttack);
    public override Unit? CurrentTarget => AllyTarget;

    public override bool IsAlly => false;
    protected override bool SortsAtOnce => true;
    protected override bool StrikesFromLeft(float dx) => dx > 0;
    // Unlike the player's fighter the flag stays set once it has been in Attack.
    protected override bool KeepsAttackFlag => true;
    // The stored float nearest 2.9 lies just above 2.9, so a kind id of 2.9 is the area kind.
    protected override bool HasSlash => (double)idendify <= 2.9;
    protected override bool StrikesAround => idendify < 3.0f && (double)idendify > 2.9;
    protected override bool MirrorsEffect(float scaleX) => scaleX > 0;

    public void EnemyDealDamage() => DealDamage();
}
